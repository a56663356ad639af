#!/usr/bin/env bash
# Builds the Debian package with dpkg-deb, offline once the NuGet packages are restored:
#   /usr/lib/chara-alarm/         the self-contained published program, runtime and content
#   /usr/bin/chara-alarm          a link to it (alarm timers start this one)
#   /usr/share/applications, /usr/share/icons/hicolor, /usr/share/metainfo
# The icon cache and the desktop database are refreshed by dpkg's triggers.
#
# usage: packaging/build-deb.sh [--published DIR] [--out DIR (default dist)] [--uncompressed]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/.." && pwd)"
id=io.github.charaalarm.CharaAlarm
command=chara-alarm

published="" out="$repo/dist" compression=()
while [ $# -gt 0 ]; do
  case "$1" in
    --published) published="${2:?--published needs a folder}"; shift ;;
    --out) out="${2:?--out needs a folder}"; shift ;;
    --uncompressed) compression=(-Znone) ;;   # quicker, for looking inside
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "build-deb: unknown option $1" >&2; exit 64 ;;
  esac
  shift
done
command -v dpkg-deb >/dev/null || { echo "build-deb: dpkg-deb is missing (Debian package dpkg)" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$published" ]; then
  published="$work/published"
  echo "publishing ..."
  dotnet publish "$repo/src/AlarmClock" -p:PublishProfile=linux-x64 -o "$published" -v q -nologo >/dev/null
fi
[ -x "$published/$command" ] && [ -d "$published/content/catalogue" ] || { echo "build-deb: $published is not a published build" >&2; exit 1; }
version=$("$published/$command" --version | awk '{print $2}')
case "$version" in ''|*[!0-9A-Za-z.+~-]*) echo "build-deb: the build reports no usable version" >&2; exit 1 ;; esac

root="$work/root"
mkdir -p "$root/usr/lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/icons" "$root/DEBIAN"
cp -a "$published" "$root/usr/lib/$command"
rm -f "$root/usr/lib/$command/installed-launcher"
printf '%s\n' "/usr/bin/$command" > "$root/usr/lib/$command/installed-launcher"
ln -s "../lib/$command/$command" "$root/usr/bin/$command"
cp "$here/$id.desktop" "$root/usr/share/applications/"
cp "$here/$id.metainfo.xml" "$root/usr/share/metainfo/"
cp -a "$here/icons/hicolor" "$root/usr/share/icons/"
# what dpkg expects: directories 755, files 644, programs 755
find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$root/usr/lib/$command/$command"
find "$root/usr/lib/$command" -type f \( -name '*.so' -o -name 'createdump' \) -exec chmod 755 {} +

size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat > "$root/DEBIAN/control" <<CONTROL
Package: $command
Version: $version
Architecture: amd64
Maintainer: CharaAlarm developers <charaalarm@users.noreply.github.com>
Installed-Size: $size
Section: utils
Priority: optional
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libicu76 | libicu74 | libicu72 | libicu71 | libicu70,
 libgl1, libgl1-mesa-dri, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6,
 libasound2t64 | libasound2, libfontconfig1, libfreetype6,
 fonts-noto-cjk | fonts-wqy-zenhei | fonts-wqy-microhei
Recommends: systemd, dbus-user-session, at, xdg-desktop-portal-gtk | xdg-desktop-portal,
 zenity, xclip | wl-clipboard, xdg-utils, pipewire-bin | pulseaudio-utils | alsa-utils
Description: character alarm clock for the desktop
 One of four characters stands on the clock screen in front of a background,
 dressed as you choose. The screen shows the date and time, counts down to the
 daily alarm and rings at its time with the character's voice; when the app is
 closed, a desktop notification rings instead (a systemd user timer or an at
 job starts it). A font with Japanese and Simplified Chinese is needed for the
 notification's text; the window brings its own.
CONTROL

mkdir -p "$out"
deb="$out/${command}_${version}_amd64.deb"
dpkg-deb --root-owner-group "${compression[@]}" --build "$root" "$deb" >/dev/null
echo "$deb ($(du -h "$deb" | cut -f1))"

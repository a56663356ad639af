#!/usr/bin/env bash
# Installs CharaAlarm for the current user, without root:
#   ~/.local/lib/chara-alarm/VERSION/      the published program with its runtime and content
#   ~/.local/bin/chara-alarm               a stable link to it (alarm timers start this one)
#   ~/.local/share/applications/io.github.charaalarm.CharaAlarm.desktop
#   ~/.local/share/icons/hicolor/…/apps/io.github.charaalarm.CharaAlarm.{png,svg}
#   ~/.local/share/metainfo/io.github.charaalarm.CharaAlarm.metainfo.xml
#   ~/.config/autostart/io.github.charaalarm.CharaAlarm.desktop   only with --autostart
# Older versions in ~/.local/lib/chara-alarm are removed once the link points at the new one.
#
# usage: packaging/install-user.sh [--autostart] [--published DIR]
#   --autostart      also open the window at login (the alarm rings with the app closed anyway)
#   --published DIR  install a folder made by `dotnet publish src/AlarmClock -p:PublishProfile=linux-x64`
#                    instead of publishing now
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/.." && pwd)"
id=io.github.charaalarm.CharaAlarm
command=chara-alarm

autostart=0 published=""
while [ $# -gt 0 ]; do
  case "$1" in
    --autostart) autostart=1 ;;
    --published) published="${2:?--published needs a folder}"; shift ;;
    -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install-user: unknown option $1" >&2; exit 64 ;;
  esac
  shift
done
# under sudo it would install into root's home: the user meant their own, or the .deb
[ -z "${SUDO_USER:-}" ] || { echo "install-user: run it as yourself, not with sudo (for all users: packaging/build-deb.sh)" >&2; exit 1; }

# XDG base directories: absolute values only
xdg() { case "${1:-}" in /*) printf '%s' "$1" ;; *) printf '%s' "$2" ;; esac; }
data_home=$(xdg "${XDG_DATA_HOME:-}" "$HOME/.local/share")
config_home=$(xdg "${XDG_CONFIG_HOME:-}" "$HOME/.config")
lib_root="$HOME/.local/lib/$command"
bin_dir="$HOME/.local/bin"
launcher="$bin_dir/$command"

staging=""
cleanup() { [ -z "$staging" ] || rm -rf "$staging"; }
trap cleanup EXIT
mkdir -p "$lib_root"
if [ -z "$published" ]; then
  command -v dotnet >/dev/null || { echo "install-user: the .NET 10 SDK (dotnet) is needed to build the app" >&2; exit 1; }
  staging=$(mktemp -d "$lib_root/.new-XXXXXX")
  echo "publishing into $staging ..."
  dotnet publish "$repo/src/AlarmClock" -p:PublishProfile=linux-x64 -o "$staging" -v q -nologo >/dev/null
  published="$staging"
fi
[ -x "$published/$command" ] && [ -d "$published/content/catalogue" ] || { echo "install-user: $published is not a published build (no $command or content/)" >&2; exit 1; }
# the version the build itself reports: one source of truth
version=$("$published/$command" --version | awk '{print $2}')
case "$version" in ''|*[!0-9A-Za-z.+-]*) echo "install-user: the build reports no usable version" >&2; exit 1 ;; esac

target="$lib_root/$version"
if [ "$published" = "$staging" ]; then
  rm -rf "$target"; mv "$staging" "$target"; staging=""
else
  rm -rf "$target.new"; cp -a "$published" "$target.new"; rm -rf "$target"; mv "$target.new" "$target"
fi
# the program finds its stable launcher here and gives alarm timers that path, not this folder's
printf '%s\n' "$launcher" > "$target/installed-launcher"

mkdir -p "$bin_dir"
ln -sfn "$target/$command" "$launcher.new" && mv -Tf "$launcher.new" "$launcher"

# the desktop entry starts the link by its full path: ~/.local/bin is not on every session's PATH
apps="$data_home/applications"
mkdir -p "$apps"
sed "s|^Exec=.*|Exec=$launcher|" "$here/$id.desktop" > "$apps/$id.desktop"
( cd "$here/icons" && find hicolor -type f ) | while read -r icon; do
  mkdir -p "$data_home/icons/$(dirname "$icon")"
  cp "$here/icons/$icon" "$data_home/icons/$icon"
done
mkdir -p "$data_home/metainfo"
cp "$here/$id.metainfo.xml" "$data_home/metainfo/"

autostart_file="$config_home/autostart/$id.desktop"
if [ "$autostart" = 1 ]; then
  mkdir -p "$(dirname "$autostart_file")"
  { sed "s|^Exec=.*|Exec=$launcher|" "$here/$id.desktop"; echo "X-GNOME-Autostart-enabled=true"; } > "$autostart_file"
fi

# older versions go once nothing points at them any more
for old in "$lib_root"/*/; do
  old=${old%/}
  [ "$old" = "$target" ] || rm -rf "$old"
done

command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" || true
command -v gtk-update-icon-cache >/dev/null && [ -f "$data_home/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" || true

echo "installed $command $version: $launcher -> $target/$command"
case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "note: $bin_dir is not on your PATH; the menu entry works all the same" ;; esac
[ "$autostart" = 1 ] && echo "the window opens at login ($autostart_file)"
exit 0

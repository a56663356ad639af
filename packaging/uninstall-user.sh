#!/usr/bin/env bash
# Removes what packaging/install-user.sh installed, and the alarm the app scheduled: its systemd
# timer units (also those of an older version, named chara-alarm-notify-*), their stamps, its at
# jobs and the pending alarm in the settings. The data folder (settings, photos) stays unless
# --purge is given; then it goes too, with the log and the cache.
#
# usage: packaging/uninstall-user.sh [--purge]
set -euo pipefail
id=io.github.charaalarm.CharaAlarm
command=chara-alarm

purge=0
case "${1:-}" in
  --purge) purge=1 ;;
  "") ;;
  -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
  *) echo "uninstall-user: unknown option $1" >&2; exit 64 ;;
esac
[ -z "${SUDO_USER:-}" ] || { echo "uninstall-user: run it as yourself, not with sudo" >&2; exit 1; }

xdg() { case "${1:-}" in /*) printf '%s' "$1" ;; *) printf '%s' "$2" ;; esac; }
data_home=$(xdg "${XDG_DATA_HOME:-}" "$HOME/.local/share")
config_home=$(xdg "${XDG_CONFIG_HOME:-}" "$HOME/.config")
state_home=$(xdg "${XDG_STATE_HOME:-}" "$HOME/.local/state")
cache_home=$(xdg "${XDG_CACHE_HOME:-}" "$HOME/.cache")
lib_root="$HOME/.local/lib/$command"
launcher="$HOME/.local/bin/$command"

# the app withdraws its own alarm first (timer, at job and the pending entry in its settings)
if [ -x "$launcher" ]; then
  "$launcher" --unschedule || echo "uninstall-user: the app could not withdraw its alarm; removing its timers directly"
fi

# whatever timer units are left, of any data folder, under the app ID or the older name
units="$config_home/systemd/user"
have_manager=0
command -v systemctl >/dev/null && systemctl --user show-environment >/dev/null 2>&1 && have_manager=1
for unit in "$units/$id-notify-"*.timer "$units/$command-notify-"*.timer; do
  [ -e "$unit" ] || continue
  name=$(basename "$unit")
  [ "$have_manager" = 0 ] || systemctl --user disable --now "$name" >/dev/null 2>&1 || true
  rm -f "$unit" "${unit%.timer}.service" "$units/timers.target.wants/$name" "$data_home/systemd/timers/stamp-$name"
done
for service in "$units/$id-notify-"*.service "$units/$command-notify-"*.service; do
  [ -e "$service" ] && rm -f "$service"
done
rm -f "$data_home/systemd/timers/stamp-$id-notify-"*.timer "$data_home/systemd/timers/stamp-$command-notify-"*.timer \
  "$units/timers.target.wants/$id-notify-"*.timer "$units/timers.target.wants/$command-notify-"*.timer
if [ "$have_manager" = 1 ]; then
  # transient timers (where the unit folder could not be written) live only in the manager
  systemctl --user stop "$id-notify-*.timer" "$command-notify-*.timer" >/dev/null 2>&1 || true
  systemctl --user daemon-reload >/dev/null 2>&1 || true
fi
# at jobs that start our program in its notify mode
if command -v atq >/dev/null && command -v at >/dev/null; then
  atq 2>/dev/null | awk '{print $1}' | while read -r job; do
    case "$job" in ''|*[!0-9]*) continue ;; esac
    if at -c "$job" 2>/dev/null | grep -Eq "/$command' --notify [0-9]+"; then atrm "$job" 2>/dev/null || true; fi
  done
fi

# the program and what the desktop knows it by
if [ -L "$launcher" ] && [[ "$(readlink "$launcher")" == "$lib_root/"* ]]; then rm -f "$launcher"; fi
rm -rf "$lib_root"
rm -f "$data_home/applications/$id.desktop" "$data_home/metainfo/$id.metainfo.xml" "$config_home/autostart/$id.desktop"
find "$data_home/icons/hicolor" -path "*/apps/$id.*" -type f -delete 2>/dev/null || true
command -v update-desktop-database >/dev/null && [ -d "$data_home/applications" ] && update-desktop-database -q "$data_home/applications" || true
command -v gtk-update-icon-cache >/dev/null && [ -f "$data_home/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" || true

if [ "$purge" = 1 ]; then
  rm -rf "$data_home/$command" "$state_home/$command" "$cache_home/$command"
  echo "removed $command and its data"
else
  echo "removed $command; your settings and photos stay in $data_home/$command (--purge removes them)"
fi

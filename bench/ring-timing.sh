#!/usr/bin/env bash
# How soon after its second the alarm rings with the app closed. A private systemd user manager
# runs the app's own timer unit; the window sets the alarm and is ended with SIGTERM (as at a
# logout); dbus-monitor stamps the notify mode's Notify call on a private session bus with dunst.
# Prints each ring's delay and the median. Needs root where the machine was not booted with
# systemd (the manager then runs in a mount namespace of its own that holds /run/systemd/system).
# usage: bench/ring-timing.sh [RINGS] [APP_DIR]   (APP_DIR: the app with its content folder beside
# it, as published; the timer's run starts in / and finds no content above it)
set -euo pipefail
rings=${1:-5}
here=$(cd "$(dirname "$0")/.." && pwd)
app=${2:-$here/src/AlarmClock/bin/Release/net10.0}
[ -x "$app/chara-alarm" ] || { echo "no built app at $app (dotnet build -c Release src/AlarmClock)"; exit 2; }
for tool in Xvfb dbus-daemon dbus-monitor dunst sqlite3 /lib/systemd/systemd; do
  command -v "$tool" >/dev/null || { echo "needs $tool"; exit 2; }
done
work=$(mktemp -d /tmp/ring-timing.XXXXXX)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

exec 3< <(Xvfb -displayfd 1 -screen 0 800x900x24 -nolisten tcp 2>/dev/null); pids+=($!)
read -r -t 20 display <&3; display=":$display"
bus=$(dbus-daemon --session --fork --print-address=1 --print-pid=4 4>"$work/bus.pid"); pids+=("$(cat "$work/bus.pid")")
mkdir -p "$work/dunstcfg/dunst"; printf "[global]\n    timeout = 0\n" >"$work/dunstcfg/dunst/dunstrc"
DISPLAY=$display DBUS_SESSION_BUS_ADDRESS=$bus XDG_CONFIG_HOME=$work/dunstcfg dunst >/dev/null 2>&1 & pids+=($!)
dbus-monitor --address "$bus" "type='method_call',interface='org.freedesktop.Notifications',member='Notify'" >"$work/monitor.txt" 2>/dev/null & pids+=($!)

run="$work/run"; mkdir -m 700 "$run"
export XDG_RUNTIME_DIR=$run HOME=$work/home XDG_CONFIG_HOME=$work/config XDG_DATA_HOME=$work/share XDG_STATE_HOME=$work/state
export DBUS_SESSION_BUS_ADDRESS=$bus
mkdir -p "$HOME"
if [ -d /run/systemd/system ]; then
  /lib/systemd/systemd --user >/dev/null 2>&1 & pids+=($!)
else
  unshare --mount --propagation private /bin/sh -c \
    'mount -n -t tmpfs -o mode=0755 ring-timing /run/systemd 2>/dev/null || mount -n -t tmpfs -o mode=0755 ring-timing /run; mkdir -p /run/systemd/system; exec /lib/systemd/systemd --user' \
    >/dev/null 2>&1 & pids+=($!)
fi
for _ in $(seq 100); do [ -S "$run/systemd/private" ] && break; sleep 0.1; done
systemctl --user is-system-running >/dev/null 2>&1 || [ $? -eq 1 ] || { echo "systemd --user did not come up"; exit 3; }
# the session bus its services see, as in a desktop session
systemctl --user set-environment "DBUS_SESSION_BUS_ADDRESS=$bus"

delays=()
for i in $(seq "$rings"); do
  data="$work/data$i"; mkdir -p "$data"
  # the alarm 20 s ahead, on a whole second of local time
  due=$(( $(date +%s) + 20 ))
  ticks=$(python3 -c "import datetime,sys; d=datetime.datetime.fromtimestamp($due); print(int((d-datetime.datetime(1,1,1)).total_seconds())*10**7)")
  sqlite3 "$data/settings.db" "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);
    INSERT OR REPLACE INTO settings VALUES ('AlarmKey', 2, '$ticks'), ('AlSwitchKey', 0, 1);"
  DISPLAY=$display "$app/chara-alarm" --data-dir "$data" --window-size 450x800 >"$work/window$i.txt" 2>&1 & win=$!
  for _ in $(seq 300); do grep -qs "アラームオン" "$data/log.txt" && break; sleep 0.1; done
  kill -TERM "$win"; wait "$win" || true
  before=$(grep -c "member=Notify" "$work/monitor.txt" || true)
  for _ in $(seq 400); do
    [ "$(grep -c "member=Notify" "$work/monitor.txt" || true)" -gt "$before" ] && break; sleep 0.1
  done
  stamp=$( (grep "member=Notify" "$work/monitor.txt" || true) | tail -1 | sed -n 's/.*time=\([0-9.]*\).*/\1/p')
  if [ -z "$stamp" ]; then
    echo "ring $i: no Notify call seen"; tail -20 "$data/log.txt"
    systemctl --user list-timers --all --no-pager | head; systemctl --user status --no-pager "chara-alarm-notify-*" | head -30
    continue
  fi
  delay=$(python3 -c "print(f'{$stamp - $due:.3f}')")
  echo "ring $i: Notify $delay s after the second; $(grep -m1 -o 'Notification shown with id [0-9]*' "$data/log.txt" || echo 'not shown')"
  delays+=("$delay")
  # the notify run rings for a minute without a listener: end it before the next round
  systemctl --user stop "chara-alarm-notify-*.service" >/dev/null 2>&1 || true
done
[ ${#delays[@]} -gt 0 ] && python3 -c "import statistics,sys; v=[float(x) for x in sys.argv[1:]]; print(f'median of {len(v)}: {statistics.median(v):.3f} s (min {min(v):.3f}, max {max(v):.3f})')" "${delays[@]}"

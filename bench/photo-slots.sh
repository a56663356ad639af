#!/usr/bin/env bash
# Memory kept after filling the four photo slots through the real window: the real app (Release
# build, or APP_DIR=a published folder) under a private Xvfb at 450 × 800, without a session bus,
# so a slot's click asks zenity for a file; a stand-in zenity on PATH answers with a 12 MP PNG.
# Prints VmRSS at rest before, the peak while importing, and at rest after (settled again).
# Usage: bash bench/photo-slots.sh [ROUNDS (1)]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-1}
export LP_NUM_THREADS=2
if [ -z "${APP_DIR:-}" ]; then dotnet build -c Release -v q src/AlarmClock >/dev/null; app=src/AlarmClock/bin/Release/net10.0/chara-alarm
else app=$APP_DIR/chara-alarm; fi

. bench/xvfb-session.sh
unset DBUS_SESSION_BUS_ADDRESS

# four different 12 MP photos, and a zenity that hands them out in turn
for n in 0 1 2 3; do
  convert content/photos/sample.png -modulate 100,100,$((100 + n * 40)) -resize '4000x3000!' -define png:compression-level=1 "$work/photo$n.png"
done
mkdir -p "$work/bin"
cat >"$work/bin/zenity" <<EOF
#!/bin/sh
n=\$(cat "$work/next" 2>/dev/null || echo 0)
echo \$((n + 1)) >"$work/next"
echo "$work/photo\$n.png"
EOF
chmod +x "$work/bin/zenity"
export PATH="$work/bin:$PATH"

rss() { awk '/VmRSS/ {printf "%.1f", $2 / 1024}' "/proc/$1/status"; }
wait_rest() { local n; for _ in $(seq 600); do n=$(grep -cs "loop: at rest" "$1/log.txt" || true); [ "${n:-0}" -ge "$2" ] && return; sleep 0.1; done; }
# with SMAPS=DIR, resident memory by mapping before and after, for a look at what was kept
smaps() { [ -n "${SMAPS:-}" ] && awk '/^[0-9a-f]+-[0-9a-f]+ /{n=$6; if(n=="") n="[anon]"; sub(".*/","",n)} /^Rss:/{r[n]+=$2} END{for(k in r) printf "%s %d\n", k, r[k]}' "/proc/$1/smaps" | sort >"$SMAPS/$2"; true; }
click() { xdotool mousemove --window "$1" "$2" "$3" click 1; sleep "${4:-1}"; }

for r in $(seq "$rounds"); do
  data="$work/data-$r"; mkdir -p "$data"; rm -f "$work/next"
  "$app" --data-dir "$data" >"$work/app-$r.out" 2>&1 &
  pid=$!; pids+=("$pid")
  wait_rest "$data" 1; sleep 20
  win=$(xdotool search --sync --pid "$pid" 2>/dev/null | head -n1)
  before=$(rss "$pid"); smaps "$pid" before.txt
  # window pixels: the settings button, the photo menu's card, then each slot of the 2 × 2 panel
  click "$win" 400 750; click "$win" 320 448
  peak=$before
  for at in "140 300" "312 300" "140 581" "312 581"; do
    click "$win" $at 0.5
    for _ in $(seq 60); do
      now=$(rss "$pid"); peak=$(awk -v a="$peak" -v b="$now" 'BEGIN { print (b > a ? b : a) }')
      [ -s "$data/screenshot$(( $(cat "$work/next") - 1 )).png" ] && break
      sleep 0.25
    done
    sleep 2
  done
  stored=$(ls "$data"/screenshot?.png 2>/dev/null | wc -l)
  if [ -n "${SHOTS:-}" ]; then import -window root "$SHOTS/photo-slots-panel-$r.png"; fi
  xdotool key --window "$win" Escape; sleep 1; xdotool key --window "$win" Escape
  sleep 30
  after=$(rss "$pid"); smaps "$pid" after.txt
  echo "photo slots round $r: $stored slots stored; RSS at rest $before MB, peak $peak MB, after $after MB ($(awk -v a="$before" -v b="$after" 'BEGIN { printf "%+.1f", b - a }') MB kept)"
  if [ -n "${SHOTS:-}" ]; then import -window root "$SHOTS/photo-slots-$r.png"; fi
  kill "$pid"; wait "$pid" 2>/dev/null || true
done

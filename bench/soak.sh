#!/usr/bin/env bash
# The clock left running for days, fast: the real app (Release build, or APP_DIR=a published folder)
# under a private Xvfb at 450 × 800, its clock running SPEED times as fast (CHARA_ALARM_CLOCK_SPEED),
# the time read aloud every minute and an alarm at 07:00 every day. With SOUND=1 a private
# PulseAudio server (null sink) plays the clips, so their buffers are made and let go as a user's are.
# Each ring is stopped with Enter a few seconds after it starts, as a user would (a ring nobody
# stops goes on, and the next day's alarm has nothing to start).
# Prints VmRSS once the app first rests and then every simulated SAMPLE_HOURS (default 6), and the
# growth from the first simulated day's end to the last sample.
# Usage: bash bench/soak.sh [DAYS (7)] [SPEED (60)]    (7 days at 60× take 2.8 hours)
set -euo pipefail
cd "$(dirname "$0")/.."
days=${1:-7}
speed=${2:-60}
sample_hours=${SAMPLE_HOURS:-6}
export LP_NUM_THREADS=2

if [ -z "${APP_DIR:-}" ]; then dotnet build -c Release -v q src/AlarmClock >/dev/null; app=src/AlarmClock/bin/Release/net10.0/chara-alarm
else app=$APP_DIR/chara-alarm; fi

. bench/xvfb-session.sh

if [ "${SOUND:-0}" = 1 ]; then
  mkdir -p "$work/pulse" && chmod 700 "$work/pulse"
  HOME="$work/pulse" XDG_RUNTIME_DIR="$work/pulse" pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
    --use-pid-file=no --load=module-null-sink --load="module-native-protocol-unix socket=$work/pulse/native auth-anonymous=1" \
    >"$work/pulse/log" 2>&1 &
  pids+=($!)
  export PULSE_SERVER="unix:$work/pulse/native"
  sleep 2
fi

# announcement every minute, the alarm on at 07:00 (a wall-clock date value: ticks of 2000-01-01 07:00)
data="$work/data"; mkdir -p "$data"
sqlite3 "$data/settings.db" "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);
  INSERT INTO settings VALUES ('YOMI_SELECT', 0, 1), ('AlSwitchKey', 0, 1), ('AlarmKey', 2, '630823068000000000');"

CHARA_ALARM_CLOCK_SPEED=$speed "$app" --data-dir "$data" >"$work/app.out" 2>&1 &
pid=$!; pids+=("$pid")
rss() { awk '/VmRSS/ {printf "%.1f", $2 / 1024}' "/proc/$pid/status"; }
for _ in $(seq 600); do grep -qs 'loop: at rest' "$data/log.txt" && break; sleep 0.1; done
win=$(xdotool search --sync --pid "$pid" 2>/dev/null | head -n1)
sleep 30
echo "soak: $days simulated days at ${speed}×, announcement every minute, alarm at 07:00, sound: $([ "${SOUND:-0}" = 1 ] && echo PulseAudio || echo none)"
printf '%8s %10s %8s %8s\n' "real s" "sim hours" "RSS MB" "rings"
start=$(date +%s)
step=$(awk -v h="$sample_hours" -v s="$speed" 'BEGIN { printf "%d", h * 3600 / s }')
total=$(awk -v d="$days" -v s="$speed" 'BEGIN { printf "%d", d * 86400 / s }')
day1=""
first=$(rss)
printf '%8d %10.1f %8s %8d\n' 0 0 "$first" 0
t=0
stopped=0
while [ "$t" -lt "$total" ]; do
  # wait out the sample step, stopping each new ring
  until [ $(( $(date +%s) - start )) -ge $(( t + step )) ]; do
    sleep 2
    rang=$(grep -c '時間だよ！' "$data/log.txt" || true)
    if [ "${rang:-0}" -gt "$stopped" ]; then sleep 3; xdotool key --window "$win" Return; stopped=$rang; fi
  done
  t=$(( $(date +%s) - start ))
  kill -0 "$pid" 2>/dev/null || { echo "the app ended: $(tail -n 5 "$data/log.txt")"; exit 1; }
  now=$(rss)
  rings=$(grep -c '時間だよ！' "$data/log.txt" || true)
  hours=$(awk -v t="$t" -v s="$speed" 'BEGIN { printf "%.1f", t * s / 3600 }')
  printf '%8d %10s %8s %8d\n' "$t" "$hours" "$now" "$rings"
  if [ -z "$day1" ] && awk -v h="$hours" 'BEGIN { exit !(h >= 24) }'; then day1=$now; fi
done
last=$(rss)
echo "RSS first rest $first MB, after day 1 ${day1:-?} MB, at the end $last MB: growth after day 1 $(awk -v a="${day1:-$first}" -v b="$last" 'BEGIN { printf "%+.1f", b - a }') MB"
errors=$(grep -c 'Error' "$data/log.txt" || true)
echo "log: $(wc -l <"$data/log.txt") lines, $errors errors"

#!/usr/bin/env bash
# The real app beside a bare Raylib-cs window (bench/BareWindow), measured as a user runs them:
# Release builds, 450 × 800 under a private Xvfb with Mesa's software GL, interleaved runs, medians.
#   first frame   process start to the first frame on screen (the app's log line / the bare window's output)
#   idle CPU      whole-process CPU from /proc/PID/stat over SECONDS, after the start-up has settled
#   RSS           VmRSS at the end of the idle span
# With SOUND=1 a private PulseAudio server (null sink) runs, the bare window opens the sound device
# as an app that keeps it open would, and the server's own CPU over the same span is reported.
# With WALK=1 the app is also dressed up through every character × costume × pose (each face panel
# opened, a face chosen) with xdotool, and its RSS is read before and after.
# With SOUND=1 also the ring's start: bench/RingBench plays an alarm clip from a closed device
# (open, decode, start) and on the open device, on the same server.
# The menu slide: the app's CPU over the second after the settings button is clicked (the menu
# slides up in ~0.35 s, then rests), beside a bare window drawing a full-window picture every frame
# at 60 fps for a second.
# With BASE=/path/to/an/older/checkout (built with -c Release) that build runs in the same rounds
# as a third column, so a change can be judged against the commit before it.
# Usage: bash bench/desktop.sh [ROUNDS (5)] [SECONDS (20)]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
seconds=${2:-20}
settle=6

dotnet build -c Release -v q src/AlarmClock >/dev/null
dotnet build -c Release -v q bench/BareWindow >/dev/null
if [ "${SOUND:-0}" = 1 ]; then dotnet build -c Release -v q bench/RingBench >/dev/null; fi
app=src/AlarmClock/bin/Release/net10.0/chara-alarm
bare=bench/BareWindow/bin/Release/net10.0/BareWindow

work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

exec 5>"$work/display"
Xvfb -displayfd 5 -screen 0 1024x1400x24 -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"

server=""
if [ "${SOUND:-0}" = 1 ]; then
  mkdir -p "$work/pulse" && chmod 700 "$work/pulse"
  HOME="$work/pulse" XDG_RUNTIME_DIR="$work/pulse" pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
    --use-pid-file=no --load=module-null-sink --load="module-native-protocol-unix socket=$work/pulse/native auth-anonymous=1" \
    >"$work/pulse/log" 2>&1 &
  server=$!
  pids+=("$server")
  export PULSE_SERVER="unix:$work/pulse/native"
  sleep 2
fi

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)

# run KIND ROUND: prints "first_ms cpu_percent rss_mb server_percent"
run() {
  local kind=$1 out="$work/$1-$2.out" data="$work/data-$2-$1" pid first
  mkdir -p "$data"
  if [ "$kind" = app ]; then
    "$app" --data-dir "$data" >"$out" 2>&1 &
  elif [ "$kind" = base ]; then
    "$BASE/$app" --data-dir "$data" >"$out" 2>&1 &
  else
    "$bare" ${server:+--audio} >"$out" 2>&1 &
  fi
  pid=$!
  pids+=("$pid")
  first=""
  for _ in $(seq 300); do
    if [ "$kind" != bare ]; then first=$(grep -so 'first frame on screen [0-9]*' "$data/log.txt" | awk '{print $5}' | head -n1 || true)
    else first=$(grep -so 'first_frame_ms=[0-9]*' "$out" | cut -d= -f2 | head -n1 || true); fi
    [ -n "$first" ] && break
    sleep 0.05
  done
  sleep "$settle"
  local t0 s0=0 t1 s1=0
  t0=$(ticks "$pid"); [ -n "$server" ] && s0=$(ticks "$server")
  sleep "$seconds"
  t1=$(ticks "$pid"); [ -n "$server" ] && s1=$(ticks "$server")
  local rss
  rss=$(awk '/VmRSS/ {print $2 / 1024}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  awk -v f="${first:-nan}" -v a="$t0" -v b="$t1" -v c="$s0" -v d="$s1" -v hz="$hz" -v s="$seconds" -v r="$rss" \
    'BEGIN { printf "%s %.2f %.1f %.2f\n", f, 100 * (b - a) / hz / s, r, 100 * (d - c) / hz / s }'
}

for r in $(seq "$rounds"); do
  kinds="bare app${BASE:+ base}"
  if [ $((r % 2)) = 1 ]; then order=$kinds; else order=$(echo "$kinds" | tr ' ' '\n' | tac | tr '\n' ' '); fi
  for k in $order; do run "$k" "$r" >>"$work/$k.txt"; done
done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
col() { awk -v c="$2" '{print $c}' "$work/$1.txt" | median; }
echo "desktop benchmark: $rounds interleaved rounds, ${seconds} s idle each, sound server: $([ -n "$server" ] && echo PulseAudio || echo none)"
printf '%-26s %10s %10s %8s %10s\n' "median" "app" "bare" "app/bare" "${BASE:+base}"
line() {
  local b=""; [ -n "${BASE:-}" ] && b=$(col base "$2")
  awk -v n="$1" -v a="$(col app "$2")" -v b="$(col bare "$2")" -v c="$b" \
    'BEGIN { printf "%-26s %10s %10s %8s %10s\n", n, a, b, (b + 0 > 0 ? sprintf("%.2f", a / b) : "-"), c }'
}
line "first frame (ms)" 1
line "idle CPU (% of a core)" 2
line "RSS at rest (MB)" 3
if [ -n "$server" ]; then line "sound server CPU (%)" 4; fi
echo "per run (first ms, CPU %, RSS MB, server %):"; for k in app bare ${BASE:+base}; do echo "  $k: $(tr '\n' ';' <"$work/$k.txt")"; done
if [ -n "$server" ]; then bench/RingBench/bin/Release/net10.0/RingBench; fi

# menu slides: five in each of two app runs, beside two bare full-redraw runs
slide() {
  local data="$work/slide-$1" pid win t0 t1
  mkdir -p "$data"
  "$app" --data-dir "$data" >/dev/null 2>&1 &
  pid=$!; pids+=("$pid")
  sleep 15   # the resting figure: start-up done and settled, as in the idle rounds
  win=$(xdotool search --sync --name CharaAlarm | head -n1)
  for _ in 1 2 3 4 5; do
    xdotool mousemove --window "$win" 365 712
    sleep 0.5
    t0=$(ticks "$pid"); xdotool click 1; sleep 1; t1=$(ticks "$pid")
    awk -v a="$t0" -v b="$t1" -v hz="$hz" 'BEGIN { printf "%.1f\n", 100 * (b - a) / hz }' >>"$work/slide-app.txt"
    xdotool key Escape; sleep 1.5
  done
  kill "$pid"
  "$bare" --redraw >/dev/null 2>&1 &
  pid=$!; pids+=("$pid")
  sleep 3
  for _ in 1 2 3 4 5; do
    t0=$(ticks "$pid"); sleep 1; t1=$(ticks "$pid")
    awk -v a="$t0" -v b="$t1" -v hz="$hz" 'BEGIN { printf "%.1f\n", 100 * (b - a) / hz }' >>"$work/slide-bare.txt"
  done
  kill "$pid"
}
slide 1; slide 2
awk -v a="$(median <"$work/slide-app.txt")" -v b="$(median <"$work/slide-bare.txt")" \
  'BEGIN { printf "%-26s %10s %10s %8.2f\n", "menu slide (% over 1 s)", a, b, a / b }'
echo "  per slide: app $(tr '\n' ' ' <"$work/slide-app.txt")| bare full redraw $(tr '\n' ' ' <"$work/slide-bare.txt")"

if [ "${WALK:-0}" = 1 ]; then
  data="$work/walk"; mkdir -p "$data"
  "$app" --data-dir "$data" >"$work/walk.out" 2>&1 &
  pid=$!; pids+=("$pid")
  sleep 15   # the resting figure: start-up done and settled, as in the idle rounds
  win=$(xdotool search --sync --name CharaAlarm | head -n1)
  tap() { xdotool mousemove --window "$win" "$1" "$2" click 1; sleep 0.7; }
  rest=$(awk '/VmRSS/ {print $2 / 1024}' "/proc/$pid/status")
  charas=("125 330" "323 330" "125 610" "323 610")
  bodies=("128 276" "325 276" "128 540" "325 540")
  poses=("94 283" "229 283" "360 283" "94 555")
  faces=("94 277" "226 277" "357 277" "94 455" "226 455" "357 455" "94 631" "226 631")
  peak=$rest
  for c in 0 1 2 3; do for b in 0 1 2 3; do for p in 0 1 2 3; do
    tap 365 712; tap 125 362
    tap ${charas[$c]}; tap ${bodies[$b]}; tap ${poses[$p]}
    tap ${faces[$(((c + b + p) % 8))]}
    sleep 0.5
    now=$(awk '/VmRSS/ {print $2 / 1024}' "/proc/$pid/status")
    peak=$(awk -v a="$peak" -v b="$now" 'BEGIN { print (b > a ? b : a) }')
  done; done; done
  sleep 15   # settled again after the last tap
  after=$(awk '/VmRSS/ {print $2 / 1024}' "/proc/$pid/status")
  echo "dress-up walk (64 character × costume × pose, every face panel): RSS at rest $rest MB, peak $peak MB, after $after MB"
  kill "$pid"
fi

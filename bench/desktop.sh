#!/usr/bin/env bash
# The real app beside a bare Raylib-cs window (bench/BareWindow), measured as a user runs them:
# Release builds, 450 × 800 under a private Xvfb with Mesa's software GL, interleaved runs, medians.
# Everything runs with the app's Mesa thread count (LP_NUM_THREADS=2): a bare window with one
# thread per core would be a cheaper yardstick than the app can ever meet.
#   first frame   process start to the first frame on screen (the app's log line / the bare window's output)
#   CPU first 5 s whole-process CPU seconds from the start to 5 s after it
#   idle CPU      whole-process CPU from /proc/PID/stat over SECONDS, once the app says it rests
#                 (its "loop: at rest" log line, at most 60 s), beside a bare window redrawing in
#                 full once a second (a clock)
#   RSS           VmRSS at the end of the idle span
# With SOUND=1 a private PulseAudio server (null sink) runs, the bare window opens the sound device
# as an app that keeps it open would, and the server's own CPU over the same span is reported.
# With WALK=1 the app is also dressed up through every character × costume × pose (each face panel
# opened, a face chosen) with xdotool, and its RSS is read before and after.
# With SOUND=1 also the ring's start: bench/RingBench plays an alarm clip from a closed device
# (open, decode, start) and on the open device, on the same server.
# Moving frames, in rounds of their own (app, bare, base interleaved), per second of CPU:
#   menu slide    the second after the settings button is clicked (the menu slides up in ~0.35 s)
#   photo swipe   1.5 s from the press of a drag across the photo background (four 12 MP photos)
#   bare redraw   the bare window drawing the whole window every frame at 60 fps (their yardstick)
#   frames a second  what each of those spans drew (the app's CHARA_ALARM_FRAME_COUNT, the bare
#                 window's --frame-count): a loaded machine can hold either below its frame rate
#   camera        5 s of the camera screen, 30 fps synthetic feed, two characters placed, beside the
#                 bare window's camera mode (a 1280 × 720 picture uploaded 30×/s under the app's own
#                 body and face pictures of both characters, at the sizes the app shows them)
# With BASE=/path/to/an/older/checkout (built with -c Release) that build runs in the same rounds
# as a third column, so a change can be judged against the commit before it.
# Usage: bash bench/desktop.sh [ROUNDS (5)] [SECONDS (20)]; ROUNDS 0 runs only the moving frames
# (MOVING_ROUNDS of them, 2 unless set; MOVING_ROUNDS=0 leaves them out).
# APP_DIR=DIR (and BASE_DIR=DIR) measure published folders (dotnet publish src/AlarmClock
# -p:PublishProfile=linux-x64 -o DIR), as a user runs the app, instead of the Release builds.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
seconds=${2:-20}
export LP_NUM_THREADS=2   # the app's own (NativeEnvironment); set here for the bare window too

[ -n "${APP_DIR:-}" ] || dotnet build -c Release -v q src/AlarmClock >/dev/null
dotnet build -c Release -v q bench/BareWindow >/dev/null
if [ "${SOUND:-0}" = 1 ]; then dotnet build -c Release -v q bench/RingBench >/dev/null; fi
app=src/AlarmClock/bin/Release/net10.0/chara-alarm
base_app="${BASE:-}/$app"
if [ -n "${APP_DIR:-}" ]; then app=$APP_DIR/chara-alarm; fi
if [ -n "${BASE_DIR:-}" ]; then BASE=${BASE:-$BASE_DIR}; base_app=$BASE_DIR/chara-alarm; fi
bare=bench/BareWindow/bin/Release/net10.0/BareWindow

. bench/xvfb-session.sh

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

now_ms() { date +%s%3N; }
rss() { awk '/VmRSS/ {print $2 / 1024}' "/proc/$1/status"; }

# start KIND DATA OUT [BARE-MODE]: starts the app, the base build or the bare window; prints the pid
start() {
  local kind=$1 data=$2 out=$3
  mkdir -p "$data"
  if [ "$kind" = app ]; then CHARA_ALARM_FRAME_COUNT=${FRAMES:-} "$app" --data-dir "$data" >"$out" 2>&1 &
  elif [ "$kind" = base ]; then CHARA_ALARM_FRAME_COUNT=${FRAMES:-} "$base_app" --data-dir "$data" >"$out" 2>&1 &
  else "$bare" ${4:-} ${server:+--audio} >"$out" 2>&1 &
  fi
  echo $!
}

# run KIND ROUND: prints "first_ms cpu_percent rss_mb server_percent cpu_first5_s"
run() {
  local kind=$1 out="$work/$1-$2.out" data="$work/data-$2-$1" pid first t_start
  t_start=$(now_ms)
  pid=$(start "$kind" "$data" "$out" --clock)
  pids+=("$pid")
  first=""
  for _ in $(seq 300); do
    if [ "$kind" != bare ]; then first=$(grep -so 'first frame on screen [0-9]*' "$data/log.txt" | awk '{print $5}' | head -n1 || true)
    else first=$(grep -so 'first_frame_ms=[0-9]*' "$out" | cut -d= -f2 | head -n1 || true); fi
    [ -n "$first" ] && break
    sleep 0.05
  done
  sleep "$(awk -v a="$t_start" -v b="$(now_ms)" 'BEGIN { d = 5 - (b - a) / 1000; print (d > 0 ? d : 0) }')"
  local five
  five=$(awk -v t="$(ticks "$pid")" -v hz="$hz" 'BEGIN { printf "%.2f", t / hz }')
  # the app rests when its log says so; the bare window once it has drawn
  if [ "$kind" != bare ]; then
    for _ in $(seq 600); do
      grep -qs 'loop: at rest' "$data/log.txt" && break
      [ $(( $(now_ms) - t_start )) -ge 60000 ] && break
      sleep 0.1
    done
  fi
  local t0 s0=0 t1 s1=0
  t0=$(ticks "$pid"); [ -n "$server" ] && s0=$(ticks "$server")
  sleep "$seconds"
  t1=$(ticks "$pid"); [ -n "$server" ] && s1=$(ticks "$server")
  local r
  r=$(rss "$pid")
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  awk -v f="${first:-nan}" -v a="$t0" -v b="$t1" -v c="$s0" -v d="$s1" -v hz="$hz" -v s="$seconds" -v r="$r" -v five="$five" \
    'BEGIN { printf "%s %.2f %.1f %.2f %s\n", f, 100 * (b - a) / hz / s, r, 100 * (d - c) / hz / s, five }'
}

for r in $(seq "$rounds"); do
  kinds="bare app${BASE:+ base}"
  if [ $((r % 2)) = 1 ]; then order=$kinds; else order=$(echo "$kinds" | tr ' ' '\n' | tac | tr '\n' ' '); fi
  for k in $order; do run "$k" "$r" >>"$work/$k.txt"; done
done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
col() { awk -v c="$2" '{print $c}' "$work/$1.txt" | median; }
if [ "$rounds" -gt 0 ]; then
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
line "CPU in first 5 s (CPU-s)" 5
if [ -n "$server" ]; then line "sound server CPU (%)" 4; fi
echo "per run (first ms, CPU %, RSS MB, server %, first 5 s CPU-s):"; for k in app bare ${BASE:+base}; do echo "  $k: $(tr '\n' ';' <"$work/$k.txt")"; done
fi
if [ -n "$server" ]; then bench/RingBench/bin/Release/net10.0/RingBench; fi

# moving frames: CPU over a span, as a percentage of a core, and the frames drawn a second in it
# (from the count the app and the bare window keep in $FRAMES; "-" where a build keeps none)
frames_now() { awk 'NR == 1 { print $1 + 0 }' "$FRAMES" 2>/dev/null || echo 0; }
span() {
  local a b fa fb; fa=$(frames_now); a=$(ticks "$1"); sleep "$2"; b=$(ticks "$1"); fb=$(frames_now)
  awk -v a="$a" -v b="$b" -v hz="$hz" -v s="$2" -v fa="$fa" -v fb="$fb" 'BEGIN { printf "%.1f %s\n", 100 * (b - a) / hz / s, (fb > fa ? sprintf("%.0f", (fb - fa) / s) : "-") }'
}
window_of() { xdotool search --sync --pid "$1" 2>/dev/null | head -n1; }
# a tap at a canvas point (720 × 1280, y up) in the 450 × 800 window
tap() { xdotool mousemove --window "$1" "$(awk -v x="$2" 'BEGIN { printf "%d", x * 0.625 + 0.5 }')" "$(awk -v y="$3" 'BEGIN { printf "%d", 800 - y * 0.625 + 0.5 }')" click 1; sleep "${4:-0.8}"; }
wait_rest() { for _ in $(seq 600); do grep -qs 'loop: at rest' "$1/log.txt" && return; sleep 0.1; done; }

# four 12 MP photos in the photo slots, the photo background on
photos="$work/photos"
mkdir -p "$photos"
convert content/photos/sample.png -resize '4000x3000!' -define png:compression-level=1 "$photos/photo.png"
photo_data() {
  mkdir -p "$1"
  for n in 0 1 2 3; do cp "$photos/photo.png" "$1/screenshot$n.png"; done
  sqlite3 "$1/settings.db" "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);
    INSERT INTO settings VALUES ('BgSwitchKey', 0, 1), ('Syokai', 0, 1);"
}

moving() {   # moving KIND ROUND
  local kind=$1 r=$2 data pid win
  FRAMES="$work/frames-$kind-$r"; rm -f "$FRAMES"
  if [ "$kind" = bare ]; then
    pid=$(start bare "$work/m-bare" /dev/null "--redraw --frame-count $FRAMES"); pids+=("$pid"); sleep 3
    for _ in 1 2 3; do span "$pid" 1 >>"$work/slide-bare.txt"; done
    for _ in 1 2 3; do span "$pid" 1.5 >>"$work/swipe-bare.txt"; done
    kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
    pid=$(start bare "$work/m-bare" /dev/null "--camera --frame-count $FRAMES"); pids+=("$pid"); sleep 3
    span "$pid" 5 >>"$work/camera-bare.txt"
    kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
    return
  fi
  # the menu slide, three times, from the resting clock
  data="$work/m-slide-$r-$kind"
  pid=$(start "$kind" "$data" /dev/null); pids+=("$pid"); wait_rest "$data"
  win=$(window_of "$pid")
  for _ in 1 2 3; do
    xdotool mousemove --window "$win" 365 712; sleep 0.5
    xdotool click 1; span "$pid" 1 >>"$work/slide-$kind.txt"
    xdotool key Escape; sleep 1.5
  done
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  # the photo swipe, three drags across the page
  data="$work/m-swipe-$r-$kind"; photo_data "$data"
  pid=$(start "$kind" "$data" /dev/null); pids+=("$pid"); wait_rest "$data"; sleep 3
  win=$(window_of "$pid")
  for _ in 1 2 3; do
    xdotool mousemove --window "$win" 380 420 mousedown 1
    span "$pid" 1.5 >>"$work/swipe-$kind.txt" &
    for x in 340 300 260 220 180 140 100; do xdotool mousemove --window "$win" "$x" 420; sleep 0.04; done
    xdotool mouseup 1; wait $!; sleep 2
  done
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  # the camera screen with two characters on the floor
  data="$work/m-camera-$r-$kind"
  CHARA_ALARM_SYNTHETIC_CAMERA=30 start "$kind" "$data" /dev/null >"$work/pid"; pid=$(cat "$work/pid"); pids+=("$pid"); wait_rest "$data"
  win=$(window_of "$pid")
  tap "$win" 136 136 3
  for spot in "220 330" "500 300"; do tap "$win" 150 150; tap "$win" 360 88; tap "$win" $spot; done
  tap "$win" 570 150 1.2; tap "$win" 490 62 3
  if [ -n "${SHOTS:-}" ]; then import -window root "$SHOTS/camera-$kind-$r.png"; fi
  span "$pid" 5 >>"$work/camera-$kind.txt"
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
}
for r in $(seq "${MOVING_ROUNDS:-2}"); do
  kinds="bare app${BASE:+ base}"
  if [ $((r % 2)) = 1 ]; then order=$kinds; else order=$(echo "$kinds" | tr ' ' '\n' | tac | tr '\n' ' '); fi
  for k in $order; do moving "$k" "$r"; done
done
mline() {   # mline NAME FILE-STEM BARE-STEM
  local b=""; [ -n "${BASE:-}" ] && b=$(median <"$work/$2-base.txt")
  awk -v n="$1" -v a="$(median <"$work/$2-app.txt")" -v b="$(median <"$work/$3-bare.txt")" -v c="$b" \
    'BEGIN { printf "%-26s %10s %10s %8.2f %10s %9s\n", n, a, b, a / b, c, (c == "" ? "" : sprintf("%.2f", c / b)) }'
}
fps() { local v; v=$(awk '$2 != "-" { print $2 }' "$1" 2>/dev/null); [ -z "$v" ] || echo "$v" | median; }   # fps FILE: median frames a second, empty if none
fline() {   # fline NAME FILE-STEM BARE-STEM: the frames a second those CPU figures paid for
  local c=""; [ -n "${BASE:-}" ] && c=$(fps "$work/$2-base.txt")
  printf '%-26s %10s %10s %8s %10s\n' "  frames a second" "$(fps "$work/$2-app.txt")" "$(fps "$work/$3-bare.txt")" "" "${c:+$c}"
}
if [ "${MOVING_ROUNDS:-2}" -gt 0 ]; then
printf '%-26s %10s %10s %8s %10s %9s\n' "moving (% of a core)" "app" "bare" "app/bare" "${BASE:+base}" "${BASE:+base/bare}"
mline "menu slide (1 s)" slide slide; fline "" slide slide
mline "photo swipe (1.5 s)" swipe swipe; fline "" swipe swipe
mline "camera, 30 fps (5 s)" camera camera; fline "" camera camera
fi
cpus() { awk '{ printf "%s ", $1 }' "$1" 2>/dev/null; }
for m in $([ "${MOVING_ROUNDS:-2}" -gt 0 ] && echo slide swipe camera); do echo "  $m: app $(cpus "$work/$m-app.txt")| bare $(cpus "$work/$m-bare.txt")${BASE:+| base $(cpus "$work/$m-base.txt")}"; done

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

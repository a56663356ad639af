#!/usr/bin/env bash
# How late systemd starts a calendar timer's service for each AccuracySec: five transient timers
# each on a private user manager, the service a shell that writes the time. Needs a machine booted
# with systemd, or root with /run/systemd/system present (else it runs the manager in a mount namespace holding it, as root).
set -euo pipefail
work=$(mktemp -d /tmp/accuracy.XXXXXX)
run="$work/run"; mkdir -m 700 "$run"
export XDG_RUNTIME_DIR=$run HOME=$work/home XDG_CONFIG_HOME=$work/config XDG_DATA_HOME=$work/share
mkdir -p "$HOME"
if [ -d /run/systemd/system ]; then
  /lib/systemd/systemd --user >/dev/null 2>&1 & mgr=$!
else
  unshare --mount --propagation private /bin/sh -c \
    'mount -n -t tmpfs -o mode=0755 timer-accuracy /run/systemd 2>/dev/null || mount -n -t tmpfs -o mode=0755 timer-accuracy /run; mkdir -p /run/systemd/system; exec /lib/systemd/systemd --user' \
    >/dev/null 2>&1 & mgr=$!
fi
trap 'kill $mgr; wait 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do [ -S "$run/systemd/private" ] && break; sleep 0.1; done
for acc in 1s 100ms 10ms 1ms; do
  vals=()
  for i in 1 2 3 4 5; do
    t=$(( $(date +%s) + 2 ))
    out="$work/out-$acc-$i"
    systemd-run --user --quiet --collect --timer-property=AccuracySec=$acc --timer-property=RemainAfterElapse=no \
      --on-calendar="$(date -u -d @$t '+%Y-%m-%d %H:%M:%S') UTC" /bin/sh -c "date +%s.%N > $out"
    for _ in $(seq 60); do [ -s "$out" ] && break; sleep 0.1; done
    vals+=("$(python3 -c "print(f'{$(cat $out) - $t:.3f}')")")
  done
  echo "AccuracySec=$acc: ${vals[*]} -> median $(python3 -c "import statistics,sys; print(f'{statistics.median(map(float,sys.argv[1:])):.3f}')" "${vals[@]}") s"
done

# Sourced by the window benchmarks: a scratch folder ($work), processes to stop at exit ($pids)
# and a private Xvfb with room for a 450 × 800 window, exported as DISPLAY.
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

exec 5>"$work/display"
Xvfb -displayfd 5 -screen 0 1024x1400x24 -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"

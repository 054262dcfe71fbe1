# Sourced by the CI scripts that need a display: installs Xvfb when missing, starts it on a free
# display number, exports DISPLAY and stops it on exit. Calls give_up (the caller's) when it cannot.
# Needs $work, a scratch folder of the caller's.
if ! command -v Xvfb >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb) >/tmp/xvfb-apt.log 2>&1 \
    || echo "installing xvfb failed; see /tmp/xvfb-apt.log"
fi
if ! command -v Xvfb >/dev/null 2>&1; then
  echo "Xvfb is not available"
  give_up
fi

xvfb_pid=""
stop_xvfb() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; fi
  rm -rf "$work"
}
trap stop_xvfb EXIT

# A display number nobody uses.
display=""
for n in $(seq 170 230); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=$n; break; fi
done
if [ -z "$display" ]; then
  echo "no free X display"
  give_up
fi
Xvfb ":$display" -screen 0 1920x1080x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 50); do
  [ -e "/tmp/.X11-unix/X$display" ] && break
  sleep 0.1
done
export DISPLAY=":$display"

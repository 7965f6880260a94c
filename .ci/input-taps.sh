#!/usr/bin/env bash
# Quick input in a real window: a click with no hold (press and release between two frames) must
# press the button under it, and a quick Escape tap must reach the back key. Runs prophide under
# Xvfb, sends the input with xdotool, and reads which screens were seen from the status line.
set -euo pipefail
cd "$(dirname "$0")/.."
bash .ci/install-deps.sh

WORK="$(mktemp -d /tmp/prophide-taps.XXXXXX)"
trap 'rm -rf "$WORK"' EXIT
OUT="$WORK/bin"
dotnet build src/PropHide.Desktop -nologo -v q -o "$OUT" >"$WORK/build.log" 2>&1 || { cat "$WORK/build.log"; exit 1; }
# No consent screen in front of the start screen: this run plays where the regulation does not apply.
sed -i 's/"gdprApplies": *"[a-z]*"/"gdprApplies": "false"/' "$OUT/content/settings.json"

# One run per input, each on a fresh data folder: $1 names the screen that must be seen, the rest
# is the xdotool command sent to the window once the start screen is up.
tap_run() {
  local want="$1"; shift
  local data="$WORK/data-$want"
  timeout 120 xvfb-run -a -s "-screen 0 720x1280x24" bash -c '
    "$0" --seconds 14 --status --data-dir "$1" >"$1.status" 2>"$1.err" &
    game=$!
    for i in $(seq 1 100); do
      wid=$(xdotool search --name PropHide 2>/dev/null | head -1 || true)
      [ -n "$wid" ] && break
      sleep 0.1
    done
    sleep 7   # boot and the first stage
    shift 2
    if [ "$1" = mousemove ]; then shift; xdotool mousemove --sync --window "$wid" "$@"; else xdotool "$@"; fi
    wait $game
  ' "$OUT/prophide" "$data" "$want" "$@"
  if ! grep -q "\"$want\"" "$data.status"; then
    echo "input-taps: after 'xdotool $*' the screen '$want' was never seen:"
    cat "$data.status" "$data.err"
    exit 1
  fi
  echo "input-taps: xdotool $* -> $want"
}

# The settings button sits in the top right corner of the start screen (540 x 960 window);
# xdotool's click presses and releases at once, well inside one frame.
tap_run settings mousemove 490 115 click 1
# Escape pressed and released at once: the back key opens the exit popup.
tap_run exit key Escape
echo "input-taps: ok"

#!/usr/bin/env bash
# Window smoke test: builds prophide, runs it in a real window under Xvfb for a few seconds,
# saves a screenshot of the last frame and checks the picture is not blank.
set -euo pipefail
cd "$(dirname "$0")/.."
bash .ci/install-deps.sh

WORK="$(mktemp -d /tmp/prophide-smoke.XXXXXX)"
trap 'rm -rf "$WORK"' EXIT
OUT="$WORK/bin"
SHOT="${SMOKE_SCREENSHOT:-$WORK/window.png}"

dotnet build src/PropHide.Desktop -nologo -v q -o "$OUT" >"$WORK/build.log" 2>&1 || { cat "$WORK/build.log"; exit 1; }

ARGS=(--seconds 3 --screenshot "$SHOT" --data-dir "$WORK/data")
# Look at a stage when the build has stages to show.
if "$OUT/prophide" --help 2>/dev/null | grep -q -- "--stage" && ls "$OUT"/content/Stages/Stage_*.json >/dev/null 2>&1; then
  ARGS+=(--stage 1)
fi

echo "window-smoke: prophide ${ARGS[*]}"
status=0
timeout 180 xvfb-run -a -s "-screen 0 720x1280x24" "$OUT/prophide" "${ARGS[@]}" || status=$?
if [ "$status" -ne 0 ]; then
  echo "window-smoke: prophide exited with $status"
  exit 1
fi
[ -s "$SHOT" ] || { echo "window-smoke: no screenshot was written"; exit 1; }
python3 .ci/png-check.py "$SHOT" 48
echo "window-smoke: ok"

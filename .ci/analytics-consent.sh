#!/usr/bin/env bash
# A player who turned analytics off: ten minutes of autoplay must send nothing to the analytics or
# game-analytics sinks of analytics.jsonl (advert revenue still goes to attribution, whose consent
# stays on), and the player's answer must survive the run.
set -euo pipefail
cd "$(dirname "$0")/.."

WORK="$(mktemp -d /tmp/prophide-consent.XXXXXX)"
trap 'rm -rf "$WORK"' EXIT
OUT="$WORK/bin"
DATA="$WORK/data"
mkdir -p "$DATA"

dotnet build src/PropHide.Desktop -c Release -nologo -v q -o "$OUT" >"$WORK/build.log" 2>&1 || { cat "$WORK/build.log"; exit 1; }

# The saved consent answer, as the consent screen stores it.
printf '%s\n' '{"Quorvel.Ads.GDPR+Settings_data":"{\"completed\":true,\"analytics\":false,\"ads\":true}"}' > "$DATA/prefs.json"

status="$(timeout 600 "$OUT/prophide" --headless --bot --seconds 600 --status --data-dir "$DATA")"
echo "analytics-consent: $status"

python3 - "$DATA/analytics.jsonl" "$status" <<'PY'
import json, sys
path, status = sys.argv[1], json.loads(sys.argv[2])
lines = [json.loads(l) for l in open(path, encoding="utf-8") if l.strip()] if __import__("os").path.exists(path) else []
leaked = [l for l in lines if l["sink"] in ("analytics", "gameAnalytics")]
played = status["stagesCleared"] + status["stagesFailed"]
problems = []
if leaked: problems.append(f"{len(leaked)} events reached analytics or game analytics, first: {leaked[0]}")
if played == 0: problems.append("the bot played no stage, so nothing was tested")
if status["consent"] != {"completed": True, "analytics": False, "ads": True}: problems.append(f"the consent answer changed: {status['consent']}")
if status["errors"]: problems.append(f"errors: {status['errors']}")
for p in problems: print("analytics-consent: " + p)
if problems: sys.exit(1)
print(f"analytics-consent: ok ({played} stages, {len(lines)} events, none to analytics)")
PY

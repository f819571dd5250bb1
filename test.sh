#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests run under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup-machine.sh --browser

log=$(mktemp)
trap 'rm -f "$log"' EXIT

run=(dotnet test Vellora.slnx -c Release "$@")
status=0
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" 2>&1 | tee "$log" || status=$?
else
    "${run[@]}" 2>&1 | tee "$log" || status=$?
fi

# Smoke test: the executable plays a whole stage headless, steered by its autopilot, and ends with its result line
# with at least one star.
if [ "$status" -eq 0 ]; then
    smoke=$(dotnet run --project src/Vellora.Desktop -c Release -- --headless --stage 1-1 --seed 1 --autoplay correct 2>/dev/null) || status=$?
    result=$(printf '%s\n' "$smoke" | tail -n 1)
    if [ "$status" -eq 0 ] && [[ "$result" == 'result {"grade":3,"stage":"1_1",'* && "$result" == *'"ended":true}' && "$result" =~ \"stars\":[1-3], ]]; then
        echo "smoke test: $result"
    else
        echo "smoke test failed (exit $status): $result" >&2
        [ "$status" -ne 0 ] || status=1
    fi
fi

# One closing line over every test project ("Passed!/Failed! - Failed: F, Passed: P, Skipped: S, ...").
awk '/(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+/ {
        gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
     } END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"

#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests run under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup-machine.sh

run=(dotnet test Vellora.slnx -c Release --logger "console;verbosity=normal" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
else
    "${run[@]}"
fi

# Smoke test: the executable runs its frame loop headless and exits cleanly.
dotnet run --project src/Vellora.Desktop -c Release -- --headless --frames 300

#!/usr/bin/env bash
# Starts the game. Without a display (a server or CI machine) it runs in a virtual one.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup-machine.sh

run=(dotnet run --project src/Vellora.Desktop -c Release -- "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
fi
exec "${run[@]}"

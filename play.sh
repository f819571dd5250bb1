#!/usr/bin/env bash
# Starts the game. Without a display (a server or CI machine) it runs in a virtual one.
# The game is built first when anything it is built from changed since this script last built
# it (or it was never built); otherwise the built program starts at once.
set -euo pipefail
# The usage text of --help names the command as the user typed it.
export VELLORA_COMMAND="${VELLORA_COMMAND:-$0}"
cd "$(dirname "$0")"
bash scripts/setup-machine.sh

project=src/Vellora.Desktop
framework=$(sed -n 's:.*<TargetFramework>\(.*\)</TargetFramework>.*:\1:p' Directory.Build.props | head -n 1)
output=$project/bin/Release/$framework
program=$output/Vellora.Desktop.dll
# What the last build made here was built from; compared, not trusted, so a stale build never runs.
stamp=$output/.play-inputs

# Names, sizes and change times of every file the build reads: the sources and packaged content of
# all projects under src/ (the executable's and those it references), the shared build settings, and
# the content sources. A file added, removed, renamed or edited changes the fingerprint; the build's
# own bin/ and obj/ folders do not count.
fingerprint() {
    local roots=(src content)
    local file
    for file in Directory.Build.props Directory.Build.targets Directory.Packages.props global.json \
        NuGet.config nuget.config .editorconfig; do
        if [ -e "$file" ]; then
            roots+=("$file")
        fi
    done
    find "${roots[@]}" \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@\n' \
        | LC_ALL=C sort | md5sum | cut -d ' ' -f 1
}

if [ -z "$framework" ]; then
    # Without a known output folder there is nothing to compare with: the SDK decides.
    run=(dotnet run --project "$project" -c Release -- "$@")
else
    # Taken before building, so that an edit made while the build runs is built next time.
    inputs=$(fingerprint)
    if [ ! -f "$program" ] || [ ! -f "$stamp" ] || [ "$(cat "$stamp")" != "$inputs" ]; then
        echo "play: building the game" >&2
        dotnet build "$project" -c Release -nologo -v quiet
        echo "$inputs" > "$stamp"
    fi

    run=(dotnet "$program" "$@")
fi

if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
fi
exec "${run[@]}"

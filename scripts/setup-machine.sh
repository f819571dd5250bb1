#!/usr/bin/env bash
# Installs the system packages the game and its tests need on a fresh Debian machine:
# a virtual display (Xvfb) for windows without a monitor, a Hangul font for Korean text,
# ImageMagick for looking at screenshots, and PostgreSQL, which the school server's tests start
# in a temporary folder of their own. Does nothing when they are already there.
# With --browser (test.sh) also Debian's Chromium, which the teachers' pages' browser tests drive; playing
# needs no browser.
# With --voices (for authors who remake the spoken words, README "Voices") it also installs the speech
# synthesiser Flite; the game, its build and its tests need none, since the clips are checked in.
# With --packaging (scripts/package.sh) also the package builders: dpkg-deb and fakeroot, zip, NSIS for the
# Windows installer, lintian for checking the Debian packages and 7-Zip for looking into the installer; plain
# test and play runs never wait for them.
set -euo pipefail

need=()
for option in "$@"; do
    case "$option" in
    --browser)
        command -v chromium >/dev/null 2>&1 || dpkg -s chromium >/dev/null 2>&1 || need+=(chromium)
        ;;
    --voices)
        dpkg -s flite >/dev/null 2>&1 || need+=(flite)
        ;;
    --packaging)
        dpkg -s dpkg-dev >/dev/null 2>&1 || need+=(dpkg-dev)
        dpkg -s fakeroot >/dev/null 2>&1 || need+=(fakeroot)
        dpkg -s zip >/dev/null 2>&1 || need+=(zip)
        dpkg -s unzip >/dev/null 2>&1 || need+=(unzip)
        dpkg -s nsis >/dev/null 2>&1 || need+=(nsis)
        dpkg -s lintian >/dev/null 2>&1 || need+=(lintian)
        # 7z lists what the Windows installer holds, for its tests.
        dpkg -s p7zip-full >/dev/null 2>&1 || need+=(p7zip-full)
        ;;
    esac
done
dpkg -s xvfb >/dev/null 2>&1 || need+=(xvfb)
dpkg -s xauth >/dev/null 2>&1 || need+=(xauth)
dpkg -s fonts-nanum >/dev/null 2>&1 || need+=(fonts-nanum)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 && ! command -v initdb >/dev/null 2>&1; then
    need+=(postgresql)
fi

if [ ${#need[@]} -eq 0 ]; then
    exit 0
fi

if ! command -v apt-get >/dev/null 2>&1; then
    echo "setup: missing ${need[*]}; install them with your system's package manager" >&2
    exit 0
fi

sudo_cmd=()
if [ "$(id -u)" -ne 0 ]; then
    sudo_cmd=(sudo)
fi
echo "setup: installing ${need[*]}"
export DEBIAN_FRONTEND=noninteractive
"${sudo_cmd[@]}" apt-get update -qq >/dev/null
"${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null

#!/usr/bin/env bash
# Builds the installable releases into dist/:
#   scripts/package.sh                      everything
#   scripts/package.sh linux-x64 server     some of: linux-x64 win-x64 osx-arm64 server
# Every program is self-contained (it brings its own .NET runtime) and compiled ahead (ReadyToRun), so nothing
# but the package is needed on a pupil's or a school's machine:
#   linux-x64  dist/vellora_<version>_amd64.deb and dist/vellora-<version>-linux-x64.tar.gz
#   win-x64    dist/vellora-<version>-win-x64.zip and dist/vellora-<version>-win-x64-setup.exe (NSIS)
#   osx-arm64  dist/vellora-<version>-osx-arm64.zip (Vellora.app, unsigned)
#   server     dist/vellora-school-server_<version>_amd64.deb
# The version is the one in Directory.Build.props. The Debian packages are checked with lintian (overrides, each
# with its reason, in packaging/*/lintian-overrides); a finding that is not explained fails the build.
# Intermediate files go to artifacts/package/, so a package build never touches the developers' bin/ and obj/.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

usage() {
    echo "usage: scripts/package.sh [linux-x64] [win-x64] [osx-arm64] [server]   (none: all of them)" >&2
}

all=(linux-x64 win-x64 osx-arm64 server)
targets=()
for arg in "$@"; do
    case "$arg" in
        linux-x64|win-x64|osx-arm64|server) targets+=("$arg") ;;
        -h|--help) usage; exit 0 ;;
        *) echo "package: unknown target '$arg'" >&2; usage; exit 2 ;;
    esac
done
[ ${#targets[@]} -gt 0 ] || targets=("${all[@]}")
wants() { local t; for t in "${targets[@]}"; do [ "$t" = "$1" ] && return 0; done; return 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
    echo "package: no version x.y.z in Directory.Build.props (found '$version')" >&2
    exit 1
fi
maintainer="Vellora <vellora@example.org>"
homepage="https://example.org/vellora"
dist=$root/dist
work=$root/artifacts/package
# Reproducible dates in packages and archives: the last commit's.
SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
export SOURCE_DATE_EPOCH

bash scripts/setup-machine.sh --packaging
mkdir -p "$dist" "$work"

step() { echo "package: $*" >&2; }

# Publishes a project for a runtime into a fresh folder. The project is published, never a list of its files,
# so whatever projects and packages it references come along.
publish() {
    local project=$1 rid=$2 out=$3
    shift 3
    rm -rf "$out"
    dotnet publish "$project" -c Release -r "$rid" --self-contained true -nologo -v quiet \
        -p:PublishReadyToRun=true "$@" \
        -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
        --artifacts-path "$work/build/$(basename "$project")-$rid" -o "$out" >&2
}

# The licence, the notices of what we ship, and the .NET runtime's own notices from the runtime packs the
# publish used (named in its deps.json), into a published folder; with ".txt" names for Windows.
add_notices() {
    local out=$1 rid=$2 ext=${3:-}
    cp LICENSE "$out/LICENSE$ext"
    cp THIRD-PARTY-NOTICES "$out/THIRD-PARTY-NOTICES$ext"
    local packages=${NUGET_PACKAGES:-$HOME/.nuget/packages} pack name found
    for pack in Microsoft.NETCore.App Microsoft.AspNetCore.App; do
        found=$(grep -oh "runtimepack\.$pack\.Runtime\.$rid/[0-9][0-9A-Za-z.-]*" "$out"/*.deps.json | head -n 1)
        [ -n "$found" ] || continue
        name=dotnet
        [ "$pack" = Microsoft.AspNetCore.App ] && name=aspnetcore
        local dir=$packages/$(echo "${found%%/*}" | sed 's/^runtimepack\.//' | tr '[:upper:]' '[:lower:]')/${found#*/}
        if [ ! -f "$dir/THIRD-PARTY-NOTICES.TXT" ]; then
            echo "package: no THIRD-PARTY-NOTICES.TXT in $dir" >&2
            return 1
        fi
        cp "$dir/THIRD-PARTY-NOTICES.TXT" "$out/$name-THIRD-PARTY-NOTICES.txt"
    done
}

# Native libraries from NuGet packages come with their symbols; installed, they need only what they export.
strip_natives() {
    local file
    for file in "$@"; do
        [ -f "$file" ] && strip --strip-unneeded "$file"
    done
}

# Files 0644, folders and the named programs 0755, as the packages install them.
normalise() {
    local tree=$1; shift
    find "$tree" -type d -exec chmod 0755 {} +
    find "$tree" -type f -exec chmod 0644 {} +
    local program
    for program in "$@"; do chmod 0755 "$tree/$program"; done
}

fill() { sed -e "s|@VERSION@|$version|g" -e "s|@MAINTAINER@|$maintainer|g" -e "s|@HOMEPAGE@|$homepage|g" "$@"; }

# The Debian changelog of a package built from this tree (native package: one entry for this version).
debian_changelog() {
    local package=$1 out=$2
    {
        echo "$package ($version) stable; urgency=medium"
        echo
        echo "  * Release $version; the changes are listed in CHANGELOG.md of the project,"
        echo "    installed as /usr/share/doc/$package/CHANGELOG.md."
        echo
        echo " -- $maintainer  $(date -u -R -d "@$SOURCE_DATE_EPOCH")"
    } | gzip -9n > "$out"
}

debian_docs() {
    local package=$1 stage=$2
    local doc=$stage/usr/share/doc/$package
    mkdir -p "$doc"
    {
        echo "$package $version"
        echo
        echo "Copyright (c) Vellora contributors, under the MIT licence below. The third-party components the"
        echo "package ships follow it with their own licences."
        echo
        cat LICENSE
        echo
        # Debian systems have the Apache licence's text in one place; the program's folder has the full notices.
        awk '/^                                 Apache License$/ { print "On Debian systems the full text of the Apache License, Version 2.0 is in"; print "/usr/share/common-licenses/Apache-2.0."; skip = 1; next }
             skip && /^   END OF TERMS AND CONDITIONS$/ { skip = 2; next }
             skip == 1 { next }
             skip == 2 && /^=+$/ { skip = 0 }
             skip == 2 { next }
             { print }' THIRD-PARTY-NOTICES
    } > "$doc/copyright"
    debian_changelog "$package" "$doc/changelog.gz"
    cp CHANGELOG.md "$doc/CHANGELOG.md"
}

build_deb() {
    local stage=$1 out=$2
    find "$stage" -path "$stage/DEBIAN" -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z \
        | (cd "$stage" && xargs -0 md5sum) > "$stage/DEBIAN/md5sums"
    chmod 0644 "$stage/DEBIAN/md5sums"
    find "$stage" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
    rm -f "$out"
    dpkg-deb --root-owner-group -Zxz -z6 --build "$stage" "$out" >/dev/null
}

installed_size() { du -sk --exclude=DEBIAN "$1" | cut -f 1; }

game_linux() {
    local pub=$work/vellora-linux-x64
    step "publishing the game for linux-x64"
    # One composite ahead-compiled image of the game and the runtime starts the game faster (measured on the
    # first lobby frame: bench "first-frame --packaged").
    publish src/Vellora.Desktop linux-x64 "$pub" -p:PublishReadyToRunComposite=true
    add_notices "$pub" linux-x64
    strip_natives "$pub/libraylib.so" "$pub/libe_sqlite3.so"

    local stage=$work/deb-vellora
    rm -rf "$stage"
    mkdir -p "$stage/opt" "$stage/usr/bin" "$stage/DEBIAN"
    cp -a "$pub" "$stage/opt/vellora"
    ln -s /opt/vellora/Vellora "$stage/usr/bin/vellora"
    install -D -m 0644 packaging/linux/vellora.desktop "$stage/usr/share/applications/vellora.desktop"
    local size
    for size in 16 24 32 48 64 128 256 512; do
        install -D -m 0644 "packaging/icons/vellora-$size.png" "$stage/usr/share/icons/hicolor/${size}x${size}/apps/vellora.png"
    done
    mkdir -p "$stage/usr/share/man/man6" "$stage/usr/share/lintian/overrides"
    fill packaging/linux/vellora.6 | gzip -9n > "$stage/usr/share/man/man6/vellora.6.gz"
    cp packaging/linux/lintian-overrides "$stage/usr/share/lintian/overrides/vellora"
    debian_docs vellora "$stage"
    normalise "$stage" opt/vellora/Vellora opt/vellora/SchoolServer opt/vellora/createdump
    fill packaging/linux/control | sed "s|@SIZE@|$(installed_size "$stage")|" > "$stage/DEBIAN/control"
    install -m 0755 packaging/linux/postinst packaging/linux/postrm "$stage/DEBIAN/"
    step "building dist/vellora_${version}_amd64.deb"
    build_deb "$stage" "$dist/vellora_${version}_amd64.deb"

    # The same program, desktop entry and icons for machines without dpkg: unpacked into /opt it is the
    # package's /opt/vellora; share/ holds what goes under /usr/share or ~/.local/share.
    local tree=$work/tar-vellora
    rm -rf "$tree"
    mkdir -p "$tree"
    cp -a "$stage/opt/vellora" "$tree/vellora"
    mkdir -p "$tree/vellora/share"
    cp -a "$stage/usr/share/applications" "$stage/usr/share/icons" "$tree/vellora/share/"
    step "building dist/vellora-$version-linux-x64.tar.gz"
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
        -C "$tree" -cf - vellora | gzip -9n > "$dist/vellora-$version-linux-x64.tar.gz"
}

game_windows() {
    local pub=$work/vellora-win-x64/Vellora
    step "publishing the game for win-x64"
    publish src/Vellora.Desktop win-x64 "$pub"
    # Windows opens text files by their extension.
    add_notices "$pub" win-x64 .txt
    cp packaging/icons/vellora.ico "$pub/vellora.ico"
    normalise "$pub"

    step "building dist/vellora-$version-win-x64.zip"
    rm -f "$dist/vellora-$version-win-x64.zip"
    find "$pub" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
    (cd "$(dirname "$pub")" && find Vellora | LC_ALL=C sort | zip -q -X -9 -@ "$dist/vellora-$version-win-x64.zip")

    # The uninstaller removes what was installed, file by file, then the folders deepest first.
    local list=$work/vellora-win-x64/uninstall.nsh
    {
        (cd "$pub" && find . -type f -printf '%P\n' | LC_ALL=C sort) | sed -e 's|/|\\|g' -e 's|^\(.*\)$|Delete "$INSTDIR\\\1"|'
        (cd "$pub" && find . -mindepth 1 -type d -printf '%P\n' | LC_ALL=C sort -r) | sed -e 's|/|\\|g' -e 's|^\(.*\)$|RMDir "$INSTDIR\\\1"|'
    } > "$list"
    step "building dist/vellora-$version-win-x64-setup.exe"
    rm -f "$dist/vellora-$version-win-x64-setup.exe"
    makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DSOURCE="$pub" -DUNINSTALL_LIST="$list" \
        -DESTIMATED_KB="$(du -sk "$pub" | cut -f 1)" -DOUTFILE="$dist/vellora-$version-win-x64-setup.exe" \
        packaging/windows/vellora.nsi >&2
}

game_macos() {
    local pub=$work/vellora-osx-arm64
    step "publishing the game for osx-arm64"
    publish src/Vellora.Desktop osx-arm64 "$pub"

    local tree=$work/app-vellora
    local app=$tree/Vellora.app
    rm -rf "$tree"
    mkdir -p "$app/Contents/Resources"
    # The program, its libraries (the native raylib among them) and its assets stay together, as the game
    # finds its resources beside its program.
    cp -a "$pub" "$app/Contents/MacOS"
    fill packaging/macos/Info.plist > "$app/Contents/Info.plist"
    printf 'APPL????' > "$app/Contents/PkgInfo"
    cp packaging/icons/vellora.icns "$app/Contents/Resources/Vellora.icns"
    add_notices "$app/Contents/MacOS" osx-arm64
    mv "$app/Contents/MacOS/"{LICENSE,THIRD-PARTY-NOTICES,dotnet-THIRD-PARTY-NOTICES.txt,aspnetcore-THIRD-PARTY-NOTICES.txt} "$app/Contents/Resources/"
    normalise "$tree" Vellora.app/Contents/MacOS/Vellora Vellora.app/Contents/MacOS/SchoolServer Vellora.app/Contents/MacOS/createdump
    step "building dist/vellora-$version-osx-arm64.zip"
    rm -f "$dist/vellora-$version-osx-arm64.zip"
    find "$tree" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
    (cd "$tree" && find Vellora.app | LC_ALL=C sort | zip -q -X -y -9 -@ "$dist/vellora-$version-osx-arm64.zip")
}

server_linux() {
    local pub=$work/vellora-school-server-linux-x64
    step "publishing the school server for linux-x64"
    publish src/SchoolServer linux-x64 "$pub"
    add_notices "$pub" linux-x64
    strip_natives "$pub/libe_sqlite3.so"

    local stage=$work/deb-vellora-school-server
    rm -rf "$stage"
    mkdir -p "$stage/opt" "$stage/usr/bin" "$stage/DEBIAN" "$stage/etc/vellora-school" "$stage/lib/systemd/system"
    cp -a "$pub" "$stage/opt/vellora-school-server"
    # The settings live in /etc (kept on upgrades, as a conffile); the program reads them beside itself. The
    # link is relative so that a tree unpacked anywhere (dpkg-deb -x) finds its own settings, never a missing file.
    rm -f "$stage/opt/vellora-school-server/appsettings.json"
    ln -s ../../etc/vellora-school/appsettings.json "$stage/opt/vellora-school-server/appsettings.json"
    cp packaging/server/appsettings.json "$stage/etc/vellora-school/appsettings.json"
    cp packaging/server/vellora-school.service "$stage/lib/systemd/system/"
    cp packaging/server/vellora-school-admin "$stage/usr/bin/"
    ln -s /opt/vellora-school-server/vellora-school-server "$stage/usr/bin/vellora-school-server"
    mkdir -p "$stage/usr/share/man/man8" "$stage/usr/share/lintian/overrides"
    fill packaging/server/vellora-school-server.8 | gzip -9n > "$stage/usr/share/man/man8/vellora-school-server.8.gz"
    fill packaging/server/vellora-school-admin.8 | gzip -9n > "$stage/usr/share/man/man8/vellora-school-admin.8.gz"
    cp packaging/server/lintian-overrides "$stage/usr/share/lintian/overrides/vellora-school-server"
    debian_docs vellora-school-server "$stage"
    normalise "$stage" opt/vellora-school-server/vellora-school-server opt/vellora-school-server/createdump usr/bin/vellora-school-admin
    fill packaging/server/control | sed "s|@SIZE@|$(installed_size "$stage")|" > "$stage/DEBIAN/control"
    echo /etc/vellora-school/appsettings.json > "$stage/DEBIAN/conffiles"
    chmod 0644 "$stage/DEBIAN/conffiles"
    install -m 0755 packaging/server/postinst packaging/server/prerm packaging/server/postrm "$stage/DEBIAN/"
    step "building dist/vellora-school-server_${version}_amd64.deb"
    build_deb "$stage" "$dist/vellora-school-server_${version}_amd64.deb"
}

started=$(date +%s)
wants linux-x64 && game_linux
wants win-x64 && game_windows
wants osx-arm64 && game_macos
wants server && server_linux

debs=()
wants linux-x64 && debs+=("$dist/vellora_${version}_amd64.deb")
wants server && debs+=("$dist/vellora-school-server_${version}_amd64.deb")
if [ ${#debs[@]} -gt 0 ]; then
    step "checking ${debs[*]##*/} with lintian"
    lintian --fail-on error,warning "${debs[@]}" >&2
fi
step "done in $(( $(date +%s) - started )) s:"
(cd "$dist" && ls -l --block-size=M -- *"$version"* >&2)

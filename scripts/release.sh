#!/usr/bin/env bash
# Builds the game for players: one self-contained folder per platform (the .NET runtime, raylib's
# native library, the font, the content files, the game and the licences), trimmed, with what a
# player never runs left out and the oldest system it needs written into its README.txt, plus an
# archive of each.
#
#   scripts/release.sh                 all platforms: linux-x64 win-x64 osx-arm64 osx-x64
#   scripts/release.sh linux-x64 ...   only the platforms named
#
# Output: dist/treadstorm-<version>-<platform>/ and dist/treadstorm-<version>-<platform>.tar.gz
# (.zip for Windows). The version comes from Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64 osx-x64)
dist=${TS_DIST:-dist}
mkdir -p "$dist"

packages=${NUGET_PACKAGES:-$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')}
package_version() { sed -n "s:.*PackageVersion Include=\"$1\" Version=\"\([^\"]*\)\".*:\1:p" Directory.Packages.props; }

# The game's licence and every bundled component's, in one file a player finds beside the game.
licences() {
    local out=$1 runtime jitter
    cp LICENSE "$out/LICENSE.txt"
    cp README.md "$out/README.md"
    runtime=$(grep -o '"runtimepack.Microsoft.NETCore.App.Runtime.[^"]*/[^"]*"' "$out/Treadstorm.deps.json" | head -n 1 | tr -d '"' | sed 's:^runtimepack\.::')
    local pack="${packages%/}/$(echo "${runtime%/*}" | tr 'A-Z' 'a-z')/${runtime#*/}"
    jitter="${packages%/}/jitter2/$(package_version Jitter2)"
    for f in "$pack/LICENSE.TXT" "$pack/THIRD-PARTY-NOTICES.TXT" "$jitter/LICENSE" "$jitter/THIRD-PARTY-NOTICES.txt"; do
        [ -f "$f" ] || { echo "release: licence file $f not found (restore first)" >&2; exit 1; }
    done
    {
        echo "Treadstorm bundles the components below; each is used under the licence that follows its name."
        echo
        echo "==== .NET runtime ${runtime#*/} (the runtime and its libraries: lib*.so/.dylib/.dll, System.*.dll, Microsoft.*.dll)"
        cat "$pack/LICENSE.TXT"; echo; cat "$pack/THIRD-PARTY-NOTICES.TXT"; echo
        echo "==== Jitter2 $(package_version Jitter2) (Jitter2.dll: the physics)"
        cat "$jitter/LICENSE"; echo; cat "$jitter/THIRD-PARTY-NOTICES.txt"; echo
        echo "==== $(head -n 1 packaging/notices/raylib.txt)"; tail -n +2 packaging/notices/raylib.txt; echo
        echo "==== $(head -n 1 packaging/notices/raylib-cs.txt)"; tail -n +2 packaging/notices/raylib-cs.txt; echo
        echo "==== DejaVu fonts (fonts/DejaVuSans.ttf, fonts/DejaVuSans-Bold.ttf)"
        cat src/Treadstorm.Desktop/fonts/LICENSE-DejaVu.txt
    } > "$out/THIRD-PARTY-NOTICES.txt"
}

# The oldest system the folder runs on, read from the native libraries it ships; a minimum that rose
# past what the project README states stops the release until the README says so.
minimums() {
    local out=$1 rid=$2 found
    command -v python3 >/dev/null 2>&1 || { echo "release: python3 is needed to read the native libraries' minimums" >&2; exit 1; }
    found=$(python3 scripts/native-minimums.py "$out" --check README.md) || exit 1
    local need
    case "$rid" in
        linux-x64) need="Linux x64 with $(echo "$found" | sed -n 's/^glibc \([0-9.]*\).*/glibc \1/p') or later (Debian 12, Ubuntu 22.04, Fedora 36 and later), X11 (on Wayland: XWayland) and OpenGL 3.3" ;;
        osx-*) need="macOS $(echo "$found" | sed -n 's/^macOS \([0-9.]*\).*/\1/p') or later" ;;
        win-x64) need="Windows 10 or 11, 64-bit, with OpenGL 3.3" ;;
    esac
    echo "release: needs $need"
    local start
    case "$rid" in
        linux-x64) start="./Treadstorm (./install.sh adds a menu entry and a treadstorm command; ./install.sh --uninstall removes them)" ;;
        win-x64) start="Treadstorm.exe" ;;
        *) start="./Treadstorm from a terminal in this folder (if macOS refuses it: xattr -dr com.apple.quarantine <this folder>)" ;;
    esac
    cat > "$out/README.txt" <<EOT
Treadstorm $version for $rid

Needs: $need.
(read from the native libraries in this folder: ${found//$'\n'/; })

Start: $start
Options: --help. How to play, where your data lives, troubleshooting and reporting a bug: README.md.

Licence: MIT (LICENSE.txt); the bundled components' licences are in THIRD-PARTY-NOTICES.txt.
EOT
}

for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64|osx-x64) ;;
        *) echo "release: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
    esac
    name="treadstorm-$version-$rid"
    out="$dist/$name"
    echo "release: $name"
    rm -rf "$out"
    # ReleaseBuild turns on trimming and the size settings in the desktop project; the game's own
    # assemblies are kept whole there, because the template copier finds fields by reflection.
    dotnet publish src/Treadstorm.Desktop -c Release -r "$rid" --self-contained true \
        -p:ReleaseBuild=true -o "$out" -nologo -v quiet
    rm -f "$out"/*.pdb
    full=$(du -sk "$out" | cut -f1)
    # What a player never runs: the crash-dump writer, the debugger's and the tracer's runtime parts,
    # and the two alternative garbage collectors (the game uses the built-in one).
    rm -f "$out"/createdump "$out"/createdump.exe \
        "$out"/libmscordbi.* "$out"/mscordbi.dll "$out"/libmscordaccore.* "$out"/mscordaccore*.dll \
        "$out"/libcoreclrtraceptprovider.* "$out"/libclrgc*.* "$out"/clrgc*.dll \
        "$out"/Microsoft.DiaSymReader.Native.*.dll
    echo "release: left out debugger, tracing and alternative-GC files: $(awk -v a="$full" -v b="$(du -sk "$out" | cut -f1)" 'BEGIN { printf "%.1f", (a - b) / 1024 }') MB"
    licences "$out"
    minimums "$out" "$rid"
    if [ "$rid" = linux-x64 ]; then
        cp packaging/linux/treadstorm.desktop packaging/linux/install.sh "$out/"
        # The icon is painted by the game itself; a build for this machine's platform can paint it.
        icon_painter="$out/Treadstorm"
        if [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
            "$icon_painter" --write-icon "$out/treadstorm.png"
        else
            dotnet run --project src/Treadstorm.Desktop -c Release -- --write-icon "$out/treadstorm.png"
        fi
    fi
    rm -f "$dist/$name.tar.gz" "$dist/$name.zip"
    if [ "$rid" = win-x64 ]; then
        archive="$dist/$name.zip"
        if command -v zip >/dev/null 2>&1; then
            (cd "$dist" && zip -qr "$name.zip" "$name")
        elif command -v python3 >/dev/null 2>&1; then
            (cd "$dist" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[1])' "$name")
        else
            echo "release: neither zip nor python3 here; $out is ready but not archived" >&2
            archive=$out
        fi
    else
        tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
        archive="$dist/$name.tar.gz"
    fi
    echo "release: $out ($(du -sh "$out" | cut -f1) in the folder, $(du -h "$archive" | cut -f1) archived)"
done

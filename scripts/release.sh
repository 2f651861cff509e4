#!/usr/bin/env bash
# Builds the game for players: one self-contained folder per platform (the .NET runtime, raylib's
# native library, the content files and the game), trimmed, plus an archive of each.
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

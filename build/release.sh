#!/usr/bin/env bash
# Makes a self-contained release of the game for one runtime:
#   build/release.sh linux-x64   -> artifacts/brambleton-<version>-linux-x64.tar.gz and brambleton_<version>_amd64.deb
#   build/release.sh win-x64     -> artifacts/brambleton-<version>-win-x64.zip
#   build/release.sh osx-arm64   -> artifacts/brambleton-<version>-osx-arm64.tar.gz
# The version is the one in Directory.Build.props. Needs only the .NET SDK (the runtime packs come from NuGet),
# tar, and zip or python3 for Windows; dpkg-deb for the .deb.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rid=${1:-}
case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *)
        echo "usage: build/release.sh linux-x64|win-x64|osx-arm64" >&2
        exit 2
        ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Brambleton.App/Brambleton.App.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
assembly=$(dotnet msbuild "$project" -getProperty:AssemblyName)
name="brambleton-$version-$rid"
out="$root/artifacts"
# Its own bin and obj folders, so a release never disturbs (or is disturbed by) the everyday build.
work="$out/.build/$rid"
stage="$work/$name"
rm -rf "$work"
mkdir -p "$stage"

echo "Publishing Brambleton $version for $rid"
# Single file with the native library (raylib) beside it rather than extracted at every start; ReadyToRun so
# the start needs little JIT. The runtime's own assemblies are trimmed to what the game uses (partial: the game's
# assemblies and the packages stay whole, since the savegame, the sheets and the scene reach their own types by
# reflection; the trimmer's warnings are all about those). The file is 34 instead of 89 MB, and the full farm's
# peak memory 190 instead of 214 MB (docs/PERFORMANCE.md).
dotnet publish "$project" -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    --artifacts-path "$work/msbuild" -o "$work/publish" -v quiet -nologo

exe=brambleton
host=$assembly
if [ "$rid" = win-x64 ]; then
    exe=brambleton.exe
    host=$assembly.exe
fi

mv "$work/publish/$host" "$stage/$exe"
# The rest of the publish folder: assets/, the native library, the build settings.
for item in "$work/publish"/*; do
    mv "$item" "$stage/"
done
chmod 755 "$stage/$exe"

# Licences of the font, the runtime and every package that ships inside the executable.
mkdir -p "$stage/licenses"
cp assets/Fonts/LICENSE_FONT "$stage/licenses/Fredoka-OFL.txt"
# The game's font takes letters from M PLUS Rounded 1c as well.
if [ -f assets/Fonts/LICENSE_FONT_MPLUS ]; then
    cp assets/Fonts/LICENSE_FONT_MPLUS "$stage/licenses/MPLUS-Rounded-1c-OFL.txt"
fi
deps=$(find "$work/msbuild/bin/$assembly" -name "$assembly.deps.json" | head -n 1)
if [ -z "$deps" ]; then
    echo "release: no $assembly.deps.json under $work/msbuild/bin" >&2
    exit 1
fi
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
# deps.json lists each library as "Name/Version": { "type": "package" | "runtimepack", ... }.
while IFS=' ' read -r kind library; do
    id=${library%/*}
    ver=${library#*/}
    if [ "$kind" = runtimepack ]; then
        pack="$packages/$(echo "${id#runtimepack.}" | tr '[:upper:]' '[:lower:]')/$ver"
        cp "$pack/LICENSE.TXT" "$stage/licenses/dotnet-runtime-LICENSE.txt"
        cp "$pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
        continue
    fi

    text="build/licenses/$(echo "$id" | tr '[:upper:]' '[:lower:]').txt"
    if [ ! -f "$text" ]; then
        echo "release: the package $id ships in the game but build/licenses has no licence text for it ($text)" >&2
        exit 1
    fi
    cp "$text" "$stage/licenses/$id.txt"
done < <(awk '/"type": "(package|runtimepack)"/ { gsub(/[",:{ ]/, "", prev); t = $2; gsub(/[",]/, "", t); print t, prev } { prev = $0 }' "$deps")
[ -f "$stage/licenses/dotnet-runtime-LICENSE.txt" ] || { echo "release: the runtime pack's licence was not found" >&2; exit 1; }

sed "s/@VERSION@/$version/" build/package/README.txt > "$stage/README.txt"

archive=
if [ "$rid" = win-x64 ]; then
    archive="$out/$name.zip"
    rm -f "$archive"
    if command -v zip >/dev/null 2>&1; then
        (cd "$work" && zip -qr -X "$archive" "$name")
    else
        (cd "$work" && python3 -m zipfile -c "$archive" "$name")
    fi
else
    archive="$out/$name.tar.gz"
    tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
fi
echo "Wrote $archive"

if [ "$rid" = linux-x64 ]; then
    build/package/make-deb.sh "$stage" "$version" "$out"
fi

#!/usr/bin/env bash
# Packs a staged linux-x64 release into a .deb: the game under /usr/lib/brambleton, the command
# /usr/bin/brambleton, a desktop entry, the hicolor icons and the licences under /usr/share/doc/brambleton.
# Called by build/release.sh: make-deb.sh STAGE VERSION OUTDIR
set -euo pipefail
cd "$(dirname "$0")/../.."

stage=$1
version=$2
out=$3
deb="$out/brambleton_${version}_amd64.deb"
tree="$(dirname "$stage")/deb"
rm -rf "$tree"

lib="$tree/usr/lib/brambleton"
mkdir -p "$lib" "$tree/usr/bin" "$tree/usr/share/applications" "$tree/usr/share/doc/brambleton" "$tree/DEBIAN"
cp -r "$stage"/. "$lib/"
rm -f "$lib/README.txt"
mv "$lib/licenses" "$tree/usr/share/doc/brambleton/licenses"
cp "$stage/README.txt" "$tree/usr/share/doc/brambleton/README.txt"
# The executable finds its assets through the resolved path of the link.
ln -s ../lib/brambleton/brambleton "$tree/usr/bin/brambleton"
cp build/package/brambleton.desktop "$tree/usr/share/applications/brambleton.desktop"
for icon in build/icons/hicolor/*/apps/brambleton.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    mkdir -p "$tree/usr/share/icons/hicolor/$size/apps"
    cp "$icon" "$tree/usr/share/icons/hicolor/$size/apps/brambleton.png"
done

{
    echo "Brambleton $version"
    echo
    echo "The game's own code, pictures and sounds are Brambleton's. What ships with it, and its licence:"
    echo "  the game's font, made of Fredoka and M PLUS Rounded 1c: SIL Open Font License 1.1 (licenses/Fredoka-OFL.txt, licenses/MPLUS-Rounded-1c-OFL.txt)"
    echo "  raylib and Raylib-cs: zlib/libpng (licenses/Raylib-cs.txt)"
    echo "  the .NET runtime: MIT (licenses/dotnet-runtime-LICENSE.txt, licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt)"
    for other in "$tree"/usr/share/doc/brambleton/licenses/*.txt; do
        base=$(basename "$other")
        case "$base" in Fredoka-OFL.txt | MPLUS-Rounded-1c-OFL.txt | Raylib-cs.txt | dotnet-runtime-*) ;; *) echo "  ${base%.txt}: licenses/$base" ;; esac
    done
} > "$tree/usr/share/doc/brambleton/copyright"

# Files 644, folders and the executable 755, whatever the umask of the machine that builds it.
find "$tree" -type d -exec chmod 755 {} +
find "$tree" -type f -exec chmod 644 {} +
chmod 755 "$lib/brambleton"

size=$(du -sk --exclude=DEBIAN "$tree" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" build/package/control > "$tree/DEBIAN/control"
chmod 644 "$tree/DEBIAN/control"

rm -f "$deb"
dpkg-deb --root-owner-group -Zxz --build "$tree" "$deb" >/dev/null
echo "Wrote $deb"

#!/usr/bin/env bash
# Installs the .deb into a scratch root with dpkg (its own database there, the machine's untouched), checks
# what it put where, starts the installed command through its link, removes the package and checks that
# nothing of it is left. Usage: build/check-deb.sh artifacts/brambleton_<version>_amd64.deb
set -euo pipefail
deb=$(realpath "${1:?usage: build/check-deb.sh PACKAGE.deb}")
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
root="$scratch/root"
admin="$root/var/lib/dpkg"
mkdir -p "$admin/info" "$admin/updates" "$admin/triggers"
touch "$admin/status" "$admin/available"
# Its dependencies are the machine's, not the scratch root's.
dpkg_here=(dpkg --root="$root" --admindir="$admin" --force-not-root --force-depends --force-script-chrootless --log=/dev/null)

fail() {
  echo "check-deb: $*" >&2
  exit 1
}

"${dpkg_here[@]}" -i "$deb" > "$scratch/dpkg.log" 2>&1 || { cat "$scratch/dpkg.log"; fail "dpkg could not install the package"; }
for path in usr/bin/brambleton usr/lib/brambleton/brambleton usr/lib/brambleton/libraylib.so \
  usr/lib/brambleton/assets/UI/app_icon.png usr/lib/brambleton/brambleton.settings.json \
  usr/share/applications/brambleton.desktop usr/share/icons/hicolor/48x48/apps/brambleton.png \
  usr/share/icons/hicolor/256x256/apps/brambleton.png usr/share/doc/brambleton/copyright \
  usr/share/doc/brambleton/licenses/Fredoka-OFL.txt; do
  [ -e "$root/$path" ] || fail "the package did not install /$path"
done
[ -x "$root/usr/lib/brambleton/brambleton" ] || fail "/usr/lib/brambleton/brambleton is not executable"
grep -q '^Exec=brambleton$' "$root/usr/share/applications/brambleton.desktop" || fail "the desktop entry does not start brambleton"
if command -v desktop-file-validate > /dev/null 2>&1; then
  desktop-file-validate "$root/usr/share/applications/brambleton.desktop"
fi

# The command on the PATH is a link; the game must find its assets beside the real file.
data="$scratch/data"
"$root/usr/bin/brambleton" --headless --frames 10 --data-dir "$data" > "$scratch/out" 2>&1 || {
  cat "$scratch/out"
  fail "the installed brambleton did not run"
}
if grep -q 'assets folder .* is missing' "$scratch/out"; then
  cat "$scratch/out"
  fail "the installed brambleton did not find its assets"
fi

"${dpkg_here[@]}" -r brambleton > /dev/null
left=$(find "$root" -mindepth 1 -not -path "$root/var*" -not -type d | head -n 5)
[ -z "$left" ] || fail "files left after removal: $left"
[ ! -e "$root/usr" ] || [ -z "$(find "$root/usr" -mindepth 1 -type d | head -n 5)" ] || fail "folders left after removal: $(find "$root/usr" -mindepth 1 -type d | head -n 5)"
echo "check-deb: installed, started and removed $(basename "$deb") cleanly"

#!/usr/bin/env bash
# Takes every screenshot in docs/screenshots/ with the app itself, under a virtual screen, from the prepared
# savegames in docs/screenshots/savegames/. Usage: docs/screenshots/take.sh [NAME...] (default: all of them).
# Needs xvfb-run. Each shot starts from a fresh data folder, so nothing of an earlier run shows.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
saves="$here/savegames"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# name | savegame | view | crop (canvas units x,y,width,height from the top left; empty for the whole window)
# | language (a locale the game takes as the device's language; empty for English)
shots=(
  "loading|farm|loading|"
  "hud-field-page|farm|farm:0|"
  "animal-page|farm|farm:1|"
  "production-page|farm|farm:2|"
  "quest-board|farm|farm:3|"
  "farm-gate|gate|farm:0|0,860,720,290"
  "stock-full|full|refusal|"
  "animal-waiting|full|farm:1|"
  "speed-up|gate|farm:1|360,860,360,290"
  "bottom-bar|farm|farm:0|0,1100,720,180"
  "shop|farm|shop|"
  "achievements|farm|achievements|"
  "dialog-settings|farm|dialog:SettingsDialog|"
  "dialog-exit|farm|dialog:ExitDialog|"
  "dialog-gift-offer|farm|dialog:RandomProductsDialog|"
  "dialog-gift|farm|dialog:GiftDialog|"
  "dialog-no-video|farm|dialog:NoVideoDialog|"
  "dialog-video-failed|farm|dialog:VideoAdFailedDialog|"
  "dialog-super-customer|gate|dialog:SupercustomerDialog|"
  "dialog-achievements-help|farm|dialog:AchievementDialog|"
  "dialog-notice|farm|dialog:NoticeDialog|"
  "consent-notice|farm|notice|"
  "shop-de|farm|shop||de_DE.UTF-8"
  "shop-ru|farm|shop||ru_RU.UTF-8"
  "shop-el|farm|shop||el_GR.UTF-8"
)

dotnet build "$root/src/Brambleton.App" -v q -nologo >/dev/null
app="$root/src/Brambleton.App/bin/Debug/net10.0/Brambleton.App.dll"

wanted=" $* "
status=0
for shot in "${shots[@]}"; do
  IFS='|' read -r name save view crop locale <<<"$shot"
  if [[ $# -gt 0 && "$wanted" != *" $name "* ]]; then
    continue
  fi

  data="$work/$name"
  args=(--data-dir "$data" --frames 1200 --savegame "$saves/$save.json" --view "$view" --screenshot "$here/$name.png")
  if [[ -n "$crop" ]]; then
    args+=(--crop "$crop")
  fi

  if LANG="${locale:-C.UTF-8}" LC_ALL="${locale:-C.UTF-8}" xvfb-run -a dotnet "$app" "${args[@]}" >"$work/$name.log" 2>&1; then
    echo "$name.png"
  else
    echo "$name.png FAILED (log below)" >&2
    tail -n 20 "$work/$name.log" >&2
    status=1
  fi

  # A missing picture or sound is a warning once; show it here so it is not missed.
  grep -h "Resource '.*' .* not found" "$work/$name.log" | sed "s/^/  $name: /" >&2 || true
done

exit $status

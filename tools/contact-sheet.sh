#!/usr/bin/env bash
# A contact sheet of the shipped levels: the start screen and a mid-play frame of each, side by side, at 540x960.
# Usage: tools/contact-sheet.sh OUT_DIR [SEED]   (needs xvfb-run and ImageMagick's montage)
#        tools/contact-sheet.sh --endless ENDLESS_SEED OUT_DIR [SEED]   endless levels 1, 10, 25 and 50 of that seed
set -euo pipefail
endless=""
if [ "${1:-}" = --endless ]; then endless=${2:?endless seed}; shift 2; fi
out=${1:?output folder}; seed=${2:-7}
cd "$(dirname "$0")/.."
mkdir -p "$out"
dotnet build src/TrainGame -c Release -v q >/dev/null
game=src/TrainGame/bin/Release/net10.0/TrainGame
if [ -n "$endless" ]; then places="1 10 25 50"; else places=$(seq 1 "$(grep -c 'Scenes/Levels/' src/TrainGame/Content/build.json)"); fi
# The level a run opens: a place of the build list, or an endless level of the endless seed.
where() { if [ -n "$endless" ]; then echo --endless "$endless:$1"; else echo --level "$1"; fi; }
tiles=()
for n in $places; do
  # The ride's length as the level plays it: a headless bot run to its end, its frames from the result line.
  settings=$(mktemp -u "$out/settings-XXXX.json")
  ride=$("$game" --headless --autoplay --until-end $(where "$n") --seed "$((seed + n))" --settings "$settings" | grep -o 'frames=[0-9]*' | tr -dc '0-9')
  rm -f "$settings"*
  mid=$((10 + ride * 45 / 100))
  # Each level with its own seed, so the sheet shows the themes; the start screen untouched, mid-play with the bot.
  for shot in start mid; do
    frames=30; play=(); [ "$shot" = mid ] && { frames=$mid; play=(--autoplay); }
    settings=$(mktemp -u "$out/settings-XXXX.json")
    xvfb-run -a -s "-screen 0 1280x1024x24" "$game" $(where "$n") --frames "$frames" --seed "$((seed + n))" \
      "${play[@]}" --settings "$settings" --screenshot "$out/level$n-$shot.png" >/dev/null 2>&1 || true
    rm -f "$settings"*
    tiles+=("$out/level$n-$shot.png")
  done
done
montage "${tiles[@]}" -tile "$([ -n "$endless" ] && echo 4x || echo 8x)" -geometry 270x480+3+3 -background '#222222' "$out/contact-sheet.png"
echo "$out/contact-sheet.png"

#!/usr/bin/env bash
# A contact sheet of the shipped levels: the start screen and a mid-play frame of each, side by side, at 540x960.
# Usage: tools/contact-sheet.sh OUT_DIR [SEED]   (needs xvfb-run and ImageMagick's montage)
set -euo pipefail
out=${1:?output folder}; seed=${2:-7}
cd "$(dirname "$0")/.."
mkdir -p "$out"
dotnet build src/TrainGame -c Release -v q >/dev/null
game=src/TrainGame/bin/Release/net10.0/TrainGame
levels=$(grep -c 'Scenes/Levels/' src/TrainGame/Content/build.json)
tiles=()
for n in $(seq 1 "$levels"); do
  # The ride's length as the level plays it: a headless bot run to its end, its frames from the result line.
  settings=$(mktemp -u "$out/settings-XXXX.json")
  ride=$("$game" --headless --autoplay --until-end --level "$n" --seed "$((seed + n))" --settings "$settings" | grep -o 'frames=[0-9]*' | tr -dc '0-9')
  rm -f "$settings"*
  mid=$((10 + ride * 45 / 100))
  # Each level with its own seed, so the sheet shows the themes; the start screen untouched, mid-play with the bot.
  for shot in start mid; do
    frames=30; play=(); [ "$shot" = mid ] && { frames=$mid; play=(--autoplay); }
    settings=$(mktemp -u "$out/settings-XXXX.json")
    xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --level "$n" --frames "$frames" --seed "$((seed + n))" \
      "${play[@]}" --settings "$settings" --screenshot "$out/level$n-$shot.png" >/dev/null 2>&1 || true
    rm -f "$settings"*
    tiles+=("$out/level$n-$shot.png")
  done
done
montage "${tiles[@]}" -tile 8x -geometry 270x480+3+3 -background '#222222' "$out/contact-sheet.png"
echo "$out/contact-sheet.png"

#!/bin/sh
# Records one autoplayed race on each level of the campaign as it stood when these were made
# (copied into levels/, so retuning the game's own levels leaves these alone). They hold the
# game's behaviour still through changes to its code: each must replay to the report it was
# recorded with. Record them again only after a change that rightly changes how races go.
# Run from the repository's root: sh tests/Spree.Tests/Fixtures/Campaign/record.sh
set -eu
here=tests/Spree.Tests/Fixtures/Campaign
dotnet build src/Spree.Desktop -v q -nologo >/dev/null
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
count=$(ls "$here/levels"/*.json | wc -l)
level=0
while [ "$level" -lt "$count" ]; do
  name=$(printf 'level%02d' $((level + 1)))
  # Skills and seeds vary from level to level, so wins, losses and falls are all among them.
  skill=$(awk -v l="$level" 'BEGIN { s[0] = 0.85; s[1] = 0.5; s[2] = 1; s[3] = 0.2; printf "%s", s[l % 4] }')
  seed=$((level * 7 + 3))
  printf '{"LevelNumber":%s,"TotalLevelNumber":%s,"PlayerName":"Tess","FirstRaceFinished":1}' "$level" "$level" > "$scratch/prefs-$name.json"
  dotnet src/Spree.Desktop/bin/Release/net10.0/spree.dll --headless --autoplay --autoplay-skill "$skill" --seed "$seed" --races 1 \
    --levels "$here/levels" --prefs "$scratch/prefs-$name.json" --data "$scratch" --analytics "$scratch/a.jsonl" \
    --record "$here/$name.spree-replay" >/dev/null
  level=$((level + 1))
done

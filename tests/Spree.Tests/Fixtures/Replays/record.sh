#!/bin/sh
# Records the replay fixtures again (after a change that rightly changes how these races go).
# Run from the repository's root: sh tests/Spree.Tests/Fixtures/Replays/record.sh
set -eu
here=tests/Spree.Tests/Fixtures/Replays
dotnet build src/Spree.Desktop -v q -nologo >/dev/null
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
# name level seed skill
while read -r name level seed skill; do
  printf '{"LevelNumber":%s,"TotalLevelNumber":%s,"PlayerName":"Tess","FirstRaceFinished":1}' "$level" "$level" > "$scratch/$name.json"
  dotnet src/Spree.Desktop/bin/Release/net10.0/spree.dll --headless --autoplay --autoplay-skill "$skill" --seed "$seed" --races 1 \
    --levels "$here/levels" --prefs "$scratch/$name.json" --data "$scratch" --analytics "$scratch/a.jsonl" \
    --record "$here/$name.spree-replay" --report
done <<LIST
win 0 3 0.85
loss 1 2 0.1
theft 1 1 0.85
stake 3 5 0.85
LIST

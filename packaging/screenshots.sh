#!/usr/bin/env bash
# Takes the screenshots under docs/ that the README and the Linux metainfo show: the menu, and one of each game a
# moment after it opens. Needs a display; run under a virtual one: xvfb-run -a -s "-screen 0 1280x720x24" packaging/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Valence -c Release -nologo -v quiet >/dev/null
game=src/Valence/bin/Release/net10.0/Valence
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
shot() { # OUT.png FRAMES [game options...]
  local out=$1 frames=$2; shift 2
  "$game" --frames "$frames" --fixed-dt 0.016667 --seed 3 --settings "$tmp/settings.json" --log "$tmp/log.txt" \
    --screenshot "docs/$out" "$@"
}
printf '10 click 640 360\n' > "$tmp/tap.txt"                       # taps the splash away
printf '10 click 640 360\n40 click playButton\n' > "$tmp/play.txt" # and starts the catch game
shot screenshot.png 60 --input "$tmp/tap.txt"
shot screenshot-catch.png 400 --input "$tmp/play.txt"
shot screenshot-molecules.png 90 --scene makemolecule
shot screenshot-covalent.png 90 --scene CovalentGame
shot screenshot-equations.png 90 --scene equationbalance
ls -l docs/*.png

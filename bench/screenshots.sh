#!/usr/bin/env bash
# Screenshots of the main menu, an arcade game and a puzzle game in the real window at three sizes:
# the phone's 540 x 960, a narrower 405 x 960 and a landscape 1280 x 720.
# Usage: bench/screenshots.sh [OUT_DIR]   (default: screenshots/)
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-screenshots}")"
mkdir -p "$out"
dotnet build -c Release bench/Memfit.Shots -v q -nologo >/dev/null
tool=bench/Memfit.Shots/bin/Release/net10.0/Memfit.Shots.dll
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
shot() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$tool" "$@"; }

# A first visit greets a new player and a second one hands out the coin gift; the menu is shot on the third.
for warmup in 1 2; do
  shot --size 540x960 --screen menu --frames 90 --data-dir "$data" --out "$data/warmup$warmup.png" >/dev/null
done

for size in 540x960 405x960 1280x720; do
  shot --size "$size" --screen menu --frames 150 --data-dir "$data" --out "$out/menu-$size.png"
  shot --size "$size" --screen arcade --frames 420 --data-dir "$data" --out "$out/arcade-$size.png"
  shot --size "$size" --screen puzzle --frames 420 --data-dir "$data" --out "$out/puzzle-$size.png"
done

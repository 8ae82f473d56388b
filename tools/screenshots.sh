#!/usr/bin/env bash
# Renders the README screenshots under Xvfb: the main menu in three languages, levels 1, 30 and 51 (the largest
# cabinet), the play screen in three languages, and the rating, chest, shop and leaderboard panels.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/CabinetMatch -c Release -v q >/dev/null
shoot() { # name, lang, extra args...
  local name=$1 lang=$2 frames=$3; shift 3
  local data; data=$(mktemp -d)
  # PREFS, when set, is the profile the run starts from.
  if [[ -n "${PREFS:-}" ]]; then printf '%s' "$PREFS" > "$data/prefs.json"; fi
  LANG=$lang LC_ALL= xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run --project src/CabinetMatch -c Release --no-build -- --frames "$frames" --seed 3 --ads none --data-dir "$data" \
    --screenshot "$out/$name.png" "$@" >/dev/null 2>&1
  rm -rf "$data"
}
# The loading panel hands over to the main menu after 2 s (120 frames); the play screen opens from there.
shoot main-en en_US.UTF-8 200 --level 12
shoot main-ar ar_EG.UTF-8 200 --level 12
shoot main-ja ja_JP.UTF-8 200 --level 12
shoot level-1 en_US.UTF-8 280 --level 1 --open UI_Play
shoot level-30 en_US.UTF-8 280 --level 30 --open UI_Play
shoot level-51 en_US.UTF-8 280 --level 51 --open UI_Play
shoot lang-ar ar_EG.UTF-8 280 --level 12 --open UI_Play
shoot lang-ja ja_JP.UTF-8 280 --level 12 --open UI_Play
shoot lang-ru ru_RU.UTF-8 280 --level 12 --open UI_Play
# The panels around a level: --open plays a level and reaches them as a player does; a full star chest
# (100 stars in the profile) makes the win screen offer the chest after its stars are collected.
chest='{"format":1,"ints":{"Star":100},"floats":{},"strings":{}}'
for l in en:en_US ar:ar_EG ja:ja_JP; do
  PREFS=$chest shoot "win-${l%%:*}" "${l#*:}.UTF-8" 500 --level 1 --open UI_Win
  shoot "relive-${l%%:*}" "${l#*:}.UTF-8" 300 --level 12 --open UI_Relive
  shoot "pause-${l%%:*}" "${l#*:}.UTF-8" 300 --level 12 --open UI_Pause
done
# The rating prompt, the chest panel, the shop and the leaderboard, opened through the panel manager over the menu.
shoot panel-rate en_US.UTF-8 200 --level 4 --open UI_Rate
shoot panel-chest en_US.UTF-8 200 --level 12 --open UI_OpenChest
shoot panel-shop en_US.UTF-8 200 --level 12 --open UI_Shop
shoot panel-rank en_US.UTF-8 400 --level 12 --open UI_Rank
shoot panel-rank-ar ar_EG.UTF-8 400 --level 12 --open UI_Rank
shoot panel-rate-ja ja_JP.UTF-8 200 --level 4 --open UI_Rate
ls -l "$out"

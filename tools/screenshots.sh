#!/usr/bin/env bash
# Renders the README gallery under Xvfb: every screen of the game in English, Arabic and Japanese, each run a fresh
# profile driven by --open (the panels of a level are reached by playing one), plus levels 1, 30 and 51.
# The ads are taken by tools/ad_screenshots.sh. Pictures are 540 x 960, reduced to 256 colours.
# JOBS runs that many games at once (default 4); on a slow machine raise the frame counts.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/CabinetMatch -c Release -v q >/dev/null

# One run: name, locale, frames, then game options. PREFS, when set, is the profile it starts from; KEYS, when
# set, is "seconds:key ..." pressed in the window (xdotool), where the key "close" closes the window as its close
# button does (the picture is the frame before).
shoot() {
  local name=$1 lang=$2 frames=$3; shift 3
  local data; data=$(mktemp -d)
  if [[ -n "${PREFS:-}" ]]; then printf '%s' "$PREFS" > "$data/prefs.json"; fi
  LANG=$lang LC_ALL= xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    keys=$1; shift
    # Closing the window goes through a window manager.
    if [[ $keys == *close* ]]; then openbox >/dev/null 2>&1 & fi
    dotnet run --project src/CabinetMatch -c Release --no-build -- "$@" >/dev/null 2>&1 &
    pid=$!; last=0
    for k in $keys; do
      sleep "$(echo "${k%%:*} - $last" | bc)"; last=${k%%:*}
      if [[ ${k#*:} == close ]]; then wmctrl -c "Cabinet Match" || true; continue; fi
      xdotool search --sync --name Cabinet windowfocus --sync key "${k#*:}" 2>/dev/null || true
    done
    wait $pid' _ "${KEYS:-}" --frames "$frames" --seed 3 --ads none --data-dir "$data" --screenshot "$out/$name.png" "$@"
  rm -rf "$data"
  if [[ ! -s "$out/$name.png" ]]; then echo "no picture: $name" >&2; return 1; fi
  convert "$out/$name.png" -strip +dither -colors 256 "PNG8:$out/$name.png"
}

# A full star chest (100 stars) makes the win screen offer the chest once its stars are collected; power 2 of 5
# lets the power "+" open the add-power panel.
chest='{"format":1,"ints":{"Star":100},"floats":{},"strings":{}}'
power='{"format":1,"ints":{"PowerNum":2},"floats":{},"strings":{}}'
jobs=()
for l in en:en_US ar:ar_EG ja:ja_JP; do
  s=${l%%:*} lang=${l#*:}.UTF-8
  jobs+=(
    # The loading panel fills its bar for 2 s (120 frames), then hands over to the main menu.
    "loading-$s $lang 20"
    "main-$s $lang 200 --level 12"
    "page-shop-$s $lang 300 --level 12 --open Page_Shop"
    "page-rank-$s $lang 300 --level 12 --open Page_Rank"
    "play-$s $lang 280 --level 12 --open UI_Play"
    "pause-$s $lang 300 --level 12 --open UI_Pause"
    "buyprop-$s $lang 320 --level 12 --open UI_BuyProp"
    "guide-$s $lang 300 --level 12 --open UI_NoviceGuide"
    "win-$s $lang 500 --level 1 --open UI_Win"
    "relive-$s $lang 300 --level 12 --open UI_Relive"
    "fail-$s $lang 360 --level 12 --open UI_Fail"
    "settings-$s $lang 220 --level 12 --open UI_Setting"
    "prompt-$s $lang 135 --level 12 --open UI_Prompt"
    "rate-$s $lang 220 --level 4 --open UI_Rate"
    "chest-$s $lang 220 --level 12 --open UI_OpenChest"
    "addpower-$s $lang 220 --level 12 --open UI_AddPower"
    "shop-$s $lang 220 --level 12 --open UI_Shop"
    "rank-$s $lang 400 --level 12 --open UI_Rank"
    # Tab shows the keyboard highlight (the pointing hand) on the first goods item that can be picked; Right moves it.
    "hand-$s $lang 420 --level 12 --open UI_Play"
    # The daily calendar on a new profile's first day; H on the play screen marks the next merge with the hint for
    # 3 s, so that picture is taken by closing the window 1.5 s after the key.
    "signin-$s $lang 260 --level 12 --open UI_SignIn"
    "hint-$s $lang 100000 --level 12 --open UI_Play"
    "quit-$s $lang 240 --level 12 --open UI_Quit"
  )
done
for level in 1 30 51; do jobs+=("level-$level en_US.UTF-8 280 --level $level --open UI_Play"); done

failed=0
# The prompt closes itself 1.5 s after the menu shows, which comes after a varying number of frames: its runs go
# alone and are taken again at later frames until the picture shows the prompt's dark card.
alone=()
prompt() { # name, locale, frames, game options
  local name=$1 lang=$2; shift 3
  local frames
  for frames in 110 125 140 155 170 185 200 230 260; do
    shoot "$name" "$lang" "$frames" "$@" || return 1
    [[ $(convert "$out/$name.png" -format '%[fx:int(255*p{90,400}.r)]' info:) -lt 90 ]] && return 0
  done
  echo "no prompt on $name" >&2
  return 1
}
run() { # one job line
  local name=$1
  case $name in
    win-*) PREFS=$chest shoot "$@" ;;
    addpower-*) PREFS=$power shoot "$@" ;;
    hand-*) KEYS="5:Tab 5.5:Right" shoot "$@" ;;
    hint-*) KEYS="7:h 8.5:close" shoot "$@" ;;
    prompt-*) prompt "$@" ;;
    *) shoot "$@" ;;
  esac
}
for job in "${jobs[@]}"; do
  # ONLY, when set, is a pattern of the names to take (e.g. ONLY='win-*').
  # shellcheck disable=SC2053
  [[ -z "${ONLY:-}" || ${job%% *} == $ONLY ]] || continue
  if [[ $job == prompt-* ]]; then alone+=("$job"); continue; fi
  # shellcheck disable=SC2086
  run $job &
  while (( $(jobs -rp | wc -l) >= ${JOBS:-4} )); do wait -n || failed=1; done
done
while (( $(jobs -rp | wc -l) > 0 )); do wait -n || failed=1; done
# shellcheck disable=SC2086
for job in "${alone[@]}"; do run $job || failed=1; done
du -ch "$out"/*.png | tail -1
exit $failed

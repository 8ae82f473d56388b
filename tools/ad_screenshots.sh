#!/usr/bin/env bash
# Renders the README's ad screenshots under Xvfb in English, Arabic and Japanese, playing through the window with
# real clicks (xdotool): the app-open ad at launch, the banner over the main menu, a rewarded video from the
# add-power panel, an interstitial after leaving a level. Clicks are timed in seconds from the start of each run,
# so the runs go one at a time; on a slow machine raise the frame counts and the times together.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/CabinetMatch -c Release -v q >/dev/null
shoot() { # name, locale, frames, prefs json, extra args, then clicks "seconds:x:y"
  local name=$1 lang=$2 frames=$3 prefs=$4 extra=$5; shift 5
  # ONLY, when set, is a pattern of the names to take (e.g. ONLY='ad-banner-*').
  # shellcheck disable=SC2053
  [[ -z "${ONLY:-}" || $name == $ONLY ]] || return 0
  LANG=$lang LC_ALL= xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    name=$1 frames=$2 prefs=$3 extra=$4; shift 4
    data=$(mktemp -d); echo "$prefs" > "$data/prefs.json"
    dotnet run --project src/CabinetMatch -c Release --no-build -- --frames "$frames" --ads fill --data-dir "$data" \
      --screenshot "docs/screenshots/$name.png" $extra >/dev/null 2>&1 &
    pid=$!; last=0
    for c in "$@"; do
      IFS=: read -r t x y <<<"$c"
      # Right-to-left layouts are mirrored: the same button sits as far in from the other side.
      [[ $LANG == ar* ]] && x=$((540 - x))
      sleep "$(echo "$t - $last" | bc)"; last=$t
      xdotool mousemove --window "$(xdotool search --name Cabinet | head -1)" "$x" "$y" click 1
    done
    wait $pid; rm -rf "$data"' _ "$name" "$frames" "$prefs" "$extra" "$@"
  if [[ ! -s "$out/$name.png" ]]; then echo "no picture: $name" >&2; return 1; fi
  convert "$out/$name.png" -strip +dither -colors 256 "PNG8:$out/$name.png"
}
for l in en:en_US ar:ar_EG ja:ja_JP; do
  s=${l%%:*} lang=${l#*:}.UTF-8
  # The app-open ad comes up over the loading screen at launch.
  shoot "ad-appopen-$s" "$lang" 200 '{"format":1}' ""
  # 4 s: the app-open ad is closed; the banner then shows under the menu.
  shoot "ad-banner-$s" "$lang" 500 '{"format":1}' "" 4:270:760
  # 6 s: the power "+" opens the add-power panel; 8 s: its free button starts the video.
  shoot "ad-rewarded-$s" "$lang" 640 '{"format":1,"ints":{"PowerNum":2}}' "" 4:270:760 6:229:50 8:270:575
  # 6 s: Play; 9 s: pause; 10.5 s: Home, which adds enough to the pacing score at level 5.
  # Today's calendar day is claimed, so the calendar does not open over the menu at level 5.
  shoot "ad-interstitial-$s" "$lang" 760 '{"format":1,"strings":{"SignIn_LastDay":"'"$(date +%F)"'"}}' "--level 5" 4:270:760 6:270:750 9:50:100 10.5:270:595
done
du -ch "$out"/ad-*.png | tail -1

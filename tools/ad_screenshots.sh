#!/usr/bin/env bash
# Renders the README's ad screenshots under Xvfb, playing through the window with real clicks (xdotool):
# the banner over the main menu, a rewarded video from the add-power panel, an interstitial after leaving a level.
# Clicks are timed in seconds from the start of each run; on a slow machine raise the frame counts.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/CabinetMatch -c Release -v q >/dev/null
shoot() { # name, frames, prefs json, extra args, then clicks "seconds:x:y"
  local name=$1 frames=$2 prefs=$3 extra=$4; shift 4
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    name=$1 frames=$2 prefs=$3 extra=$4; shift 4
    data=$(mktemp -d); echo "$prefs" > "$data/prefs.json"
    dotnet run --project src/CabinetMatch -c Release --no-build -- --frames "$frames" --ads fill --data-dir "$data" \
      --screenshot "docs/screenshots/$name.png" $extra >/dev/null 2>&1 &
    pid=$!; last=0
    for c in "$@"; do
      IFS=: read -r t x y <<<"$c"
      sleep "$(echo "$t - $last" | bc)"; last=$t
      xdotool mousemove --window "$(xdotool search --name Cabinet | head -1)" "$x" "$y" click 1
    done
    wait $pid; rm -rf "$data"' _ "$name" "$frames" "$prefs" "$extra" "$@"
}
# 4 s: the launch's app-open ad is closed; 6 s: the power "+" opens the add-power panel; 8 s: its free button.
shoot ad-banner-menu 500 '{"format":1}' "" 4:270:760
shoot ad-rewarded 640 '{"format":1,"ints":{"PowerNum":2}}' "" 4:270:760 6:229:50 8:270:500
# 6 s: Play; 9 s: pause; 10.5 s: Home, which adds enough to the pacing score at level 5.
shoot ad-interstitial 760 '{"format":1}' "--level 5" 4:270:760 6:270:750 9:50:100 10.5:270:595
ls -l "$out"/ad-*.png

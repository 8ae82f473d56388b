#!/usr/bin/env bash
# Checks the downloads in dist/ as a player's clean machine would see them.
#   Linux:   unpacks the archive into an empty folder and runs it with a fresh HOME and no dotnet on PATH:
#            --version, 600 headless frames with --autoplay, 300 frames in a window under Xvfb with a screenshot,
#            then install-linux.sh and uninstall-linux.sh, which must leave nothing behind.
#   Windows: when Wine is installed, the zip in a fresh Wine prefix under Xvfb: --version, 300 frames with a
#            screenshot, and the profile written to %LOCALAPPDATA%\CabinetMatch.
# Screenshots go to dist/check/. Usage: tools/check-release.sh [--linux-only | --windows-only]
set -euo pipefail
self=$(readlink -f "$0")
root=$(cd "$(dirname "$self")/.." && pwd)

# A PATH with the system's commands but no dotnet: a folder of links to everything else in them.
clean_path() {
  local bin=$scratch/clean-bin d f
  if [ ! -d "$bin" ]; then
    mkdir -p "$bin"
    for d in /usr/local/bin /usr/bin /bin; do
      [ -d "$d" ] || continue
      for f in "$d"/*; do
        case "$(basename "$f")" in dotnet|dotnet-*) continue ;; esac
        [ -e "$bin/$(basename "$f")" ] || ln -s "$f" "$bin/$(basename "$f")"
      done
    done
  fi
  echo "$bin"
}

# Runs a command with nothing of this shell's environment but a fresh HOME, the clean PATH and the display.
clean_run() {
  local home=$1
  shift
  env -i HOME="$home" PATH="$(clean_path)" LANG=C.UTF-8 TMPDIR="${TMPDIR:-/tmp}" \
    ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} "$@"
}

if [ "${1:-}" = "--clean-run" ]; then
  shift
  scratch=$CM_CHECK_SCRATCH
  clean_run "$@"
  exit
fi
dist=$root/dist
out=$dist/check
mode=${1:-all}
version=$(dotnet msbuild "$root/src/CabinetMatch/CabinetMatch.csproj" -getProperty:Version -p:Configuration=Release 2>/dev/null | tr -d '[:space:]' || true)
if [ -z "$version" ]; then
  # Without the SDK the version is read from the archive's name.
  archive=$(ls "$dist"/cabinet-match-*-linux-x64.tar.gz 2>/dev/null | head -1)
  version=$(basename "${archive:-x}" | sed -n 's/^cabinet-match-\(.*\)-linux-x64.tar.gz$/\1/p')
fi
[ -n "$version" ] || { echo "check: no version known and no archive in dist/" >&2; exit 1; }
mkdir -p "$out"
# The nested runs (a command under Xvfb, the Windows part) share the outer run's scratch folder.
if [ -n "${CM_CHECK_SCRATCH:-}" ]; then
  scratch=$CM_CHECK_SCRATCH
else
  scratch=$(mktemp -d "${TMPDIR:-/tmp}/cm-check-XXXXXX")
  trap 'rm -rf "$scratch"' EXIT
  export CM_CHECK_SCRATCH=$scratch
fi
failures=0
pass() { echo "check: ok   $*"; }
fail() { echo "check: FAIL $*" >&2; failures=$((failures + 1)); }

# Needs xvfb-run (packages xvfb and xauth).
in_window() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }

png_ok() { # a PNG of some size, not a blank frame
  [ -s "$1" ] && [ "$(stat -c %s "$1")" -gt 20000 ] && head -c 8 "$1" | grep -q PNG
}

check_linux() {
  local archive=$dist/cabinet-match-$version-linux-x64.tar.gz
  [ -f "$archive" ] || { fail "linux: no $archive (run tools/release.sh)"; return; }
  local dir=$scratch/linux home=$scratch/linux-home
  mkdir -p "$dir" "$home"
  tar -xzf "$archive" -C "$dir"
  local game=$dir/cabinet-match-$version
  [ -x "$game/cabinet-match" ] || { fail "linux: the archive holds no cabinet-match-$version/cabinet-match"; return; }
  local -a env_clean=(clean_run "$home")
  if "${env_clean[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1; then fail "linux: dotnet is still on the clean PATH"; fi

  local shown
  if shown=$(cd "$game" && "${env_clean[@]}" ./cabinet-match --version) && [[ "$shown" == "Cabinet Match $version"* ]]; then
    pass "linux: --version says '$shown'"
  else
    fail "linux: --version said '${shown:-nothing}', not Cabinet Match $version"
  fi

  if (cd "$game" && "${env_clean[@]}" ./cabinet-match --headless --autoplay --frames 600 >"$scratch/linux-headless.log" 2>&1) \
    && [ -s "$home/.local/share/cabinet-match/prefs.json" ]; then
    pass "linux: 600 headless frames with the bot; profile in ~/.local/share/cabinet-match"
  else
    fail "linux: the headless run failed or wrote no profile: $(tail -3 "$scratch/linux-headless.log")"
  fi

  if command -v xvfb-run >/dev/null 2>&1; then
    rm -f "$out/linux-window.png"
    if (cd "$game" && in_window bash "$self" --clean-run "$home" ./cabinet-match --frames 300 --screenshot "$out/linux-window.png" >"$scratch/linux-window.log" 2>&1) \
      && png_ok "$out/linux-window.png"; then
      pass "linux: 300 frames in a window, screenshot dist/check/linux-window.png"
    else
      fail "linux: the window run failed: $(tail -3 "$scratch/linux-window.log")"
    fi
  else
    fail "linux: xvfb-run is not installed, so the window run cannot be checked"
  fi

  # The install puts everything under ~/.local, and the uninstall takes all of it away again.
  local before=$scratch/before.txt after=$scratch/after.txt
  (cd "$home" && find . | sort) > "$before"
  if "${env_clean[@]}" "$game/install-linux.sh" >"$scratch/install.log" 2>&1 \
    && [ -x "$home/.local/bin/cabinet-match" ] \
    && [ -f "$home/.local/share/applications/net.cabinetmatch.CabinetMatch.desktop" ] \
    && [ -f "$home/.local/share/icons/hicolor/256x256/apps/cabinet-match.png" ] \
    && [ -f "$home/.local/share/metainfo/net.cabinetmatch.CabinetMatch.metainfo.xml" ] \
    && [[ "$("${env_clean[@]}" "$home/.local/bin/cabinet-match" --version)" == "Cabinet Match $version"* ]]; then
    pass "linux: install-linux.sh put the launcher, menu entry, icons and metainfo into ~/.local"
  else
    fail "linux: install-linux.sh: $(tail -3 "$scratch/install.log")"
  fi
  if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$home/.local/share/applications/net.cabinetmatch.CabinetMatch.desktop" && pass "linux: the menu entry validates"
  fi
  "${env_clean[@]}" "$home/.local/lib/cabinet-match/uninstall-linux.sh" >"$scratch/uninstall.log" 2>&1 || true
  (cd "$home" && find . | sort) > "$after"
  if diff -q "$before" "$after" >/dev/null; then
    pass "linux: uninstall-linux.sh left no trace (the profile stays)"
  else
    fail "linux: after the uninstall these differ: $(diff "$before" "$after" | head -5 | tr '\n' ' ')"
  fi
}

check_windows() {
  local archive=$dist/cabinet-match-$version-win-x64.zip
  [ -f "$archive" ] || { fail "windows: no $archive (run tools/release.sh)"; return; }
  local dir=$scratch/win prefix=$scratch/wine
  mkdir -p "$dir"
  (cd "$dir" && unzip -q "$archive")
  [ -f "$dir/CabinetMatch.exe" ] || { fail "windows: CabinetMatch.exe is not at the top of the zip"; return; }
  # A JIT build under Wine needs W^X off (a Wine limit; Windows itself needs nothing).
  local -a wine_env=(env WINEPREFIX="$prefix" WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0)
  # No offer to install Wine's own .NET or browser into the new prefix.
  WINEDLLOVERRIDES="mscoree,mshtml=" "${wine_env[@]}" wineboot -i >"$scratch/wineboot.log" 2>&1 || true
  local shown
  shown=$(cd "$dir" && "${wine_env[@]}" wine CabinetMatch.exe --version 2>/dev/null | tr -d '\r') || true
  if [[ "$shown" == "Cabinet Match $version"* ]]; then pass "windows: --version says '$shown'"; else fail "windows: --version said '${shown:-nothing}'"; fi
  rm -f "$out/windows-window.png"
  local shot
  shot=$("${wine_env[@]}" winepath -w "$out/windows-window.png" 2>/dev/null | tr -d '\r')
  if (cd "$dir" && "${wine_env[@]}" wine CabinetMatch.exe --frames 300 --screenshot "$shot" >"$scratch/wine-window.log" 2>&1) \
    && png_ok "$out/windows-window.png"; then
    pass "windows: 300 frames in a window under Wine, screenshot dist/check/windows-window.png"
  else
    fail "windows: the window run failed: $(tail -3 "$scratch/wine-window.log" | tr -d '\r')"
  fi
  local profile
  profile=$(ls "$prefix"/drive_c/users/*/AppData/Local/CabinetMatch/prefs.json 2>/dev/null | head -1)
  if [ -n "$profile" ]; then
    pass "windows: profile written to %LOCALAPPDATA%\\CabinetMatch (${profile#"$prefix"/})"
  else
    fail "windows: no prefs.json under %LOCALAPPDATA%\\CabinetMatch in the Wine prefix"
  fi
  # A profile at the Linux-style place earlier versions used on Windows too is moved once into %LOCALAPPDATA%.
  local user_dir old_dir new_dir
  user_dir=$(dirname "$(dirname "$(dirname "$(dirname "${profile:-$prefix/drive_c/users/x/AppData/Local/CabinetMatch/prefs.json}")")")")
  old_dir=$user_dir/.local/share/cabinet-match
  new_dir=$user_dir/AppData/Local/CabinetMatch
  rm -rf "$new_dir"
  mkdir -p "$old_dir"
  echo '{"format": 1, "ints": {"recentlevel": 7}, "floats": {}, "strings": {}}' > "$old_dir/prefs.json"
  (cd "$dir" && "${wine_env[@]}" wine CabinetMatch.exe --headless --frames 5 >"$scratch/wine-move.log" 2>&1) || true
  if [ -f "$new_dir/prefs.json" ] && grep -q '"recentlevel": 7' "$new_dir/prefs.json" && [ ! -e "$old_dir" ] \
    && grep -q "moved the profile" "$new_dir/cabinet-match.log"; then
    pass "windows: a profile in the old .local\\share\\cabinet-match was moved once to %LOCALAPPDATA%\\CabinetMatch, with a log line"
  else
    fail "windows: the old profile was not moved: $(tail -3 "$scratch/wine-move.log" | tr -d '\r')"
  fi
  # Stop this prefix's Wine server before the folder goes.
  "${wine_env[@]}" wineserver -k 2>/dev/null || true
}

case "$mode" in
  --linux-only) check_linux ;;
  --windows-inner) check_windows; exit $((failures > 0)) ;;
  --windows-only | *)
    [ "$mode" = "--windows-only" ] || check_linux
    if ! command -v wine >/dev/null 2>&1; then
      echo "check: Wine is not installed; the Windows download is not checked"
    elif ! command -v xvfb-run >/dev/null 2>&1; then
      fail "windows: xvfb-run is not installed"
    else
      # The whole Windows part under one X server, which the prefix's Wine server keeps using.
      xvfb-run -a -s "-screen 0 1280x1024x24" bash "$self" --windows-inner || failures=$((failures + 1))
    fi
    ;;
esac
if [ "$failures" -gt 0 ]; then echo "check: $failures check(s) failed" >&2; exit 1; fi
echo "check: all passed"

#!/usr/bin/env bash
# Renders the README screenshots under Xvfb: levels 1, 30 and 51 (the largest cabinet) and three languages.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/CabinetMatch -c Release -v q >/dev/null
shoot() { # name, lang, extra args...
  local name=$1 lang=$2; shift 2
  local data; data=$(mktemp -d)
  LANG=$lang LC_ALL= xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run --project src/CabinetMatch -c Release --no-build -- --frames 150 --seed 3 --data-dir "$data" \
    --screenshot "$out/$name.png" "$@" >/dev/null 2>&1
  rm -rf "$data"
}
shoot level-1 en_US.UTF-8 --level 1
shoot level-30 en_US.UTF-8 --level 30
shoot level-51 en_US.UTF-8 --level 51
shoot lang-ar ar_EG.UTF-8 --level 12
shoot lang-ja ja_JP.UTF-8 --level 12
shoot lang-ru ru_RU.UTF-8 --level 12
ls -l "$out"

#!/usr/bin/env bash
# Installs the unpacked Linux download for this user: the game into ~/.local/lib/cabinet-match, a launcher in
# ~/.local/bin, the menu entry, the icons in the hicolor sizes and the AppStream description under ~/.local/share.
# uninstall-linux.sh removes exactly what this wrote. Run it from the unpacked folder.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
[ -x "$here/cabinet-match" ] || { echo "install: run this from the unpacked cabinet-match folder" >&2; exit 1; }
[ -n "${HOME:-}" ] || { echo "install: HOME is not set" >&2; exit 1; }
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
app=$HOME/.local/lib/cabinet-match
bin=$HOME/.local/bin
id=net.cabinetmatch.CabinetMatch
manifest=$app/installed-files

if [ -e "$manifest" ]; then
  echo "install: an earlier install is there; removing it first"
  "$app/uninstall-linux.sh" --quiet
fi

created_dirs=()
make_dir() {
  # Remember every folder this install creates, so the uninstall can remove it again.
  local d=$1 missing=()
  while [ ! -d "$d" ]; do missing=("$d" "${missing[@]}"); d=$(dirname "$d"); done
  for d in "${missing[@]}"; do mkdir "$d"; created_dirs+=("$d"); done
}

make_dir "$app"
cp -r "$here/." "$app/"
files=()
put() { # put SOURCE TARGET
  make_dir "$(dirname "$2")"
  cp "$1" "$2"
  files+=("$2")
}
make_dir "$bin"
ln -sf "$app/cabinet-match" "$bin/cabinet-match"
files+=("$bin/cabinet-match")
for icon in "$here"/share/icons/*x*/cabinet-match.png; do
  size=$(basename "$(dirname "$icon")")
  put "$icon" "$data/icons/hicolor/$size/apps/cabinet-match.png"
done
desktop=$data/applications/$id.desktop
make_dir "$(dirname "$desktop")"
sed "s|@EXEC@|$app/cabinet-match|" "$here/share/cabinet-match.desktop" > "$desktop"
files+=("$desktop")
metainfo=$data/metainfo/$id.metainfo.xml
make_dir "$(dirname "$metainfo")"
sed -e "s|@SHARE@|$app/share|g" "$here/share/$id.metainfo.xml" > "$metainfo"
files+=("$metainfo")

{
  printf 'file %s\n' "${files[@]}"
  # Deepest first, so each folder is empty when its turn comes.
  for ((i=${#created_dirs[@]}-1; i>=0; i--)); do printf 'dir %s\n' "${created_dirs[i]}"; done
} > "$manifest"
echo "installed Cabinet Match into $app; start it from the menu or with $bin/cabinet-match"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH)";; esac

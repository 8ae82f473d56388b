#!/usr/bin/env bash
# Removes what install-linux.sh put into ~/.local, folders it created included. The profile in the data folder
# is kept (it is your progress) unless --purge is given. Usage: uninstall-linux.sh [--purge] [--quiet]
set -euo pipefail
purge=false quiet=false
for a in "$@"; do
  case "$a" in --purge) purge=true ;; --quiet) quiet=true ;; *) echo "uninstall: unknown option $a" >&2; exit 2 ;; esac
done
app=$HOME/.local/lib/cabinet-match
manifest=$app/installed-files
[ -f "$manifest" ] || { echo "uninstall: Cabinet Match is not installed in $app" >&2; exit 1; }
dirs=()
while read -r kind path; do
  case "$kind" in
    file) rm -f "$path" ;;
    dir) [ "$path" = "$app" ] || dirs+=("$path") ;;
  esac
done < "$manifest"
rm -rf "$app"
for d in "${dirs[@]}"; do rmdir "$d" 2>/dev/null || true; done
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
profile=$data_home/cabinet-match
if $purge; then
  rm -rf "$profile"
  $quiet || echo "removed Cabinet Match and its profile"
else
  $quiet || echo "removed Cabinet Match; your progress stays in $profile (remove it with --purge)"
fi

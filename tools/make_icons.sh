#!/usr/bin/env bash
# Redraws the game's icon files in tools/packaging/icons (the hicolor PNGs and the Windows icon the build embeds)
# from the picture in src/CabinetMatch/ui/icons/AppIcon.cs. Run after changing that picture, and commit the result.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet run --project "$root/src/CabinetMatch" -c Release -- --export-icons "$root/tools/packaging/icons"

#!/usr/bin/env bash
# Builds the downloads from this checkout into dist/:
#   cabinet-match-<version>-linux-x64.tar.gz   native code (NativeAOT), unpacks to cabinet-match-<version>/
#   cabinet-match-<version>-win-x64.zip        self-contained; ReadyToRun and trimmed here, native when run on Windows
#   cabinet-match-<version>-osx-arm64.tar.gz   self-contained, unsigned and untested (only when it publishes)
# The version comes from src/CabinetMatch/CabinetMatch.csproj. Usage: tools/release.sh [--linux-only]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
only_linux=false
[ "${1:-}" = "--linux-only" ] && only_linux=true

project=src/CabinetMatch/CabinetMatch.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -p:Configuration=Release | tr -d '[:space:]')
[ -n "$version" ] || { echo "release: no Version in $project" >&2; exit 1; }
dist=$root/dist
work=$dist/.work
rm -rf "$work"
mkdir -p "$work"
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')
case "$(uname -s)" in MINGW*|MSYS*|CYGWIN*) on_windows=true ;; *) on_windows=false ;; esac

log() { echo "release: $*"; }

# The folder of a package in the NuGet cache, at the version the engine restored.
package() {
  local version
  version=$(grep -o "\"$1/[^\"]*\"" src/CabinetMatch.Platform/obj/project.assets.json | head -1 | tr -d '"' | cut -d/ -f2)
  [ -n "$version" ] || { echo "release: $1 is not among the restored packages" >&2; return 1; }
  echo "$packages/$(echo "$1" | tr '[:upper:]' '[:lower:]')/$version"
}

# The licence texts of everything a download carries: the fonts (in Resources), the .NET runtime, raylib and
# its bindings, Skia, HarfBuzz and their bindings.
licences() {
  local to=$1/licenses
  mkdir -p "$to"
  cp tools/packaging/licenses/* "$to/"
  cp "$(package SkiaSharp)/LICENSE.txt" "$to/SkiaSharp.txt"
  cp "$(package SkiaSharp.NativeAssets.Linux.NoDependencies)/THIRD-PARTY-NOTICES.txt" "$to/Skia-third-party-notices.txt"
  cp "$(package HarfBuzzSharp)/LICENSE.txt" "$to/HarfBuzzSharp.txt"
  cp "$(package HarfBuzzSharp.NativeAssets.Linux)/THIRD-PARTY-NOTICES.txt" "$to/HarfBuzz-third-party-notices.txt"
  local dotnet_root
  dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
  cp "$dotnet_root/LICENSE.txt" "$to/dotnet.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$to/dotnet-third-party-notices.txt"
  cp src/CabinetMatch/Resources/Fonts/OFL.txt "$to/fonts-OFL.txt"
}

player_readme() {
  sed -e "s/@VERSION@/$version/g" -e "s/@SYSTEM@/$2/g" tools/packaging/README-player.txt > "$1/README.txt"
}

# Each system's build keeps to its own bin/ and obj/ folders, so the everyday build (and the tests) stay as they were.
publish() {
  local rid=$1 out=$2
  shift 2
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -o "$out" \
    -p:AppendRuntimeIdentifierToOutputPath=true -p:DebugType=none -p:DebugSymbols=false "$@" >"$work/publish-$rid.log" 2>&1 \
    || { tail -30 "$work/publish-$rid.log" >&2; return 1; }
  find "$out" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

# Linux: native code.
log "linux-x64 $version (native)"
name=cabinet-match-$version
stage=$work/linux/$name
publish linux-x64 "$stage" -p:PublishAot=true -p:PublishReadyToRun=false -p:StripSymbols=true
mv "$stage/CabinetMatch" "$stage/cabinet-match"
licences "$stage"
player_readme "$stage" "Linux"
mkdir -p "$stage/share"
cp -r tools/packaging/icons tools/packaging/cabinet-match.desktop "$stage/share/"
# The screenshots ship in the archive; a site that serves them can be named with SCREENSHOT_URL (AppStream's
# validator wants web addresses), else the install points the metainfo at the installed copies.
sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$(git log -1 --format=%cs 2>/dev/null || date -u +%F)|g" \
  -e "s|@SCREENSHOTS@|${SCREENSHOT_URL:-file://@SHARE@}|g" \
  tools/packaging/net.cabinetmatch.CabinetMatch.metainfo.xml > "$stage/share/net.cabinetmatch.CabinetMatch.metainfo.xml"
cp docs/screenshots/main-en.png "$stage/share/screenshot-main.png"
cp docs/screenshots/play-en.png "$stage/share/screenshot-play.png"
rm -f "$stage/share/icons/cabinet-match.ico"
cp tools/install-linux.sh tools/uninstall-linux.sh "$stage/"
tar -C "$work/linux" -czf "$dist/$name-linux-x64.tar.gz" --owner=0 --group=0 "$name"
log "wrote dist/$name-linux-x64.tar.gz"

if ! $only_linux; then
  # Windows: NativeAOT cannot cross-compile, so a build made elsewhere is ReadyToRun and trimmed.
  stage=$work/win
  if $on_windows; then
    log "win-x64 $version (native)"
    publish win-x64 "$stage" -p:PublishAot=true -p:PublishReadyToRun=false
  else
    log "win-x64 $version (ReadyToRun, trimmed)"
    publish win-x64 "$stage" -p:PublishAot=false -p:PublishReadyToRun=true -p:PublishTrimmed=true
  fi
  licences "$stage"
  player_readme "$stage" "Windows"
  rm -f "$dist/$name-win-x64.zip"
  (cd "$stage" && zip -qr -X "$dist/$name-win-x64.zip" .)
  log "wrote dist/$name-win-x64.zip"

  # macOS: self-contained, unsigned and untested; left out when it does not publish here.
  stage=$work/osx/$name
  log "osx-arm64 $version (self-contained, untested)"
  if publish osx-arm64 "$stage" -p:PublishAot=false -p:PublishReadyToRun=false; then
    mv "$stage/CabinetMatch" "$stage/cabinet-match"
    licences "$stage"
    player_readme "$stage" "macOS (untested)"
    tar -C "$work/osx" -czf "$dist/$name-osx-arm64.tar.gz" --owner=0 --group=0 "$name"
    log "wrote dist/$name-osx-arm64.tar.gz"
  else
    log "osx-arm64 did not publish here; no macOS download (see dist/.work/publish-osx-arm64.log)"
  fi
fi

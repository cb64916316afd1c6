#!/usr/bin/env bash
# Builds Valence's release archives: self-contained, trimmed, single-folder builds packed the way each desktop
# expects them.
#
#   packaging/release.sh VERSION [--out DIR] [--only linux-x64|win-x64|osx-arm64]...
#
#   valence-VERSION-linux-x64.tar.gz  the program folder, install.sh/uninstall.sh (for one user, into ~/.local),
#                                     the desktop entry, the icons at 64, 128 and 256 px and the AppStream metainfo
#   valence-VERSION-win-x64.zip       Valence/ with Valence.exe, which carries the game's icon
#   valence-VERSION-osx-arm64.zip     Valence.app (unsigned) and a README on opening it
#
# VERSION must be the version set in Directory.Build.props, and CHANGELOG.md must have its entry (its date goes
# into the metainfo). The .NET runtime packs are restored from NuGet like any package. The metainfo's screenshots
# are published under $VALENCE_WEB (the web address of the game's home; set it for a public release).
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
fail() { echo "release: $*" >&2; exit 2; }
log() { echo "[release] $*" >&2; }

version=""
out="$repo/out/release"
rids=()
while (($#)); do
  case $1 in
    --out) (($# >= 2)) || fail "--out needs a folder"; out=$2; shift 2 ;;
    --only) (($# >= 2)) || fail "--only needs linux-x64, win-x64 or osx-arm64"; rids+=("$2"); shift 2 ;;
    -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) fail "unknown option $1 (--out DIR, --only RID)" ;;
    *) [[ -z $version ]] || fail "one VERSION only (got $version and $1)"; version=$1; shift ;;
  esac
done
[[ -n $version ]] || fail "usage: packaging/release.sh VERSION [--out DIR] [--only RID]"
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) fail "unknown runtime $rid (linux-x64, win-x64, osx-arm64)" ;; esac
done

[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "VERSION must look like 1.2.3, not \"$version\""
built=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$repo/Directory.Build.props" | head -1)
[[ $built == "$version" ]] || fail "the build's version is $built (Directory.Build.props), not $version: set it there first"
# The changelog's entry for this version: "## [1.2.3] - 2026-12-23".
date=$(sed -n "s/^## \[${version//./\\.}\] - \([0-9]\{4\}-[0-9]\{2\}-[0-9]\{2\}\)\s*$/\1/p" "$repo/CHANGELOG.md" | head -1)
[[ -n $date ]] || fail "CHANGELOG.md has no entry \"## [$version] - YYYY-MM-DD\": write one first"
web=${VALENCE_WEB:-https://valence.invalid}
web=${web%/}
[[ $web =~ ^https?://[^[:space:]\"\'\<\>\&]+$ ]] || fail "VALENCE_WEB must be an http(s) address, not \"$web\""

command -v dotnet >/dev/null || fail "the .NET 10 SDK (dotnet) is not on PATH"
if [[ " ${rids[*]} " == *" win-x64 "* || " ${rids[*]} " == *" osx-arm64 "* ]]; then
  command -v zip >/dev/null || fail "zip is not installed (apt-get install zip): it packs the Windows and macOS archives"
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Archives hold the files in name order, owned by nobody in particular, dated by the changelog's entry, so the
# same sources give the same archive.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(date -u -d "$date" +%s)}
stamp() { find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }

# A self-contained folder for one runtime. The trimming (TrimMode and what is kept whole) is set in
# src/Valence/Valence.csproj. Satellite resources are left out: the game runs with the invariant culture, so
# System.CommandLine's translated messages are never read.
publish() { # RID OUT-DIR
  log "publishing $1"
  dotnet publish "$repo/src/Valence" -c Release -r "$1" --self-contained \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:SatelliteResourceLanguages=en -p:DebugType=none -p:DebugSymbols=false \
    -o "$2" -nologo -v quiet </dev/null >"$work/publish-$1.log" 2>&1 \
    || { cat "$work/publish-$1.log" >&2; fail "dotnet publish for $1 failed"; }
  # The runtime's parts that only a developer's tools load, a fifth of the archive: createdump and the debugger's
  # access libraries (mscordaccore, mscordbi; read only when a debugger attaches or a dump is taken), the two
  # stand-alone garbage collectors (loaded only when DOTNET_GCName names one), the LTTng trace provider (loaded
  # only when tracing is on) and, on Windows, the reader of Windows PDBs (none are shipped). The runtime starts
  # without them and never looks for them otherwise.
  local f
  for f in createdump createdump.exe {lib,}clrgc.{so,dylib,dll} {lib,}clrgcexp.{so,dylib,dll} \
           {lib,}mscordaccore.{so,dylib,dll} mscordaccore_*.dll {lib,}mscordbi.{so,dylib,dll} \
           libcoreclrtraceptprovider.so Microsoft.DiaSymReader.Native.*.dll; do
    rm -f "$2"/$f
  done
}

# The licences every archive carries beside the program, with the .NET runtime's own from the runtime pack the
# build was made with.
licences() { # DIR RID PUBLISHED-DIR
  cp "$repo/LICENSE" "$1/LICENSE.txt"
  cp "$repo/packaging/THIRD-PARTY-NOTICES.txt" "$1/THIRD-PARTY-NOTICES.txt"
  mkdir -p "$1/licenses"
  local runtime packs pack
  runtime=$(grep -A2 '"Microsoft.NETCore.App"' "$3/Valence.runtimeconfig.json" | sed -n 's/.*"version": *"\([^"]*\)".*/\1/p' | head -1)
  packs=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')
  pack="${packs%/}/microsoft.netcore.app.runtime.$2/$runtime"
  [[ -n $runtime && -f $pack/LICENSE.TXT ]] || fail "the .NET runtime pack for $2 ($runtime) was not found in $packs"
  cp "$pack/LICENSE.TXT" "$1/licenses/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$1/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
}

linux() {
  local name="valence-$version-linux-x64" dir="$work/valence-$version-linux-x64"
  mkdir -p "$dir"
  publish linux-x64 "$dir/valence"
  cp "$repo/packaging/linux/install.sh" "$repo/packaging/linux/uninstall.sh" "$repo/packaging/linux/valence.desktop" "$dir/"
  sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date|g" -e "s|@WEB@|$web|g" \
    "$repo/packaging/linux/org.valencegame.Valence.metainfo.xml" > "$dir/org.valencegame.Valence.metainfo.xml"
  for size in 64 128 256; do
    mkdir -p "$dir/icons/${size}x${size}"
    cp "$repo/packaging/icon/valence-$size.png" "$dir/icons/${size}x${size}/valence.png"
  done
  licences "$dir" linux-x64 "$dir/valence"
  chmod 755 "$dir/install.sh" "$dir/uninstall.sh" "$dir/valence/Valence"
  stamp "$dir"
  tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -cf - "$name" \
    | gzip -9n > "$out/$name.tar.gz"
  log "wrote $out/$name.tar.gz"
}

windows() {
  local name="valence-$version-win-x64" dir="$work/win/Valence"
  mkdir -p "$dir"
  publish win-x64 "$dir"
  licences "$dir" win-x64 "$dir"
  stamp "$work/win"
  rm -f "$out/$name.zip"
  (cd "$work/win" && find Valence | LC_ALL=C sort | zip -q -X -9 "$out/$name.zip" -@)
  log "wrote $out/$name.zip"
}

macos() {
  local name="valence-$version-osx-arm64" top="$work/mac"
  local app="$top/Valence.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  publish osx-arm64 "$app/Contents/MacOS"
  sed "s|@VERSION@|$version|g" "$repo/packaging/macos/Info.plist" > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  cp "$repo/packaging/icon/valence.icns" "$app/Contents/Resources/valence.icns"
  sed "s|@VERSION@|$version|g" "$repo/packaging/macos/README.txt" > "$top/README.txt"
  licences "$top" osx-arm64 "$app/Contents/MacOS"
  chmod 755 "$app/Contents/MacOS/Valence"
  stamp "$top"
  rm -f "$out/$name.zip"
  (cd "$top" && find . -mindepth 1 | sed 's|^\./||' | LC_ALL=C sort | zip -q -X -9 "$out/$name.zip" -@)
  log "wrote $out/$name.zip"
}

for rid in "${rids[@]}"; do
  case $rid in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) macos ;;
  esac
done
ls -l "$out" >&2

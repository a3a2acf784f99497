#!/usr/bin/env bash
# Builds the downloads players get: one archive per platform in dist/, everything inside (the player's
# machine needs no .NET).
#   tools/package.sh [RID ...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all three)
#   dist/siren-city-VERSION-linux-x64.tar.gz   native (Native AOT) executable, desktop entry, icons
#   dist/siren-city-VERSION-win-x64.zip        SirenCity.exe with its runtime (trimmed, ReadyToRun)
#   dist/siren-city-VERSION-osx-arm64.zip      "Siren City.app" (trimmed, ReadyToRun)
# VERSION comes from git (see GameVersion in src/SirenCity/SirenCity.csproj); `--version` prints the same.
# The runtime packs and the native compiler are NuGet packages, restored like any other the first time.
# Linux's native link needs a C toolchain (Debian: gcc, libc6-dev, zlib1g-dev).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "package: unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 64 ;; esac
done

say() { printf '[package] %s\n' "$*"; }

version=$(dotnet msbuild src/SirenCity/SirenCity.csproj -nologo -t:GameVersion -getProperty:GameVersion)
[ -n "$version" ] || { echo "package: could not work out the version" >&2; exit 1; }
numeric=$(grep -oE '^[0-9]+\.[0-9]+\.[0-9]+' <<<"$version" || echo 0.0.0)
say "version $version"

# Package builds have their own bin/obj folders, apart from the developers' Debug and Release builds.
artifacts=$root/artifacts/package
work=$(mktemp -d /tmp/siren-city-package.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p dist

say "icons"
dotnet run --project tools/IconExport -c Release --artifacts-path "$artifacts" -- "$work/icons" >"$work/icons.log" 2>&1 \
  || { cat "$work/icons.log" >&2; exit 1; }

publish() {  # rid, output folder, extra msbuild properties...
  local rid=$1 out=$2; shift 2
  say "$rid: publish"
  dotnet publish src/SirenCity/SirenCity.csproj -c Release -r "$rid" --artifacts-path "$artifacts" -o "$out" -nologo -v quiet \
    -p:GamePackage=true -p:GameVersion="$version" "$@" >"$work/publish-$rid.log" 2>&1 \
    || { grep -E 'error|warn' "$work/publish-$rid.log" | sort -u >&2 || tail -30 "$work/publish-$rid.log" >&2; return 1; }
  # Debug symbols stay out of the download.
  find "$out" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

archive_size() { du -h "$1" | cut -f1; }

package_linux() {
  local name=siren-city-$version-linux-x64
  local dir=$work/linux/$name
  publish linux-x64 "$dir"
  mv "$dir/SirenCity" "$dir/siren-city"
  install -Dm644 packaging/siren-city.desktop "$dir/share/applications/siren-city.desktop"
  install -Dm644 packaging/example.sirencity.SirenCity.metainfo.xml "$dir/share/metainfo/example.sirencity.SirenCity.metainfo.xml"
  for png in "$work"/icons/hicolor/*/apps/siren-city.png; do
    install -Dm644 "$png" "$dir/share/icons/${png#"$work/icons/"}"
  done
  install -m755 tools/install-desktop.sh "$dir/install-desktop.sh"
  tar -C "$work/linux" -czf "dist/$name.tar.gz" --owner=0 --group=0 "$name"
  say "linux-x64: dist/$name.tar.gz ($(archive_size "dist/$name.tar.gz"))"
}

package_windows() {
  local name=siren-city-$version-win-x64
  local dir=$work/win/$name
  publish win-x64 "$dir" -p:ApplicationIcon="$work/icons/siren-city.ico"
  (cd "$work/win" && zip -qr -9 "$root/dist/$name.zip" "$name")
  say "win-x64: dist/$name.zip ($(archive_size "dist/$name.zip"))"
}

package_macos() {
  local name=siren-city-$version-osx-arm64
  local app="$work/mac/Siren City.app"
  publish osx-arm64 "$app/Contents/MacOS"
  install -Dm644 "$work/icons/siren-city.icns" "$app/Contents/Resources/siren-city.icns"
  sed -e "s|@VERSION@|$version|g" -e "s|@NUMERIC_VERSION@|$numeric|g" packaging/Info.plist >"$app/Contents/Info.plist"
  chmod 755 "$app/Contents/MacOS/SirenCity"
  (cd "$work/mac" && zip -qr -9 -y "$root/dist/$name.zip" "Siren City.app")
  say "osx-arm64: dist/$name.zip ($(archive_size "dist/$name.zip"))"
}

for rid in "${rids[@]}"; do
  rm -f "dist/siren-city-$version-$rid".*
  case $rid in
    linux-x64) package_linux ;;
    win-x64) package_windows ;;
    osx-arm64) package_macos ;;
  esac
done
(cd dist && sha256sum siren-city-"$version"-* >"siren-city-$version.sha256")
say "done: $(cd dist && ls siren-city-"$version"-* | tr '\n' ' ')"

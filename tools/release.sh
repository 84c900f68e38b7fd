#!/usr/bin/env bash
# Builds the player's downloads: a self-contained folder for linux-x64 and for win-x64, each
# with the README, the modding guide and the licence notices of everything it ships, zipped.
# Usage: tools/release.sh [OUTDIR]   (default: out/release)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/release}"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/game/game.csproj | head -n1)
nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

mkdir -p "$out"
out="$(cd "$out" && pwd)"
for rid in linux-x64 win-x64; do
  name="Gorodok-$version-$rid"
  dir="$out/$name"
  rm -rf "$dir" "$out/$name.zip"
  dotnet publish src/game -c Release -r "$rid" -o "$dir" -nologo -v:q -p:DebugType=none
  cp README.md "$dir/README.md"
  cp docs/modding.md "$dir/MODDING.md"
  lic="$dir/licenses"
  mkdir -p "$lic"
  cp tools/release/notices/*.txt "$lic/"
  # These two packages carry their own texts; take them as they stand.
  install -m 0644 "$nuget/jitter2/2.13.0/LICENSE" "$lic/Jitter2.txt"
  install -m 0644 "$nuget/jitter2/2.13.0/THIRD-PARTY-NOTICES.txt" "$lic/Jitter2-THIRD-PARTY-NOTICES.txt"
  # The .NET runtime ships inside the folder.
  cp "$dotnet_root/LICENSE.txt" "$lic/dotnet-runtime.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$lic/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  # zip keeps the program's execute bit for the Linux folder.
  (cd "$out" && zip -qr "$name.zip" "$name")
  echo "$out/$name.zip"
done

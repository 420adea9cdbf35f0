#!/usr/bin/env bash
# Makes the release builds: a self-contained folder per computer kind in artifacts/, and an archive of each
# (zip for Windows, tar.gz for Linux and macOS), named with the version from Directory.Build.props.
#   tools/publish.sh                 every platform
#   tools/publish.sh linux-x64       only the ones named
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64 osx-x64)

mkdir -p artifacts
for rid in "${platforms[@]}"; do
  name="BorviGame-$version-$rid"
  out="artifacts/$name"
  rm -rf "$out" "artifacts/$name.zip" "artifacts/$name.tar.gz"
  echo "== $name"
  dotnet publish src/host/Desktop -c Release -r "$rid" -o "$out" -nologo -v quiet
  case "$rid" in
    win-*) (cd artifacts && zip -qr "$name.zip" "$name") ;;
    *) tar -C artifacts -czf "artifacts/$name.tar.gz" "$name" ;;
  esac
  echo "   $out ($(du -sh "$out" | cut -f1)), $(ls artifacts/"$name".* | head -1)"
done

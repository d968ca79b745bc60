#!/usr/bin/env bash
# Builds the game for players: for each platform a self-contained, ReadyToRun folder (nothing to
# install on the player's machine, the physics at full speed from the first throw) with the content
# beside the executable, and an archive of it, in dist/. The Linux build carries the desktop entry,
# the icons and install.sh, which puts the game in the user's application menu.
#
# Usage: tools/publish.sh [linux-x64] [win-x64]      (default: both)
# Needs only the .NET SDK; both builds can be made on either system.
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64)
for platform in "${platforms[@]}"; do
  case "$platform" in
    linux-x64 | win-x64) ;;
    *)
      echo "publish: unknown platform '$platform' (linux-x64 or win-x64)" >&2
      exit 2
      ;;
  esac
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Desktop/Lobcar.Desktop.csproj)
mkdir -p dist
for platform in "${platforms[@]}"; do
  name="lobcar-$version-$platform"
  out="dist/$name"
  rm -rf "$out" "$out.tar.gz" "$out.zip"
  echo "publish: $platform -> $out"
  dotnet publish src/Desktop/Lobcar.Desktop.csproj -p:PublishProfile="$platform" -o "$out" -nologo -clp:ErrorsOnly
  if [ "$platform" = linux-x64 ]; then
    cp packaging/linux/lobcar.desktop packaging/linux/install.sh "$out/"
    chmod +x "$out/install.sh" "$out/Lobcar.Desktop"
    tar -C dist -czf "$out.tar.gz" "$name"
    echo "publish: $out.tar.gz"
  else
    # A zip opens on Windows without any other tool.
    if command -v zip >/dev/null 2>&1; then
      (cd dist && zip -qr "$name.zip" "$name")
    elif command -v python3 >/dev/null 2>&1; then
      (cd dist && python3 -m zipfile -c "$name.zip" "$name")
    else
      echo "publish: neither zip nor python3 is here to pack $out; the folder is the build" >&2
      continue
    fi
    echo "publish: $out.zip"
  fi
done

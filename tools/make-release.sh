#!/usr/bin/env bash
# Makes the downloads a player unpacks and runs: for each platform (all three by default, or those named),
# a self-contained folder in artifacts/publish/RID and its archive in artifacts/release/.
#   tools/make-release.sh                 linux-x64, win-x64 and osx-arm64
#   tools/make-release.sh linux-x64       one of them
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64)
fi
version=$(dotnet msbuild src/Kestor.Desktop -getProperty:Version)
mkdir -p artifacts/release

for rid in "${rids[@]}"; do
  profile=src/Kestor.Desktop/Properties/PublishProfiles/$rid.pubxml
  if [ ! -f "$profile" ]; then
    echo "make-release: no publish profile for '$rid' (there are: $(ls src/Kestor.Desktop/Properties/PublishProfiles | sed 's/\.pubxml//' | tr '\n' ' '))" >&2
    exit 2
  fi
  folder=artifacts/publish/$rid
  rm -rf "$folder"
  dotnet publish src/Kestor.Desktop -p:PublishProfile="$rid" -nologo -v quiet
  if [ "$rid" = linux-x64 ]; then
    # The desktop entry's icon, drawn by the game itself.
    "$folder/Kestor.Desktop" --write-icon "$folder/kestor.png"
    cp tools/kestor.desktop tools/install-desktop-entry.sh "$folder/"
  fi

  name=kestor-$version-$rid
  staging=artifacts/release/$name
  rm -rf "$staging"
  cp -r "$folder" "$staging"
  case "$rid" in
    win-*)
      archive=artifacts/release/$name.zip
      rm -f "$archive"
      (cd artifacts/release && zip -qr "$name.zip" "$name")
      ;;
    *)
      archive=artifacts/release/$name.tar.gz
      tar -czf "$archive" -C artifacts/release "$name"
      ;;
  esac
  rm -rf "$staging"
  echo "$archive ($(du -h "$archive" | cut -f1))"
done

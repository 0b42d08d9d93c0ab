#!/usr/bin/env bash
# Builds the release archives a player downloads: every publish profile of the game (self-contained, trimmed,
# with fonts, licences and icon), packed as artifacts/release/PatrolDrive-<version>-<rid>.tar.gz (.zip for
# Windows) with the player's README, plus a SHA-256 checksum file. The version is the one in
# Directory.Build.props.
#   tools/release.sh              every profile
#   tools/release.sh linux-x64    only the ones named
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

project=src/PatrolDrive.Desktop
profiles=("$@")
if ((${#profiles[@]} == 0)); then
  for p in "$project"/Properties/PublishProfiles/*.pubxml; do profiles+=("$(basename "$p" .pubxml)"); done
fi
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
out=artifacts/release
stage=artifacts/release-stage
rm -rf "$out" "$stage" && mkdir -p "$out" "$stage"

zip_folder() { # zip_folder ARCHIVE FOLDER-IN-CWD
  if command -v zip >/dev/null; then zip -qr -X "$1" "$2"; else python3 -m zipfile -c "$1" "$2"; fi
}

for rid in "${profiles[@]}"; do
  [[ -f "$project/Properties/PublishProfiles/$rid.pubxml" ]] || { echo "no publish profile $rid" >&2; exit 2; }
  echo "== $rid"
  rm -rf "artifacts/publish/$rid"
  dotnet publish "$project" -p:PublishProfile="$rid" -nologo -v quiet
  name="PatrolDrive-$version-$rid"
  dir="$stage/$name"
  cp -a "artifacts/publish/$rid" "$dir"
  sed "s/@VERSION@/$version/" tools/release/README.txt > "$dir/README.txt"
  if [[ $rid == linux-* ]]; then
    cp tools/release/patroldrive.desktop "$dir/"
    install -m 755 tools/release/install-desktop-entry.sh "$dir/"
    chmod 755 "$dir/PatrolDrive"
  fi
  if [[ $rid == win-* ]]; then
    # Windows players expect CRLF line ends in a text file.
    sed -i 's/$/\r/' "$dir/README.txt"
    (cd "$stage" && zip_folder "../release/$name.zip" "$name")
  else
    tar -C "$stage" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
  fi
done
rm -rf "$stage"
(cd "$out" && sha256sum PatrolDrive-"$version"-* > "PatrolDrive-$version-SHA256SUMS.txt")
echo "== artifacts/release"
(cd "$out" && ls -l && cat "PatrolDrive-$version-SHA256SUMS.txt")

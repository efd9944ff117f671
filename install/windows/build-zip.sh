#!/usr/bin/env bash
# Builds the Windows zip of Tollipan, Tollipan-VERSION-win-x64.zip: a Tollipan folder with Tollipan.exe, raylib's
# library and the level pack. Unpacked anywhere, Tollipan.exe starts the game.
#
#   install/windows/build-zip.sh                        publishes for win-x64 first (needs the .NET SDK)
#   install/windows/build-zip.sh FOLDER [OUTPUT_DIR]    zips a game already published for win-x64 to FOLDER
#
# The zip goes to OUTPUT_DIR (default artifacts/packages); prints its path. Needs zip.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
# shellcheck source=../package-info.sh
source "$repo/install/package-info.sh"

fail() { echo "build-zip.sh: $*" >&2; exit 1; }

if (($# > 2)) || [[ ${1:-} == -* ]]; then
  echo "Usage: install/windows/build-zip.sh [PUBLISHED_FOLDER [OUTPUT_DIR]]" >&2
  exit 2
fi
command -v zip >/dev/null || fail "zip is not on PATH (apt-get install zip)"

if (($# >= 1)); then published="$1"; else published="$(publish_game win-x64)"; fi
check_published "$published" Tollipan.exe
[[ -f "$published/raylib.dll" ]] || fail "'$published' holds no raylib.dll: is it a Windows publish?"
output="${2:-$repo/artifacts/packages}"
mkdir -p -- "$output"
zip="$(cd "$output" && pwd)/Tollipan-$GAME_VERSION-win-x64.zip"

work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT
mkdir "$work/Tollipan"
cp -- "$published/Tollipan.exe" "$published/raylib.dll" "$work/Tollipan/"
cp -R -- "$published/content" "$work/Tollipan/content"
rm -f -- "$zip"
(cd "$work" && zip -qr -X "$zip" Tollipan)
echo "$zip"

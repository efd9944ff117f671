#!/usr/bin/env bash
# Builds the macOS app of Tollipan, Tollipan.app (Info.plist, the icon set, the executable with raylib's library
# and the level pack beside it), zipped as Tollipan-VERSION-RID.zip. The app has no developer signature: the
# player allows it once in the system's security settings.
#
#   install/macos/build-app.sh                          publishes for osx-x64 and osx-arm64 (needs the .NET SDK) and zips both
#   install/macos/build-app.sh RID FOLDER [OUTPUT_DIR]  zips a game already published for RID (osx-x64 or osx-arm64) to FOLDER
#
# The zips go to OUTPUT_DIR (default artifacts/packages); prints the path of each. Needs zip.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
# shellcheck source=../package-info.sh
source "$repo/install/package-info.sh"

fail() { echo "build-app.sh: $*" >&2; exit 1; }

usage() {
  echo "Usage: install/macos/build-app.sh [osx-x64|osx-arm64 PUBLISHED_FOLDER [OUTPUT_DIR]]" >&2
  exit 2
}
(($# == 0 || $# == 2 || $# == 3)) || usage
command -v zip >/dev/null || fail "zip is not on PATH (apt-get install zip)"

# A big-endian 32-bit number, as the icon set's headers want it.
be32() {
  local n=$1 byte
  for shift in 24 16 8 0; do
    printf -v byte '\\%03o' $(((n >> shift) & 255))
    printf "$byte"
  done
}

# The icon set: the PNG pictures under their icns types (ic07 128 px, ic08 256 px).
write_icns() {
  local out=$1 body=$1.body
  : >"$body"
  for entry in ic07:128 ic08:256; do
    local png="$repo/src/Desktop/icon/tollipan-${entry#*:}.png"
    { printf '%s' "${entry%%:*}"; be32 $(($(stat -c %s "$png") + 8)); cat "$png"; } >>"$body"
  done
  { printf 'icns'; be32 $(($(stat -c %s "$body") + 8)); cat "$body"; } >"$out"
  rm -f -- "$body"
}

# Bundles the game published for $1 in folder $2 and zips it into folder $3.
bundle() {
  local rid=$1 published=$2 output=$3
  case "$rid" in osx-x64|osx-arm64) ;; *) usage ;; esac
  check_published "$published" Tollipan
  [[ -f "$published/libraylib.dylib" ]] || fail "'$published' holds no libraylib.dylib: is it a macOS publish?"
  local work
  work="$(mktemp -d)"
  local app="$work/Tollipan.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  # The game reads its levels beside its executable.
  install -m 755 "$published/Tollipan" "$app/Contents/MacOS/Tollipan"
  install -m 644 "$published/libraylib.dylib" "$app/Contents/MacOS/libraylib.dylib"
  cp -R -- "$published/content" "$app/Contents/MacOS/content"
  write_icns "$app/Contents/Resources/Tollipan.icns"
  cat >"$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Tollipan</string>
  <key>CFBundleDisplayName</key><string>Tollipan</string>
  <key>CFBundleIdentifier</key><string>$GAME_BUNDLE_ID</string>
  <key>CFBundleExecutable</key><string>Tollipan</string>
  <key>CFBundleIconFile</key><string>Tollipan</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleShortVersionString</key><string>$GAME_VERSION</string>
  <key>CFBundleVersion</key><string>$GAME_VERSION</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
  mkdir -p -- "$output"
  local zip
  zip="$(cd "$output" && pwd)/Tollipan-$GAME_VERSION-$rid.zip"
  rm -f -- "$zip"
  # zip keeps the executable's mode, so the app starts once unpacked.
  (cd "$work" && zip -qr -X "$zip" Tollipan.app)
  rm -rf -- "$work"
  echo "$zip"
}

if (($# == 0)); then
  for rid in osx-x64 osx-arm64; do bundle "$rid" "$(publish_game "$rid")" "$repo/artifacts/packages"; done
else
  bundle "$1" "$2" "${3:-$repo/artifacts/packages}"
fi

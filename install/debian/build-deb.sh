#!/usr/bin/env bash
# Builds the Debian package of Tollipan: the published game under /usr/lib/tollipan, a `tollipan` command in
# /usr/bin, the desktop entry and the icons. The desktop's own triggers refresh its menu and icon caches, so
# the package has no scripts of its own.
#
#   install/debian/build-deb.sh                      publishes the game for linux-x64 first (needs the .NET SDK)
#   install/debian/build-deb.sh FOLDER               packages a game already published to FOLDER
#   install/debian/build-deb.sh FOLDER OUTPUT_DIR    ... and writes the package there (default artifacts/packages)
#
# Prints the path of the package it wrote. Needs dpkg-deb (package dpkg).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
# shellcheck source=../package-info.sh
source "$repo/install/package-info.sh"

fail() { echo "build-deb.sh: $*" >&2; exit 1; }

if (($# > 2)) || [[ ${1:-} == -* ]]; then
  echo "Usage: install/debian/build-deb.sh [PUBLISHED_FOLDER [OUTPUT_DIR]]" >&2
  exit 2
fi
command -v dpkg-deb >/dev/null || fail "dpkg-deb is not on PATH (apt-get install dpkg)"

if (($# >= 1)); then
  published="$1"
else
  published="$(publish_game linux-x64)"
fi
check_published "$published" Tollipan
output="${2:-$repo/artifacts/packages}"
mkdir -p -- "$output"
output="$(cd "$output" && pwd)"

root="$(mktemp -d)"
trap 'rm -rf -- "$root"' EXIT
pkg="$root/tollipan"
lib="$pkg/usr/lib/tollipan"

install -d -m 755 "$lib" "$pkg/usr/bin" "$pkg/usr/share/applications" "$pkg/usr/share/doc/tollipan" "$pkg/DEBIAN"
install -m 755 "$published/Tollipan" "$lib/Tollipan"
install -m 644 "$published/libraylib.so" "$lib/libraylib.so"
cp -R -- "$published/content" "$lib/content"
# The game finds its levels beside its real file, so the command can be a link to it.
ln -s ../lib/tollipan/Tollipan "$pkg/usr/bin/tollipan"
for size in "${ICON_SIZES[@]}"; do
  install -D -m 644 "$repo/src/Desktop/icon/tollipan-$size.png" "$pkg/usr/share/icons/hicolor/${size}x${size}/apps/tollipan.png"
done
# The template's Exec and TryExec name the command, which is on every user's PATH.
while IFS= read -r line || [[ -n "$line" ]]; do
  case "$line" in
    \#*) ;;
    Exec=*) echo "Exec=tollipan" ;;
    TryExec=*) echo "TryExec=tollipan" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$repo/install/linux/Tollipan.desktop" >"$pkg/usr/share/applications/tollipan.desktop"
printf 'Tollipan\n\nCopyright the Tollipan developers. All rights reserved.\n' >"$pkg/usr/share/doc/tollipan/copyright"
find "$pkg" -type d -exec chmod 755 {} +
find "$lib/content" -type f -exec chmod 644 {} +

# Everything the game opens at run time is loaded by name (the window's libraries, the sound's), so each is
# named here: the X and OpenGL libraries the window needs, and what makes it better where it is there.
cat >"$pkg/DEBIAN/control" <<CONTROL
Package: tollipan
Version: $GAME_VERSION
Architecture: amd64
Maintainer: $GAME_MAINTAINER
Installed-Size: $(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
Depends: libc6, libstdc++6, libgcc-s1, libgl1, libx11-6, libx11-xcb1, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libxxf86vm1
Recommends: libgl1-mesa-dri, libasound2t64 | libasound2, fonts-dejavu-core, libssl3t64 | libssl3
Section: games
Priority: optional
Homepage: $GAME_HOMEPAGE
Description: $GAME_SUMMARY
 $GAME_DESCRIPTION
CONTROL

deb="$output/tollipan_${GAME_VERSION}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$deb" >/dev/null
echo "$deb"

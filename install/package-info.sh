# shellcheck shell=bash disable=SC2034  # the variables are for the scripts that source this
# What every package of the game says about it, and how a package script gets a published game; sourced by the
# install and packaging scripts under install/.

repo="${repo:?set repo to the root of the repository before sourcing package-info.sh}"

# The version is the executable's own (src/Desktop/Desktop.csproj), so the packages and the game agree.
GAME_VERSION="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/src/Desktop/Desktop.csproj" | head -n 1)"
[[ "$GAME_VERSION" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "${0##*/}: no version x.y.z in src/Desktop/Desktop.csproj" >&2; exit 1; }
GAME_MAINTAINER="Tollipan developers <games@tollipan.example>"
GAME_HOMEPAGE="https://tollipan.example/"
GAME_SUMMARY="casual 2D physics puzzle game"
GAME_DESCRIPTION="Shoot the ball, bounce it off the shapes, clear them all: 60 levels, played with the mouse."
GAME_BUNDLE_ID="example.tollipan.game"
ICON_SIZES=(48 128 256)

# Publishes the game for runtime RID with its profile and prints the folder it went to.
publish_game() {
  command -v dotnet >/dev/null || { echo "${0##*/}: dotnet is not on PATH: install the .NET SDK, or pass a folder that holds a published game" >&2; exit 1; }
  dotnet publish "$repo/src/Desktop" "-p:PublishProfile=$1" -nologo -v:quiet >&2
  printf '%s\n' "$repo/artifacts/publish/$1"
}

# Fails unless FOLDER holds a published game with the executable NAME and the level pack.
check_published() {
  [[ -f "$1/$2" ]] || { echo "${0##*/}: '$1' holds no published game (no executable $2)" >&2; exit 1; }
  [[ -d "$1/content/levels" ]] || { echo "${0##*/}: '$1' holds no level pack (content/levels)" >&2; exit 1; }
}

# shellcheck shell=bash disable=SC2034  # the variables are for the scripts that source this
# Where install.sh puts each piece and uninstall.sh looks for it; sourced by both.

[[ -n "${HOME:-}" ]] || { echo "${0##*/}: HOME is not set" >&2; exit 1; }
# A relative or missing home would put the game wherever the script was started from.
[[ "$HOME" == /* && -d "$HOME" ]] || { echo "${0##*/}: HOME ($HOME) is not an existing absolute folder" >&2; exit 1; }
# The desktop's rules: a relative XDG_DATA_HOME is ignored.
if [[ "${XDG_DATA_HOME:-}" == /* ]]; then data_home="$XDG_DATA_HOME"; else data_home="$HOME/.local/share"; fi

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
# shellcheck source=../package-info.sh
source "$repo/install/package-info.sh"

GAME_EXECUTABLE=Tollipan
# Left in the game folder so that a folder of that name that someone else made is never replaced or removed.
INSTALL_MARK=.installed-by-tollipan

game_dir="$data_home/Tollipan"
# The packs a player installed (the game's --import-pack) live in the game's data folder too: they are the
# player's, so neither script ever removes them.
packs_dir="$game_dir/packs"
desktop_file="$data_home/applications/tollipan.desktop"
bin_home="$HOME/.local/bin"
command_link="$bin_home/tollipan"

icon_path() { printf '%s/icons/hicolor/%sx%s/apps/tollipan.png' "$data_home" "$1" "$1"; }

# True when the game folder holds the player's packs and nothing else (packs imported before any install).
holds_only_packs() { [[ -d "$game_dir" && "$(ls -A -- "$game_dir")" == packs ]]; }

# A run killed between moving the packs aside and moving the new game in left them in the staging folder: back
# they go, before anything removes that folder.
recover_packs() {
  local staged="$game_dir.installing/packs"
  if [[ -e "$staged" || -L "$staged" ]] && [[ ! -e "$packs_dir" && ! -L "$packs_dir" ]]; then
    mkdir -p -- "$game_dir"
    mv -- "$staged" "$packs_dir"
  fi
}

is_our_link() { [[ "$(readlink -- "$command_link")" == "$game_dir/$GAME_EXECUTABLE" ]]; }

# Tells the desktop that its menu and icons changed. The icon cache is rebuilt only where one exists: a cache
# that later goes stale would hide icons that other programs install.
refresh_desktop() {
  if command -v update-desktop-database >/dev/null; then
    update-desktop-database -q "$data_home/applications" 2>/dev/null || true
  fi
  local icons="$data_home/icons/hicolor"
  if [[ -d "$icons" ]]; then
    touch -- "$icons"
    if [[ -f "$icons/icon-theme.cache" ]] && command -v gtk-update-icon-cache >/dev/null; then
      gtk-update-icon-cache -q -t -f "$icons" || true
    fi
  fi
}

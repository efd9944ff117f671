#!/usr/bin/env bash
# Removes what install.sh installed for the current user: the game, the `tollipan` command, the desktop entry and
# the icon. Progress and settings (~/.config/Tollipan) stay, and so do the packs the player installed
# (~/.local/share/Tollipan/packs). Safe to run again, or when nothing is installed.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=paths.sh
source "$here/paths.sh"

if (($# > 0)); then
  echo "Usage: install/linux/uninstall.sh" >&2
  exit 2
fi

rm -f -- "$desktop_file"
for size in "${ICON_SIZES[@]}"; do
  rm -f -- "$(icon_path "$size")"
done
if [[ -L "$command_link" ]] && is_our_link; then rm -f -- "$command_link"; fi
recover_packs
rm -rf -- "$game_dir.installing"
if [[ -f "$game_dir/$INSTALL_MARK" ]]; then
  if [[ -e "$packs_dir" || -L "$packs_dir" ]]; then
    find "$game_dir" -mindepth 1 -maxdepth 1 ! -name packs -exec rm -rf -- {} +
  else
    rm -rf -- "$game_dir"
  fi
elif holds_only_packs; then
  :
elif [[ -e "$game_dir" ]]; then
  echo "uninstall.sh: left '$game_dir' alone: it was not installed by install.sh" >&2
fi

refresh_desktop
echo "Tollipan is uninstalled; progress and settings stay in ${XDG_CONFIG_HOME:-$HOME/.config}/Tollipan"
if [[ -e "$packs_dir" || -L "$packs_dir" ]]; then echo "The packs you installed stay in $packs_dir"; fi

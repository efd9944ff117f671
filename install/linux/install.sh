#!/usr/bin/env bash
# Installs Tollipan for the current user: the published game in $XDG_DATA_HOME/Tollipan (~/.local/share/Tollipan),
# a `tollipan` command in ~/.local/bin, the desktop entry and the icon. Safe to run again: it replaces what an
# earlier run installed.
#
#   install/linux/install.sh          publishes the game for linux-x64 first (needs the .NET SDK), then installs it
#   install/linux/install.sh FOLDER   installs a game already published to FOLDER
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=paths.sh
source "$here/paths.sh"

fail() { echo "install.sh: $*" >&2; exit 1; }

if (($# > 1)) || [[ ${1:-} == -* ]]; then
  echo "Usage: install/linux/install.sh [PUBLISHED_FOLDER]" >&2
  exit 2
fi

if (($# == 1)); then
  published="$1"
else
  published="$(publish_game linux-x64)"
fi
check_published "$published" "$GAME_EXECUTABLE"
[[ -x "$published/$GAME_EXECUTABLE" ]] || fail "'$published/$GAME_EXECUTABLE' is not executable"
published="$(cd "$published" && pwd)"
[[ "$published" != "$game_dir" ]] || fail "'$published' is already the installed game"
# A desktop entry has no way to write a line break in a path.
[[ "$game_dir" != *$'\n'* ]] || fail "the install folder's path holds a line break: $game_dir"

# The game folder: laid out beside the old one, then swapped in, so a failed copy leaves the old game working.
recover_packs
if [[ -e "$game_dir" && ! -f "$game_dir/$INSTALL_MARK" ]] && ! holds_only_packs; then
  fail "'$game_dir' exists and was not installed by this script; move it away first"
fi
mkdir -p "$data_home"
staging="$game_dir.installing"
rm -rf -- "$staging"
# Only what a publish makes: the executable, its native libraries and symbols, the level pack. Anything else a
# run or a person left in the folder (a stray .config, notes, links) stays behind.
mkdir -p -- "$staging/content/levels"
shopt -s nullglob
for file in "$published/$GAME_EXECUTABLE" "$published"/*.so "$published"/*.pdb "$published"/*.dbg; do
  if [[ -f "$file" && ! -L "$file" ]]; then cp -p -- "$file" "$staging/"; fi
done
for file in "$published"/content/levels/*.json; do
  if [[ -f "$file" && ! -L "$file" ]]; then cp -p -- "$file" "$staging/content/levels/"; fi
done
shopt -u nullglob
touch -- "$staging/$INSTALL_MARK"
# The player's packs go over to the new game folder whole (a link to them stays a link).
if [[ -e "$packs_dir" || -L "$packs_dir" ]]; then mv -- "$packs_dir" "$staging/packs"; fi
rm -rf -- "$game_dir"
mv -- "$staging" "$game_dir"

for size in "${ICON_SIZES[@]}"; do
  install -D -m 644 -- "$repo/src/Desktop/icon/tollipan-$size.png" "$(icon_path "$size")"
done

# The entry points at the installed game. Exec takes the path in double quotes, where \ " ` $ are escaped with
# a backslash; every backslash is then doubled once more because the value is a string, and % stands doubled.
exec_quoted="$game_dir/$GAME_EXECUTABLE"
exec_quoted="${exec_quoted//\\/\\\\\\\\}"
exec_quoted="${exec_quoted//\"/\\\\\"}"
exec_quoted="${exec_quoted//\`/\\\\\`}"
exec_quoted="${exec_quoted//\$/\\\\\$}"
exec_quoted="\"${exec_quoted//%/%%}\""
try_exec="$game_dir/$GAME_EXECUTABLE"
try_exec="${try_exec//\\/\\\\}"
mkdir -p -- "$(dirname "$desktop_file")"
while IFS= read -r line || [[ -n "$line" ]]; do
  case "$line" in
    \#*) ;;   # the template's own notes
    Exec=*) printf 'Exec=%s\n' "$exec_quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$try_exec" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/Tollipan.desktop" >"$desktop_file.new"
chmod 644 -- "$desktop_file.new"
mv -- "$desktop_file.new" "$desktop_file"

# The command, unless something else already answers to that name there.
mkdir -p -- "$bin_home"
if [[ ! -e "$command_link" && ! -L "$command_link" ]] || is_our_link; then
  ln -sfn -- "$game_dir/$GAME_EXECUTABLE" "$command_link"
else
  echo "install.sh: left '$command_link' alone: it is not ours (start the game from the menu or '$game_dir/$GAME_EXECUTABLE')" >&2
fi

refresh_desktop
echo "Tollipan is installed in $game_dir"
echo "Start it from the desktop's menu (Games), or with 'tollipan' if $bin_home is on your PATH."

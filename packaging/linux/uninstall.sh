#!/bin/sh
# Removes what install.sh installed for this user, as written down in ~/.local/lib/valence/installed.txt: the
# program folder, the command, the desktop entry, the icons, the metainfo, and the folders install.sh made for
# them once they are empty. The player's settings and progress (~/.config/valence) and the log
# (~/.local/state/valence) stay; remove those folders by hand to forget them too.
set -eu

quiet=
[ "${1:-}" = --quiet ] && quiet=1
say() { [ -n "$quiet" ] || printf '%s\n' "valence uninstall: $*"; }
fail() { printf '%s\n' "valence uninstall: $*" >&2; exit 1; }

[ -n "${HOME:-}" ] || fail "HOME is not set"
lib="$HOME/.local/lib/valence"
manifest="$lib/installed.txt"
[ -f "$manifest" ] || fail "Valence is not installed for this user ($manifest is missing)"

# Only the names install.sh writes are removed, whatever else the list might say.
ours() {
  case $1 in
    */applications/valence.desktop | */metainfo/org.valencegame.Valence.metainfo.xml | \
    */icons/hicolor/64x64/apps/valence.png | */icons/hicolor/128x128/apps/valence.png | \
    */icons/hicolor/256x256/apps/valence.png | "$HOME/.local/bin/valence") return 0 ;;
  esac
  return 1
}

dirs=""
while IFS= read -r line; do
  kind=${line%% *}
  path=${line#* }
  case $path in /*) ;; *) continue ;; esac
  case $path in */../* | */..) continue ;; esac
  case $kind in
    file) ours "$path" && [ -f "$path" ] && [ ! -L "$path" ] && rm -f "$path" ;;
    link) ours "$path" && [ -L "$path" ] && rm -f "$path" ;;
    dir) case $path in "$HOME"/*) dirs="$path
$dirs" ;; esac ;;
  esac
done < "$manifest"

# The program folder is named by HOME alone, never by the list.
rm -rf "$lib"

# The folders install.sh made, deepest first (the list has them shallowest first); a folder that holds
# anything else now stays.
printf '%s\n' "$dirs" | while IFS= read -r d; do
  [ -n "$d" ] && [ -d "$d" ] && rmdir "$d" 2>/dev/null || true
done

say "removed Valence from $lib and the desktop entry, icons and metainfo it installed"

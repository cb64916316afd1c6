#!/bin/sh
# Installs Valence for the user running it, without root: the program into ~/.local/lib/valence, a command
# ~/.local/bin/valence, the desktop entry, the icons and the software centres' metainfo under ~/.local/share
# ($XDG_DATA_HOME where it is set). Every file and folder it makes is written down in
# ~/.local/lib/valence/installed.txt, and uninstall.sh removes exactly those. Installing again replaces the
# earlier installation. The player's settings and progress (~/.config/valence) are not touched.
set -eu

say() { printf '%s\n' "valence install: $*"; }
fail() { printf '%s\n' "valence install: $*" >&2; exit 1; }

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
[ -n "${HOME:-}" ] || fail "HOME is not set"
case $HOME in /*) ;; *) fail "HOME ($HOME) is not an absolute path" ;; esac
case $HOME in *'
'*) fail "HOME contains a line break" ;; esac
[ -x "$here/valence/Valence" ] || fail "$here/valence/Valence is missing: run install.sh from the unpacked archive"

lib="$HOME/.local/lib/valence"
bin="$HOME/.local/bin"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case $data in /*) ;; *) data="$HOME/.local/share" ;; esac
id=org.valencegame.Valence
manifest="$lib/installed.txt"

# An earlier installation by this script goes first; anything else already in the way is left alone.
if [ -e "$lib" ]; then
  [ -f "$manifest" ] || fail "$lib exists and was not made by this script; move it away first"
  say "replacing the installation in $lib"
  sh "$here/uninstall.sh" --quiet
fi
for f in "$data/applications/valence.desktop" "$data/metainfo/$id.metainfo.xml" \
         "$data/icons/hicolor/64x64/apps/valence.png" "$data/icons/hicolor/128x128/apps/valence.png" \
         "$data/icons/hicolor/256x256/apps/valence.png"; do
  [ ! -e "$f" ] && [ ! -L "$f" ] || fail "$f exists and was not made by this script; move it away first"
done
[ ! -e "$bin/valence" ] && [ ! -L "$bin/valence" ] || fail "$bin/valence exists and was not made by this script; move it away first"

# Folders are written down only when this script makes them, deepest last, so that uninstall.sh can take
# away the ones it made (and only when they are empty then).
made_dirs=""
mkdirs() {
  case $1 in "$HOME"/*) ;; *) mkdir -p "$1"; return ;; esac
  [ -d "$1" ] && return
  mkdirs "$(dirname -- "$1")"
  mkdir "$1"
  made_dirs="$made_dirs
dir $1"
}

mkdirs "$(dirname -- "$lib")"
cp -R "$here/valence" "$lib"
cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod 755 "$lib/uninstall.sh"
files="lib $lib"

# The desktop entry runs the program by its full path; the value is quoted and escaped as the entry's
# format asks, so a home folder with spaces (or $, ", `, \) works.
exe="$lib/Valence"
quoted=$(printf '%s' "$exe" | sed 's/[\\"`$]/\\\\&/g; s/%/%%/g')
plain=$(printf '%s' "$exe" | sed 's/\\/\\\\/g')
mkdirs "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed 's/[|&\\]/\\&/g')\"|" \
    -e "s|^TryExec=.*|TryExec=$(printf '%s' "$plain" | sed 's/[|&\\]/\\&/g')|" \
    "$here/valence.desktop" > "$data/applications/valence.desktop"
files="$files
file $data/applications/valence.desktop"

for size in 64 128 256; do
  mkdirs "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/${size}x${size}/valence.png" "$data/icons/hicolor/${size}x${size}/apps/valence.png"
  files="$files
file $data/icons/hicolor/${size}x${size}/apps/valence.png"
done

mkdirs "$data/metainfo"
cp "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
files="$files
file $data/metainfo/$id.metainfo.xml"

mkdirs "$bin"
ln -s "$exe" "$bin/valence"
files="$files
link $bin/valence"

printf '%s%s\n' "$files" "$made_dirs" > "$manifest"

version=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$here/$id.metainfo.xml" | head -1)
say "installed Valence $version in $lib"
say "it is in the application menu as Valence; from a terminal: $bin/valence"
say "to remove it: $lib/uninstall.sh"

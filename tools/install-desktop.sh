#!/usr/bin/env bash
# Adds Siren City to the current user's desktop: the menu entry, its icon in every size, the AppStream
# description, and a ~/.local/bin/siren-city link to the game. Nothing outside your home folder is touched.
#   ./install-desktop.sh [GAME_DIR]        install (GAME_DIR: the unpacked download; default: this script's folder)
#   ./install-desktop.sh --uninstall       remove what the install added
set -euo pipefail

data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
metainfo=example.sirencity.SirenCity.metainfo.xml

refresh() {
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$data/applications/siren-city.desktop" "$data/metainfo/$metainfo"
  rm -f "$data"/icons/hicolor/*/apps/siren-city.png
  if [ -L "$bin/siren-city" ]; then rm -f "$bin/siren-city"; fi
  refresh
  echo "Siren City's desktop entry is removed (the game folder and your saved progress are left as they are)."
  exit 0
fi

game=$(cd "${1:-$(dirname "$0")}" && pwd)
if [ ! -x "$game/siren-city" ] || [ ! -f "$game/share/applications/siren-city.desktop" ]; then
  echo "install-desktop: $game is not an unpacked Siren City download (no siren-city and share/ in it)." >&2
  echo "usage: install-desktop.sh [GAME_DIR] | --uninstall" >&2
  exit 64
fi
if [ -e "$bin/siren-city" ] && [ ! -L "$bin/siren-city" ]; then
  echo "install-desktop: $bin/siren-city exists and is not a link; move it away first." >&2
  exit 1
fi

mkdir -p "$bin" "$data/applications" "$data/metainfo"
ln -sfn "$game/siren-city" "$bin/siren-city"

# The entry starts the game by the link's full path, so it works whether or not ~/.local/bin is on PATH.
# A path with characters the entry format would need escaped (quotes, $, \, %, | or &) keeps the plain name.
exec_line="Exec=siren-city"
needs_escapes='["`$\\|&%]'
[[ $bin =~ $needs_escapes ]] || exec_line="Exec=\"$bin/siren-city\""
sed "s|^Exec=.*|$exec_line|" "$game/share/applications/siren-city.desktop" >"$data/applications/siren-city.desktop"
chmod 644 "$data/applications/siren-city.desktop"
cp "$game/share/metainfo/$metainfo" "$data/metainfo/$metainfo"
(cd "$game/share/icons" && for png in hicolor/*/apps/siren-city.png; do
  mkdir -p "$data/icons/$(dirname "$png")"
  cp "$png" "$data/icons/$png"
done)
refresh
echo "Siren City is in your applications menu; 'siren-city' starts it from a terminal (with ~/.local/bin on PATH)."

#!/bin/sh
# Installs Tanuki Island for you (no root needed): the game into ~/.local/share/tanuki-island, its icon into
# the icon theme, a menu entry, and the command "tanuki-island" in ~/.local/bin.
#
#   ./install.sh              install (again, over an older version)
#   ./install.sh --uninstall  remove the game; your saves stay where they are
#
# Honours XDG_DATA_HOME. Saves live in $XDG_DATA_HOME/TanukiIsland (usually ~/.local/share/TanukiIsland).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
app="$data/tanuki-island"
bin="$HOME/.local/bin"
entry="$data/applications/tanuki-island.desktop"
exe=TanukiIsland.Desktop

say() { printf '%s\n' "$*"; }

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

uninstall() {
  rm -rf "$app"
  rm -f "$entry"
  for f in "$data"/icons/hicolor/*/apps/tanuki-island.png; do [ -e "$f" ] && rm -f "$f"; done
  if [ -L "$bin/tanuki-island" ]; then rm -f "$bin/tanuki-island"; fi
  refresh
  say "Tanuki Island is removed. Your saves are still in $data/TanukiIsland (delete that folder to forget them)."
}

case "${1:-}" in
  --uninstall) uninstall; exit 0 ;;
  "") ;;
  -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
  *) say "install.sh: unknown argument $1 (use --uninstall to remove the game)" >&2; exit 2 ;;
esac

if [ ! -x "$here/$exe" ]; then
  say "install.sh: $exe is missing beside this script; unpack the whole archive and run it from there." >&2
  exit 1
fi
case "$here" in
  "$app") say "install.sh: this copy is already the installed one ($app)." >&2; exit 1 ;;
esac

# Copy into a fresh folder first, then swap it in, so that a failed copy leaves the old version working.
mkdir -p "$data"
rm -rf "$app.new"
mkdir -p "$app.new"
( cd "$here" && tar -cf - --exclude=./install.sh . ) | ( cd "$app.new" && tar -xf - )
cp "$here/install.sh" "$app.new/install.sh"
rm -rf "$app"
mv "$app.new" "$app"

for png in "$app"/icons/tanuki-island-*.png; do
  size=${png##*-}; size=${size%.png}
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/tanuki-island.png"
done

# Exec takes the path quoted as the desktop entry format wants it: \ " ` $ escaped.
quoted=$(printf '%s' "$app/$exe" | sed -e 's/[\\"`$]/\\&/g')
mkdir -p "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$quoted\"|" -e "s|^Icon=.*|Icon=tanuki-island|" "$app/tanuki-island.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
chmod 644 "$entry"

mkdir -p "$bin"
if [ ! -e "$bin/tanuki-island" ] || [ -L "$bin/tanuki-island" ]; then
  ln -sf "$app/$exe" "$bin/tanuki-island"
fi
refresh

say "Tanuki Island is installed: find たぬきの島 in your applications menu, or run $bin/tanuki-island."
case ":$PATH:" in *":$bin:"*) ;; *) say "($bin is not on your PATH; the menu entry works all the same.)" ;; esac

# The game needs the system's Unicode library (ICU), which every desktop distribution ships.
if command -v ldconfig >/dev/null 2>&1 && ! ldconfig -p 2>/dev/null | grep -q 'libicuuc\.so'; then
  say "Note: the ICU library (libicuuc) was not found; install your distribution's libicu package (Debian and Ubuntu: libicu72 or newer, Fedora: libicu) before playing."
fi

#!/bin/sh
# Installs Tidehall for you alone, no root needed:
#   ~/.local/lib/tidehall/            the program (and uninstall.sh)
#   ~/.local/bin/tidehall             the command (a link to the program)
#   ~/.local/share/applications/tidehall.desktop and ~/.local/share/icons/hicolor/*/apps/tidehall.png
#                                     the entry in the desktop's menu (XDG_DATA_HOME in place of ~/.local/share)
# Running it again replaces an earlier install. The game's data is not touched (see uninstall.sh).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
[ -x "$here/lib/Tidehall.Desktop" ] || { echo "install.sh: run it from the unpacked download ($here/lib/Tidehall.Desktop is missing)" >&2; exit 1; }

lib=$HOME/.local/lib/tidehall
bin=$HOME/.local/bin
share=${XDG_DATA_HOME:-$HOME/.local/share}
case $share in /*) ;; *) share=$HOME/.local/share ;; esac
apps=$share/applications
icons=$share/icons/hicolor

if [ -e "$bin/tidehall" ] && ! [ -L "$bin/tidehall" ]; then
  echo "install.sh: $bin/tidehall is there and is not this game's link; move it away first" >&2
  exit 1
fi

# The program goes in under a temporary name and is swapped in whole.
mkdir -p "$HOME/.local/lib"
rm -rf "$lib.new"
cp -R "$here/lib" "$lib.new"
cp "$here/uninstall.sh" "$lib.new/uninstall.sh"
chmod +x "$lib.new/uninstall.sh"
rm -rf "$lib.old"
if [ -d "$lib" ]; then mv "$lib" "$lib.old"; fi
mv "$lib.new" "$lib"
rm -rf "$lib.old"

mkdir -p "$bin"
ln -sfn "$lib/Tidehall.Desktop" "$bin/tidehall"

# The menu entry names the program by its full path: ~/.local/bin is not on every session's PATH.
exe=$lib/Tidehall.Desktop
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
mkdir -p "$apps"
sed -e "s|@EXEC_QUOTED@|\"$(printf '%s' "$quoted" | sed 's/[|&\\]/\\&/g')\"|" \
    -e "s|@EXEC@|$(printf '%s' "$exe" | sed 's/[|&\\]/\\&/g')|" \
    "$here/tidehall.desktop" > "$apps/tidehall.desktop.new"
mv "$apps/tidehall.desktop.new" "$apps/tidehall.desktop"

installed="$apps/tidehall.desktop"
for png in "$here"/icons/hicolor/*/apps/tidehall.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p "$icons/$size/apps"
  cp "$png" "$icons/$size/apps/tidehall.png"
  installed="$installed
$icons/$size/apps/tidehall.png"
done
# What uninstall.sh removes besides the program and the link.
printf '%s\n' "$installed" > "$lib/installed-files"

# The desktop's caches, where it keeps them (only caches already there: made here they would outlive an uninstall).
if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$apps" || true
fi
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$icons" || true
fi
touch "$icons" 2>/dev/null || true

echo "Tidehall is installed: it is in the desktop's menu (Games), or run: $bin/tidehall"
case ":${PATH:-}:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH: add it to run the game as just 'tidehall')" ;; esac
echo "To remove it: $lib/uninstall.sh (your progress stays)"

#!/bin/sh
# Removes what install.sh put in: the program in ~/.local/lib/tidehall, the link ~/.local/bin/tidehall,
# the menu entry and the icons. The player's data stays where it is (named below).
set -eu
[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
lib=$HOME/.local/lib/tidehall
bin=$HOME/.local/bin
share=${XDG_DATA_HOME:-$HOME/.local/share}
case $share in /*) ;; *) share=$HOME/.local/share ;; esac

removed=0
if [ -f "$lib/installed-files" ]; then
  # Only the files install.sh wrote, one a line.
  while IFS= read -r f; do
    case $f in
      */applications/tidehall.desktop|*/icons/hicolor/*/apps/tidehall.png)
        if [ -f "$f" ]; then rm -f "$f"; removed=1; fi
        dir=$(dirname "$f")
        # The icon's size folders go too where they are left empty.
        case $f in */icons/hicolor/*) rmdir "$dir" "$(dirname "$dir")" 2>/dev/null || true ;; esac
        ;;
    esac
  done < "$lib/installed-files"
fi
if [ -L "$bin/tidehall" ]; then
  case $(readlink "$bin/tidehall") in "$lib"/*) rm -f "$bin/tidehall"; removed=1 ;; esac
fi
if [ -d "$lib" ]; then
  rm -rf "$lib"
  removed=1
fi
apps=$share/applications
icons=$share/icons/hicolor
if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$apps" || true
fi
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$icons" || true
fi

if [ "$removed" = 1 ]; then echo "Tidehall is removed."; else echo "Tidehall was not installed for $(id -un)."; fi
state=${XDG_STATE_HOME:-$HOME/.local/state}
cache=${XDG_CACHE_HOME:-$HOME/.cache}
echo "Your progress is kept in $share/Tidehall (settings, pictures, cloud slots)."
echo "Also left: the log in $state/Tidehall and the start-up cache in $cache/Tidehall (safe to delete)."

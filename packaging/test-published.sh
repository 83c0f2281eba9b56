#!/usr/bin/env bash
# The published Linux build as a player gets it: made, unpacked in a temporary folder, installed
# into a temporary HOME, its installed command started on a private Xvfb display for a few frames,
# then uninstalled. It fails when the game does not exit 0, when anything is written outside that
# HOME (the unpacked folder, the working folder and the real HOME are watched), or when the
# uninstall leaves anything but the player's data, the log and the cache.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
fail() { echo "test-published: $*" >&2; exit 1; }

work=$(mktemp -d /tmp/tidehall-published.XXXXXX)
xvfb=
cleanup() {
  [[ -n $xvfb ]] && kill "$xvfb" 2>/dev/null && wait "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

tarball=$(OUT="$work/artifacts" packaging/publish.sh linux-x64 | tail -1)
[[ -f $tarball ]] || fail "publish.sh made no tarball"
mkdir "$work/unpacked" "$work/cwd"
tar -C "$work/unpacked" -xzf "$tarball"
pkg=$(echo "$work"/unpacked/tidehall-*-linux-x64)
for f in lib/Tidehall.Desktop lib/libraylib.so tidehall install.sh uninstall.sh tidehall.desktop README.md LICENSE \
         icons/hicolor/16x16/apps/tidehall.png icons/hicolor/48x48/apps/tidehall.png icons/hicolor/256x256/apps/tidehall.png; do
  [[ -e $pkg/$f ]] || fail "the tarball lacks $f"
done
size=$(du -m "$tarball" | cut -f1)
name=$(basename "$tarball")
rm -rf "$work/artifacts"

home=$work/home
mkdir "$home"
# The player's environment: a fresh HOME and the XDG folders at their defaults under it.
player=(env -i "HOME=$home" "PATH=/usr/local/bin:/usr/bin:/bin" "LANG=C.UTF-8")
(cd "$work/cwd" && "${player[@]}" sh "$pkg/install.sh") > "$work/install.out" || fail "install.sh failed: $(cat "$work/install.out")"
for f in .local/lib/tidehall/Tidehall.Desktop .local/lib/tidehall/uninstall.sh .local/bin/tidehall \
         .local/share/applications/tidehall.desktop .local/share/icons/hicolor/128x128/apps/tidehall.png; do
  [[ -e $home/$f ]] || fail "install.sh did not make ~/$f"
done
if command -v desktop-file-validate >/dev/null; then
  desktop-file-validate "$home/.local/share/applications/tidehall.desktop" || fail "the menu entry does not validate"
fi
grep -q "^Exec=\"$home/.local/lib/tidehall/Tidehall.Desktop\"$" "$home/.local/share/applications/tidehall.desktop" ||
  fail "the menu entry does not start the installed program"
grep -q '^StartupWMClass=Tidehall$' "$home/.local/share/applications/tidehall.desktop" || fail "no StartupWMClass"

# A private display; its number is reported on a pipe.
exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset 2>/dev/null)
xvfb=$!
read -r -t 15 number <&3 || fail "Xvfb did not start"
printf 'pcm.!default { type null }\n' > "$work/asound.conf"

real_home=${HOME:-/root}
before=$(ls -la --time-style=full-iso "$real_home/.local/share/Tidehall" "$real_home/.cache/Tidehall" "$real_home/.local/state/Tidehall" 2>/dev/null || true)
touch "$work/started"
set +e
(cd "$work/cwd" && "${player[@]}" "DISPLAY=:$number" "ALSA_CONFIG_PATH=$work/asound.conf" \
  "$home/.local/bin/tidehall" --frames 30 --no-msaa --size 800x600) > "$work/game.out" 2> "$work/game.err"
code=$?
set -e
[[ $code == 0 ]] || fail "the installed game exited $code: $(cat "$work/game.err")"
[[ -f $home/.local/share/Tidehall/data/settings.json ]] || fail "the game saved nothing in ~/.local/share/Tidehall/data"
[[ -f $home/.local/state/Tidehall/tidehall.log ]] || fail "the game kept no log in ~/.local/state/Tidehall"
# The assets the package carries were read: none were built and cached.
[[ -n $(ls "$pkg"/lib/assets/*.assets 2>/dev/null) ]] || fail "the tarball carries no built assets in lib/assets"
[[ -z $(ls "$home"/.cache/Tidehall/assets 2>/dev/null) ]] || fail "the game built and cached its assets instead of reading the ones it carries"

# Nothing outside that HOME: not in the folders the game was started from or unpacked in, nor in the real HOME.
[[ -z $(ls -A "$work/cwd") ]] || fail "the game wrote into its working folder: $(ls -A "$work/cwd")"
new=$(find "$work/unpacked" -newer "$work/started" -print)
[[ -z $new ]] || fail "the game wrote beside its unpacked files: $new"
after=$(ls -la --time-style=full-iso "$real_home/.local/share/Tidehall" "$real_home/.cache/Tidehall" "$real_home/.local/state/Tidehall" 2>/dev/null || true)
[[ $before == "$after" ]] || fail "the game wrote into the real HOME's Tidehall folders"
outside=$(find "$work" -mindepth 1 -maxdepth 1 ! -name home ! -name unpacked ! -name cwd ! -name asound.conf ! -name started \
  ! -name install.out ! -name game.out ! -name game.err -print)
[[ -z $outside ]] || fail "written beside the temporary HOME: $outside"

"${player[@]}" sh "$home/.local/lib/tidehall/uninstall.sh" > "$work/uninstall.out" || fail "uninstall.sh failed"
grep -q "$home/.local/share/Tidehall" "$work/uninstall.out" || fail "uninstall.sh does not say where the data is"
left=$(cd "$home" && find . -type f ! -path './.local/share/Tidehall/*' ! -path './.local/state/Tidehall/*' ! -path './.cache/*' -print)
[[ -z $left ]] || fail "uninstall.sh left: $left"
[[ ! -e $home/.local/bin/tidehall && ! -e $home/.local/lib/tidehall ]] || fail "uninstall.sh left the program"
[[ -f $home/.local/share/Tidehall/data/settings.json ]] || fail "uninstall.sh removed the player's data"
[[ -z ${SHOW_HOME:-} ]] || (cd "$home" && find . -type f | sort)
echo "test-published: $name ($size MB) installs, runs, uninstalls and keeps the data"

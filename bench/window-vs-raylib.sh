#!/usr/bin/env bash
# Runs the game window and the bare Raylib-cs program (bench/Tidehall.BareRaylib) side by side on
# one Xvfb screen, alternating runs, and prints the medians and the ratios game / bare.
#   bench/window-vs-raylib.sh            # RUNS=5 alternating pairs a figure
# Variables: RUNS (pairs a figure), FIGURES (names of the figures to run, default all: msaa720 msaa1080
# msaa1080cap def720 def1080 def1080cap whole720 cold720 coldbuild720 coldmesa720), GAME_DLL (another build of the game to measure),
# GAME_DEFAULT_ARGS (options that stand for the game's defaults, e.g. "--msaa" for an old build),
# DISPLAYS (X display numbers to pick a free one from, default 70 to 99).
# The game keeps its cache folder from run to run (a returning player's start); the first-start rows
# empty it before each run. A player's first start is of the installed game, which carries its built
# assets (packaging/publish.sh writes them beside the program with --write-assets): cold720 runs a copy
# of the build given them the same way; coldbuild720 runs the build itself, which has none and builds
# them (a build run from the source tree, or a package for a system the packager could not run).
# Mesa keeps compiled shaders in its own disk cache (~/.cache/mesa_shader_cache), which these runs
# share with each other and with every earlier run on this machine: all the figures above, the cold
# ones too, start with the shaders of both programs in it. A player's very first start has none of
# the game's there: coldmesa720 is cold720 with an empty Mesa cache of its own for every run, the
# game's and the bare program's alike (llvmpipe then compiles each shader variant in full).
# The machine may be shared: every figure is a median over alternating runs, and only ratios of
# runs made at the same time mean much.
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-5}

dotnet build -c Release -v q -nologo src/Tidehall.Desktop >/dev/null
dotnet build -c Release -v q -nologo bench/Tidehall.BareRaylib >/dev/null
GAME_DLL=${GAME_DLL:-$PWD/src/Tidehall.Desktop/bin/Release/net10.0/Tidehall.Desktop.dll}
BARE_DLL=$PWD/bench/Tidehall.BareRaylib/bin/Release/net10.0/Tidehall.BareRaylib.dll
GAME_DEFAULT_ARGS=${GAME_DEFAULT_ARGS:-}

work=$(mktemp -d /tmp/tidehall-vs-raylib.XXXXXX)
display=
for n in ${DISPLAYS:-$(seq 70 99)}; do
  [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] && continue
  display=:$n; break
done
[[ -n $display ]] || { echo "no free X display number" >&2; exit 1; }
Xvfb "$display" -screen 0 1920x1280x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
export DISPLAY=$display
# No sound device: a null ALSA device is drained as fast as it is fed (busy audio thread), a real one paces; the bare program has none.
: >"$work/asound.conf"
export ALSA_CONFIG_PATH=$work/asound.conf

# 35 cars of levels 0 to 20 on the large track, six boxes stored.
seed_record() {
  mkdir -p "$1"
  local counts="2,2,2,2,2,2,2,2,2,2,2,2,2,2,1,1,1,1,1,1,1$(printf ',0%.0s' $(seq 22 89))"
  printf '{"Velbrook":"{\\"fishLevel\\":25,\\"fishcountLimit\\":35,\\"fishCoin\\":1000,\\"fishCoinCreateTime\\":6,\\"eggcountLimit\\":6,\\"eggCountNow\\":6,\\"eggTimeGap\\":6,\\"FishLevelCount_List\\":[%s]}"}' "$counts" >"$1/settings.json"
}

# run KIND ARGS... -> one line: fps cpu_ms first_frame_ms peak_mib loop_thread_ms
run() {
  local kind=$1; shift
  local out
  local mesa=()
  if [[ ${MESA_COLD:-0} == 1 ]]; then
    rm -rf "$work/mesa"; mkdir -p "$work/mesa"
    mesa=(env MESA_SHADER_CACHE_DIR="$work/mesa")
  fi
  if [[ $kind == game ]]; then
    rm -rf "$work/data"; seed_record "$work/data"
    # The scenery cache is kept from run to run (a returning player's start), except for the cold figure.
    [[ ${COLD:-0} == 1 ]] && rm -rf "$work/cache"
    out=$(TIDEHALL_REPORT=1 TIDEHALL_CACHE_DIR="$work/cache" TIDEHALL_WHOLE_FRAMES=${WHOLE:-0} "${mesa[@]}" dotnet "${DLL:-$GAME_DLL}" --data-dir "$work/data" "$@" 2>/dev/null)
  else
    out=$("${mesa[@]}" dotnet "$BARE_DLL" "$@" 2>/dev/null)
  fi
  local fps cpu first peak loop
  fps=$(sed -n 's/^\([0-9.]*\) frames a second.*/\1/p' <<<"$out")
  cpu=$(sed -n 's/^cpu \([0-9.]*\) ms a frame.*/\1/p' <<<"$out")
  first=$(sed -n 's/.*(\([0-9]*\) ms from process start.*/\1/p' <<<"$out")
  peak=$(sed -n 's/^peak memory \([0-9.]*\) MiB.*/\1/p' <<<"$out")
  loop=$(sed -n 's/.*frame loop thread \([0-9.]*\) ms of processor a frame.*/\1/p' <<<"$out")
  echo "${fps:-nan} ${cpu:-nan} ${first:-nan} ${peak:-nan} ${loop:-nan}"
}

median() { sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "nan"; else if (NR % 2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }

# figure NAME GAME_ARGS | BARE_ARGS : alternating runs, results kept in $work/NAME.{game,bare}
figure() {
  local name=$1 game_args=$2 bare_args=$3
  [[ -z ${FIGURES:-} || " $FIGURES " == *" $name "* ]] || return 0
  : >"$work/$name.game"; : >"$work/$name.bare"
  for ((r = 0; r < RUNS; r++)); do
    # shellcheck disable=SC2086
    if ((r % 2 == 0)); then
      run game $game_args >>"$work/$name.game"; run bare $bare_args >>"$work/$name.bare"
    else
      run bare $bare_args >>"$work/$name.bare"; run game $game_args >>"$work/$name.game"
    fi
  done
}

col() { awk -v c="$2" '{print $c}' "$1" | median; }
row() { # row LABEL FIGURE COLUMN UNIT
  local g b
  [[ -s $work/$2.game ]] || return 0
  g=$(col "$work/$2.game" "$3"); b=$(col "$work/$2.bare" "$3")
  awk -v l="$1" -v g="$g" -v b="$b" -v u="$4" 'BEGIN { printf "| %s | %s %s | %s %s | %.2f |\n", l, g, u, b, u, (b > 0 ? g / b : 0) }'
}

uncapped="--frames 900 --fps 0"
capped="--frames 420 --fps 60"
figure msaa720 "--size 1280x720 --msaa $uncapped" "--size 1280x720 --msaa $uncapped"
figure msaa1080 "--size 1920x1080 --msaa $uncapped" "--size 1920x1080 --msaa $uncapped"
figure msaa1080cap "--size 1920x1080 --msaa $capped" "--size 1920x1080 --msaa $capped"
figure def720 "--size 1280x720 $GAME_DEFAULT_ARGS $uncapped" "--size 1280x720 $uncapped"
figure def1080 "--size 1920x1080 $GAME_DEFAULT_ARGS $uncapped" "--size 1920x1080 $uncapped"
figure def1080cap "--size 1920x1080 $GAME_DEFAULT_ARGS $capped" "--size 1920x1080 $capped"
WHOLE=1 figure whole720 "--size 1280x720 $GAME_DEFAULT_ARGS $uncapped" "--size 1280x720 $uncapped"
if [[ -z ${FIGURES:-} || " $FIGURES " == *" cold720 "* || " $FIGURES " == *" coldmesa720 "* ]]; then
  installed=$work/installed
  cp -r "$(dirname "$GAME_DLL")" "$installed"
  installed_dll=$installed/$(basename "$GAME_DLL")
  dotnet "$installed_dll" --write-assets "$installed/assets" >/dev/null 2>&1 ||
    echo "this build cannot write its assets (--write-assets): its first start builds them" >&2
  DLL=$installed_dll COLD=1 figure cold720 "--size 1280x720 $GAME_DEFAULT_ARGS --frames 60 --fps 0" "--size 1280x720 --frames 60 --fps 0"
  DLL=$installed_dll COLD=1 MESA_COLD=1 figure coldmesa720 "--size 1280x720 $GAME_DEFAULT_ARGS --frames 60 --fps 0" "--size 1280x720 --frames 60 --fps 0"
fi
COLD=1 figure coldbuild720 "--size 1280x720 $GAME_DEFAULT_ARGS --frames 60 --fps 0" "--size 1280x720 --frames 60 --fps 0"

echo "game: $GAME_DLL ${GAME_DEFAULT_ARGS:+(defaults: $GAME_DEFAULT_ARGS)}"
echo "medians of $RUNS alternating runs each, 35 cars, Xvfb $display; bare = bench/Tidehall.BareRaylib (35 lit box-cars, text)"
echo "ratio = game / bare (fps: higher is better; time and memory: lower is better)"
echo
echo "| figure (35 cars) | Tidehall | bare raylib | ratio |"
echo "|---|---|---|---|"
row "uncapped fps, 1280x720, MSAA" msaa720 1 fps
row "uncapped fps, 1920x1080, MSAA" msaa1080 1 fps
row "fps at 1920x1080 with MSAA, capped at 60" msaa1080cap 1 fps
row "CPU per frame, 1280x720, MSAA" msaa720 2 ms
row "process start to first frame (MSAA)" msaa720 3 ms
row "peak memory (1280x720, MSAA)" msaa720 4 MiB
row "uncapped fps, 1280x720, default (game) / no MSAA (bare)" def720 1 fps
row "uncapped fps, 1920x1080, default / no MSAA" def1080 1 fps
row "fps at 1920x1080, default / no MSAA, capped at 60" def1080cap 1 fps
row "CPU per frame, 1280x720, default / no MSAA" def720 2 ms
row "process start to first frame, default / no MSAA" def720 3 ms
row "process start to first frame, default, first start (installed: assets carried, no cache)" cold720 3 ms
row "process start to first frame, default, first start building the assets (none carried, no cache)" coldbuild720 3 ms
row "process start to first frame, default, first start (installed) with Mesa's shader cache empty too" coldmesa720 3 ms
row "peak memory, 1280x720, default / no MSAA" def720 4 MiB
row "peak memory, first start (installed: assets carried, no cache), default / no MSAA" cold720 4 MiB
row "peak memory, first start building the assets (none carried, no cache), default / no MSAA" coldbuild720 4 MiB
row "peak memory, first start (installed) with Mesa's shader cache empty too, default / no MSAA" coldmesa720 4 MiB
row "CPU per frame, 1280x720, whole frames (TIDEHALL_WHOLE_FRAMES=1) / no MSAA" whole720 2 ms
echo
for f in def720 whole720; do
  [[ -s $work/$f.game ]] && echo "frame loop thread a frame, $f (game only): $(col "$work/$f.game" 5) ms"
done
true

#!/usr/bin/env bash
# Makes the self-contained builds of the game: no .NET needed where they run.
#   packaging/publish.sh                      # linux-x64, win-x64 and osx-arm64
#   packaging/publish.sh linux-x64            # only the ones named
# Everything goes under artifacts/ (OUT=DIR for another place), never into the development build's
# bin/ and obj/: each runtime builds with its own output and intermediate folders.
#   artifacts/tidehall-VERSION-linux-x64.tar.gz   the program (with its built assets), install.sh,
#                                                 uninstall.sh, the menu entry, the icons, README.md and LICENSE
#   artifacts/tidehall-VERSION-win-x64.zip, artifacts/tidehall-VERSION-osx-arm64.tar.gz
#                                                 the program with its raylib library, README.md, LICENSE
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
out=$(realpath -m "${OUT:-artifacts}")
rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
version=${version:-1.0.0}

for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "publish.sh: unknown runtime $rid" >&2; exit 64 ;; esac
  name=tidehall-$version-$rid
  stage=$out/stage/$name
  rm -rf "$stage" "$out/build/$rid"
  mkdir -p "$stage"
  # --artifacts-path gives this runtime's build its own bin/ and obj/ (the project's
  # AppendRuntimeIdentifierToOutputPath=false would otherwise have it overwrite bin/Release).
  dotnet publish src/Tidehall.Desktop -c Release -r "$rid" --self-contained true \
    --artifacts-path "$out/build/$rid" -o "$stage/lib" -p:DebugType=none -p:GenerateDocumentationFile=false \
    -nologo -v q >&2
  # The native raylib comes from the Raylib-cs package's runtimes folder; a publish for another
  # system takes that system's library.
  case $rid in
    linux-x64) lib=libraylib.so ;; win-x64) lib=raylib.dll ;; osx-arm64) lib=libraylib.dylib ;;
  esac
  [[ -f $stage/lib/$lib ]] || { echo "publish.sh: $rid has no $lib" >&2; exit 1; }
  # The models, tracks and sounds the build makes by code go in beside it, written by the published
  # program itself (the same file its cache would keep), so that a first start reads them instead of
  # building them. Only a program this machine can run writes them: the other builds make them on
  # their first start, as the development build does.
  if [[ $rid == linux-x64 && $(uname -sm) == "Linux x86_64" ]]; then
    "$stage/lib/Tidehall.Desktop" --write-assets "$stage/lib/assets" >/dev/null
  fi
  cp README.md LICENSE "$stage/"
  case $rid in
    linux-x64)
      cp packaging/linux/install.sh packaging/linux/uninstall.sh packaging/linux/tidehall.desktop "$stage/"
      # Run in place: ./tidehall
      ln -s lib/Tidehall.Desktop "$stage/tidehall"
      for png in packaging/icons/tidehall-*.png; do
        size=${png##*-}; size=${size%.png}
        mkdir -p "$stage/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$stage/icons/hicolor/${size}x${size}/apps/tidehall.png"
      done
      chmod +x "$stage/install.sh" "$stage/uninstall.sh"
      tar -C "$out/stage" -czf "$out/$name.tar.gz" --owner=0 --group=0 "$name"
      echo "$out/$name.tar.gz"
      ;;
    win-x64)
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null; then (cd "$out/stage" && zip -qr "$out/$name.zip" "$name")
      else (cd "$out/stage" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$out/$name" "$name"); fi
      echo "$out/$name.zip"
      ;;
    osx-arm64)
      tar -C "$out/stage" -czf "$out/$name.tar.gz" --owner=0 --group=0 "$name"
      echo "$out/$name.tar.gz"
      ;;
  esac
done

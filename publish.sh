#!/usr/bin/env bash
# Builds the release packages into dist/: ./publish.sh [rid ...]
#   rids: linux-x64 win-x64 osx-x64 osx-arm64 (all four when none is given)
# Each package is self-contained (no .NET needed on the player's machine), ReadyToRun and trimmed.
# Needs the .NET SDK and Python 3 (packaging/release.py writes the archives, notices and signatures).
# The archives are reproducible: two clones of one commit give the same bytes, listed in dist/SHA256SUMS.
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "publish: unknown platform '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;; esac
done

version=$(dotnet msbuild src/Vellora.Desktop/Vellora.Desktop.csproj -getProperty:Version)
work=$root/obj/publish
dist=$root/dist
icons=$work/icons
rm -rf "$work"
mkdir -p "$work" "$dist"

echo "publish: Vellora $version: icons"
dotnet run -c Release --project tools/Vellora.IconBuilder -- "$icons" >/dev/null

# the packages' archives are byte-for-byte the same from any clone of the same commit: their times come from it
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 315532800)}
release() { python3 "$root/packaging/release.py" "$@"; }
umask 022

# the licence as a package carries it: the fonts' folder named where it is in that package
license_for() { # license_for FONTS_PATH OUT
  sed "s|src/Vellora.Game/content/fonts|$1|" LICENSE >"$2"
  grep -q "$1" "$2" || { echo "publish: LICENSE no longer names the fonts' folder" >&2; exit 1; }
}

for rid in "${rids[@]}"; do
  echo "publish: $rid"
  rm -f "$dist/Vellora-$version-$rid".*   # never leave an older archive to be taken for this one
  app=$work/$rid/app
  # ContinuousIntegrationBuild maps the source paths, so where the clone sits leaves no trace in the binaries
  dotnet publish src/Vellora.Desktop/Vellora.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none \
    -p:ContinuousIntegrationBuild=true -p:PublishDocumentationFiles=false \
    -p:VelloraIcon="$icons/vellora.ico" -o "$app" -v quiet -nologo
  name=Vellora-$version-$rid
  stage=$work/$rid/$name
  notices=$work/$rid/THIRD-PARTY-NOTICES.txt
  release notices src/Vellora.Desktop/obj/project.assets.json "$rid" "$app/content" "$notices"
  case $rid in
    linux-*)
      # an AppDir: AppRun and the desktop entry at the top, the program beside its content
      mkdir -p "$stage"
      cp -a "$app/." "$stage/"
      cp packaging/linux/vellora.desktop packaging/linux/install.sh "$notices" "$stage/"
      license_for content/fonts "$stage/LICENSE"
      sed "s/@VERSION@/$version/" packaging/linux/AppRun >"$stage/AppRun"
      chmod +x "$stage/AppRun" "$stage/install.sh" "$stage/Vellora"
      for png in "$icons"/vellora-*.png; do
        size=${png##*-}; size=${size%.png}
        mkdir -p "$stage/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$stage/icons/hicolor/${size}x${size}/apps/vellora.png"
      done
      cp "$icons/vellora-256.png" "$stage/vellora.png"
      ln -sf vellora.png "$stage/.DirIcon"
      release tar "$work/$rid" "$name" "$dist/$name.tar.gz"
      ;;
    win-*)
      mkdir -p "$stage"
      cp -a "$app/." "$stage/"
      cp "$notices" "$stage/"
      license_for content/fonts "$stage/LICENSE.txt"
      release pe-fix "$stage/Vellora.exe"
      release zip "$work/$rid" "$name" "$dist/$name.zip"
      ;;
    osx-*)
      # code in Contents/MacOS, everything else in Contents/Resources (where the game looks for its content)
      bundle=$stage/Vellora.app/Contents
      mkdir -p "$bundle/MacOS" "$bundle/Resources"
      cp -a "$app/." "$bundle/MacOS/"
      mv "$bundle/MacOS/content" "$bundle/Resources/content"
      chmod +x "$bundle/MacOS/Vellora"
      cp "$icons/vellora.icns" "$bundle/Resources/Vellora.icns"
      cp "$notices" "$bundle/Resources/"
      license_for content/fonts "$bundle/Resources/LICENSE"
      # the SDK signs its program host ad-hoc; the drawing library is signed the same way (one arrives
      # unsigned, the other signed by its linker only)
      for lib in "$bundle"/MacOS/*.dylib; do release macos-sign "$lib" "$(basename "${lib%.dylib}")"; done
      # the bundle claims the oldest macOS that every binary in it runs on, read from the binaries themselves
      binaries=()
      for f in "$bundle"/MacOS/*; do [ -f "$f" ] && binaries+=("$f"); done
      minos=$(release macos-min "${binaries[@]}")
      sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_MACOS@/$minos/g" packaging/macos/Info.plist >"$bundle/Info.plist"
      release zip "$work/$rid" "$name" "$dist/$name.zip"
      ;;
  esac
  echo "publish: $(ls "$dist" | grep -- "$name")"
done
release sums "$dist"
echo "publish: SHA256SUMS ($(wc -l <"$dist/SHA256SUMS") archives)"

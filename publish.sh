#!/usr/bin/env bash
# Builds the release packages into dist/: ./publish.sh [rid ...]
#   rids: linux-x64 win-x64 osx-x64 osx-arm64 (all four when none is given)
# Each package is self-contained (no .NET needed on the player's machine), ReadyToRun and trimmed.
# Needs only the .NET SDK; Python 3 writes the zip archives when `zip` is missing.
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

# zip with the executable bits kept (macOS and Linux unpackers honour them)
zip_dir() { # zip_dir FOLDER_PARENT FOLDER_NAME ARCHIVE
  python3 - "$@" <<'PY'
import os, sys, zipfile
parent, name, archive = sys.argv[1:]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(os.path.join(parent, name)):
        dirs.sort()
        for f in sorted(files):
            full = os.path.join(folder, f)
            info = zipfile.ZipInfo.from_file(full, os.path.relpath(full, parent))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(full, "rb") as src:
                z.writestr(info, src.read())
PY
}

for rid in "${rids[@]}"; do
  echo "publish: $rid"
  rm -f "$dist/Vellora-$version-$rid".*   # never leave an older archive to be taken for this one
  app=$work/$rid/app
  dotnet publish src/Vellora.Desktop/Vellora.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none \
    -p:VelloraIcon="$icons/vellora.ico" -o "$app" -v quiet -nologo
  name=Vellora-$version-$rid
  stage=$work/$rid/$name
  case $rid in
    linux-*)
      # an AppDir: AppRun and the desktop entry at the top, the program beside its content
      mkdir -p "$stage"
      cp -a "$app/." "$stage/"
      cp packaging/linux/vellora.desktop packaging/linux/install.sh LICENSE "$stage/"
      sed "s/@VERSION@/$version/" packaging/linux/AppRun >"$stage/AppRun"
      chmod +x "$stage/AppRun" "$stage/install.sh" "$stage/Vellora"
      for png in "$icons"/vellora-*.png; do
        size=${png##*-}; size=${size%.png}
        mkdir -p "$stage/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$stage/icons/hicolor/${size}x${size}/apps/vellora.png"
      done
      cp "$icons/vellora-256.png" "$stage/vellora.png"
      ln -sf vellora.png "$stage/.DirIcon"
      tar -C "$work/$rid" -czf "$dist/$name.tar.gz" "$name"
      ;;
    win-*)
      mkdir -p "$stage"
      cp -a "$app/." "$stage/"
      cp LICENSE "$stage/LICENSE.txt"
      zip_dir "$work/$rid" "$name" "$dist/$name.zip"
      ;;
    osx-*)
      bundle=$stage/Vellora.app/Contents
      mkdir -p "$bundle/MacOS" "$bundle/Resources"
      cp -a "$app/." "$bundle/MacOS/"
      chmod +x "$bundle/MacOS/Vellora"
      cp "$icons/vellora.icns" "$bundle/Resources/Vellora.icns"
      cp LICENSE "$bundle/Resources/LICENSE"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$bundle/Info.plist"
      zip_dir "$work/$rid" "$name" "$dist/$name.zip"
      ;;
  esac
  echo "publish: $(ls "$dist" | grep -- "$name")"
done

#!/usr/bin/env bash
# Checks the release packages in dist/ as a player would meet them: unpacked outside the repository, with
# no .NET on the PATH. The Linux package is started (headless, then in a window when a display can be had);
# the others are inspected (Windows: a windowed program with its icon; macOS: the bundle's Info.plist).
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(dotnet msbuild src/Vellora.Desktop/Vellora.Desktop.csproj -getProperty:Version)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
fail() { echo "package check: $*" >&2; exit 1; }
bare() { env -i PATH=/usr/bin:/bin HOME="$scratch/home" "$@"; }

linux=dist/Vellora-$version-linux-x64.tar.gz
if [ -f "$linux" ]; then
  tar -C "$scratch" -xzf "$linux"
  app=$scratch/Vellora-$version-linux-x64
  [ "$(bare "$app/Vellora" --version)" = "Vellora $version" ] || fail "--version does not print 'Vellora $version'"
  summary=$(bare "$app/Vellora" --headless --seconds 3 --scene 1 --data-dir "$scratch/data")
  case $summary in *'"errors":0'*) ;; *) fail "headless run of the unpacked package: $summary" ;; esac

  mv "$app/content" "$scratch/content.aside"
  set +e; out=$(bare "$app/Vellora" --headless --seconds 1 2>&1); code=$?; set -e
  [ $code -eq 1 ] || fail "without its content the program exited $code, not 1"
  [ "$(printf '%s\n' "$out" | wc -l)" -eq 1 ] || fail "without its content the program said more than one line: $out"
  case $out in "vellora: the game's content is missing"*) ;; *) fail "without its content: $out" ;; esac
  mv "$scratch/content.aside" "$app/content"

  if command -v xvfb-run >/dev/null 2>&1; then
    mv "$app/libraylib.so" "$scratch/"
    set +e; out=$(bare xvfb-run -a -s "-screen 0 1280x1024x24" "$app/Vellora" --data-dir "$scratch/data" 2>&1); code=$?; set -e
    [ $code -eq 1 ] || fail "without its drawing library the program exited $code, not 1"
    case $out in "vellora: the game's drawing library"*) ;; *) fail "without its drawing library: $out" ;; esac
    mv "$scratch/libraylib.so" "$app/"
    bare xvfb-run -a -s "-screen 0 1280x1024x24" "$app/Vellora" --data-dir "$scratch/data" \
      --screenshot "$scratch/menu.png" --after 1 --quit-after 1.5 >/dev/null 2>&1 || fail "the window did not run"
    [ -s "$scratch/menu.png" ] || fail "the window drew no screenshot"
  fi
  [ -f "$app/LICENSE" ] && [ -f "$app/content/fonts/OFL.txt" ] || fail "the licences are not in the package"
  # the bundle's manifest names every assembly it carries: the tests' scripted doubles must not be among them
  assemblies=$(grep -aoE 'Vellora[A-Za-z.]*\.dll' "$app/Vellora" | sort -u)
  case $assemblies in *Vellora.Host.Headless.dll*) ;; *) fail "the program's assembly list was not found: $assemblies" ;; esac
  case $assemblies in *Testing*) fail "the package carries the tests' assembly: $assemblies" ;; esac
  if grep -aqE 'ScriptedAdvertising|ScriptedShareSheet|RecordingApplication|MemorySettingsStore' "$app/Vellora"; then
    fail "the package carries a scripted double"
  fi
  if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$app/vellora.desktop" || fail "vellora.desktop does not validate"
  fi
  echo "package check: linux-x64 ok ($(du -sh "$linux" | cut -f1) archive)"
fi

win=dist/Vellora-$version-win-x64.zip
mac=(dist/Vellora-$version-osx-*.zip)
python3 - "$win" "$version" "${mac[@]}" <<'PY'
import io, plistlib, struct, sys, zipfile
win, version, *macs = sys.argv[1:]

def pe_checks(exe):
    pe = struct.unpack_from('<I', exe, 0x3C)[0]
    assert exe[pe:pe + 4] == b'PE\0\0', 'not a PE file'
    magic = struct.unpack_from('<H', exe, pe + 24)[0]
    subsystem = struct.unpack_from('<H', exe, pe + 24 + 68)[0]
    assert subsystem == 2, f'Vellora.exe subsystem is {subsystem}, not 2 (windowed)'
    sections, optsize = struct.unpack_from('<H', exe, pe + 6)[0], struct.unpack_from('<H', exe, pe + 20)[0]
    rva = struct.unpack_from('<I', exe, pe + 24 + (112 if magic == 0x20B else 96) + 16)[0]
    for i in range(sections):
        _, vsize, va, _, raw = struct.unpack_from('<8sIIII', exe, pe + 24 + optsize + 40 * i)
        if va <= rva < va + vsize:
            base = raw + rva - va
            named, ids = struct.unpack_from('<HH', exe, base + 12)
            types = {struct.unpack_from('<I', exe, base + 16 + 8 * k)[0] for k in range(named + ids)}
            assert 14 in types, 'Vellora.exe carries no icon'
            return
    raise AssertionError('Vellora.exe has no resources')

try:
    import os
    if os.path.exists(win):
        with zipfile.ZipFile(win) as z:
            pe_checks(z.read(f'Vellora-{version}-win-x64/Vellora.exe'))
            assert f'Vellora-{version}-win-x64/LICENSE.txt' in z.namelist(), 'licence missing'
        print('package check: win-x64 ok (windowed, with its icon)')
    for mac in macs:
        if not os.path.exists(mac): continue
        rid = mac[len(f'dist/Vellora-{version}-'):-4]
        with zipfile.ZipFile(mac) as z:
            top = f'Vellora-{version}-{rid}/Vellora.app/Contents/'
            plist = plistlib.loads(z.read(top + 'Info.plist'))
            names = set(z.namelist())
            assert plist['CFBundleExecutable'] == 'Vellora' and top + 'MacOS/Vellora' in names, 'bundle program missing'
            assert top + 'Resources/' + plist['CFBundleIconFile'] in names, 'bundle icon missing'
            assert plist['CFBundleShortVersionString'] == version, 'bundle version differs'
            mode = z.getinfo(top + 'MacOS/Vellora').external_attr >> 16
            assert mode & 0o111, 'bundle program is not executable'
            assert top + 'Resources/LICENSE' in names, 'bundle licence missing'
        print(f'package check: {rid} ok (Vellora.app, Info.plist names Vellora and Vellora.icns)')
except AssertionError as e:
    print(f'package check: {e}', file=sys.stderr)
    sys.exit(1)
PY

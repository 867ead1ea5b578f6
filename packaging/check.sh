#!/usr/bin/env bash
# Checks the release packages in dist/ as a player would meet them: unpacked outside the repository, with
# no .NET on the PATH. The Linux package is started (headless, then in a window when a display can be had)
# and its menu entry installed and removed; the others are inspected (Windows: a windowed program with its
# icon and version resource; macOS: the bundle's layout, minimum system and signatures). Every package must
# carry its notices and no documentation files, and a second publish from a fresh clone must give the same
# SHA256SUMS (--no-rebuild skips that, for a quick look).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
rebuild=1
[ "${1:-}" = "--no-rebuild" ] && rebuild=0
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
fail() { echo "package check: $*" >&2; exit 1; }
release() { python3 "$root/packaging/release.py" "$@"; }

# A PATH with no .NET on it: links to every program on the machine's own PATH but dotnet and whatever lives
# inside a .NET install (this machine has /usr/bin/dotnet, so /usr/bin itself will not do).
bin=$scratch/bin
mkdir -p "$bin"
for dir in /usr/local/sbin /usr/local/bin /usr/sbin /usr/bin /sbin /bin; do
  for f in "$dir"/*; do
    name=${f##*/}
    [ -f "$f" ] && [ -x "$f" ] && [ ! -e "$bin/$name" ] || continue
    case $name in dotnet*) continue ;; esac
    case $(readlink -f "$f") in */dotnet/*) continue ;; esac
    ln -s "$f" "$bin/$name"
  done
done
bare() { env -i PATH="$bin" HOME="$scratch/home" "$@"; }
bare sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "the bare PATH still finds dotnet"

[ -f dist/SHA256SUMS ] || fail "dist/SHA256SUMS is missing"
(cd dist && sha256sum --quiet -c SHA256SUMS) || fail "an archive does not match dist/SHA256SUMS"
for a in dist/Vellora-"$version"-*; do
  grep -q "  ${a#dist/}\$" dist/SHA256SUMS || fail "${a#dist/} is not listed in dist/SHA256SUMS"
done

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
    # a start-up error in a window start is said in the system's box and in vellora.log too: a stand-in
    # zenity (the first tool the program tries) keeps what it was asked to show
    rm -f "$bin/zenity"
    printf '#!/bin/sh\nprintf "%%s\\n" "$@" >"%s"\n' "$scratch/box" >"$bin/zenity"
    chmod +x "$bin/zenity"
    window_error() { # window_error WHAT EXPECTED_START
      rm -f "$scratch/box" "$scratch/data/vellora.log"
      set +e; out=$(bare xvfb-run -a -s "-screen 0 1280x1024x24" "$app/Vellora" --data-dir "$scratch/data" 2>&1); code=$?; set -e
      [ $code -eq 1 ] || fail "without its $1 the window start exited $code, not 1"
      [ "$(printf '%s\n' "$out" | wc -l)" -eq 1 ] || fail "without its $1 the window start said more than one line: $out"
      case $out in "vellora: $2"*) ;; *) fail "without its $1: $out" ;; esac
      grep -qF -- "$out" "$scratch/data/vellora.log" 2>/dev/null || fail "without its $1 vellora.log does not say so"
      for _ in $(seq 50); do [ -s "$scratch/box" ] && break; sleep 0.1; done
      [ -s "$scratch/box" ] || fail "without its $1 no message box was shown"
      grep -qF -- "${out#vellora: the}" "$scratch/box" || fail "without its $1 the box said: $(cat "$scratch/box")"
    }
    mv "$app/content" "$scratch/content.aside"
    window_error content "the game's content is missing"
    mv "$scratch/content.aside" "$app/content"
    mv "$app/libraylib.so" "$scratch/"
    window_error "drawing library" "the game's drawing library"
    mv "$scratch/libraylib.so" "$app/"
    bare xvfb-run -a -s "-screen 0 1280x1024x24" "$app/Vellora" --data-dir "$scratch/data" \
      --screenshot "$scratch/menu.png" --after 1 --quit-after 1.5 >/dev/null 2>&1 || fail "the window did not run"
    [ -s "$scratch/menu.png" ] || fail "the window drew no screenshot"
  fi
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

  # the menu entry, from a folder whose name needs every kind of quoting the desktop entry format has
  odd="$scratch/Games & Fun 100% \$HOME \"q\" 'a' \\x \`b\`"
  mkdir -p "$odd/Vellora"
  cp -r "$app/install.sh" "$app/vellora.desktop" "$app/vellora.png" "$app/icons" "$odd/Vellora/"
  # a stand-in for the program that says how it was started, so a real launcher can be asked to start it
  printf '#!/bin/sh\nprintf "%%s" "$0" >"$VELLORA_LAUNCHED"\n' >"$odd/Vellora/Vellora"
  chmod +x "$odd/Vellora/Vellora"
  # the menu's database is refreshed on the way in and out: the real tool runs, and says so in a log
  if real=$(command -v update-desktop-database); then
    rm "$bin/update-desktop-database"
    printf '#!/bin/sh\necho "$*" >>"%s"\nexec "%s" "$@"\n' "$scratch/refreshed" "$real" >"$bin/update-desktop-database"
    chmod +x "$bin/update-desktop-database"
  fi
  for setup in fresh lived-in; do
    data=$scratch/home-$setup/.local/share
    if [ $setup = lived-in ]; then
      # another program's entry and the databases it keeps must come through an install and removal untouched
      mkdir -p "$data/applications" "$data/icons/hicolor/48x48/apps"
      printf '[Desktop Entry]\nType=Application\nName=Other\nExec=other %%U\nMimeType=x-scheme-handler/other;\n' >"$data/applications/other.desktop"
      command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications"
      touch "$data/icons/hicolor/48x48/apps/other.png"
    fi
    mkdir -p "$scratch/home-$setup"
    before=$(cd "$scratch/home-$setup" 2>/dev/null && find . -print0 | sort -z | xargs -0 -r sha256sum 2>/dev/null; cd "$scratch/home-$setup" 2>/dev/null && find . | sort)
    rm -f "$scratch/refreshed"
    out=$(env -i PATH="$bin" HOME="$scratch/home-$setup" "$odd/Vellora/install.sh") || fail "install.sh failed: $out"
    if [ -n "${real:-}" ]; then
      grep -q -- "$data/applications" "$scratch/refreshed" 2>/dev/null || fail "install.sh did not refresh the menu's database"
    fi
    entry=$data/applications/vellora.desktop
    [ -f "$entry" ] || fail "install.sh wrote no $entry"
    if command -v desktop-file-validate >/dev/null 2>&1; then
      desktop-file-validate "$entry" || fail "the installed entry does not validate"
    fi
    exec_path=$(release desktop-value "$entry" Exec) || fail "the installed entry's Exec cannot be read"
    [ "$exec_path" = "$odd/Vellora/Vellora" ] || fail "the installed entry runs '$exec_path', not '$odd/Vellora/Vellora'"
    icon=$(release desktop-value "$entry" Icon)
    [ -f "$icon" ] || fail "the installed entry's icon '$icon' is not a file"
    if command -v gio >/dev/null 2>&1; then
      rm -f "$scratch/launched"
      # its own caches go elsewhere: only what install.sh leaves in the home is looked at
      env -i PATH="$bin" HOME="$scratch/home-$setup" XDG_CACHE_HOME="$scratch/gio-cache" XDG_CONFIG_HOME="$scratch/gio-config" \
        VELLORA_LAUNCHED="$scratch/launched" timeout 20 gio launch "$entry" \
        || fail "GLib's launcher does not take the installed entry"
      for _ in $(seq 50); do [ -s "$scratch/launched" ] && break; sleep 0.1; done
      [ "$(cat "$scratch/launched" 2>/dev/null)" = "$odd/Vellora/Vellora" ] || fail "GLib's launcher started '$(cat "$scratch/launched" 2>/dev/null)', not the program"
    fi
    rm -f "$scratch/refreshed"
    out=$(env -i PATH="$bin" HOME="$scratch/home-$setup" "$odd/Vellora/install.sh" --remove) || fail "install.sh --remove failed: $out"
    if [ -n "${real:-}" ]; then
      grep -q -- "$data/applications" "$scratch/refreshed" 2>/dev/null || fail "install.sh --remove did not refresh the menu's database"
    fi
    after=$(cd "$scratch/home-$setup" 2>/dev/null && find . -print0 | sort -z | xargs -0 -r sha256sum 2>/dev/null; cd "$scratch/home-$setup" 2>/dev/null && find . | sort)
    if [ "$before" != "$after" ]; then
      diff <(printf '%s\n' "$before") <(printf '%s\n' "$after") >&2 || true
      fail "install.sh --remove ($setup home) did not leave the home as it found it"
    fi
  done
  echo "package check: linux-x64 ok ($(du -sh "$linux" | cut -f1) archive; started with no dotnet on the PATH; menu entry in and out)"
fi

python3 - "$version" "$root/packaging" dist/Vellora-"$version"-* <<'PY'
import os, plistlib, re, struct, sys, tarfile, zipfile
version, here, *archives = sys.argv[1:]
sys.path.insert(0, here)
import release

def files_of(archive):
    """{name: (bytes, mode)} of an archive's regular files."""
    out = {}
    if archive.endswith(".zip"):
        with zipfile.ZipFile(archive) as z:
            for i in z.infolist():
                if not i.is_dir():
                    out[i.filename] = (z.read(i), i.external_attr >> 16)
    else:
        with tarfile.open(archive) as t:
            for m in t.getmembers():
                if m.isreg():
                    out[m.name] = (t.extractfile(m).read(), m.mode)
    return out

def licences(files, folder, rid):
    for name in ("LICENSE", "LICENSE.txt"):
        if folder + name in files:
            text = files[folder + name][0].decode()
            break
    else:
        raise AssertionError(f"{rid}: no LICENSE in {folder or 'the top folder'}")
    for path in set(re.findall(r"\b[\w.-]+(?:/[\w.-]+)+", text)) - {"and/or"}:
        if not any(n.startswith(folder + path + "/") or n == folder + path for n in files):
            raise AssertionError(f"{rid}: LICENSE names {path}, which is not in the package")
    notices = files.get(folder + "THIRD-PARTY-NOTICES.txt")
    assert notices, f"{rid}: no THIRD-PARTY-NOTICES.txt beside LICENSE"
    text = notices[0].decode()
    for what in (f"Microsoft.NETCore.App.Runtime.{rid} ", "Jitter2 ", "Raylib-cs ", "Fonts in content/fonts"):
        assert what in text, f"{rid}: THIRD-PARTY-NOTICES.txt has no section for {what.strip()}"

def common(files, rid):
    docs = [n for n in files if n.endswith((".xml", ".pdb"))]
    assert not docs, f"{rid}: documentation or debug files in the package: {', '.join(sorted(docs))}"

def windows(files, top):
    exe = files[top + "Vellora.exe"][0]
    pe = struct.unpack_from('<I', exe, 0x3C)[0]
    assert exe[pe:pe + 4] == b'PE\0\0', 'Vellora.exe is not a PE file'
    subsystem = struct.unpack_from('<H', exe, pe + 24 + 68)[0]
    assert subsystem == 2, f'Vellora.exe subsystem is {subsystem}, not 2 (windowed)'
    assert release.pe_resource_data(exe, 14), 'Vellora.exe carries no icon'
    strings = {k: v[0] for k, v in release.version_strings(exe).items()}
    want = {"OriginalFilename": "Vellora.exe", "ProductName": "Vellora"}
    for k, v in want.items():
        assert strings.get(k) == v, f"Vellora.exe's version resource: {k} is '{strings.get(k)}', not '{v}'"
    assert strings.get("ProductVersion", "").startswith(version), f"Vellora.exe's ProductVersion is '{strings.get('ProductVersion')}'"
    assert "Vellora" in strings.get("LegalCopyright", ""), f"Vellora.exe's LegalCopyright is '{strings.get('LegalCopyright')}'"
    assert any(n.startswith(top + "content/scenes/") for n in files), "the content is missing"

def macos(files, top, rid):
    plist = plistlib.loads(files[top + 'Info.plist'][0])
    assert plist['CFBundleExecutable'] == 'Vellora' and top + 'MacOS/Vellora' in files, 'bundle program missing'
    assert top + 'Resources/' + plist['CFBundleIconFile'] in files, 'bundle icon missing'
    assert plist['CFBundleShortVersionString'] == version, 'bundle version differs'
    assert files[top + 'MacOS/Vellora'][1] & 0o111, 'bundle program is not executable'
    assert any(n.startswith(top + 'Resources/content/scenes/') for n in files), 'the content is not in Contents/Resources'
    binaries = {n: data for n, (data, _) in files.items() if data[:4] in (b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe")}
    strays = [n for n in files if n.startswith(top + 'MacOS/') and n not in binaries]
    assert not strays, f"Contents/MacOS holds more than code: {', '.join(sorted(strays))}"
    oldest = max(release.min_macos(d) for d in binaries.values())
    claimed = plist.get('LSMinimumSystemVersion', '')
    assert tuple(int(x) for x in claimed.split('.')[:2]) == oldest, \
        f"Info.plist claims macOS {claimed}, but the oldest macOS every binary runs on is {oldest[0]}.{oldest[1]}: " + \
        ", ".join(f"{n[len(top):]} {'.'.join(map(str, release.min_macos(d)))}" for n, d in sorted(binaries.items()))
    kinds = {}
    for n, d in sorted(binaries.items()):
        try:
            kinds[n[len(top):]] = "; ".join(sorted(set(release.macos_signature(d))))
        except ValueError as e:
            raise AssertionError(f"{n[len(top):]}: {e}")
    assert len(set(kinds.values())) == 1 and next(iter(kinds.values())).startswith("ad-hoc"), \
        "the bundle's binaries are not all signed ad-hoc alike: " + "; ".join(f"{n}: {k}" for n, k in kinds.items())
    return claimed, next(iter(kinds.values()))

try:
    for archive in archives:
        name = os.path.basename(archive)
        if name == "SHA256SUMS":
            continue
        m = re.fullmatch(rf"Vellora-{re.escape(version)}-([\w-]+)\.(zip|tar\.gz)", name)
        if not m:
            continue
        rid = m.group(1)
        files = files_of(archive)
        top = f"Vellora-{version}-{rid}/"
        common(files, rid)
        if rid.startswith("linux"):
            licences(files, top, rid)
        elif rid.startswith("win"):
            windows(files, top)
            licences(files, top, rid)
            print(f'package check: {rid} ok (windowed, with its icon; OriginalFilename Vellora.exe; notices)')
        elif rid.startswith("osx"):
            claimed, kind = macos(files, top + "Vellora.app/Contents/", rid)
            licences(files, top + "Vellora.app/Contents/Resources/", rid)
            print(f'package check: {rid} ok (content in Contents/Resources; macOS {claimed} as its binaries say; all {kind})')
except AssertionError as e:
    print(f'package check: {e}', file=sys.stderr)
    sys.exit(1)
PY

if [ $rebuild = 1 ]; then
  # the same commit, cloned elsewhere and published again, must give the same bytes
  git clone -q --no-hardlinks "$root" "$scratch/clone"
  # uncommitted work goes along, so the check means the tree as it stands
  git ls-files -z -c -o --exclude-standard | python3 -c '
import os, shutil, sys
src, dst = sys.argv[1:]
for rel in sys.stdin.buffer.read().decode().split("\0"):
    if not rel: continue
    a, b = os.path.join(src, rel), os.path.join(dst, rel)
    if os.path.lexists(a):
        os.makedirs(os.path.dirname(b), exist_ok=True)
        if os.path.lexists(b): os.remove(b)
        shutil.copy2(a, b, follow_symlinks=False)
    elif os.path.lexists(b):
        os.remove(b)
' "$root" "$scratch/clone"
  rids=()
  for a in dist/Vellora-"$version"-*; do
    r=${a#dist/Vellora-$version-}; r=${r%.tar.gz}; r=${r%.zip}; rids+=("$r")
  done
  SOURCE_DATE_EPOCH=$(git log -1 --format=%ct) "$scratch/clone/publish.sh" "${rids[@]}" >"$scratch/rebuild.log" 2>&1 \
    || { tail -n 20 "$scratch/rebuild.log" >&2; fail "the second publish, from a fresh clone, failed"; }
  if ! cmp -s dist/SHA256SUMS "$scratch/clone/dist/SHA256SUMS"; then
    diff dist/SHA256SUMS "$scratch/clone/dist/SHA256SUMS" >&2 || true
    python3 - dist "$scratch/clone/dist" <<'PY' >&2 || true
import hashlib, os, sys, tarfile, zipfile
a, b = sys.argv[1:]
def contents(path):
    if path.endswith(".zip"):
        with zipfile.ZipFile(path) as z:
            return {i.filename: (hashlib.sha256(z.read(i)).hexdigest(), i.date_time, i.external_attr) for i in z.infolist()}
    with tarfile.open(path) as t:
        return {m.name: (hashlib.sha256(t.extractfile(m).read()).hexdigest() if m.isreg() else m.linkname, m.mtime, m.mode, m.uid)
                for m in t.getmembers()}
for name in sorted(os.listdir(a)):
    if name == "SHA256SUMS" or not os.path.exists(os.path.join(b, name)): continue
    x, y = contents(os.path.join(a, name)), contents(os.path.join(b, name))
    for k in sorted(set(x) | set(y)):
        if x.get(k) != y.get(k): print(f"  {name}: {k} differs")
PY
    fail "a second publish from a fresh clone gave other archives than dist/SHA256SUMS lists"
  fi
  echo "package check: reproducible (a fresh clone's publish gave the same SHA256SUMS)"
fi

#!/usr/bin/env python3
"""The packaging steps the shell cannot do well, shared by publish.sh (which makes the packages) and
check.sh (which reads them back): reproducible archives, checksums, the third-party notices, the Windows
version resource, and the macOS binaries' minimum system and ad-hoc signatures.

    release.py tar FOLDER_PARENT NAME ARCHIVE        gzip'd tar, fixed times, owners, modes and order
    release.py zip FOLDER_PARENT NAME ARCHIVE        the same as a zip, executable bits kept
    release.py sums DIST                             SHA256SUMS over the archives in DIST
    release.py notices ASSETS RID CONTENT OUT        THIRD-PARTY-NOTICES.txt for what that package bundles
    release.py pe-fix EXE                            the version resource names the program, not its dll
    release.py pe-version EXE                        prints the version resource's strings as JSON
    release.py macos-min FILE...                     the oldest macOS every one of them runs on
    release.py macos-sign FILE IDENTIFIER            signs a Mach-O binary ad-hoc, as the SDK signs its host
    release.py macos-signature FILE                  how a binary is signed; fails when the signature is broken
    release.py desktop-value ENTRY KEY               a desktop entry's value as a launcher reads it (Exec: the program, through env or not)

Archive times come from SOURCE_DATE_EPOCH, which publish.sh sets from the last commit.
"""
import gzip
import hashlib
import io
import json
import os
import stat
import struct
import sys
import tarfile
import time
import zipfile


def fail(message):
    print(f"release: {message}", file=sys.stderr)
    sys.exit(1)


# ---------------------------------------------------------------- archives

def epoch():
    try:
        return int(os.environ["SOURCE_DATE_EPOCH"])
    except (KeyError, ValueError):
        fail("SOURCE_DATE_EPOCH is not set to a number of seconds")


def walk(parent, name):
    """Every entry below parent/name in one fixed order, folders before what they hold."""
    root = os.path.join(parent, name)
    for folder, dirs, files in os.walk(root):
        dirs.sort()
        yield folder
        # a link to a folder is kept as a link, not followed
        for f in sorted(files + [d for d in dirs if os.path.islink(os.path.join(folder, d))]):
            yield os.path.join(folder, f)
        dirs[:] = [d for d in dirs if not os.path.islink(os.path.join(folder, d))]


def mode_of(path):
    # a player's unpacker gives what the archive says: executable or not is all that is kept
    st = os.lstat(path)
    if stat.S_ISDIR(st.st_mode) or st.st_mode & stat.S_IXUSR:
        return 0o755
    return 0o644


def write_tar(parent, name, archive):
    when = epoch()
    with open(archive, "wb") as out:
        with gzip.GzipFile(filename="", mode="wb", fileobj=out, compresslevel=9, mtime=when) as gz:
            with tarfile.open(fileobj=gz, mode="w", format=tarfile.GNU_FORMAT) as tar:
                for path in walk(parent, name):
                    info = tar.gettarinfo(path, os.path.relpath(path, parent))
                    info.mtime = when
                    info.uid = info.gid = 0
                    info.uname = info.gname = ""
                    if not info.issym():
                        info.mode = mode_of(path)
                    if info.isreg():
                        with open(path, "rb") as src:
                            tar.addfile(info, src)
                    else:
                        tar.addfile(info)


def write_zip(parent, name, archive):
    stamp = time.gmtime(max(epoch(), 315532800))[:6]  # a zip cannot say a time before 1980
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for path in walk(parent, name):
            rel = os.path.relpath(path, parent)
            if os.path.islink(path):
                fail(f"{rel}: a link cannot go into a zip for every system")
            isdir = os.path.isdir(path)
            info = zipfile.ZipInfo(rel + ("/" if isdir else ""), stamp)
            info.create_system = 3  # unix, so unpackers read the modes below
            kind = stat.S_IFDIR if isdir else stat.S_IFREG
            info.external_attr = ((kind | mode_of(path)) << 16) | (0x10 if isdir else 0)
            if isdir:
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as src:
                    z.writestr(info, src.read())


def write_sums(dist):
    names = sorted(n for n in os.listdir(dist) if n.endswith((".tar.gz", ".zip", ".AppImage")))
    lines = []
    for n in names:
        with open(os.path.join(dist, n), "rb") as f:
            lines.append(f"{hashlib.sha256(f.read()).hexdigest()}  {n}\n")
    with open(os.path.join(dist, "SHA256SUMS"), "w", newline="\n") as f:
        f.writelines(lines)


# ---------------------------------------------------------------- notices

ZLIB = """This software is provided 'as-is', without any express or implied warranty. In no event will the
authors be held liable for any damages arising from the use of this software.

Permission is granted to anyone to use this software for any purpose, including commercial applications,
and to alter it and redistribute it freely, subject to the following restrictions:

1. The origin of this software must not be misrepresented; you must not claim that you wrote the original
   software. If you use this software in a product, an acknowledgment in the product documentation would
   be appreciated but is not required.
2. Altered source versions must be plainly marked as such, and must not be misrepresented as being the
   original software.
3. This notice may not be removed or altered from any source distribution.
"""

# licence texts for packages that name their licence by expression and ship no file of it
EXPRESSIONS = {"Zlib": ZLIB}


def package_folder(assets, lib_path):
    for root in assets["packageFolders"]:
        p = os.path.join(root, lib_path)
        if os.path.isdir(p):
            return p
    fail(f"package folder {lib_path} not found in {list(assets['packageFolders'])}")


def nuspec(folder):
    import xml.etree.ElementTree as ET
    nuspec_file = next(f for f in os.listdir(folder) if f.endswith(".nuspec"))
    meta = ET.parse(os.path.join(folder, nuspec_file)).getroot().find("{*}metadata")
    get = lambda tag: (meta.findtext("{*}" + tag) or "").strip()
    lic = meta.find("{*}license")
    return {
        "id": get("id"), "version": get("version"), "authors": get("authors"), "copyright": get("copyright"),
        "project": get("projectUrl"), "licenseType": lic.get("type") if lic is not None else "",
        "license": (lic.text or "").strip() if lic is not None else "",
    }


def read_text(path):
    with open(path, encoding="utf-8-sig", errors="replace") as f:
        return f.read().replace("\r\n", "\n").strip() + "\n"


def find_file(folder, *names):
    """A file in the package's top folder, named in any case."""
    have = {f.lower(): f for f in os.listdir(folder)}
    for n in names:
        if n.lower() in have:
            return os.path.join(folder, have[n.lower()])
    return None


def bundled_packages(assets, rid):
    """The NuGet packages whose files the program for rid carries (build-only packages left out)."""
    target = assets["targets"].get(f"net10.0/{rid}")
    if target is None:
        fail(f"{rid}: the restore has no target net10.0/{rid}; publish that platform first")
    out = []
    for key, lib in sorted(target.items()):
        if lib.get("type") != "package":
            continue
        files = [f for kind in ("runtime", "native") for f in lib.get(kind, {}) if not f.endswith("/_._")]
        if files:
            out.append((key, assets["libraries"][key]["path"], files))
    return out


def runtime_packs(assets, rid):
    """The shared framework's runtime and program host packs a self-contained publish copies in."""
    fw = next(iter(assets["project"]["frameworks"].values()))
    wanted = [f"{name}.Runtime.{rid}".lower() for name in fw.get("frameworkReferences", {})]
    wanted.append(f"Microsoft.NETCore.App.Host.{rid}".lower())
    packs = []
    for dep in fw.get("downloadDependencies", []):
        if dep["name"].lower() in wanted:
            version = dep["version"].strip("[]").split(",")[0].strip()
            packs.append((dep["name"], version, f"{dep['name'].lower()}/{version}"))
    if not any(".runtime." in p[0].lower() for p in packs):
        fail(f"{rid}: no runtime pack among the restore's downloads; is the publish self-contained?")
    return sorted(packs, key=lambda p: (".runtime." not in p[0].lower(), p[0]))


def section(title, body):
    return f"{'=' * 100}\n{title}\n{'=' * 100}\n\n{body.rstrip()}\n\n"


def write_notices(assets_path, rid, content, out):
    with open(assets_path, encoding="utf-8") as f:
        assets = json.load(f)
    parts = [
        "Third-party software in this package\n\n"
        "Vellora carries the software below, each under its own licence, given here in full as its\n"
        "package states it. Vellora's own licence is in LICENSE.\n\n"
    ]
    # the runtime's packs share their licence and notices: each text once, naming every pack it covers
    texts = {}
    for name, version, path in runtime_packs(assets, rid):
        folder = package_folder(assets, path)
        for label, file in (("licence", find_file(folder, "LICENSE.TXT", "LICENSE")),
                            ("notices of the software it is built from", find_file(folder, "THIRD-PARTY-NOTICES.TXT"))):
            if file is None:
                fail(f"{name} {version}: no {label} file in {folder}")
            texts.setdefault((label, read_text(file)), []).append(f"{name} {version}")
    for (label, text), packs in texts.items():
        parts.append(section(f"The .NET runtime, its libraries and program host ({', '.join(packs)}): {label}", text))
    for key, path, files in bundled_packages(assets, rid):
        folder = package_folder(assets, path)
        package = nuspec(folder)
        natives = sorted({os.path.basename(f) for f in files if "/native/" in f})
        what = f"{package['id']} {package['version']}"
        if natives:
            what += f" (with the native library {', '.join(natives)} it ships)"
        head = [f"Project: {package['project']}" if package["project"] else "", f"Authors: {package['authors']}" if package["authors"] else "",
                package["copyright"]]
        if package["licenseType"] == "file":
            body = read_text(os.path.join(folder, package["license"]))
        elif package["licenseType"] == "expression" and package["license"] in EXPRESSIONS:
            body = f"Licence: {package['license']} (as the package states it; the package carries no copy, so the text follows)\n\n" \
                   + EXPRESSIONS[package["license"]]
        else:
            fail(f"{key}: licence '{package['license'] or 'none'}' ({package['licenseType'] or 'no type'}) has no text here; add it to EXPRESSIONS")
        parts.append(section(what, "\n".join(h for h in head if h) + "\n\n" + body))
        extra = find_file(folder, "THIRD-PARTY-NOTICES.txt", "ThirdPartyNotices.txt")
        if extra:
            parts.append(section(f"{package['id']} {package['version']}: notices of the code it includes", read_text(extra)))
    fonts = os.path.join(content, "fonts")
    ofl = os.path.join(fonts, "OFL.txt")
    if not os.path.isfile(ofl):
        fail(f"the fonts' licence {ofl} is missing")
    faces = ", ".join(sorted(f for f in os.listdir(fonts) if f.endswith((".ttf", ".otf"))))
    parts.append(section(f"Fonts in content/fonts ({faces})", read_text(ofl)))
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(parts).rstrip() + "\n")


# ---------------------------------------------------------------- Windows version resource

def pe_resource_data(exe, wanted_type):
    pe = struct.unpack_from("<I", exe, 0x3C)[0]
    if exe[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a PE file")
    magic = struct.unpack_from("<H", exe, pe + 24)[0]
    sections, optsize = struct.unpack_from("<H", exe, pe + 6)[0], struct.unpack_from("<H", exe, pe + 20)[0]
    rva = struct.unpack_from("<I", exe, pe + 24 + (112 if magic == 0x20B else 96) + 16)[0]
    table = [struct.unpack_from("<8sIIII", exe, pe + 24 + optsize + 40 * i) for i in range(sections)]

    def to_file(r):
        for _, vsize, va, rawsize, raw in table:
            if va <= r < va + max(vsize, rawsize):
                return raw + r - va
        raise ValueError(f"address {r:#x} is in no section")

    base = to_file(rva)

    def entries(at):
        named, ids = struct.unpack_from("<HH", exe, at + 12)
        for k in range(named + ids):
            ident, child = struct.unpack_from("<II", exe, at + 16 + 8 * k)
            yield ident, child

    found = []
    for ident, child in entries(base):
        if ident != wanted_type or not child & 0x80000000:
            continue
        for _, names in entries(base + (child & 0x7FFFFFFF)):
            for _, lang in entries(base + (names & 0x7FFFFFFF)):
                data_rva, size = struct.unpack_from("<II", exe, base + lang)
                found.append((to_file(data_rva), size))
    return found


def version_strings(exe):
    """The version resource's strings: {key: (value, file offset of the value, its length in chars)}."""
    places = pe_resource_data(exe, 16)
    if not places:
        raise ValueError("no version resource")
    at, size = places[0]
    out = {}

    def block(pos, end):
        length, value_len, kind = struct.unpack_from("<HHH", exe, pos)
        key_at = pos + 6
        key_end = key_at
        while exe[key_end:key_end + 2] != b"\0\0":
            key_end += 2
        key = exe[key_at:key_end].decode("utf-16-le")
        value_at = (key_end + 2 + 3) & ~3
        if kind == 1 and value_len:
            chars = value_len
            text = exe[value_at:value_at + 2 * chars].decode("utf-16-le").rstrip("\0")
            out[key] = (text, value_at, chars)
            value_bytes = 2 * value_len
        else:
            value_bytes = value_len
        child = (value_at + value_bytes + 3) & ~3
        while child < pos + length:
            child = block(child, pos + length)
        return (pos + length + 3) & ~3

    block(at, at + size)
    return out


def pe_fix(path, program):
    """The compiler names the managed dll in the resource the program host copies; the player's program is the exe."""
    with open(path, "rb") as f:
        exe = bytearray(f.read())
    strings = version_strings(exe)
    dll = os.path.splitext(program)[0] + ".dll"
    for key in ("OriginalFilename",):
        text, at, chars = strings.get(key, ("", 0, 0))
        if text == program:
            continue
        if text != dll or len(program) != len(dll):
            fail(f"{path}: {key} is '{text}', not '{dll}' to rename in place")
        exe[at:at + 2 * len(program)] = program.encode("utf-16-le")
    with open(path, "wb") as f:
        f.write(exe)


# ---------------------------------------------------------------- Mach-O

LC_SEGMENT_64, LC_CODE_SIGNATURE, LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION = 0x19, 0x1D, 0x24, 0x32
CPU_ARM64 = 0x0100000C
PLATFORM_MACOS = 1
CD_VERSION = 0x20400
CS_ADHOC = 0x2
CS_LINKER_SIGNED = 0x20000
SHA256 = 2
PAGE_SHIFT = 12


def macho_slices(data):
    magic = struct.unpack_from(">I", data, 0)[0]
    if magic == 0xCAFEBABE:  # a universal binary: one slice per processor
        count = struct.unpack_from(">I", data, 4)[0]
        for i in range(count):
            _, _, off, size, _ = struct.unpack_from(">5I", data, 8 + 20 * i)
            yield data[off:off + size]
    elif struct.unpack_from("<I", data, 0)[0] == 0xFEEDFACF:
        yield data
    else:
        raise ValueError("not a 64-bit Mach-O file")


def is_macho(path):
    with open(path, "rb") as f:
        head = f.read(4)
    return head in (b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe")


def load_commands(s):
    ncmds = struct.unpack_from("<I", s, 16)[0]
    off = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", s, off)
        yield cmd, off, size
        off += size


def min_macos(data):
    """The oldest macOS a binary runs on, as (major, minor), over all its slices."""
    oldest = None
    for s in macho_slices(data):
        found = None
        for cmd, off, _ in load_commands(s):
            if cmd == LC_BUILD_VERSION:
                platform, minos = struct.unpack_from("<II", s, off + 8)
                if platform == PLATFORM_MACOS:
                    found = minos
            elif cmd == LC_VERSION_MIN_MACOSX:
                found = struct.unpack_from("<I", s, off + 8)[0]
        if found is None:
            raise ValueError("names no minimum macOS")
        v = (found >> 16, (found >> 8) & 0xFF)
        oldest = v if oldest is None else max(oldest, v)
    return oldest


def segments(s):
    segs = {}
    first_section = len(s)
    for cmd, off, _ in load_commands(s):
        if cmd != LC_SEGMENT_64:
            continue
        name = s[off + 8:off + 24].rstrip(b"\0").decode()
        vmaddr, vmsize, fileoff, filesize = struct.unpack_from("<QQQQ", s, off + 24)
        nsects = struct.unpack_from("<I", s, off + 64)[0]
        segs[name] = (off, fileoff, filesize, vmsize)
        for k in range(nsects):
            sect = off + 72 + 80 * k
            offset = struct.unpack_from("<I", s, sect + 48)[0]
            if offset:
                first_section = min(first_section, offset)
    return segs, first_section


def code_signature(s):
    for cmd, off, _ in load_commands(s):
        if cmd == LC_CODE_SIGNATURE:
            dataoff, datasize = struct.unpack_from("<II", s, off + 8)
            return off, dataoff, datasize
    return None


def requirements_blob():
    return struct.pack(">III", 0xFADE0C01, 12, 0)  # no requirements: ad-hoc


def code_directory(s, limit, ident, text, main):
    ident_b = ident.encode() + b"\0"
    pages = (limit + (1 << PAGE_SHIFT) - 1) >> PAGE_SHIFT
    hash_off = 88 + len(ident_b) + 2 * 32
    length = hash_off + 32 * pages
    head = struct.pack(">IIIIIIIIIBBBBIIIIQQQQ", 0xFADE0C02, length, CD_VERSION, CS_ADHOC, hash_off, 88, 2, pages, limit,
                       32, SHA256, 0, PAGE_SHIFT, 0, 0, 0, 0, 0, text[0], text[1], 1 if main else 0)
    special = hashlib.sha256(requirements_blob()).digest() + b"\0" * 32  # slots -2 (requirements), -1 (no Info.plist)
    code = b"".join(hashlib.sha256(s[i:min(i + (1 << PAGE_SHIFT), limit)]).digest() for i in range(0, limit, 1 << PAGE_SHIFT))
    return head + ident_b + special + code


def signature_size(limit, ident):
    pages = (limit + (1 << PAGE_SHIFT) - 1) >> PAGE_SHIFT
    return 12 + 3 * 8 + 88 + len(ident.encode()) + 1 + 64 + 32 * pages + 12 + 8


def macos_sign(path, ident):
    """Ad-hoc: a code directory of SHA-256 page hashes, empty requirements and an empty CMS wrapper, the layout
    the SDK gives the program host, so every binary in the bundle is signed alike."""
    with open(path, "rb") as f:
        data = f.read()
    if struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF:
        fail(f"{path}: only thin 64-bit Mach-O files are signed here")
    s = bytearray(data)
    segs, first_section = segments(s)
    if "__LINKEDIT" not in segs or "__TEXT" not in segs:
        fail(f"{path}: no __TEXT or __LINKEDIT segment")
    le_cmd, le_off, le_size, le_vmsize = segs["__LINKEDIT"]
    ncmds, sizeofcmds = struct.unpack_from("<II", s, 16)
    existing = code_signature(s)
    if existing:
        cmd_at, limit, _ = existing
        del s[limit:]
    else:
        if le_off + le_size != len(s):
            fail(f"{path}: __LINKEDIT does not end the file")
        cmd_at = 32 + sizeofcmds
        if cmd_at + 16 > first_section:
            fail(f"{path}: no room in the header for a signature's load command")
        struct.pack_into("<II", s, 16, ncmds + 1, sizeofcmds + 16)
        limit = (len(s) + 15) & ~15
        s.extend(b"\0" * (limit - len(s)))
    size = signature_size(limit, ident)
    struct.pack_into("<IIII", s, cmd_at, LC_CODE_SIGNATURE, 16, limit, size)
    page = 0x4000 if struct.unpack_from("<I", s, 4)[0] == CPU_ARM64 else 0x1000
    new_size = limit + size - le_off
    struct.pack_into("<Q", s, le_cmd + 32, max(le_vmsize, (new_size + page - 1) & ~(page - 1)))
    struct.pack_into("<Q", s, le_cmd + 48, new_size)
    filetype = struct.unpack_from("<I", s, 12)[0]
    text = segs["__TEXT"]
    cd = code_directory(s, limit, ident, (text[1], text[2]), filetype == 2)
    req = requirements_blob()
    cms = struct.pack(">II", 0xFADE0B01, 8)
    blob = struct.pack(">III", 0xFADE0CC0, size, 3) + struct.pack(">II", 0, 36) + struct.pack(">II", 2, 36 + len(cd)) \
        + struct.pack(">II", 0x10000, 36 + len(cd) + len(req)) + cd + req + cms
    assert len(blob) == size
    s.extend(blob)
    with open(path, "wb") as f:
        f.write(s)


def macos_signature(data):
    """(kind, hash, page size) of each slice's signature; raises when one is missing or does not match the file."""
    kinds = []
    for s in macho_slices(data):
        sig = code_signature(s)
        if sig is None:
            raise ValueError("not signed")
        _, off, size = sig
        blob = s[off:off + size]
        magic, _, count = struct.unpack_from(">III", blob, 0)
        if magic != 0xFADE0CC0:
            raise ValueError("the signature is not a signature blob")
        index = dict(struct.unpack_from(">II", blob, 12 + 8 * k) for k in range(count))
        if 0 not in index:
            raise ValueError("the signature has no code directory")
        cd_at = index[0]
        (_, length, version, flags, hash_off, ident_off, nspecial, ncode, limit, hsize, htype, _, pshift) = \
            struct.unpack_from(">IIIIIIIIIBBBB", blob, cd_at)
        if htype != SHA256 or hsize != 32:
            raise ValueError(f"hash type {htype} is not SHA-256")
        if limit != off:
            raise ValueError("the signature does not cover the whole binary")
        step = 1 << pshift
        for i in range(ncode):
            want = blob[cd_at + hash_off + 32 * i:cd_at + hash_off + 32 * (i + 1)]
            if hashlib.sha256(s[i * step:min((i + 1) * step, limit)]).digest() != want:
                raise ValueError(f"page {i} does not match its hash: the binary changed after signing")
        if 2 in index and nspecial >= 2:
            r_at = index[2]
            r_len = struct.unpack_from(">I", blob, r_at + 4)[0]
            if hashlib.sha256(blob[r_at:r_at + r_len]).digest() != blob[cd_at + hash_off - 64:cd_at + hash_off - 32]:
                raise ValueError("the requirements do not match their hash")
        kind = "ad-hoc" if flags & CS_ADHOC and 0x10000 in index and len(blob) - index[0x10000] >= 8 \
            and struct.unpack_from(">I", blob, index[0x10000] + 4)[0] == 8 else "signed with a certificate"
        if flags & CS_LINKER_SIGNED:
            kind = "linker-signed"
        kinds.append(f"{kind}, code directory {version:#x}, SHA-256, {step}-byte pages")
    return kinds


# ---------------------------------------------------------------- desktop entries

def desktop_value(path, key):
    """The value of key in [Desktop Entry], unescaped as the Desktop Entry format says; for Exec the program
    the launcher would start (its first argument), after Exec's own quoting."""
    group, raw = None, None
    with open(path, encoding="utf-8") as f:
        for line in f.read().split("\n"):
            if line.startswith("["):
                group = line.strip()
            elif group == "[Desktop Entry]" and line.split("=", 1)[0].strip() == key:
                raw = line.split("=", 1)[1].lstrip(" ")
    if raw is None:
        raise ValueError(f"no {key}= in [Desktop Entry]")
    value, i = [], 0
    while i < len(raw):
        c = raw[i]
        if c == "\\" and i + 1 < len(raw):
            value.append({"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\"}.get(raw[i + 1], "\\" + raw[i + 1]))
            i += 2
        else:
            value.append(c)
            i += 1
    value = "".join(value)
    if key != "Exec":
        return value
    args, cur, quoted, i, started = [], [], False, 0, False
    while i < len(value):
        c = value[i]
        if quoted:
            if c == "\\":
                if i + 1 >= len(value) or value[i + 1] not in '"`$\\':
                    raise ValueError("a backslash in quotes before a character that needs none")
                cur.append(value[i + 1])
                i += 2
                continue
            if c == '"':
                quoted = False
            elif c in "`$":
                raise ValueError(f"'{c}' in quotes without its backslash")
            elif c == "%":
                if value[i + 1:i + 2] != "%":
                    raise ValueError("a lone % in a quoted argument")
                cur.append("%")
                i += 1
            else:
                cur.append(c)
        elif c == '"':
            quoted, started = True, True
        elif c == " ":
            if started:
                args.append("".join(cur))
            cur, started = [], False
        elif c in '\t\n\'\\><~|&;$*?#()`':
            raise ValueError(f"'{c}' outside quotes")
        elif c == "%":
            if value[i + 1:i + 2] != "%":
                i += 2  # a field code: nothing of the program's own name
                continue
            cur.append("%")
            started = True
            i += 1
        else:
            cur.append(c)
            started = True
        i += 1
    if quoted:
        raise ValueError("an unclosed quote")
    if started:
        args.append("".join(cur))
    if args[:1] == ["env"] and len(args) > 1:
        args = args[1:]  # started through env: the program is env's first argument
    if not args:
        raise ValueError("Exec names no program")
    return args[0]


# ---------------------------------------------------------------- entry

def main(argv):
    if len(argv) < 2:
        fail(__doc__)
    verb, args = argv[1], argv[2:]
    try:
        if verb == "tar":
            write_tar(*args)
        elif verb == "zip":
            write_zip(*args)
        elif verb == "sums":
            write_sums(*args)
        elif verb == "notices":
            write_notices(*args)
        elif verb == "pe-fix":
            pe_fix(args[0], os.path.basename(args[0]))
        elif verb == "pe-version":
            with open(args[0], "rb") as f:
                print(json.dumps({k: v[0] for k, v in version_strings(f.read()).items()}))
        elif verb == "macos-min":
            oldest = None
            for p in args:
                with open(p, "rb") as f:
                    try:
                        v = min_macos(f.read())
                    except ValueError as e:
                        fail(f"{p}: {e}")
                oldest = v if oldest is None else max(oldest, v)
            print(f"{oldest[0]}.{oldest[1]}")
        elif verb == "desktop-value":
            print(desktop_value(*args))
        elif verb == "macos-sign":
            macos_sign(*args)
        elif verb == "macos-signature":
            with open(args[0], "rb") as f:
                try:
                    print("; ".join(sorted(set(macos_signature(f.read())))))
                except ValueError as e:
                    fail(f"{args[0]}: {e}")
        else:
            fail(f"unknown step '{verb}'")
    except (OSError, ValueError, struct.error) as e:
        fail(f"{verb}: {e}")


if __name__ == "__main__":
    main(sys.argv)

#!/usr/bin/env python3
"""Packaging steps of scripts/release that shell tools do not make reproducible or portable.

  pack.py prune DIR                  drop the runtime's debugger and diagnostics files (and their deps.json entries)
  pack.py tar ROOT NAME OUT EPOCH    ROOT/NAME as a reproducible .tar.gz
  pack.py zip ROOT NAME OUT EPOCH    ROOT/NAME as a reproducible .zip
  pack.py ico PNG OUT                a Windows icon holding the PNG
  pack.py icns PNG OUT               a macOS icon holding the PNG (256x256)
  pack.py minos FILE...              the newest macOS version any of the Mach-O files asks for
  pack.py sums DIR                   SHA256SUMS in DIR for every archive there
"""
import gzip
import hashlib
import io
import json
import os
import struct
import sys
import tarfile
import time
import zipfile

# The debugger's and dump writer's parts, the tracing provider and the optional standalone garbage
# collectors: a player's game never loads them. QUIC and the symbol reader are unused by the game.
UNSHIPPED = {
    "createdump", "createdump.exe",
    "libmscordbi.so", "libmscordaccore.so", "libcoreclrtraceptprovider.so", "libclrgc.so", "libclrgcexp.so",
    "libmscordbi.dylib", "libmscordaccore.dylib", "libclrgc.dylib", "libclrgcexp.dylib",
    "mscordbi.dll", "mscordaccore.dll", "clrgc.dll", "clrgcexp.dll",
    "Microsoft.DiaSymReader.Native.amd64.dll", "msquic.dll",
}


def unshipped(name):
    return name in UNSHIPPED or (name.startswith("mscordaccore_") and name.endswith(".dll"))


def prune(folder):
    for name in sorted(os.listdir(folder)):
        if unshipped(name):
            os.remove(os.path.join(folder, name))
    for name in os.listdir(folder):
        if not name.endswith(".deps.json"):
            continue
        path = os.path.join(folder, name)
        with open(path, encoding="utf-8") as f:
            deps = json.load(f)
        for target in deps.get("targets", {}).values():
            for package in target.values():
                for kind in ("native", "runtime"):
                    files = package.get(kind)
                    if files:
                        for file in [f for f in files if unshipped(os.path.basename(f))]:
                            del files[file]
        with open(path, "w", encoding="utf-8") as f:
            json.dump(deps, f, indent=2)
            f.write("\n")


def executable(path):
    with open(path, "rb") as f:
        head = f.read(4)
    return head[:2] == b"#!" or head == b"\x7fELF" or head in (b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe")


def entries(root, name):
    """Every folder and file under root/name, sorted, as (archive path, file path or None for a folder)."""
    found = []
    for folder, dirs, files in os.walk(os.path.join(root, name)):
        rel = os.path.relpath(folder, root)
        found.append((rel, None))
        found.extend((os.path.join(rel, f), os.path.join(folder, f)) for f in files)
    return sorted(found)


def write_tar(root, name, out, epoch):
    data = io.BytesIO()
    with tarfile.open(fileobj=data, mode="w", format=tarfile.PAX_FORMAT) as tar:
        for arcname, path in entries(root, name):
            info = tarfile.TarInfo(arcname)
            info.mtime = epoch
            info.uid = info.gid = 0
            info.uname = info.gname = ""
            if path is None:
                info.type = tarfile.DIRTYPE
                info.mode = 0o755
                tar.addfile(info)
            else:
                info.size = os.path.getsize(path)
                info.mode = 0o755 if executable(path) else 0o644
                with open(path, "rb") as f:
                    tar.addfile(info, f)
    with open(out, "wb") as f:
        with gzip.GzipFile(filename="", mode="wb", fileobj=f, mtime=epoch, compresslevel=9) as gz:
            gz.write(data.getvalue())


def write_zip(root, name, out, epoch):
    stamp = time.gmtime(max(epoch, 315532800))[:6]
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for arcname, path in entries(root, name):
            info = zipfile.ZipInfo(arcname + ("/" if path is None else ""), stamp)
            info.create_system = 3
            if path is None:
                info.external_attr = (0o40755 << 16) | 0x10
                z.writestr(info, b"")
            else:
                info.external_attr = (0o100755 if executable(path) else 0o100644) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())


def png_size(png):
    if png[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit("not a PNG")
    return struct.unpack(">II", png[16:24])


def write_ico(png_path, out):
    png = open(png_path, "rb").read()
    width, height = png_size(png)
    entry = struct.pack("<BBBBHHII", width % 256, height % 256, 0, 0, 1, 32, len(png), 6 + 16)
    with open(out, "wb") as f:
        f.write(struct.pack("<HHH", 0, 1, 1) + entry + png)


def write_icns(png_path, out):
    png = open(png_path, "rb").read()
    if png_size(png) != (256, 256):
        raise SystemExit("the icns icon takes a 256x256 PNG")
    chunk = b"ic08" + struct.pack(">I", 8 + len(png)) + png
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(chunk)) + chunk)


def macos_version(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"\xcf\xfa\xed\xfe":
        return None
    count = struct.unpack("<I", data[16:20])[0]
    offset, found = 32, None
    for _ in range(count):
        command, size = struct.unpack("<II", data[offset:offset + 8])
        if command == 0x32:  # build version: platform, then the minimum
            found = struct.unpack("<I", data[offset + 12:offset + 16])[0]
        elif command == 0x24:  # the older minimum-version command
            found = struct.unpack("<I", data[offset + 8:offset + 12])[0]
        offset += size
    return found


def minos(paths):
    versions = [v for v in (macos_version(p) for p in paths if os.path.isfile(p)) if v is not None]
    if not versions:
        raise SystemExit("no Mach-O file among those given")
    v = max(versions)
    print(f"{v >> 16}.{(v >> 8) & 255}" + (f".{v & 255}" if v & 255 else ""))


def sums(folder):
    lines = []
    for name in sorted(os.listdir(folder)):
        if name.endswith((".tar.gz", ".zip")):
            with open(os.path.join(folder, name), "rb") as f:
                lines.append(f"{hashlib.sha256(f.read()).hexdigest()}  {name}\n")
    with open(os.path.join(folder, "SHA256SUMS"), "w", encoding="ascii") as f:
        f.writelines(lines)


def main(args):
    commands = {
        "prune": lambda a: prune(a[0]),
        "tar": lambda a: write_tar(a[0], a[1], a[2], int(a[3])),
        "zip": lambda a: write_zip(a[0], a[1], a[2], int(a[3])),
        "ico": lambda a: write_ico(a[0], a[1]),
        "icns": lambda a: write_icns(a[0], a[1]),
        "minos": lambda a: minos(a),
        "sums": lambda a: sums(a[0]),
    }
    if not args or args[0] not in commands:
        raise SystemExit(__doc__)
    commands[args[0]](args[1:])


if __name__ == "__main__":
    main(sys.argv[1:])

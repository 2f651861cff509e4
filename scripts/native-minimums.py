#!/usr/bin/env python3
"""The oldest system a release folder runs on, read from the native libraries it ships.

    native-minimums.py FOLDER                 prints e.g. "glibc 2.35" or "macOS 15.0" (nothing for Windows)
    native-minimums.py FOLDER --check README  also fails (exit 1) when README states an older minimum

On Linux the minimum is the newest GLIBC_ version any shipped .so asks for (its version-needs
table, what the dynamic loader checks); on macOS the highest minos (LC_BUILD_VERSION, or the older
LC_VERSION_MIN_MACOSX) of any shipped .dylib. Both formats are read here, so no binutils or Xcode
tools are needed on the machine that builds the release.
"""
import os
import re
import struct
import sys


def elf_glibc_needs(data):
    """The GLIBC_x.y versions an ELF file needs, as tuples."""
    if data[:4] != b"\x7fELF":
        return []
    is64 = data[4] == 2
    end = "<" if data[5] == 1 else ">"
    if is64:
        shoff, = struct.unpack_from(end + "Q", data, 0x28)
        shentsize, shnum = struct.unpack_from(end + "HH", data, 0x3A)
    else:
        shoff, = struct.unpack_from(end + "I", data, 0x20)
        shentsize, shnum = struct.unpack_from(end + "HH", data, 0x2E)

    def section(i):
        o = shoff + i * shentsize
        if is64:
            _, stype, _, _, off, size, link, info = struct.unpack_from(end + "IIQQQQII", data, o)
        else:
            _, stype, _, _, off, size, link, info = struct.unpack_from(end + "IIIIIIII", data, o)
        return stype, off, size, link, info

    found = []
    for i in range(shnum):
        stype, off, _, link, count = section(i)
        if stype != 0x6FFFFFFE:  # SHT_GNU_verneed
            continue
        _, stroff, _, _, _ = section(link)

        def name(at):
            stop = data.index(b"\0", stroff + at)
            return data[stroff + at:stop].decode("ascii", "replace")

        need = off
        for _ in range(count):
            _, cnt, _, aux, nxt = struct.unpack_from(end + "HHIII", data, need)
            a = need + aux
            for _ in range(cnt):
                _, _, _, vname, anext = struct.unpack_from(end + "IHHII", data, a)
                m = re.fullmatch(r"GLIBC_(\d+(?:\.\d+)*)", name(vname))
                if m:
                    found.append(tuple(int(p) for p in m.group(1).split(".")))
                if anext == 0:
                    break
                a += anext
            if nxt == 0:
                break
            need += nxt
    return found


def macho_minos(data, base=0):
    """The minimum macOS versions a Mach-O file (or each slice of a universal one) states."""
    magic, = struct.unpack_from(">I", data, base)
    if magic in (0xCAFEBABE, 0xCAFEBABF) and base == 0:  # universal: a table of slices
        count, = struct.unpack_from(">I", data, 4)
        wide = magic == 0xCAFEBABF
        found = []
        for i in range(count):
            if wide:
                _, _, off, _, _, _ = struct.unpack_from(">iiQQII", data, 8 + i * 32)
            else:
                _, _, off, _, _ = struct.unpack_from(">iiIII", data, 8 + i * 20)
            found += macho_minos(data, off)
        return found
    le, = struct.unpack_from("<I", data, base)
    if le in (0xFEEDFACF, 0xFEEDFACE):
        end = "<"
    elif magic in (0xFEEDFACF, 0xFEEDFACE):
        end = ">"
    else:
        return []
    is64 = (le if end == "<" else magic) == 0xFEEDFACF
    ncmds, = struct.unpack_from(end + "I", data, base + 16)
    at = base + (32 if is64 else 28)
    found = []
    for _ in range(ncmds):
        cmd, size = struct.unpack_from(end + "II", data, at)
        if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos, sdk
            platform, minos = struct.unpack_from(end + "II", data, at + 8)
            if platform == 1:  # macOS
                found.append(version(minos))
        elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX: version, sdk
            v, = struct.unpack_from(end + "I", data, at + 8)
            found.append(version(v))
        at += size
    return found


def version(packed):
    """A Mach-O version, xxxx.yy.zz in nibbles, as a tuple without a zero patch."""
    major, minor, patch = packed >> 16, (packed >> 8) & 0xFF, packed & 0xFF
    return (major, minor, patch) if patch else (major, minor)


def text(v):
    return ".".join(str(p) for p in v)


def minimums(folder):
    """{'glibc': (2, 35)} or {'macOS': (15, 0)}, the newest each shipped library needs."""
    need = {}
    for root, _, files in os.walk(folder):
        for f in files:
            if not (f.endswith(".dylib") or ".so" in f):
                continue
            path = os.path.join(root, f)
            if os.path.islink(path):
                continue
            with open(path, "rb") as fh:
                data = fh.read()
            for key, found in (("glibc", elf_glibc_needs(data)), ("macOS", macho_minos(data) if f.endswith(".dylib") else [])):
                for v in found:
                    if key not in need or v > need[key][0]:
                        need[key] = (v, f)
    return need


def stated(readme, key):
    """The minimum the README states: "glibc 2.35 or later", "macOS 15 (Sequoia) or later"."""
    with open(readme, encoding="utf-8") as fh:
        body = fh.read()
    m = re.search(re.escape(key) + r"\** (\d+(?:\.\d+)*)[^.\n]{0,20} or later", body)
    return tuple(int(p) for p in m.group(1).split(".")) if m else None


def main(argv):
    if len(argv) not in (2, 4) or (len(argv) == 4 and argv[2] != "--check"):
        print(__doc__.strip().splitlines()[2].strip(), file=sys.stderr)
        return 2
    need = minimums(argv[1])
    failed = False
    for key, (v, lib) in sorted(need.items()):
        print(f"{key} {text(v)} ({lib})")
        if len(argv) == 4:
            said = stated(argv[3], key)
            # Compare as whole versions: "macOS 15" in the README covers a library that says 15.0.
            pad = lambda t: t + (0,) * (3 - len(t))
            if said is None or pad(said) < pad(v):
                print(f"native-minimums: {lib} needs {key} {text(v)}, but {argv[3]} says "
                      f"{'nothing' if said is None else key + ' ' + text(said)}: raise the stated minimum "
                      f"(\"{key} {text(v)} or later\") or ship a library that needs less", file=sys.stderr)
                failed = True
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))

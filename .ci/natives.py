#!/usr/bin/env python3
"""Checks the native files of each download folder: every program and library is of its platform's format and
architecture (ELF x86-64, PE32+ x86-64, Mach-O arm64 or x86-64, and on Apple silicon signed, as macOS demands), and
the oldest system the README names for it is the newest that any of its libraries asks for (glibc on Linux, macOS's
own minimum). Prints one line per folder; exits 1 on any mismatch, naming the file.

usage: natives.py README.md dist/shopkeeper-linux-x64 dist/shopkeeper-win-x64 dist/shopkeeper-osx-arm64 ..."""
import os
import re
import struct
import subprocess
import sys

ELF_X86_64 = 62
PE_AMD64 = 0x8664
MACHO_ARCH = {"arm64": 0x0100000C, "x64": 0x01000007}
# What publish.sh leaves out: no player needs them.
NEEDLESS = re.compile(r"^(createdump(\.exe)?|(lib)?mscordaccore.*|(lib)?mscordbi\..*|(lib)?msquic\..*|(lib)?clrgc(exp)?\..*"
                      r"|libcoreclrtraceptprovider\.so|Microsoft\.DiaSymReader\..*|stress\.json)$")


def version_tuple(text):
    return tuple(int(p) for p in text.split("."))


def elf_glibc(path):
    """The newest GLIBC_x.y symbol version the file needs, from its dynamic symbols."""
    out = subprocess.run(["objdump", "-T", path], capture_output=True, text=True, check=True).stdout
    found = re.findall(r"\bGLIBC_(\d+(?:\.\d+)+)\b", out)
    return max((version_tuple(v) for v in found), default=None)


def macho_slices(data):
    """(cputype, load-command blob, count) of each 64-bit slice of a thin or universal Mach-O file."""
    magic = struct.unpack_from(">I", data, 0)[0]
    if magic in (0xCAFEBABE, 0xCAFEBABF):
        count = struct.unpack_from(">I", data, 4)[0]
        wide = magic == 0xCAFEBABF
        slices = []
        for i in range(count):
            if wide:
                cpu, _, offset, _, _, _ = struct.unpack_from(">iiQQII", data, 8 + 32 * i)
            else:
                cpu, _, offset, _, _ = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            slices.extend(macho_slices(data[offset:]))
        return slices
    if struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF:
        return None
    cpu, _, _, ncmds, _, _ = struct.unpack_from("<iiIIII", data, 4)
    return [(cpu & 0xFFFFFFFF, data, ncmds)]


def macho_facts(data, ncmds):
    """(minimum macOS as a tuple, whether the slice carries a code signature)."""
    at = 32
    minimum = None
    signed = False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos, sdk
            platform, minos = struct.unpack_from("<II", data, at + 8)
            if platform == 1:
                minimum = (minos >> 16, (minos >> 8) & 0xFF)
        elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX: version, sdk
            version = struct.unpack_from("<I", data, at + 8)[0]
            minimum = (version >> 16, (version >> 8) & 0xFF)
        elif cmd == 0x1D:  # LC_CODE_SIGNATURE
            signed = True
        at += size
    return minimum, signed


def pe_machine(data):
    if data[:2] != b"MZ":
        return None
    header = struct.unpack_from("<I", data, 0x3C)[0]
    if data[header:header + 4] != b"PE\0\0":
        return None
    machine = struct.unpack_from("<H", data, header + 4)[0]
    magic = struct.unpack_from("<H", data, header + 24)[0]
    cli = 0
    directories = header + 24 + (112 if magic == 0x20B else 96)
    if directories + 15 * 8 <= len(data):
        cli = struct.unpack_from("<I", data, directories + 14 * 8)[0]
    return machine, magic, cli != 0


def check(folder, rid):
    """Problems found in one folder, and the newest minimum asked for (glibc or macOS), or None."""
    problems = []
    newest = None
    newest_file = None
    count = 0
    for root, _, names in os.walk(folder):
        for name in names:
            path = os.path.join(root, name)
            with open(path, "rb") as f:
                data = f.read()
            relative = os.path.relpath(path, folder)
            if NEEDLESS.match(name):
                problems.append(f"{relative}: needless in a download")
            if rid.startswith("linux"):
                if data[:4] != b"\x7fELF":
                    continue
                count += 1
                ei_class, machine = data[4], struct.unpack_from("<H", data, 18)[0]
                if ei_class != 2 or machine != ELF_X86_64:
                    problems.append(f"{relative}: ELF class {ei_class}, machine {machine}, not ELF64 x86-64")
                needed = elf_glibc(path)
                if needed and (newest is None or needed > newest):
                    newest, newest_file = needed, relative
            elif rid.startswith("win"):
                pe = pe_machine(data)
                if pe is None:
                    continue
                count += 1
                machine, magic, managed = pe
                # A managed library of IL only runs anywhere (machine i386, PE32); everything else is for x86-64.
                if (machine, magic) != (PE_AMD64, 0x20B) and not (managed and machine == 0x14C):
                    problems.append(f"{relative}: PE machine {machine:#x}, magic {magic:#x}, not PE32+ x86-64")
            else:
                slices = macho_slices(data) if len(data) > 32 else None
                if not slices:
                    continue
                count += 1
                arch = MACHO_ARCH[rid.split("-")[1]]
                ours = [s for s in slices if s[0] == arch]
                if not ours:
                    problems.append(f"{relative}: Mach-O without a {rid.split('-')[1]} slice")
                    continue
                minimum, signed = macho_facts(ours[0][1], ours[0][2])
                if rid.endswith("arm64") and not signed:
                    problems.append(f"{relative}: not signed, which macOS on Apple silicon refuses to load")
                if minimum and (newest is None or minimum > newest):
                    newest, newest_file = minimum, relative
    if count == 0:
        problems.append("no native file found")
    return problems, newest, newest_file, count


def main(argv):
    readme = open(argv[1], encoding="utf-8").read()
    section = readme.split("## System requirements", 1)[-1].split("\n## ", 1)[0]
    stated_glibc = re.search(r"glibc (\d+\.\d+)", section)
    stated_macos = re.search(r"macOS (\d+\.\d+)", section)
    failed = False
    for folder in argv[2:]:
        rid = os.path.basename(folder.rstrip("/")).removeprefix("shopkeeper-")
        problems, newest, newest_file, count = check(folder, rid)
        shown = ".".join(str(p) for p in newest) if newest else "none"
        if rid.startswith("linux"):
            if not stated_glibc or version_tuple(stated_glibc.group(1)) != newest:
                problems.append(f"the README's System requirements state glibc {stated_glibc.group(1) if stated_glibc else '(none)'}, "
                                f"the libraries need {shown} ({newest_file})")
        elif rid.startswith("osx"):
            if not stated_macos or version_tuple(stated_macos.group(1)) != newest:
                problems.append(f"the README's System requirements state macOS {stated_macos.group(1) if stated_macos else '(none)'}, "
                                f"the libraries need {shown} ({newest_file})")
            plist = os.path.join(folder, "Shopkeeper.app", "Contents", "Info.plist")
            listed = re.search(r"<key>LSMinimumSystemVersion</key><string>([\d.]+)</string>", open(plist).read()) if os.path.exists(plist) else None
            if not listed or version_tuple(listed.group(1)) != newest:
                problems.append(f"Info.plist's LSMinimumSystemVersion is {listed.group(1) if listed else '(none)'}, the libraries need {shown}")
        if problems:
            failed = True
            for p in problems:
                print(f"{folder}: {p}")
        else:
            needs = "" if newest is None else f", the newest minimum any asks for {shown} ({newest_file})"
            print(f"{folder}: {count} native files, all of {rid}{needs}")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))

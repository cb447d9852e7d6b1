#!/usr/bin/env python3
"""Checks that a report picture's title strip (the top 56 rows, white behind black text) holds text: at least a
few hundred dark pixels. A report drawn without a usable font has none there.
usage: png_text.py FILE.png"""
import struct
import sys
import zlib

TITLE_ROWS = 56
MIN_DARK = 300


def rows(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    at, idat, width, channels = 8, b"", 0, 0
    while at < len(data):
        length, kind = struct.unpack_from(">I4s", data, at)
        body = data[at + 8:at + 8 + length]
        if kind == b"IHDR":
            width, _, depth, colour = struct.unpack_from(">IIBB", body)
            if depth != 8 or colour not in (2, 6):
                raise ValueError(f"a PNG of depth {depth}, colour type {colour}")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        at += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    previous = bytearray(stride)
    for y in range(TITLE_ROWS):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = previous[i]
            c = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 0xFF
            elif kind == 2:
                line[i] = (line[i] + b) & 0xFF
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 0xFF
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
        yield line, channels
        previous = line


def main(path):
    dark = 0
    for line, channels in rows(path):
        for x in range(0, len(line), channels):
            if line[x] < 100 and line[x + 1] < 100 and line[x + 2] < 100:
                dark += 1
    if dark < MIN_DARK:
        print(f"{path}: its title strip has {dark} dark pixels, so no text was drawn")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))

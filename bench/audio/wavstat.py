#!/usr/bin/env python3
"""Looks at a WAV the game recorded (--record-audio): loudness every tenth of a second, the peak, and the largest
jumps between neighbouring samples (a click shows as a jump far above the sound around it). Standard library only.
usage: wavstat.py FILE.wav [--windows]"""
import math
import struct
import sys

path = sys.argv[1]
data = open(path, "rb").read()
n = (len(data) - 44) // 4
samples = struct.unpack("<%df" % n, data[44:44 + 4 * n])
left, right = samples[0::2], samples[1::2]
rate = 48000
frames = len(left)
print(f"{path}: {frames / rate:.2f} s, peak {max(max(map(abs, left)), max(map(abs, right))):.3f}")

window = rate // 10
loud = []
for w in range(0, frames, window):
    chunk = left[w:w + window]
    rms = math.sqrt(sum(s * s for s in chunk) / max(len(chunk), 1))
    loud.append(rms)
silent = sum(1 for r in loud if r < 1e-4)
print(f"tenths: {len(loud)}, silent (< -80 dBFS): {silent}, loudest {20 * math.log10(max(loud) + 1e-12):.1f} dBFS, "
      f"median {20 * math.log10(sorted(loud)[len(loud) // 2] + 1e-12):.1f} dBFS")

jumps = sorted(((abs(left[i + 1] - left[i]), i) for i in range(frames - 1)), reverse=True)[:8]
for d, i in jumps:
    print(f"jump {d:.3f} at {i / rate:.4f} s")
if "--windows" in sys.argv:
    for k, r in enumerate(loud):
        print(f"{k / 10:6.1f} s {20 * math.log10(r + 1e-12):7.1f} dBFS {'#' * max(0, int((80 + 20 * math.log10(r + 1e-12)) / 2))}")

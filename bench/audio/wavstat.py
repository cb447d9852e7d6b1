#!/usr/bin/env python3
"""Looks at a WAV the game recorded (--record-audio): loudness every tenth of a second, the peak, and the largest
jumps between neighbouring samples (a click shows as a jump far above the sound around it). Standard library only.
With --against OTHER.wav it also compares the two second by second (RMS of both channels, in dBFS): each one's
median, how many seconds FILE is the louder, and FILE's median lead; for an effects-alone recording against a
music-alone one of the same run, that is how far the music sits under the effects.
usage: wavstat.py FILE.wav [--windows] [--against OTHER.wav]"""
import math
import struct
import sys

rate = 48000


def read(file):
    raw = open(file, "rb").read()
    count = (len(raw) - 44) // 4
    both = struct.unpack("<%df" % count, raw[44:44 + 4 * count])
    return both[0::2], both[1::2]


def seconds(l, r):
    """dBFS of every whole second, both channels together."""
    out = []
    for w in range(0, len(l) - rate + 1, rate):
        energy = sum(s * s for s in l[w:w + rate]) + sum(s * s for s in r[w:w + rate])
        out.append(10 * math.log10(energy / (2 * rate) + 1e-24))
    return out


def median(values):
    ordered = sorted(values)
    return ordered[len(ordered) // 2]


path = sys.argv[1]
left, right = read(path)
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
if "--against" in sys.argv:
    other = sys.argv[sys.argv.index("--against") + 1]
    mine, theirs = seconds(left, right), seconds(*read(other))
    k = min(len(mine), len(theirs))
    leads = [mine[i] - theirs[i] for i in range(k)]
    print(f"per second: {path} median {median(mine[:k]):.1f} dBFS, {other} median {median(theirs[:k]):.1f} dBFS; "
          f"{path} louder in {sum(1 for d in leads if d > 0)} of {k} s, by {median(leads):.1f} dB (median)")

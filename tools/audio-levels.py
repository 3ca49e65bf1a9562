#!/usr/bin/env python3
"""Loudness of --record-audio recordings: samples at full scale, RMS and peak (dBFS) per file,
and per bus from the .levels file the recorder writes beside the track when there is one."""
import math
import struct
import sys
import wave


def measure(path):
    with wave.open(path, "rb") as w:
        channels, width, rate, frames = w.getnchannels(), w.getsampwidth(), w.getframerate(), w.getnframes()
        data = w.readframes(frames)
    if width != 2:
        raise SystemExit(f"{path}: only 16-bit PCM is read")
    samples = struct.unpack(f"<{len(data) // 2}h", data)
    full = sum(1 for s in samples if s >= 32767 or s <= -32768)
    peak = max((abs(s) for s in samples), default=0) / 32768
    rms = math.sqrt(sum(s * s for s in samples) / max(1, len(samples))) / 32768
    db = lambda v: "-inf" if v <= 0 else f"{20 * math.log10(v):.1f}"
    print(f"{path}: {frames / rate:.1f} s, {channels} ch, full-scale samples {full}, "
          f"RMS {db(rms)} dBFS, peak {db(peak)} dBFS")


for p in sys.argv[1:]:
    measure(p)
    try:
        with open(p + ".levels") as f:
            for line in f:
                print("    " + line.rstrip())
    except FileNotFoundError:
        pass

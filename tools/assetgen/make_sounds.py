#!/usr/bin/env python3
"""Writes the game's sound effects as 16-bit mono 44.1 kHz WAV files.

Run from the repository root:  python3 tools/assetgen/make_sounds.py

Every sound is synthesised here from sines and a little seeded noise, so running the
script again gives byte-identical files. Each sound is normalised to a peak of -1 dBFS
and gets a short fade at both ends so that it never starts or stops with a click.
"""

import math
import os
import random
import struct
import wave

RATE = 44100
PEAK_DBFS = -1.0
OUT_DIR = os.path.join("assets", "Audio")


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def mix_into(buf, src, start_seconds=0.0, gain=1.0):
    """Adds src into buf at the given offset, growing buf if needed."""
    start = int(round(start_seconds * RATE))
    end = start + len(src)
    if end > len(buf):
        buf.extend([0.0] * (end - len(buf)))
    for i, v in enumerate(src):
        buf[start + i] += v * gain
    return buf


def sweep_tone(seconds, f_start, f_end, sweep_time, decay_time, attack=0.002, phase=0.0):
    """A sine whose pitch glides exponentially from f_start to f_end, with an
    exponential amplitude decay. The phase is integrated so the glide is smooth."""
    n = int(round(seconds * RATE))
    out = [0.0] * n
    ph = phase
    for i in range(n):
        t = i / RATE
        k = math.exp(-t / sweep_time)
        f = f_end + (f_start - f_end) * k
        ph += 2.0 * math.pi * f / RATE
        env = math.exp(-t / decay_time)
        if t < attack:
            env *= 0.5 - 0.5 * math.cos(math.pi * t / attack)
        out[i] = math.sin(ph) * env
    return out


def noise_burst(seconds, decay_time, cutoff_hz, rng):
    """Seeded white noise through a two-pole low-pass, decaying fast: the 'tick' of a contact."""
    n = int(round(seconds * RATE))
    a = math.exp(-2.0 * math.pi * cutoff_hz / RATE)
    y1 = y2 = 0.0
    out = [0.0] * n
    for i in range(n):
        x = rng.uniform(-1.0, 1.0)
        y1 = (1 - a) * x + a * y1
        y2 = (1 - a) * y1 + a * y2
        out[i] = y2 * math.exp(-(i / RATE) / decay_time)
    return out


def bell_note(seconds, freq, decay_time, partials):
    """A struck, mallet-like note: a few sine partials (ratio, gain, decay factor)."""
    n = int(round(seconds * RATE))
    out = [0.0] * n
    attack = 0.004
    for ratio, gain, decay_scale in partials:
        f = freq * ratio
        if f >= RATE * 0.45:
            continue
        d = decay_time * decay_scale
        w = 2.0 * math.pi * f / RATE
        for i in range(n):
            t = i / RATE
            env = math.exp(-t / d)
            if t < attack:
                env *= 0.5 - 0.5 * math.cos(math.pi * t / attack)
            out[i] += gain * env * math.sin(w * i)
    return out


def one_pole_lowpass(buf, cutoff_hz):
    a = math.exp(-2.0 * math.pi * cutoff_hz / RATE)
    y = 0.0
    out = [0.0] * len(buf)
    for i, x in enumerate(buf):
        y = (1 - a) * x + a * y
        out[i] = y
    return out


def small_room(buf, wet=0.18):
    """A tiny feedback-comb reverb so the chime sounds airy instead of dry."""
    delays = [0.0297, 0.0371, 0.0411, 0.0437]
    feedback = 0.55
    out = list(buf)
    for d in delays:
        m = int(round(d * RATE))
        line = [0.0] * len(buf)
        for i in range(len(buf)):
            fb = line[i - m] if i >= m else 0.0
            line[i] = buf[i] + feedback * fb
        for i in range(len(buf)):
            out[i] += wet / len(delays) * (line[i] - buf[i])
    return out


def remove_dc(buf):
    """One-pole high-pass at about 20 Hz, so the wave is centred on zero."""
    r = 0.997
    out = [0.0] * len(buf)
    x1 = y1 = 0.0
    for i, x in enumerate(buf):
        y = x - x1 + r * y1
        out[i] = y
        x1, y1 = x, y
    return out


def fade(buf, fade_in, fade_out):
    """Raised-cosine fades at both ends: the first and last samples are exactly zero."""
    n = len(buf)
    fi = max(1, int(round(fade_in * RATE)))
    fo = max(1, int(round(fade_out * RATE)))
    for i in range(min(fi, n)):
        buf[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
    for i in range(min(fo, n)):
        buf[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fo)
    return buf


def normalise(buf, peak_dbfs=PEAK_DBFS):
    peak = max(abs(v) for v in buf)
    if peak == 0.0:
        return buf
    target = 10.0 ** (peak_dbfs / 20.0)
    g = target / peak
    return [v * g for v in buf]


def write_wav(name, buf):
    path = os.path.join(OUT_DIR, name)
    frames = bytearray()
    for v in buf:
        s = int(round(v * 32767.0))
        s = max(-32767, min(32767, s))
        frames += struct.pack("<h", s)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))
    print("wrote %s (%d ms)" % (path, round(1000.0 * len(buf) / RATE)))


def finish(buf, fade_in, fade_out):
    buf = remove_dc(buf)
    buf = fade(buf, fade_in, fade_out)
    return normalise(buf)


def button_click():
    """A soft 'pop': a quick downward glide of a round tone with a faint contact tick."""
    rng = random.Random(1001)
    length = 0.060
    body = sweep_tone(length, 1500.0, 620.0, 0.010, 0.014, attack=0.0015)
    overtone = sweep_tone(length, 3000.0, 1240.0, 0.010, 0.006, attack=0.0015)
    tick = noise_burst(length, 0.0025, 3500.0, rng)
    buf = silence(length)
    mix_into(buf, body, 0.0, 1.0)
    mix_into(buf, overtone, 0.0, 0.18)
    mix_into(buf, tick, 0.0, 0.9)
    buf = one_pole_lowpass(buf, 6000.0)
    return finish(buf, 0.001, 0.012)


def ball_into_hole():
    """A soft wooden 'thunk': a low body resonance with a small pitch drop, a few
    inharmonic wood-like modes that die fast, and a muffled impact."""
    rng = random.Random(2002)
    length = 0.200
    buf = silence(length)
    # Body: the ball settling into the cup, pitch falling a little.
    mix_into(buf, sweep_tone(length, 260.0, 175.0, 0.045, 0.055, attack=0.002), 0.0, 1.0)
    # Sub thump for weight.
    mix_into(buf, sweep_tone(length, 120.0, 90.0, 0.040, 0.040, attack=0.003), 0.0, 0.55)
    # Wood modes, inharmonic ratios, short decays.
    for ratio, gain, decay in ((2.76, 0.35, 0.018), (5.40, 0.16, 0.009), (8.93, 0.07, 0.005)):
        mix_into(buf, sweep_tone(length, 260.0 * ratio, 175.0 * ratio, 0.045, decay, attack=0.0015),
                 0.0, gain)
    # Muffled contact noise.
    mix_into(buf, noise_burst(length, 0.006, 1800.0, rng), 0.0, 1.6)
    buf = one_pole_lowpass(buf, 4500.0)
    return finish(buf, 0.0015, 0.040)


def win_chime():
    """A bright rising arpeggio (C major, C5 E5 G5 C6) on a soft mallet,
    ending on a ringing chord with a sparkle on top."""
    length = 1.20
    buf = silence(length)
    mallet = ((1.0, 1.0, 1.0), (2.0, 0.28, 0.55), (3.0, 0.10, 0.35), (4.0, 0.05, 0.25))
    c5, e5, g5, c6, e6, g6 = 523.25, 659.26, 783.99, 1046.50, 1318.51, 1567.98
    steps = ((0.00, c5), (0.09, e5), (0.18, g5), (0.27, c6))
    for start, f in steps:
        note = bell_note(length - start, f, 0.22, mallet)
        mix_into(buf, note, start, 1.0)
    # Final chord, longer ring.
    chord_start = 0.38
    for f, g in ((c6, 0.45), (e6, 0.32), (g6, 0.28), (c5, 0.22)):
        mix_into(buf, bell_note(length - chord_start, f, 0.38, mallet), chord_start, g)
    # A little glassy sparkle on top of the chord.
    sparkle = ((1.0, 1.0, 1.0), (2.01, 0.2, 0.5))
    for k, f in enumerate((2093.0, 2637.0, 3136.0)):
        mix_into(buf, bell_note(length - chord_start - 0.05 - 0.05 * k, f, 0.12, sparkle),
                 chord_start + 0.05 + 0.05 * k, 0.12)
    buf = one_pole_lowpass(buf, 9000.0)
    buf = small_room(buf)
    buf = buf[: int(round(length * RATE))]
    return finish(buf, 0.002, 0.200)


def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    write_wav("ButtonClick.wav", button_click())
    write_wav("BallIntoHole.wav", ball_into_hole())
    write_wav("Win.wav", win_chime())


if __name__ == "__main__":
    main()

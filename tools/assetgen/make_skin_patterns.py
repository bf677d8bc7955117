#!/usr/bin/env python3
"""Draws the patterns of the ball skins as PNG files laid out for the ball's sphere.

Run from the repository root:  python3 tools/assetgen/make_skin_patterns.py [NAME ...]

The ball is the renderer's unit sphere, whose texture coordinates run from pole to pole along
the picture's width (u, 0 at the +z pole) and once round the pole axis along its height (v).
So every pattern is written as a colour of the point on the unit sphere, (x, y, z) with z the
pole axis, and each texel is painted with the colour of the point it lands on: dots come out
round and stripes meet where they should, whatever the layout does near the poles.
Edges are smoothed by supersampling each texel 2x2. Only the standard library is used;
seeded randomness, so running it again writes byte-identical files.
"""

import math
import multiprocessing
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_icons import write_png  # noqa: E402

WIDTH = 256   # along u: pole to pole
HEIGHT = 512  # along v: once round
SUB = 2
OUT_DIR = os.path.join("assets", "Textures", "Skin", "Patterns")


def hexcol(v):
    return ((v >> 16) & 255) / 255.0, ((v >> 8) & 255) / 255.0, (v & 255) / 255.0


def mix(a, b, t):
    return (a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t, a[2] + (b[2] - a[2]) * t)


def smooth(e0, e1, x):
    t = max(0.0, min(1.0, (x - e0) / (e1 - e0)))
    return t * t * (3.0 - 2.0 * t)


def angle(a, b):
    d = a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
    return math.acos(max(-1.0, min(1.0, d)))


def fibonacci(n, jitter=0.0, seed=1):
    rng = random.Random(seed)
    pts = []
    golden = math.pi * (3.0 - math.sqrt(5.0))
    for i in range(n):
        z = 1.0 - 2.0 * (i + 0.5) / n
        r = math.sqrt(1.0 - z * z)
        a = golden * i + rng.uniform(-jitter, jitter)
        pts.append((math.cos(a) * r, math.sin(a) * r, z))
    return pts


def random_points(n, seed):
    rng = random.Random(seed)
    pts = []
    while len(pts) < n:
        p = (rng.uniform(-1, 1), rng.uniform(-1, 1), rng.uniform(-1, 1))
        l = math.sqrt(p[0] ** 2 + p[1] ** 2 + p[2] ** 2)
        if 0.1 < l <= 1.0:
            pts.append((p[0] / l, p[1] / l, p[2] / l))
    return pts


def wave_noise(p, seed, octaves=3):
    """Smooth value in about -1..1 from a few seeded waves in space (no grid, no seams)."""
    rng = random.Random(seed)
    total = 0.0
    amp = 1.0
    norm = 0.0
    for o in range(octaves):
        for _ in range(3):
            d = (rng.uniform(-1, 1), rng.uniform(-1, 1), rng.uniform(-1, 1))
            f = (1.5 + rng.uniform(0, 1)) * (2.0 ** o)
            ph = rng.uniform(0, math.tau)
            total += amp * math.sin(f * (d[0] * p[0] + d[1] * p[1] + d[2] * p[2]) + ph)
            norm += amp
        amp *= 0.5
    return total / norm * 1.6


# --------------------------------------------------------------------------------------
# Patterns: each maps a point of the unit sphere to a colour (r, g, b in 0..1).
# --------------------------------------------------------------------------------------

def ocean():
    blue, deep, white = hexcol(0x2D80F2), hexcol(0x1B5FD1), hexcol(0xFFFFFF)

    # The halves meet on the plane x = 0, which the game's camera looks along: half and half in view.
    def f(p):
        around = math.atan2(p[2], p[1])
        edge = p[0] - 0.09 * math.sin(5.0 * around)
        sea = mix(blue, deep, smooth(0.2, 1.0, p[0]))
        return mix(white, sea, smooth(-0.012, 0.012, edge))
    return f


def beach():
    colours = [hexcol(c) for c in (0xEF3340, 0xFFD23F, 0x2F80ED, 0x3DBB5A, 0xFF8A3D, 0xFFFFFF)]
    white = hexcol(0xFFFFFF)
    cap = math.acos(0.9)

    def f(p):
        theta = math.atan2(p[1], p[0]) % math.tau
        width = math.tau / 6.0
        k = int(theta / width) % 6
        col = colours[k]
        phi = math.acos(max(-1.0, min(1.0, p[2])))
        pole = min(phi, math.pi - phi)
        return mix(white, col, smooth(cap - 0.015, cap + 0.015, pole))
    return f


def tennis():
    felt, felt_dark, seam = hexcol(0xD9EC45), hexcol(0xBCD42E), hexcol(0xFAFAF2)
    a, b = 0.72, 0.28
    curve = []
    for i in range(720):
        u = i * math.tau / 720
        x = a * math.cos(u) + b * math.cos(3 * u)
        y = a * math.sin(u) - b * math.sin(3 * u)
        z = 2.0 * math.sqrt(a * b) * math.sin(2 * u)
        l = math.sqrt(x * x + y * y + z * z)
        curve.append((x / l, y / l, z / l))

    def f(p):
        best = max(c[0] * p[0] + c[1] * p[1] + c[2] * p[2] for c in curve[::6])
        d = math.acos(max(-1.0, min(1.0, best)))
        if d < 0.2:
            d = min(angle(p, c) for c in curve)
        base = mix(felt, felt_dark, 0.5 + 0.5 * wave_noise(p, 7, 2))
        return mix(base, seam, 1.0 - smooth(0.03, 0.05, d))
    return f


def dots():
    base, dot = hexcol(0x9577FF), hexcol(0xFFFFFF)
    centres = fibonacci(18, 0.3, seed=3)

    def f(p):
        d = min(angle(p, c) for c in centres)
        return mix(dot, base, smooth(0.25, 0.27, d))
    return f


def zebra():
    white, black = hexcol(0xF7F7F2), hexcol(0x22222A)

    def f(p):
        theta = math.atan2(p[1], p[0])
        phi = math.acos(max(-1.0, min(1.0, p[2])))
        g = math.sin(9.0 * theta + 2.4 * math.sin(3.0 * phi) + 0.8 * wave_noise(p, 11, 2))
        return mix(white, black, smooth(0.05, 0.25, g))
    return f


def melon():
    light, dark, pale = hexcol(0x7AD36B), hexcol(0x1F7A36), hexcol(0xB8EBA0)

    def f(p):
        theta = math.atan2(p[1], p[0])
        phi = math.acos(max(-1.0, min(1.0, p[2])))
        g = math.sin(11.0 * theta + 0.7 * math.sin(6.0 * phi) + 0.5 * wave_noise(p, 5, 2))
        base = mix(light, pale, 0.25 + 0.25 * wave_noise(p, 9, 2))
        return mix(base, dark, smooth(-0.15, 0.15, g))
    return f


def planet():
    bands = [hexcol(c) for c in (0xF7E6C4, 0xE6B071, 0xD2864A, 0xF2D6A4, 0xC9733F, 0xF5E1BC)]

    def f(p):
        x = (p[2] + 0.06 * wave_noise(p, 4, 2) + 1.0) * 0.5 * (len(bands) - 1)
        k = int(x)
        t = smooth(0.35, 0.65, x - k)
        a = bands[min(k, len(bands) - 1)]
        b = bands[min(k + 1, len(bands) - 1)]
        return mix(a, b, t)
    return f


def bee():
    yellow, black = hexcol(0xFFCC2E), hexcol(0x2A2A33)

    def f(p):
        g = math.sin(p[2] * 2.6 * math.pi)
        return mix(yellow, black, smooth(0.1, 0.3, g))
    return f


def lava():
    rock, rock2 = hexcol(0x2E100C), hexcol(0x5C1D12)
    glow, core = hexcol(0xFF6A13), hexcol(0xFFD45C)
    cells = random_points(46, seed=21)

    def f(p):
        d = sorted(angle(p, c) for c in cells)[:2]
        crack = d[1] - d[0]
        base = mix(rock, rock2, 0.5 + 0.5 * wave_noise(p, 8, 3))
        hot = mix(glow, core, 1.0 - smooth(0.0, 0.035, crack))
        return mix(base, hot, 1.0 - smooth(0.03, 0.085, crack))
    return f


def galaxy():
    night, violet, pink = hexcol(0x120E3A), hexcol(0x4C1F86), hexcol(0xC2409C)
    white = hexcol(0xFFFFFF)
    rng = random.Random(17)
    stars = [(q, rng.uniform(0.012, 0.03)) for q in random_points(70, seed=13)]

    def f(p):
        n = wave_noise(p, 2, 3)
        col = mix(night, violet, smooth(-0.6, 0.8, n))
        col = mix(col, pink, 0.55 * smooth(0.55, 1.3, n + 0.3 * wave_noise(p, 6, 2)))
        for c, r in stars:
            if c[0] * p[0] + c[1] * p[1] + c[2] * p[2] > 0.99:
                d = angle(p, c)
                col = mix(col, white, 1.0 - smooth(r * 0.5, r, d))
        return col
    return f


def neon():
    night = hexcol(0x10131F)
    lines = [((0.0, 0.0, 1.0), hexcol(0x38F0FF)),
             ((0.8, 0.0, 0.6), hexcol(0x38F0FF)),
             ((-0.8, 0.0, 0.6), hexcol(0xFF4FD8))]
    lines = [((n[0] / math.hypot(*n), n[1] / math.hypot(*n), n[2] / math.hypot(*n)), c) for n, c in lines]

    def f(p):
        col = night
        for n, c in lines:
            d = abs(n[0] * p[0] + n[1] * p[1] + n[2] * p[2])
            halo = math.exp(-(d / 0.09) ** 2) * 0.45
            col = mix(col, c, min(1.0, halo + (1.0 - smooth(0.018, 0.03, d))))
        return col
    return f


PATTERNS = [
    ("Ocean", ocean),
    ("Beach", beach),
    ("Tennis", tennis),
    ("Dots", dots),
    ("Zebra", zebra),
    ("Melon", melon),
    ("Planet", planet),
    ("Bee", bee),
    ("Lava", lava),
    ("Galaxy", galaxy),
    ("Neon", neon),
]


def render(f):
    out = bytearray(WIDTH * HEIGHT * 4)
    for j in range(HEIGHT):
        for i in range(WIDTH):
            r = g = b = 0.0
            for sj in range(SUB):
                theta = (j + (sj + 0.5) / SUB) / HEIGHT * math.tau
                ct, st = math.cos(theta), math.sin(theta)
                for si in range(SUB):
                    phi = (i + (si + 0.5) / SUB) / WIDTH * math.pi
                    sp = math.sin(phi)
                    c = f((ct * sp, st * sp, math.cos(phi)))
                    r += c[0]
                    g += c[1]
                    b += c[2]
            n = SUB * SUB
            o = (j * WIDTH + i) * 4
            out[o] = min(255, int(round(r / n * 255)))
            out[o + 1] = min(255, int(round(g / n * 255)))
            out[o + 2] = min(255, int(round(b / n * 255)))
            out[o + 3] = 255
    return bytes(out)


def make_one(entry):
    name, make = entry
    path = os.path.join(OUT_DIR, name + ".png")
    write_png(path, WIDTH, HEIGHT, render(make()))
    return path


def main():
    only = [a for a in sys.argv[1:] if not a.startswith("--")]
    os.makedirs(OUT_DIR, exist_ok=True)
    chosen = [e for e in PATTERNS if not only or e[0] in only]
    # One process per pattern: each is drawn on its own, so the files do not depend on the order.
    with multiprocessing.Pool() as pool:
        for path in pool.imap(make_one, chosen):
            print("wrote %s" % path)


if __name__ == "__main__":
    main()

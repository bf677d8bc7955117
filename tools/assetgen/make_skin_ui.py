#!/usr/bin/env python3
"""Draws the skin shop's pictures: page title ribbons, the four cell backgrounds and a few
glyphs, in the style of the interface pictures (make_icons.py, whose shapes it uses).

Run from the repository root:  python3 tools/assetgen/make_skin_ui.py [NAME ...]

Shapes are signed distance functions rasterised with 4x4 supersampling along the edges;
colours may vary across a shape (gradients). Writes RGBA PNG files to
assets/Textures/Skin/UI/. Deterministic: running it again writes byte-identical files.
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_icons import (  # noqa: E402
    BLOCK, SUB, capsule, circle, hexcol, intersect, outline, polygon, polyline, rbox,
    rounded, rounded_star, sparkle, subtract, union, write_png)

OUT_DIR = os.path.join("assets", "Textures", "Skin", "UI")
CELL = 320
INK = hexcol("3D4A66")
WHITE = (1.0, 1.0, 1.0)


def coverage(f, w, h, soft=0.0):
    """Coverage 0..1 of the shape f on a w x h grid; see make_icons.coverage."""
    cov = [0.0] * (w * h)
    reach = BLOCK * 0.7072 + 1.5 + soft
    for by in range(0, h, BLOCK):
        for bx in range(0, w, BLOCK):
            d = f(bx + BLOCK / 2.0, by + BLOCK / 2.0)
            if d > reach:
                continue
            ys = range(by, min(by + BLOCK, h))
            xs = range(bx, min(bx + BLOCK, w))
            if d < -reach:
                for y in ys:
                    for x in xs:
                        cov[y * w + x] = 1.0
                continue
            for y in ys:
                for x in xs:
                    d = f(x + 0.5, y + 0.5)
                    if soft > 0.0:
                        t = max(0.0, min(1.0, 0.5 - d / soft))
                        cov[y * w + x] = t * t * (3.0 - 2.0 * t)
                        continue
                    if d >= 1.0:
                        continue
                    if d <= -1.0:
                        cov[y * w + x] = 1.0
                        continue
                    acc = 0.0
                    for j in range(SUB):
                        sy = y + (j + 0.5) / SUB
                        for i in range(SUB):
                            acc += max(0.0, min(1.0, 0.5 - f(x + (i + 0.5) / SUB, sy) * SUB))
                    cov[y * w + x] = acc / (SUB * SUB)
    return cov


class Picture:
    """Premultiplied RGBA floats of any size; layers painted with the usual 'over' rule."""

    def __init__(self, w, h):
        self.w, self.h = w, h
        n = w * h
        self.r, self.g, self.b, self.a = [0.0] * n, [0.0] * n, [0.0] * n, [0.0] * n

    def paint(self, f, color, alpha=1.0, soft=0.0):
        """color is (r, g, b) or a function (x, y) -> (r, g, b) for gradients."""
        cov = coverage(f, self.w, self.h, soft)
        fixed = None if callable(color) else color
        for i, c in enumerate(cov):
            if c <= 0.0:
                continue
            cr, cg, cb = fixed or color(i % self.w + 0.5, i // self.w + 0.5)
            k = c * alpha
            inv = 1.0 - k
            self.r[i] = cr * k + self.r[i] * inv
            self.g[i] = cg * k + self.g[i] * inv
            self.b[i] = cb * k + self.b[i] * inv
            self.a[i] = k + self.a[i] * inv

    def rgba(self, bleed):
        out = bytearray(self.w * self.h * 4)
        br, bg, bb = (int(round(v * 255)) for v in bleed)
        for i in range(self.w * self.h):
            a = self.a[i]
            o = i * 4
            ai = int(round(a * 255))
            if ai <= 0:
                out[o:o + 4] = bytes((br, bg, bb, 0))
                continue
            out[o] = min(255, int(round(self.r[i] / a * 255)))
            out[o + 1] = min(255, int(round(self.g[i] / a * 255)))
            out[o + 2] = min(255, int(round(self.b[i] / a * 255)))
            out[o + 3] = ai
        return bytes(out)


def vertical(top, bottom, y0, y1):
    def c(x, y):
        t = max(0.0, min(1.0, (y - y0) / (y1 - y0)))
        return tuple(top[k] + (bottom[k] - top[k]) * t for k in range(3))
    return c


# --------------------------------------------------------------------------------------
# Cell backgrounds, 320x320: a rounded tile over a soft shadow, room kept for the shadow.
# --------------------------------------------------------------------------------------

def tile():
    return rbox(160, 154, 148, 144, 54)


def cell_base(p, top, bottom, shadow_alpha=0.16):
    p.paint(rbox(160, 164, 146, 144, 54), hexcol("1E2A44"), shadow_alpha, soft=16.0)
    p.paint(tile(), vertical(top, bottom, 10, 298))


def lock(cx, cy, s=1.0):
    body = rbox(cx, cy + 20 * s, 46 * s, 36 * s, 13 * s)
    shackle = intersect(outline(rbox(cx, cy - 14 * s, 27 * s, 38 * s, 27 * s), 9.5 * s),
                        lambda x, y: y - (cy + 8 * s))
    hole = union(circle(cx, cy + 14 * s, 9 * s), capsule(cx, cy + 14 * s, cx, cy + 32 * s, 4.5 * s))
    return union(subtract(body, hole), shackle)


def item_unlocked():
    p = Picture(CELL, CELL)
    cell_base(p, hexcol("FFFFFF"), hexcol("EAF1FB"))
    # A soft floor under the ball, so it stands in its cell.
    p.paint(lambda x, y: math.hypot((x - 160) / 74.0, (y - 246) / 15.0) * 15.0 - 15.0, hexcol("1E2A44"), 0.10, soft=14.0)
    p.paint(outline(tile(), 1.5), hexcol("DCE5F2"))
    return p, WHITE


def item_selected():
    p = Picture(CELL, CELL)
    blue = hexcol("5B9DFF")
    cell_base(p, hexcol("F4F9FF"), hexcol("DDEBFF"), 0.2)
    p.paint(lambda x, y: math.hypot((x - 160) / 74.0, (y - 246) / 15.0) * 15.0 - 15.0, hexcol("1E3A78"), 0.12, soft=14.0)
    p.paint(intersect(outline(rounded(tile(), -6.0), 7.0), tile()), blue)
    # The check badge in the top-right corner.
    p.paint(circle(262, 58, 34), WHITE)
    p.paint(circle(262, 58, 28), blue)
    p.paint(polyline([(248, 58), (258, 69), (277, 47)], 5.5), WHITE)
    return p, WHITE


def item_locked():
    p = Picture(CELL, CELL)
    cell_base(p, hexcol("E2EAF5"), hexcol("CFDAEA"), 0.12)
    p.paint(rounded(tile(), -14.0), hexcol("D6E0EE"), 0.6, soft=10.0)
    p.paint(lock(160, 146), hexcol("A3B3CB"))
    return p, hexcol("E2EAF5")


def item_random():
    p = Picture(CELL, CELL)
    p.paint(rbox(160, 158, 152, 148, 58), hexcol("FFB627"), 0.55, soft=22.0)
    cell_base(p, hexcol("FFE98F"), hexcol("FFBE33"), 0.12)
    p.paint(intersect(outline(rounded(tile(), -5.0), 5.0), tile()), hexcol("FFF7D6"))
    p.paint(lock(160, 146, 1.05), hexcol("D98A0B"), 0.45, soft=12.0)
    p.paint(lock(160, 142, 1.05), WHITE)
    for cx, cy, r in ((82, 82, 22), (240, 104, 15), (222, 226, 19), (92, 214, 12)):
        p.paint(sparkle(cx, cy, r, r * 0.28), WHITE)
    return p, hexcol("FFE98F")


# --------------------------------------------------------------------------------------
# Page title ribbons, 720x176: a band with folded tails; the page's name is written on it
# by the game. Rare wears a gem, legendary three stars.
# --------------------------------------------------------------------------------------

TW, TH = 720, 176


def ribbon(main, dark, fold):
    p = Picture(TW, TH)
    cy = 98
    tail_l = rounded(polygon([(14, cy - 30), (118, cy - 30), (118, cy + 44), (14, cy + 44), (52, cy + 7)]), 6.0)
    tail_r = rounded(polygon([(TW - 14, cy - 30), (TW - 118, cy - 30), (TW - 118, cy + 44), (TW - 14, cy + 44), (TW - 52, cy + 7)]), 6.0)
    fold_l = polygon([(96, cy + 30), (126, cy + 30), (126, cy + 52)])
    fold_r = polygon([(TW - 96, cy + 30), (TW - 126, cy + 30), (TW - 126, cy + 52)])
    body = rbox(TW / 2, cy - 8, 262, 46, 18)
    p.paint(rbox(TW / 2, cy + 14, 286, 38, 24), hexcol("1E2A44"), 0.16, soft=16.0)
    p.paint(union(tail_l, tail_r), vertical(dark, fold, cy - 30, cy + 44))
    p.paint(union(fold_l, fold_r), fold)
    p.paint(body, vertical(tuple(min(1.0, c * 1.12 + 0.04) for c in main), main, cy - 54, cy + 38))
    # A light band along the top edge, as on the buttons.
    p.paint(intersect(body, lambda x, y: y - (cy - 40)), WHITE, 0.22)
    return p, main


def title_common():
    return ribbon(hexcol("4C9BFF"), hexcol("2F78D6"), hexcol("1F5AAE"))


def title_rare():
    p, bleed = ribbon(hexcol("9A6BFF"), hexcol("7446DB"), hexcol("5531B0"))
    gem = rounded(polygon([(360, 8), (386, 30), (360, 60), (334, 30)]), 4.0)
    p.paint(rounded(gem, 5.0), WHITE)
    p.paint(gem, vertical(hexcol("7CF0FF"), hexcol("3BA8F0"), 8, 60))
    p.paint(polygon([(360, 14), (376, 30), (360, 30)]), WHITE, 0.55)
    return p, bleed


def title_legendary():
    p, bleed = ribbon(hexcol("FFB928"), hexcol("E0921A"), hexcol("B86E0D"))
    for cx, cy, r in ((300, 40, 22), (360, 30, 30), (420, 40, 22)):
        star = rounded_star(cx, cy, r, r * 0.48, r * 0.14)
        p.paint(rounded(star, 5.0), hexcol("FFFFFF"))
        p.paint(star, vertical(hexcol("FFF1A8"), hexcol("FFC93A"), cy - r, cy + r))
    return p, bleed


# --------------------------------------------------------------------------------------
# Glyphs, 256x256 white on transparent, for the shop's round buttons.
# --------------------------------------------------------------------------------------

def glyph(f):
    p = Picture(256, 256)
    p.paint(f, WHITE)
    return p, WHITE


def arrow_left():
    return glyph(polyline([(152, 70), (94, 128), (152, 186)], 13.0))


def arrow_right():
    return glyph(polyline([(104, 70), (162, 128), (104, 186)], 13.0))


def dice():
    body = rbox(128, 128, 88, 88, 26)
    pips = [circle(128 + dx * 40, 128 + dy * 40, 14) for dx, dy in ((-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1))]
    return glyph(subtract(body, *pips))


PICTURES = [
    ("ItemUnlockedBg", item_unlocked),
    ("ItemSelectedBg", item_selected),
    ("ItemNotUnlockBg", item_locked),
    ("ItemNotUnlockRandomBg", item_random),
    ("SkinTitleCommon", title_common),
    ("SkinTitleRare", title_rare),
    ("SkinTitleLegendary", title_legendary),
    ("ArrowLeft", arrow_left),
    ("ArrowRight", arrow_right),
    ("Dice", dice),
]


def main():
    only = [a for a in sys.argv[1:] if not a.startswith("--")]
    os.makedirs(OUT_DIR, exist_ok=True)
    for name, make in PICTURES:
        if only and name not in only:
            continue
        p, bleed = make()
        path = os.path.join(OUT_DIR, name + ".png")
        write_png(path, p.w, p.h, p.rgba(bleed))
        print("wrote %s" % path)


if __name__ == "__main__":
    main()

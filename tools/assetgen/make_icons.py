#!/usr/bin/env python3
"""Draws the game's interface pictures as 256x256 RGBA PNG files.

Run from the repository root:  python3 tools/assetgen/make_icons.py [--preview]

Every picture is built from signed distance functions (negative inside a shape, in
pixels) and rasterised with 4x4 supersampling along the edges, so curves and round caps
come out smooth. Only the standard library is used; PNGs are written with zlib + struct.
Running the script again gives byte-identical files.

--preview also writes tools/assetgen/preview.png, a contact sheet of every picture on
coloured buttons (at full size and at 64 px), for looking at the set by eye.
"""

import math
import os
import struct
import sys
import zlib

SIZE = 256
OUT_DIR = os.path.join("assets", "Textures", "UI")
PREVIEW_PATH = os.path.join("tools", "assetgen", "preview.png")

# One stroke width for every line glyph, so the set reads as a family.
STROKE = 22.0
HALF = STROKE / 2.0

WHITE = (1.0, 1.0, 1.0)


def hexcol(s):
    s = s.lstrip("#")
    return (int(s[0:2], 16) / 255.0, int(s[2:4], 16) / 255.0, int(s[4:6], 16) / 255.0)


# --------------------------------------------------------------------------------------
# Distance functions. Each builder returns f(x, y) -> signed distance in pixels; y points
# down, angles are in degrees, counter-clockwise as seen on screen (0 = right, 90 = up).
# --------------------------------------------------------------------------------------

def circle(cx, cy, r):
    def f(x, y):
        return math.hypot(x - cx, y - cy) - r
    return f


def rbox(cx, cy, hw, hh, r):
    """Box of half size (hw, hh) with corner radius r."""
    def f(x, y):
        qx = abs(x - cx) - hw + r
        qy = abs(y - cy) - hh + r
        return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r
    return f


def capsule(ax, ay, bx, by, r):
    """A segment with round caps: the basic stroke."""
    dx, dy = bx - ax, by - ay
    ll = dx * dx + dy * dy

    def f(x, y):
        px, py = x - ax, y - ay
        h = 0.0 if ll == 0 else max(0.0, min(1.0, (px * dx + py * dy) / ll))
        return math.hypot(px - dx * h, py - dy * h) - r
    return f


def polyline(points, r):
    segs = [capsule(points[i][0], points[i][1], points[i + 1][0], points[i + 1][1], r)
            for i in range(len(points) - 1)]
    return union(*segs)


def arc(cx, cy, radius, a0, a1, r):
    """Stroke of half width r along a circle from angle a0 counter-clockwise to a1, round caps."""
    span = (a1 - a0) % 360.0
    e0 = (cx + radius * math.cos(math.radians(a0)), cy - radius * math.sin(math.radians(a0)))
    e1 = (cx + radius * math.cos(math.radians(a1)), cy - radius * math.sin(math.radians(a1)))

    def f(x, y):
        a = math.degrees(math.atan2(-(y - cy), x - cx))
        if (a - a0) % 360.0 <= span:
            return abs(math.hypot(x - cx, y - cy) - radius) - r
        return min(math.hypot(x - e0[0], y - e0[1]), math.hypot(x - e1[0], y - e1[1])) - r
    return f


def polygon(pts):
    """Exact distance to a simple polygon (any winding, convex or not)."""
    n = len(pts)

    def f(x, y):
        d = (x - pts[0][0]) ** 2 + (y - pts[0][1]) ** 2
        s = 1.0
        j = n - 1
        for i in range(n):
            vix, viy = pts[i]
            vjx, vjy = pts[j]
            ex, ey = vjx - vix, vjy - viy
            wx, wy = x - vix, y - viy
            ee = ex * ex + ey * ey
            h = max(0.0, min(1.0, (wx * ex + wy * ey) / ee))
            bx, by = wx - ex * h, wy - ey * h
            d = min(d, bx * bx + by * by)
            c1 = y >= viy
            c2 = y < vjy
            c3 = ex * wy > ey * wx
            if (c1 and c2 and c3) or (not c1 and not c2 and not c3):
                s = -s
            j = i
        return s * math.sqrt(d)
    return f


def rounded(f, r):
    """Grows a shape by r: sharp corners become arcs of radius r."""
    return lambda x, y: f(x, y) - r


def union(*fs):
    def f(x, y):
        return min(g(x, y) for g in fs)
    return f


def subtract(a, *bs):
    def f(x, y):
        d = a(x, y)
        for b in bs:
            d = max(d, -b(x, y))
        return d
    return f


def intersect(a, b):
    return lambda x, y: max(a(x, y), b(x, y))


def outline(f, half_width):
    """The stroke along the edge of a shape."""
    return lambda x, y: abs(f(x, y)) - half_width


def moved(f, dx, dy):
    return lambda x, y: f(x - dx, y - dy)


def rotated(f, cx, cy, degrees):
    """The shape turned counter-clockwise (on screen) about (cx, cy)."""
    c = math.cos(math.radians(degrees))
    s = math.sin(math.radians(degrees))

    def g(x, y):
        px, py = x - cx, y - cy
        # Inverse rotation of the sample point; y is down, so a screen-CCW turn is -degrees.
        return f(cx + c * px - s * py, cy + s * px + c * py)
    return g


def rotate_point(px, py, cx, cy, degrees):
    c = math.cos(math.radians(degrees))
    s = math.sin(math.radians(degrees))
    x, y = px - cx, py - cy
    return (cx + c * x + s * y, cy - s * x + c * y)


def inset_triangle(pts, r):
    """The triangle shrunk by r on every side (homothety about its incentre), so that
    rounded(polygon(result), r) has the size of the original."""
    (ax, ay), (bx, by), (cx, cy) = pts
    la = math.hypot(bx - cx, by - cy)
    lb = math.hypot(ax - cx, ay - cy)
    lc = math.hypot(ax - bx, ay - by)
    p = la + lb + lc
    ix = (la * ax + lb * bx + lc * cx) / p
    iy = (la * ay + lb * by + lc * cy) / p
    area = abs((bx - ax) * (cy - ay) - (cx - ax) * (by - ay)) / 2.0
    inr = 2.0 * area / p
    k = (inr - r) / inr
    return [(ix + (x - ix) * k, iy + (y - iy) * k) for x, y in pts]


def rounded_triangle(pts, r):
    return rounded(polygon(inset_triangle(pts, r)), r)


def star_points(cx, cy, outer, inner, points=5, start=90.0):
    pts = []
    for i in range(points * 2):
        rad = outer if i % 2 == 0 else inner
        a = math.radians(start + i * 180.0 / points)
        pts.append((cx + rad * math.cos(a), cy - rad * math.sin(a)))
    return pts


def rounded_star(cx, cy, outer, inner, r, points=5):
    """A star whose tips and inner corners are rounded by r while the outer radius stays."""
    return rounded(polygon(star_points(cx, cy, outer - r, inner - r * 0.35, points)), r)


def gear(cx, cy, body, tip, tooth_half, teeth, corner, hole):
    """A gear: a disc with teeth repeated around it, and a round hole."""
    sector = 2.0 * math.pi / teeth
    # Teeth taper a little towards their tips: a trapezoid in the tooth's own frame.
    root_h = tooth_half
    tip_h = tooth_half * 0.78
    x0 = body - corner * 2.0
    x1 = tip - corner
    trap = rounded(polygon([(x0, -root_h + corner), (x1, -tip_h + corner),
                            (x1, tip_h - corner), (x0, root_h - corner)]), corner)
    disc = circle(0.0, 0.0, body)
    hole_f = circle(0.0, 0.0, hole)

    def f(x, y):
        px, py = x - cx, y - cy
        rho = math.hypot(px, py)
        a = math.atan2(py, px)
        a = (a + sector / 2.0) % sector - sector / 2.0
        lx, ly = rho * math.cos(a), rho * math.sin(a)
        d = min(disc(px, py), trap(lx, ly))
        return max(d, -hole_f(px, py))
    return f


# --------------------------------------------------------------------------------------
# Rasterising and compositing.
# --------------------------------------------------------------------------------------

BLOCK = 8
SUB = 4


def coverage(f, size=SIZE, soft=0.0):
    """Coverage 0..1 per pixel of the shape f. Blocks far from the edge are filled or
    skipped from one sample at their centre; pixels on the edge are supersampled SUBxSUB,
    each sub-sample using its own distance for a smooth box filter. With soft > 0 the edge
    is a wide smooth ramp instead (for shadows)."""
    cov = [0.0] * (size * size)
    reach = BLOCK * 0.7072 + 1.5 + soft
    for by in range(0, size, BLOCK):
        for bx in range(0, size, BLOCK):
            d = f(bx + BLOCK / 2.0, by + BLOCK / 2.0)
            if d > reach:
                continue
            if d < -reach:
                for y in range(by, by + BLOCK):
                    row = y * size
                    for x in range(bx, bx + BLOCK):
                        cov[row + x] = 1.0
                continue
            for y in range(by, by + BLOCK):
                row = y * size
                for x in range(bx, bx + BLOCK):
                    d = f(x + 0.5, y + 0.5)
                    if soft > 0.0:
                        t = max(0.0, min(1.0, 0.5 - d / soft))
                        cov[row + x] = t * t * (3.0 - 2.0 * t)
                        continue
                    if d >= 1.0:
                        continue
                    if d <= -1.0:
                        cov[row + x] = 1.0
                        continue
                    acc = 0.0
                    for j in range(SUB):
                        sy = y + (j + 0.5) / SUB
                        for i in range(SUB):
                            ds = f(x + (i + 0.5) / SUB, sy)
                            acc += max(0.0, min(1.0, 0.5 - ds * SUB))
                    cov[row + x] = acc / (SUB * SUB)
    return cov


class Canvas:
    """Premultiplied RGBA floats; layers are painted with the usual 'over' rule."""

    def __init__(self, size=SIZE):
        self.size = size
        n = size * size
        self.r = [0.0] * n
        self.g = [0.0] * n
        self.b = [0.0] * n
        self.a = [0.0] * n

    def paint(self, f, color, alpha=1.0, soft=0.0):
        self.paint_coverage(coverage(f, self.size, soft), color, alpha)

    def paint_coverage(self, cov, color, alpha=1.0):
        cr, cg, cb = color
        r, g, b, a = self.r, self.g, self.b, self.a
        for i, c in enumerate(cov):
            if c <= 0.0:
                continue
            k = c * alpha
            inv = 1.0 - k
            r[i] = cr * k + r[i] * inv
            g[i] = cg * k + g[i] * inv
            b[i] = cb * k + b[i] * inv
            a[i] = k + a[i] * inv

    def rgba_bytes(self, bleed):
        """Straight-alpha RGBA bytes. Fully transparent pixels get the colour 'bleed' (the
        picture's edge colour) so that filtering at the edge never pulls in black."""
        out = bytearray(self.size * self.size * 4)
        br = int(round(bleed[0] * 255))
        bg = int(round(bleed[1] * 255))
        bb = int(round(bleed[2] * 255))
        for i in range(self.size * self.size):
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


def write_png(path, width, height, rgba):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    stride = width * 4
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        raw += rgba[y * stride:(y + 1) * stride]
    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as fh:
        fh.write(png)


def glyph(f):
    """A white glyph on a transparent ground, to be tinted or laid on a coloured button."""
    c = Canvas()
    c.paint(f, WHITE)
    return c, WHITE


# --------------------------------------------------------------------------------------
# The pictures.
# --------------------------------------------------------------------------------------

def speaker(dx=0.0):
    # Magnet box and flared cone as one outline, corners rounded.
    pts = [(56, 104), (86, 104), (124, 70), (124, 186), (86, 152), (56, 152)]
    pts = [(x + dx, y) for x, y in pts]
    return rounded(polygon(pts), 9.0)


def sound_on():
    dx = -6.0
    waves = union(arc(126 + dx, 128, 40, -48, 48, HALF * 0.9),
                  arc(126 + dx, 128, 76, -50, 50, HALF * 0.9))
    return glyph(union(speaker(dx), waves))


def sound_off():
    dx = -6.0
    cx, cy, k = 180 + dx, 128, 24
    cross = union(capsule(cx - k, cy - k, cx + k, cy + k, HALF * 0.9),
                  capsule(cx + k, cy - k, cx - k, cy + k, HALF * 0.9))
    return glyph(union(speaker(dx), cross))


def phone():
    body = outline(rbox(128, 128, 30, 56, 15), HALF * 0.85)
    dot = circle(128, 162, 7.0)
    slit = capsule(121, 92, 135, 92, 4.5)
    return union(body, dot, slit)


def vibration_marks():
    r = 7.5
    marks = []
    for side in (-1, 1):
        x1 = 128 + side * 56
        x2 = 128 + side * 79
        marks.append(capsule(x1, 104, x1, 152, r))
        marks.append(capsule(x2, 114, x2, 142, r))
    return union(*marks)


def vibration_on():
    return glyph(union(phone(), vibration_marks()))


def slash_cut(shape):
    """Crosses a glyph out: a diagonal bar with a clear gap around it."""
    bar = capsule(62, 62, 194, 194, HALF * 0.85)
    gap = capsule(62, 62, 194, 194, HALF * 0.85 + 9.0)
    return union(subtract(shape, gap), bar)


def vibration_off():
    return glyph(slash_cut(phone()))


def settings():
    return glyph(gear(128, 128, body=61, tip=89, tooth_half=19, teeth=8, corner=7, hole=25))


def restart():
    cx, cy, radius = 128, 132, 64
    # The ring runs counter-clockwise from the head right round to the tail, leaving a gap
    # at the upper right into which the head points: a clockwise "go again" arrow.
    a_head, a_tail = 76.0, 18.0
    ring = arc(cx, cy, radius, a_head + 4, a_tail, HALF)
    ex = cx + radius * math.cos(math.radians(a_head))
    ey = cy - radius * math.sin(math.radians(a_head))
    tx, ty = math.sin(math.radians(a_head)), math.cos(math.radians(a_head))  # clockwise tangent
    nx, ny = math.cos(math.radians(a_head)), -math.sin(math.radians(a_head))  # outward normal
    back, ahead, wing = 4.0, 42.0, 34.0
    # Aim the head a little inwards so that its tip lands back on the ring.
    turn = (ahead / radius) / 2.0
    dx = math.cos(turn) * tx - math.sin(turn) * nx
    dy = math.cos(turn) * ty - math.sin(turn) * ny
    px, py = dy, -dx
    if px * nx + py * ny < 0:
        px, py = -px, -py
    bx, by = ex - dx * back, ey - dy * back
    head = rounded_triangle([(bx + px * wing, by + py * wing),
                             (bx - px * wing, by - py * wing),
                             (ex + dx * ahead, ey + dy * ahead)], 5.0)
    return glyph(union(ring, head))


def play_triangle(cx, cy, w, h, r):
    """A right-pointing triangle whose visual centre is at (cx, cy)."""
    left = cx - w * 0.45
    return rounded_triangle([(left, cy - h / 2.0), (left + w, cy), (left, cy + h / 2.0)], r)


def video_badge(cx, cy, scale=1.0):
    """A small video camera: a rounded body with a play mark cut out and a lens hood."""
    s = scale
    body = rbox(cx - 14 * s, cy, 50 * s, 38 * s, 15 * s)
    hood = rounded(polygon([(cx + 30 * s, cy - 12 * s), (cx + 60 * s, cy - 28 * s),
                            (cx + 60 * s, cy + 28 * s), (cx + 30 * s, cy + 12 * s)]), 6 * s)
    hole = play_triangle(cx - 14 * s, cy, 34 * s, 38 * s, 4 * s)
    return union(subtract(body, hole), hood)


def video():
    return glyph(video_badge(126, 128, 1.15))


def skip():
    # Fast-forward: two rounded triangles, with a video badge in the lower right.
    ff = union(play_triangle(90, 104, 76, 92, 9.0), play_triangle(150, 104, 76, 92, 9.0))
    bx, by, s = 164, 174, 0.62
    badge = video_badge(bx, by, s)
    badge_gap = rounded(rbox(bx + 4 * s, by, 70 * s, 42 * s, 15 * s), 10.0)
    return glyph(union(subtract(ff, badge_gap), badge))


def sparkle(cx, cy, r, thin):
    """A four-pointed twinkle."""
    pts = []
    for i in range(8):
        rad = r if i % 2 == 0 else thin
        a = math.radians(90 + i * 45)
        pts.append((cx + rad * math.cos(a), cy - rad * math.sin(a)))
    return rounded(polygon(pts), 2.5)


def shop():
    ball = circle(112, 146, 62)
    shine = arc(112, 146, 40, 105, 165, 7.5)
    spark = union(sparkle(178, 76, 30, 8), sparkle(196, 130, 15, 4.5))
    return glyph(union(subtract(ball, shine), spark))


def hint():
    """A light bulb with a shine on its glass, two screw rings and three rays: an idea."""
    k = 0.84
    cx, cy = 128, 124 - 12 * k

    def p(dx, dy):
        return (cx + dx * k, cy + dy * k)

    glass = union(circle(cx, cy, 54 * k),
                  rounded(polygon([p(-38, 26), p(38, 26), p(20, 70), p(-20, 70)]), 4.0))
    shine = arc(cx, cy, 32 * k, 105, 170, 7.0)
    rings = union(capsule(*p(-22, 90), *p(22, 90), 8.5),
                  capsule(*p(-13, 110), *p(13, 110), 7.5))
    rays = []
    for a in (90, 140, 40):
        c, s = math.cos(math.radians(a)), -math.sin(math.radians(a))
        rays.append(capsule(*p(c * 72, s * 72), *p(c * 92, s * 92), 7.0))
    return glyph(union(subtract(glass, shine), rings, *rays))


def next_arrow():
    r = HALF * 1.05
    shaft = capsule(62, 128, 184, 128, r)
    head = polyline([(138, 80), (190, 128), (138, 176)], r)
    return glyph(union(shaft, head))


def close():
    r = HALF * 1.1
    k = 50
    return glyph(union(capsule(128 - k, 128 - k, 128 + k, 128 + k, r),
                       capsule(128 + k, 128 - k, 128 - k, 128 + k, r)))


def round_rect():
    return glyph(rbox(128, 128, 128, 128, 48))


def disc():
    return glyph(circle(128, 128, 127))


def glow():
    """White with alpha falling smoothly from the centre to zero at the rim."""
    c = Canvas()
    for y in range(SIZE):
        for x in range(SIZE):
            t = math.hypot(x + 0.5 - 128, y + 0.5 - 128) / 127.0
            if t >= 1.0:
                continue
            a = (1.0 - t * t) ** 3
            i = y * SIZE + x
            c.r[i] = c.g[i] = c.b[i] = c.a[i] = a
    return c, WHITE


def star():
    return glyph(rounded_star(128, 136, 122, 58, 16))


def coin():
    c = Canvas()
    cx, cy, rad = 128, 120, 100
    edge = hexcol("#C9820E")
    face = hexcol("#FFC534")
    inner = hexcol("#FFD54F")
    groove = hexcol("#E9A21F")
    emboss = hexcol("#F0A418")
    light = hexcol("#FFF1B8")
    line = hexcol("#9E6206")
    body = union(circle(cx, cy, rad), circle(cx, cy + 14, rad),
                 rbox(cx, cy + 7, rad, 7, 0))
    c.paint(rounded(body, 5.0), line)                       # thin dark rim for light grounds
    c.paint(circle(cx, cy + 14, rad), edge)                 # the coin's thickness
    c.paint(circle(cx, cy, rad), face)                      # the rim face
    c.paint(circle(cx, cy, 78), inner)                      # the raised centre
    c.paint(outline(circle(cx, cy, 80), 3.5), groove)       # groove between rim and centre
    st = rounded_star(cx, cy + 3, 50, 24, 7)
    c.paint(moved(st, 0, 3.5), light)                       # engraved: light lower lip
    c.paint(st, emboss)
    c.paint(arc(cx, cy, 90, 112, 160, 5.5), (1.0, 1.0, 1.0), 0.75)  # shine on the rim
    c.paint(circle(cx + 90 * math.cos(math.radians(100)), cy - 90 * math.sin(math.radians(100)),
                   5.5), (1.0, 1.0, 1.0), 0.75)
    return c, line


HAND_TILT = 18.0
HAND_PIVOT = (128.0, 150.0)
HAND_TIP = (112.0, 26.0)   # top of the index finger before the tilt
HAND_SHIFT = (0.0, -16.0)


def hand():
    ink = hexcol("#2B3140")
    skin = hexcol("#FFFFFF")
    shade = hexcol("#DCE3EE")
    cuff = hexcol("#5AB0F0")

    index = capsule(112, 46, 112, 140, 20)
    palm = rbox(146, 176, 50, 46, 30)
    folded = union(capsule(142, 136, 178, 136, 17),
                   capsule(144, 166, 186, 166, 17),
                   capsule(144, 196, 182, 196, 16))
    thumb = capsule(104, 196, 76, 150, 17)
    hand_f = union(index, palm, folded, thumb)
    cuff_f = rbox(148, 234, 44, 16, 9)
    cuff_join = rbox(148, 222, 40, 8, 4)

    # Creases between the curled fingers and along the thumb.
    creases = intersect(union(capsule(148, 151, 210, 151, 3.0),
                              capsule(150, 181, 210, 181, 3.0),
                              capsule(106, 170, 121, 188, 3.0)),
                        rounded(hand_f, -1.0))
    nail = capsule(112, 50, 112, 62, 7.0)

    def tilt(f):
        return moved(rotated(f, HAND_PIVOT[0], HAND_PIVOT[1], HAND_TILT), *HAND_SHIFT)

    whole = tilt(union(hand_f, cuff_f, cuff_join))
    c = Canvas()
    c.paint(moved(rounded(whole, 7.0), 5, 7), ink, 0.22, soft=14.0)   # soft drop shadow
    c.paint(rounded(whole, 7.0), ink)                                   # outline
    c.paint(tilt(hand_f), skin)
    shade_f = subtract(hand_f, moved(hand_f, -9, -7))
    c.paint(tilt(shade_f), shade)                                       # shading, lower right
    c.paint(tilt(union(cuff_f, cuff_join)), cuff)
    c.paint(tilt(capsule(108, 220, 188, 220, 3.2)), ink)               # cuff seam
    c.paint(tilt(creases), ink)
    c.paint(tilt(nail), shade)
    return c, ink


def hand_tip():
    """Pixel position of the finger tip in the finished picture (for the UI pivot)."""
    x, y = rotate_point(HAND_TIP[0], HAND_TIP[1], HAND_PIVOT[0], HAND_PIVOT[1], HAND_TILT)
    return x + HAND_SHIFT[0], y + HAND_SHIFT[1]


PICTURES = [
    ("SoundOn", sound_on),
    ("SoundOff", sound_off),
    ("VibrationOn", vibration_on),
    ("VibrationOff", vibration_off),
    ("Settings", settings),
    ("Restart", restart),
    ("Skip", skip),
    ("Shop", shop),
    ("Hint", hint),
    ("Next", next_arrow),
    ("Close", close),
    ("Video", video),
    ("Coin", coin),
    ("Hand", hand),
    ("RoundRect", round_rect),
    ("Circle", disc),
    ("Glow", glow),
    ("Star", star),
]


# --------------------------------------------------------------------------------------
# Contact sheet.
# --------------------------------------------------------------------------------------

def alpha_bbox(canvas):
    xs, ys = [], []
    n = canvas.size
    for y in range(n):
        for x in range(n):
            if canvas.a[y * n + x] > 0.02:
                xs.append(x)
                ys.append(y)
    if not xs:
        return None
    return (min(xs), min(ys), max(xs), max(ys))


def preview(rendered):
    """Each picture on a coloured round button at full size, with a 64 px copy beside it
    (downscaled by a 4x4 box filter) to check that it reads when small."""
    cell_w, cell_h = 352, 272
    cols = 4
    rows = (len(rendered) + cols - 1) // cols
    w, h = cols * cell_w, rows * cell_h
    bg = hexcol("#EEF2F7")
    pr = [bg[0]] * (w * h)
    pg = [bg[1]] * (w * h)
    pb = [bg[2]] * (w * h)
    buttons = [hexcol(s) for s in ("#4FA3F7", "#FF8A4C", "#45C486", "#A274F2", "#F25C7A",
                                   "#33B5C9", "#F5B82E")]
    board = hexcol("#F3E6D3")
    dark = hexcol("#39425A")
    disc_cov = coverage(circle(128, 128, 126))

    def blit(src_r, src_g, src_b, src_a, sw, ox, oy):
        for y in range(sw):
            row = (oy + y) * w + ox
            srow = y * sw
            for x in range(sw):
                a = src_a[srow + x]
                if a <= 0.0:
                    continue
                i = row + x
                inv = 1.0 - a
                pr[i] = src_r[srow + x] + pr[i] * inv
                pg[i] = src_g[srow + x] + pg[i] * inv
                pb[i] = src_b[srow + x] + pb[i] * inv

    def fill_disc(col, sw, ox, oy, cov):
        blit([col[0] * c for c in cov], [col[1] * c for c in cov], [col[2] * c for c in cov],
             cov, sw, ox, oy)

    def down4(ch):
        n = SIZE // 4
        out = [0.0] * (n * n)
        for y in range(n):
            for x in range(n):
                s = 0.0
                for j in range(4):
                    base = (y * 4 + j) * SIZE + x * 4
                    s += ch[base] + ch[base + 1] + ch[base + 2] + ch[base + 3]
                out[y * n + x] = s / 16.0
        return out

    small_disc = down4(disc_cov)
    for k, (name, canvas) in enumerate(rendered):
        ox = (k % cols) * cell_w + 8
        oy = (k // cols) * cell_h + 8
        col = buttons[k % len(buttons)]
        if name in ("Coin", "Hand"):
            ground = board
            for y in range(SIZE):
                row = (oy + y) * w + ox
                for x in range(SIZE):
                    pr[row + x], pg[row + x], pb[row + x] = ground
        elif name in ("RoundRect", "Circle", "Glow", "Star"):
            for y in range(SIZE):
                row = (oy + y) * w + ox
                for x in range(SIZE):
                    pr[row + x], pg[row + x], pb[row + x] = dark
        else:
            fill_disc(col, SIZE, ox, oy, disc_cov)
        blit(canvas.r, canvas.g, canvas.b, canvas.a, SIZE, ox, oy)
        sx, sy = ox + SIZE + 12, oy + 40
        if name not in ("Coin", "Hand", "RoundRect", "Circle", "Glow", "Star"):
            fill_disc(col, SIZE // 4, sx, sy, small_disc)
        elif name in ("Coin", "Hand"):
            for y in range(SIZE // 4):
                row = (sy + y) * w + sx
                for x in range(SIZE // 4):
                    pr[row + x], pg[row + x], pb[row + x] = board
        else:
            for y in range(SIZE // 4):
                row = (sy + y) * w + sx
                for x in range(SIZE // 4):
                    pr[row + x], pg[row + x], pb[row + x] = dark
        blit(down4(canvas.r), down4(canvas.g), down4(canvas.b), down4(canvas.a),
             SIZE // 4, sx, sy)
    out = bytearray(w * h * 4)
    for i in range(w * h):
        o = i * 4
        out[o] = min(255, int(round(pr[i] * 255)))
        out[o + 1] = min(255, int(round(pg[i] * 255)))
        out[o + 2] = min(255, int(round(pb[i] * 255)))
        out[o + 3] = 255
    write_png(PREVIEW_PATH, w, h, bytes(out))
    print("wrote %s" % PREVIEW_PATH)


def main():
    want_preview = "--preview" in sys.argv[1:]
    only = [a for a in sys.argv[1:] if not a.startswith("--")]
    os.makedirs(OUT_DIR, exist_ok=True)
    rendered = []
    for name, make in PICTURES:
        if only and name not in only:
            continue
        canvas, bleed = make()
        path = os.path.join(OUT_DIR, name + ".png")
        write_png(path, SIZE, SIZE, canvas.rgba_bytes(bleed))
        box = alpha_bbox(canvas) if want_preview else None
        print("wrote %s%s" % (path, "  content %s" % (box,) if box else ""))
        rendered.append((name, canvas))
    if want_preview:
        preview(rendered)
        tx, ty = hand_tip()
        print("hand finger tip at (%.0f, %.0f)" % (tx, ty))


if __name__ == "__main__":
    main()

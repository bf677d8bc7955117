#!/usr/bin/env python3
"""Designs, writes and reports Sinkball level files (the format: assets/Levels/README.md).

Run from the repository root:

    python3 tools/levelgen/levelgen.py report             every level: size, shooters, balls, winning orders
    python3 tools/levelgen/levelgen.py show 12            one level drawn with its paths and its winning orders
    python3 tools/levelgen/levelgen.py search 12          the best boards for recipe 12, drawn, nothing written
    python3 tools/levelgen/levelgen.py make 12 13         search recipes 12 and 13 and write their level files
    python3 tools/levelgen/levelgen.py make all           every recipe

    python3 tools/levelgen/levelgen.py sheet              write assets/Sheets/LevelDesign.csv for the level files
    python3 tools/levelgen/levelgen.py preview out.png    a picture of every level (or of the numbers given)

The recipes (board shape, shooters, balls, how many orders may win, seed) are in recipes.py;
README.md beside this script explains the search. A search is deterministic: the same recipe
gives the same board on every run.
"""

import itertools
import json
import math
import os
import random
import re
import sys
from concurrent.futures import ProcessPoolExecutor

sys.dont_write_bytecode = True

HERE = os.path.dirname(os.path.abspath(__file__))
LEVELS_DIR = os.path.join("assets", "Levels")
SHEET = os.path.join("assets", "Sheets", "LevelDesign.csv")

# Limits of a shipped level (assets/Levels/README.md).
MAX_WIDTH = 7
MAX_HEIGHT = 10
MAX_SHOOTERS = 6
MAX_BALLS = 6
MAX_POINTS = 24

# How the game plays: balls leave a shooter this many seconds apart and roll this many cells a
# second (Shooter and BoardPrefabs in the game).
BALL_GAP = 0.4
BALL_SPEED = 4.5

# Game seconds the level checker may spend on a level, over all its firing orders, by the
# number of shooters (see play_seconds).
PLAY_BUDGET = {1: 20, 2: 60, 3: 150, 4: 250, 5: 1000, 6: 5000}

RIGHT, LEFT, DOWN, UP = (1, 0), (-1, 0), (0, 1), (0, -1)
DIRECTIONS = (RIGHT, LEFT, DOWN, UP)
LETTERS = "ABCDEFGHIJKLMNPQRSTUVWXYZ"  # O is a hole


# ---------------------------------------------------------------------------------------------
# Reading and playing a level file, the same way as the game's loader and solver.

class Level:
    """A level in file positions: (column, row), row 0 the first line of "cells"."""

    def __init__(self, rows, shooters):
        self.rows = rows            # list of lists of characters
        self.shooters = shooters    # list of (id, balls, waypoints), in entry order
        self.height = len(rows)
        self.width = len(rows[0])
        self.paths = {}
        for sid, _, waypoints in shooters:
            self.paths[sid] = expand(self, self.position(sid), waypoints)

    def position(self, sid):
        for r, row in enumerate(self.rows):
            for c, ch in enumerate(row):
                if ch == sid:
                    return (c, r)
        raise ValueError(f"shooter {sid} is not on the board")

    def on_board(self, p):
        return 0 <= p[0] < self.width and 0 <= p[1] < self.height

    def at(self, p):
        return self.rows[p[1]][p[0]] if self.on_board(p) else "."

    def holes(self):
        return [(c, r) for r in range(self.height) for c in range(self.width) if self.rows[r][c] == "O"]

    def balls(self):
        return sum(b for _, b, _ in self.shooters)


def expand(level, start, waypoints):
    """One control point per cell, from the shooter's cell to the point off the board."""
    points = [start]
    current = start
    last = (0, 0)
    for k, (c, r) in enumerate(waypoints):
        if (c, r) == current or (c != current[0] and r != current[1]):
            raise ValueError(f"bad leg from {current} to {(c, r)}")
        d = ((c > current[0]) - (c < current[0]), (r > current[1]) - (r < current[1]))
        if d == (-last[0], -last[1]):
            raise ValueError(f"the path turns back at {current}")
        while current != (c, r):
            current = (current[0] + d[0], current[1] + d[1])
            if not level.on_board(current):
                if k != len(waypoints) - 1 or current != (c, r):
                    raise ValueError(f"the path leaves the board at {current} too early")
            elif level.at(current) not in "O#.":
                raise ValueError(f"the path runs over a shooter at {current}")
            points.append(current)
        last = d
    if level.on_board(current):
        raise ValueError("the path ends on the board")
    return points


def strip_json_notes(text):
    """Drops // and /* */ comments outside strings, and trailing commas."""
    out = []
    i = 0
    in_string = False
    while i < len(text):
        ch = text[i]
        if in_string:
            out.append(ch)
            if ch == "\\":
                out.append(text[i + 1])
                i += 1
            elif ch == '"':
                in_string = False
        elif ch == '"':
            in_string = True
            out.append(ch)
        elif text.startswith("//", i):
            while i < len(text) and text[i] != "\n":
                i += 1
            continue
        elif text.startswith("/*", i):
            i = text.index("*/", i) + 2
            continue
        else:
            out.append(ch)
        i += 1
    return re.sub(r",(\s*[}\]])", r"\1", "".join(out))


def read_level(path):
    with open(path, encoding="utf-8-sig") as f:
        data = json.loads(strip_json_notes(f.read()))
    rows = [row.split(" ") for row in data["cells"]]
    shooters = [(sid, entry["balls"], [tuple(w) for w in entry["path"]]) for sid, entry in data["shooters"].items()]
    return Level(rows, shooters)


def first_empty_hole(level_holes, path, filled):
    for p in path:
        if p in level_holes and p not in filled:
            return p
    return None


def winning_orders(holes, paths_and_balls, limit=None):
    """Every firing order that wins, as tuples of shooter indexes, found depth first; with a
    limit, the search stops once more than that many are found."""
    holes = set(holes)
    n = len(paths_and_balls)
    wins = []

    def fire(order, filled):
        if limit is not None and len(wins) > limit:
            return
        if len(order) == n:
            if len(filled) == len(holes):
                wins.append(tuple(order))
            return
        for index in range(n):
            if index in order:
                continue
            path, balls = paths_and_balls[index]
            now = set(filled)
            ok = True
            for _ in range(balls):
                p = first_empty_hole(holes, path, now)
                if p is None:
                    ok = False
                    break
                now.add(p)
            if ok:
                order.append(index)
                fire(order, now)
                order.pop()

    fire([], set())
    return wins


def play_seconds(holes, paths_and_balls):
    """Game seconds the level checker spends on every firing order together: it fires each
    shooter once the balls before have settled, and stops an order at the first lost ball.
    Balls leave 0.4 s apart and roll 4.5 cells a second."""
    holes = set(holes)
    total = 0.0
    for order in itertools.permutations(range(len(paths_and_balls))):
        filled = set()
        for index in order:
            path, balls = paths_and_balls[index]
            last = 0
            lost = False
            for _ in range(balls):
                steps = None
                for k, p in enumerate(path):
                    if p in holes and p not in filled:
                        filled.add(p)
                        steps = k
                        break
                if steps is None:
                    lost = True
                    steps = len(path) - 1
                last = max(last, steps)
            total += (balls - 1) * BALL_GAP + last / BALL_SPEED + 0.3
            if lost:
                break
    return total


def level_wins(level):
    pb = [(level.paths[sid], balls) for sid, balls, _ in level.shooters]
    ids = [sid for sid, _, _ in level.shooters]
    return ["".join(ids[i] for i in order) for order in winning_orders(level.holes(), pb)]


# ---------------------------------------------------------------------------------------------
# Drawing a level in the terminal: holes, shooters and which paths pass each cell.

def draw(level):
    height, width = level.height, level.width
    lines = []
    header = "    " + "".join(f"{c:^6}" for c in range(width))
    lines.append(header)
    passes = {}
    for sid, _, _ in level.shooters:
        for p in level.paths[sid][1:-1]:
            passes.setdefault(p, []).append(sid.lower())
    for r in range(height):
        cells = []
        for c in range(width):
            ch = level.rows[r][c]
            who = "".join(sorted(set(passes.get((c, r), []))))
            if ch in "O":
                cells.append(f"[{who:^3}]"[:5].ljust(6))
            elif ch == "#":
                cells.append(f" {who:^3} "[:5].ljust(6) if who else "  #   ")
            elif ch == ".":
                cells.append(f" {who:^3} "[:5].ljust(6) if who else "  .   ")
            else:
                cells.append(f" <{ch}>  ")
        lines.append(f"{r:>3} " + "".join(cells))
    balls = ", ".join(f"{sid}={b}" for sid, b, _ in level.shooters)
    lines.append(f"    balls: {balls}; holes: {len(level.holes())}")
    return "\n".join(lines)


# ---------------------------------------------------------------------------------------------
# Writing a level file in the README's layout.

def format_level(rows, shooters, note=None):
    out = ["{"]
    if note:
        for line in note:
            out.append(f"  // {line}")
    out.append('  "cells": [')
    for k, row in enumerate(rows):
        comma = "," if k < len(rows) - 1 else ""
        out.append(f'    "{" ".join(row)}"{comma}')
    out.append("  ],")
    out.append('  "shooters": {')
    for k, (sid, balls, waypoints) in enumerate(shooters):
        comma = "," if k < len(shooters) - 1 else ""
        path = ", ".join(f"[{c}, {r}]" for c, r in waypoints)
        out.append(f'    "{sid}": {{ "balls": {balls}, "path": [{path}] }}{comma}')
    out.append("  }")
    out.append("}")
    return "\n".join(out) + "\n"


# ---------------------------------------------------------------------------------------------
# Searching for a board that fits a recipe.
#
# A recipe draws the board's shape: '#' a cell paths may use, '.' empty, '*' a spot where a
# shooter may stand (a spot left unused stays empty), a letter a shooter that always stands
# there. A try places the shooters, lays a random turning path for each, and then builds the
# holes from a firing order chosen first: each shooter in turn drops its balls into new holes
# on its path, and every cell a ball rolled over before its hole stays plain. So that order
# wins by construction; the solver then counts how many other orders win too, and the try is
# kept when few do and the paths cross and share holes.

def left_of(d):
    return (d[1], -d[0])


def right_of(d):
    return (-d[1], d[0])


class Shape:
    def __init__(self, template):
        self.rows = [row.split(" ") for row in template]
        self.height = len(self.rows)
        self.width = len(self.rows[0])
        self.cells = set()
        self.spots = []
        self.fixed = {}
        for r, row in enumerate(self.rows):
            if len(row) != self.width:
                raise ValueError(f"row {r} of the shape has {len(row)} cells, not {self.width}")
            for c, ch in enumerate(row):
                if ch == "#":
                    self.cells.add((c, r))
                elif ch == "*":
                    self.spots.append((c, r))
                elif ch.isalpha():
                    self.fixed[ch] = (c, r)
                elif ch != ".":
                    raise ValueError(f"unknown shape character {ch!r}")

    def on_board(self, p):
        return 0 <= p[0] < self.width and 0 <= p[1] < self.height


def lay_path(shape, start, blocked, rng, turns_range, max_points, min_leg=2, self_cross=False):
    """A random path from a shooter: straight legs along the shape's cells, turning left or right,
    ending one step off the board. Returns (points, waypoints, turn cells) or None."""
    min_turns, max_turns = turns_range
    free = lambda p: p in shape.cells and p not in blocked
    first = [d for d in DIRECTIONS if free((start[0] + d[0], start[1] + d[1]))]
    if not first:
        return None
    d = rng.choice(first)
    pos = start
    points = [start]
    waypoints = []
    turn_cells = set()
    turns = 0
    while True:
        run = []
        p = pos
        exits = False
        while True:
            p = (p[0] + d[0], p[1] + d[1])
            if not shape.on_board(p):
                exits = True
                break
            if not free(p):
                break
            run.append(p)
        want_exit = exits and turns >= min_turns and (turns >= max_turns or rng.random() < 0.45)
        if want_exit:
            points.extend(run)
            points.append(p)
            waypoints.append(p)
            break
        # Legs of one cell make a staircase that is hard to read.
        if turns >= max_turns or len(run) < min_leg:
            return None
        n = rng.randint(min_leg, len(run))
        points.extend(run[:n])
        pos = run[n - 1]
        waypoints.append(pos)
        turn_cells.add(pos)
        options = [t for t in (left_of(d), right_of(d)) if free((pos[0] + t[0], pos[1] + t[1])) or not shape.on_board((pos[0] + t[0], pos[1] + t[1]))]
        if not options:
            return None
        d = rng.choice(options)
        turns += 1
        if len(points) > max_points:
            return None
    if len(points) > max_points:
        return None
    # A path may cross itself once (when the recipe allows), straight through both times; it
    # never runs along itself.
    seen = {}
    crossings = 0
    for i, p in enumerate(points[1:-1], 1):
        axis = "h" if points[i - 1][1] == p[1] else "v"
        if p in seen:
            if p in turn_cells or seen[p] == axis:
                return None
            crossings += 1
        seen[p] = axis
    if crossings > (1 if self_cross else 0):
        return None
    return points, waypoints, turn_cells


def cell_axes(points, turn_cells):
    """For each board cell of a path: 'h' or 'v' when the path runs straight through, 't' when it turns."""
    axes = {}
    for i, p in enumerate(points[1:-1], 1):
        if p in turn_cells:
            axes[p] = "t"
        else:
            axes.setdefault(p, "h" if points[i - 1][1] == p[1] else "v")
    return axes


def build_holes(paths, order, ball_range, rng, shared_weight):
    """Holes and ball counts that make `order` win. Returns (holes, balls per shooter) or None."""
    # A hole on the path of a shooter that fires later is one that shooter can steal when it
    # fires too early: those holes make the order matter.
    later = {}
    for index in order:
        for p in set(paths[index][1:-1]):
            later[p] = later.get(p, 0) + 1
    holes = set()
    plain = set()
    balls = [0] * len(paths)
    lo, hi = ball_range
    for index in order:
        points = paths[index][1:-1]
        for p in set(points):
            later[p] -= 1
        # Where a new hole may go: not yet a hole, not a cell an earlier ball rolled over.
        # A path that crosses itself meets the crossing cell twice; only the first pass counts.
        candidates = []
        seen = set()
        for i, p in enumerate(points):
            if p not in holes and p not in plain and p not in seen:
                candidates.append(i)
            seen.add(p)
        if len(candidates) < lo:
            return None
        n = rng.randint(lo, min(hi, len(candidates)))
        weights = [1.0 + shared_weight * later[points[i]] for i in candidates]
        chosen = set()
        pool = list(zip(candidates, weights))
        for _ in range(n):
            total = sum(w for _, w in pool)
            x = rng.random() * total
            for k, (i, w) in enumerate(pool):
                x -= w
                if x <= 0 or k == len(pool) - 1:
                    chosen.add(i)
                    pool.pop(k)
                    break
        last = max(chosen)
        for i in range(last + 1):
            p = points[i]
            if i in chosen:
                holes.add(p)
            elif p not in holes:
                plain.add(p)
        balls[index] = n
    return holes, balls


def pair_meeting(axes_a, axes_b):
    """(crossings, cells along each other) of two paths."""
    crossings = overlaps = 0
    for p, ax in axes_a.items():
        bx = axes_b.get(p)
        if bx is None:
            continue
        if {ax, bx} == {"h", "v"}:
            crossings += 1
        else:
            overlaps += 1
    return crossings, overlaps


def one_try(recipe, shape, rng):
    """Lays the paths of one board, then tries several hole layouts on it; the best or None."""
    shooters = recipe["shooters"]
    fixed = list(shape.fixed.values())
    spots = list(shape.spots)
    rng.shuffle(spots)
    if len(fixed) + len(spots) < shooters:
        raise ValueError("the shape has too few shooter spots")
    places = fixed + spots[: shooters - len(fixed)]
    # The board takes its size from its pieces: the far row and the right column need one.
    pieces = set(shape.cells) | set(places)
    if not any(r == 0 for _, r in pieces) or not any(c == shape.width - 1 for c, _ in pieces):
        return None
    blocked = set(places)
    blocked.update(shape.spots)
    max_overlap = recipe.get("max_overlap", 1)
    paths = []
    turns = []
    axes = []
    for start in places:
        for _ in range(40):
            laid = lay_path(shape, start, blocked, rng, recipe.get("turns", (0, 3)), MAX_POINTS,
                            recipe.get("min_leg", 2), recipe.get("self_cross", False))
            if not laid:
                continue
            points, waypoints, turn_cells = laid
            ax = cell_axes(points, turn_cells)
            # Tracks that run along each other hide one another on the board.
            if all(pair_meeting(ax, other)[1] <= max_overlap for other in axes):
                break
        else:
            return None
        paths.append((start, points, waypoints))
        turns.append(len(waypoints) - 1)
        axes.append(ax)

    crossings = overlaps = 0
    for a, b in itertools.combinations(range(shooters), 2):
        c, o = pair_meeting(axes[a], axes[b])
        crossings += c
        overlaps += o

    on_paths = {}
    for i, p in enumerate(paths):
        for cell in set(p[1][1:-1]):
            on_paths.setdefault(cell, set()).add(i)
    coverage = len(on_paths) / max(1, len(shape.cells))
    # Paths bunched in one part of the board leave the rest of it bare.
    if coverage < recipe.get("min_coverage", 0.0):
        return None
    reading = tuple(sorted(range(shooters), key=lambda i: (places[i][1], places[i][0])))
    lo, hi = recipe.get("holes", (2, 30))
    best = None
    for _ in range(recipe.get("hole_tries", 40)):
        order = list(range(shooters))
        rng.shuffle(order)
        built = build_holes([p[1] for p in paths], order, recipe.get("balls", (1, 4)), rng, recipe.get("shared_weight", 3.0))
        if not built:
            continue
        holes, balls = built
        if not lo <= sum(balls) <= hi:
            continue
        wins = winning_orders(holes, [(p[1], b) for p, b in zip(paths, balls)], recipe.get("max_wins", 1))
        if len(wins) > recipe.get("max_wins", 1) or len(wins) == math.factorial(shooters):
            continue
        shared = sum(1 for h in holes if len(on_paths[h]) > 1)
        # Every shooter should meet another at a hole, or it is a puzzle of its own.
        lonely = sum(1 for i in range(shooters) if not any(len(on_paths[h]) > 1 and i in on_paths[h] for h in holes))
        if lonely > recipe.get("max_lonely", 0):
            continue
        # The level checker plays every order in the game; keep its time in hand.
        seconds = play_seconds(holes, [(p[1], b) for p, b in zip(paths, balls)])
        if seconds > recipe.get("max_play", PLAY_BUDGET[shooters]):
            continue
        # Squares of four holes read as a blob, not as holes on paths.
        blobs = sum(1 for (c, r) in holes if {(c + 1, r), (c, r + 1), (c + 1, r + 1)} <= holes)
        # Reading the board from the top left should not give the answer.
        reading_wins = reading in set(wins)
        score = (
            -4.0 * abs(len(wins) - recipe.get("target_wins", 1))
            + 2.0 * min(crossings, recipe.get("want_crossings", 6))
            + 1.5 * shared
            + 1.0 * min(sum(turns), 2 * shooters)
            - 3.0 * overlaps
            + 15.0 * coverage
            - 3.0 * lonely
            - 3.0 * blobs
            - 2.0 * reading_wins
            - 0.004 * seconds
        )
        if best is None or score > best["score"]:
            best = {
                "score": score,
                "places": places,
                "paths": paths,
                "holes": holes,
                "balls": balls,
                "wins": wins,
                "crossings": crossings,
                "shared": shared,
                "overlaps": overlaps,
                "turns": sum(turns),
                "seconds": seconds,
            }
    return best


def to_level(shape, found, seed):
    """The level's rows and entries. Entries are listed A, B, C, ...; the game colours shooters
    by their entry, so the letters go to the shooters in a shuffled order (fixed by the seed):
    otherwise the same colour would be the one to fire first on level after level. With three
    shooters or more, the order of the entries never wins."""
    rng = random.Random(seed)
    count = len(found["places"])
    wins = {tuple(w) for w in found["wins"]}
    for _ in range(100):
        order = list(range(count))
        rng.shuffle(order)
        if count < 3 or tuple(order) not in wins:
            break
    rows = [["." for _ in range(shape.width)] for _ in range(shape.height)]
    for c, r in shape.cells:
        rows[r][c] = "#"
    for c, r in found["holes"]:
        rows[r][c] = "O"
    shooters = []
    for k, i in enumerate(order):
        sid = LETTERS[k]
        c, r = found["places"][i]
        rows[r][c] = sid
        shooters.append((sid, found["balls"][i], found["paths"][i][2]))
    return rows, shooters


def search_chunk(args):
    recipe, seed, tries = args
    shape = Shape(recipe["shape"])
    rng = random.Random(seed)
    best = None
    for t in range(tries):
        found = one_try(recipe, shape, rng)
        if found and (best is None or found["score"] > best[0]["score"]):
            best = (found, t)
    return best


def search(recipe, keep=3, jobs=None):
    chunks = recipe.get("chunks", 30)
    tries = recipe.get("tries", 300)
    seed = recipe["seed"]
    args = [(recipe, seed * 1000 + k, tries) for k in range(chunks)]
    with ProcessPoolExecutor(max_workers=jobs) as pool:
        results = list(pool.map(search_chunk, args))
    found = [(r[0], k, r[1]) for k, r in enumerate(results) if r]
    # Highest score first; ties go to the earlier chunk and try, so a run repeats exactly.
    found.sort(key=lambda f: (-f[0]["score"], f[1], f[2]))
    return [f[0] for f in found[:keep]]


def check_level(number, rows, shooters):
    """The game's rules for a shipped level; returns a list of problems."""
    problems = []
    level = Level(rows, shooters)
    if level.width > MAX_WIDTH or level.height > MAX_HEIGHT:
        problems.append(f"board {level.width}x{level.height} is too large")
    if len(shooters) > MAX_SHOOTERS:
        problems.append(f"{len(shooters)} shooters")
    for sid, balls, _ in shooters:
        if not 1 <= balls <= MAX_BALLS:
            problems.append(f"{sid} holds {balls} balls")
        if len(level.paths[sid]) > MAX_POINTS:
            problems.append(f"path of {sid} has {len(level.paths[sid])} control points")
    if len(level.holes()) != level.balls():
        problems.append(f"{len(level.holes())} holes, {level.balls()} balls")
    on_path = set()
    for path in level.paths.values():
        on_path.update(path)
    for h in level.holes():
        if h not in on_path:
            problems.append(f"hole {list(h)} is on no path")
    if all(ch == "." for ch in rows[0]):
        problems.append("the far row is empty")
    if all(row[-1] == "." for row in rows):
        problems.append("the right column is empty")
    wins = level_wins(level)
    total = math.factorial(len(shooters))
    if not wins:
        problems.append("no order wins")
    if number <= 3 and "".join(s[0] for s in shooters) not in wins:
        problems.append("the entries' order must win on a tutorial level")
    if number >= 4 and len(wins) == total:
        problems.append("every order wins")
    return problems


# ---------------------------------------------------------------------------------------------
# A picture of levels side by side, to judge how they look: cells, holes, shooters with one dot
# per ball, and each path as a line in its shooter's colour (entry order, as in the game).

CELL = 30
SHOOTER_COLOURS = [(0xFF, 0x7A, 0x6B), (0x3E, 0xC6, 0xE0), (0x5C, 0xD6, 0x9B), (0xFF, 0xC8, 0x3D),
                   (0xA9, 0x8B, 0xF0), (0xFF, 0x8F, 0xB8), (0xFF, 0xB0, 0x7A), (0x4A, 0x8C, 0xF0)]
DIGITS = {
    "0": "111101101101111", "1": "010110010010111", "2": "111001111100111", "3": "111001111001111",
    "4": "101101111001001", "5": "111100111001111", "6": "111100111101111", "7": "111001010010010",
    "8": "111101111101111", "9": "111101111001111",
}


class Canvas:
    def __init__(self, width, height, colour):
        self.width, self.height = width, height
        self.pixels = bytearray(bytes(colour) * (width * height))

    def rect(self, x0, y0, x1, y1, colour):
        x0, y0 = max(0, int(x0)), max(0, int(y0))
        x1, y1 = min(self.width, int(x1)), min(self.height, int(y1))
        row = bytes(colour) * max(0, x1 - x0)
        for y in range(y0, y1):
            at = (y * self.width + x0) * 3
            self.pixels[at:at + len(row)] = row

    def disc(self, cx, cy, radius, colour):
        for y in range(int(cy - radius), int(cy + radius) + 1):
            for x in range(int(cx - radius), int(cx + radius) + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= radius * radius and 0 <= x < self.width and 0 <= y < self.height:
                    at = (y * self.width + x) * 3
                    self.pixels[at:at + 3] = bytes(colour)

    def text(self, x, y, text, colour, scale=3):
        for ch in text:
            glyph = DIGITS.get(ch)
            if glyph:
                for k, bit in enumerate(glyph):
                    if bit == "1":
                        gx, gy = k % 3, k // 3
                        self.rect(x + gx * scale, y + gy * scale, x + (gx + 1) * scale, y + (gy + 1) * scale, colour)
            x += 4 * scale

    def save(self, path):
        import struct
        import zlib
        raw = b"".join(b"\x00" + bytes(self.pixels[y * self.width * 3:(y + 1) * self.width * 3]) for y in range(self.height))

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        with open(path, "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n")
            f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", self.width, self.height, 8, 2, 0, 0, 0)))
            f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
            f.write(chunk(b"IEND", b""))


def draw_level_picture(canvas, ox, oy, number, level):
    canvas.text(ox, oy, str(number), (0x2F, 0x3A, 0x56))
    oy += 22
    for r in range(level.height):
        for c in range(level.width):
            ch = level.rows[r][c]
            x, y = ox + c * CELL, oy + r * CELL
            if ch == ".":
                canvas.rect(x + 1, y + 1, x + CELL - 1, y + CELL - 1, (0xE4, 0xEC, 0xF5))
            elif ch == "#":
                canvas.rect(x + 1, y + 1, x + CELL - 1, y + CELL - 1, (0xFF, 0xFF, 0xFF))
            elif ch == "O":
                canvas.rect(x + 1, y + 1, x + CELL - 1, y + CELL - 1, (0xFF, 0xF6, 0xE9))
                canvas.disc(x + CELL / 2, y + CELL / 2, CELL * 0.33, (0x2F, 0x3A, 0x56))
    for k, (sid, balls, _) in enumerate(level.shooters):
        colour = SHOOTER_COLOURS[k % len(SHOOTER_COLOURS)]
        points = level.paths[sid]
        shift = (k - (len(level.shooters) - 1) / 2) * 2.5
        for a, b in zip(points, points[1:]):
            ax, ay = ox + a[0] * CELL + CELL / 2 + shift, oy + a[1] * CELL + CELL / 2 + shift
            bx, by = ox + b[0] * CELL + CELL / 2 + shift, oy + b[1] * CELL + CELL / 2 + shift
            canvas.rect(min(ax, bx) - 1.5, min(ay, by) - 1.5, max(ax, bx) + 1.5, max(ay, by) + 1.5, colour)
        end = points[-1]
        canvas.disc(ox + end[0] * CELL + CELL / 2 + shift, oy + end[1] * CELL + CELL / 2 + shift, 4, colour)
    for k, (sid, balls, _) in enumerate(level.shooters):
        colour = SHOOTER_COLOURS[k % len(SHOOTER_COLOURS)]
        c, r = level.position(sid)
        x, y = ox + c * CELL, oy + r * CELL
        canvas.rect(x + 3, y + 3, x + CELL - 3, y + CELL - 3, colour)
        for b in range(balls):
            canvas.disc(x + 8 + (b % 3) * 7, y + 10 + (b // 3) * 9, 2.5, (0xFF, 0xFF, 0xFF))


def command_preview(args):
    if not args:
        print("preview needs the picture's file name, then level numbers or all")
        return 2
    out, numbers = args[0], args[1:]
    numbers = level_numbers() if numbers in ([], ["all"]) else [int(n) for n in numbers]
    numbers = [n for n in numbers if os.path.exists(level_path(n))]
    per_row = 6
    tile_w, tile_h = 7 * CELL + 3 * CELL, 10 * CELL + 2 * CELL
    rows = (len(numbers) + per_row - 1) // per_row
    canvas = Canvas(per_row * tile_w + CELL, rows * tile_h + CELL, (0xB9, 0xD7, 0xF0))
    for k, number in enumerate(numbers):
        level = read_level(level_path(number))
        draw_level_picture(canvas, CELL + (k % per_row) * tile_w, CELL // 2 + (k // per_row) * tile_h, number, level)
    canvas.save(out)
    print(f"wrote {out}")
    return 0


# ---------------------------------------------------------------------------------------------
# Commands.

def level_path(number):
    return os.path.join(LEVELS_DIR, f"Level_{number}.json")


def level_numbers():
    numbers = []
    for name in os.listdir(LEVELS_DIR):
        m = re.fullmatch(r"Level_(\d+)\.json", name)
        if m:
            numbers.append(int(m.group(1)))
    return sorted(numbers)


def command_report(_args):
    bad = 0
    for number in level_numbers():
        level = read_level(level_path(number))
        wins = level_wins(level)
        total = math.factorial(len(level.shooters))
        problems = check_level(number, level.rows, level.shooters)
        bad += bool(problems)
        print(f"level {number:>2}: {level.width}x{level.height}, {len(level.shooters)} shooters, "
              f"{level.balls():>2} balls, {len(wins)} of {total} orders win"
              + (f", e.g. {wins[0]}" if wins else "")
              + ("  PROBLEM: " + "; ".join(problems) if problems else ""))
    return 1 if bad else 0


def command_show(args):
    for number in args:
        level = read_level(level_path(int(number)))
        print(f"level {number}")
        print(draw(level))
        wins = level_wins(level)
        print(f"    {len(wins)} of {math.factorial(len(level.shooters))} orders win: {' '.join(wins)}")
        print()
    return 0


def load_recipes():
    sys.path.insert(0, HERE)
    import recipes  # noqa: E402  (beside this script)
    return recipes.RECIPES


def recipe_numbers(args, recipes):
    if args == ["all"]:
        return sorted(recipes)
    return [int(a) for a in args]


def command_search(args, write=False):
    recipes = load_recipes()
    for number in recipe_numbers(args, recipes):
        recipe = recipes[number]
        shape = Shape(recipe["shape"])
        found = search(recipe, keep=1 if write else 3)
        if not found:
            print(f"recipe {number}: nothing found")
            continue
        for k, f in enumerate(found):
            rows, shooters = to_level(shape, f, recipe["seed"])
            level = Level(rows, shooters)
            wins = level_wins(level)
            print(f"recipe {number}, candidate {k}: score {f['score']:.1f}, {len(wins)} of "
                  f"{math.factorial(len(shooters))} win ({' '.join(wins)}), crossings {f['crossings']}, "
                  f"shared holes {f['shared']}, overlaps {f['overlaps']}, turns {f['turns']}, "
                  f"checker plays {f['seconds']:.0f} game seconds")
            print(draw(level))
            problems = check_level(number, rows, shooters)
            if problems:
                print("    PROBLEM: " + "; ".join(problems))
            if write and k == 0 and not problems:
                with open(level_path(number), "w", encoding="utf-8", newline="\n") as out:
                    out.write(format_level(rows, shooters))
                print(f"    wrote {level_path(number)}")
            print()
    return 0


def command_sheet(_args):
    numbers = level_numbers()
    if numbers != list(range(1, len(numbers) + 1)):
        print("the level files do not run from 1 without a gap")
        return 1
    with open(SHEET, "w", encoding="utf-8", newline="\n") as out:
        out.write("LEVEL\n")
        for n in numbers:
            out.write(f"{n}\n")
    print(f"wrote {SHEET} with levels 1 to {len(numbers)}")
    return 0


def main(argv):
    if len(argv) < 1 or argv[0] not in ("report", "show", "search", "make", "sheet", "preview"):
        print(__doc__)
        return 2
    command, args = argv[0], argv[1:]
    if command == "report":
        return command_report(args)
    if command == "show":
        return command_show(args)
    if command == "search":
        return command_search(args)
    if command == "make":
        return command_search(args, write=True)
    if command == "preview":
        return command_preview(args)
    return command_sheet(args)


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

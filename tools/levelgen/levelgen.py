#!/usr/bin/env python3
"""Designs, writes and reports Sinkball level files (the format: assets/Levels/README.md).

Run from the repository root:

    python3 tools/levelgen/levelgen.py report             every level: size, shooters, balls, winning orders, difficulty
    python3 tools/levelgen/levelgen.py ramp               the difficulty of every level as a bar, breathers marked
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

import collections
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

# Limits of a shipped level (assets/Levels/README.md): the camera shows 7 columns and 10 rows
# in a portrait window; seven shooters keep seven colours apart on the board.
MAX_WIDTH = 7
MAX_HEIGHT = 10
MAX_SHOOTERS = 7
MAX_BALLS = 8
MAX_POINTS = 40

RIGHT, LEFT, DOWN, UP = (1, 0), (-1, 0), (0, 1), (0, -1)

# Why hole layouts were turned down, for tuning recipes (see search --why).
REJECTED = collections.Counter()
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


class Rules:
    """A level as the search needs it: the holes numbered as bits, and for each shooter its
    balls and the holes its path passes, in order (the game's LevelRules)."""

    def __init__(self, holes, paths_and_balls):
        index = {h: k for k, h in enumerate(sorted(holes))}
        self.all = (1 << len(index)) - 1
        self.n = len(paths_and_balls)
        self.balls = [b for _, b in paths_and_balls]
        self.paths = [tuple(index[p] for p in path if p in index) for path, _ in paths_and_balls]

    def fire(self, filled, s):
        """The filled holes once the shooter's balls have settled, or None when one finds no hole."""
        path = self.paths[s]
        for _ in range(self.balls[s]):
            for h in path:
                if not (filled >> h) & 1:
                    filled |= 1 << h
                    break
            else:
                return None
        return filled

    def wins(self, order):
        filled = 0
        for s in order:
            filled = self.fire(filled, s)
            if filled is None:
                return False
        return filled == self.all


def search_orders(rules):
    """How every firing order ends, counted depth first over board states (fired shooters,
    filled holes), each state once: the same search as the game's LevelSearch. Returns the
    number of orders, the winning ones, the losing ones by the shot that loses them, the
    shooters that fired first leave no win, the states, and the shots the game's checker
    plays (one per shooter and filled holes on its path)."""
    n = rules.n
    fact = [math.factorial(k) for k in range(n + 1)]
    memo = {}
    shots = set()

    def visit(fired, filled, depth):
        key = (fired, filled)
        known = memo.get(key)
        if known is not None:
            return known
        wins = 0
        fails = [0] * (n + 2)
        if depth == n:
            if filled == rules.all:
                wins = 1
            else:
                fails[n] += 1
        else:
            for s in range(n):
                if (fired >> s) & 1:
                    continue
                shots.add((s, filled & rules.path_mask(s)))
                after = rules.fire(filled, s)
                if after is None:
                    fails[depth + 1] += fact[n - depth - 1]
                    continue
                w, f = visit(fired | (1 << s), after, depth + 1)
                wins += w
                for k in range(depth + 1, n + 1):
                    fails[k] += f[k]
        memo[key] = (wins, fails)
        return wins, fails

    wins, fails = visit(0, 0, 0)
    wrong_first = 0
    for s in range(n):
        after = rules.fire(0, s)
        if after is None or memo[(1 << s, after)][0] == 0:
            wrong_first += 1
    # The first winning order in order of the shooters' indexes.
    first = []
    fired, filled = 0, 0
    while wins and len(first) < n:
        for s in range(n):
            if not (fired >> s) & 1:
                after = rules.fire(filled, s)
                if after is not None and memo[(fired | (1 << s), after)][0] > 0:
                    first.append(s)
                    fired, filled = fired | (1 << s), after
                    break
    return {"orders": fact[n], "wins": wins, "fails": fails, "wrong_first": wrong_first,
            "states": len(memo), "shots": len(shots), "first_win": tuple(first) if wins else None}


def _path_mask(self, s):
    mask = 0
    for h in self.paths[s]:
        mask |= 1 << h
    return mask


Rules.path_mask = _path_mask


def tangle(level_paths, holes):
    """(crossings, shared holes) as the game's LevelStats counts them: for every cell that paths
    pass more than once, one crossing per pair of passes; holes on two shooters' paths or more.
    The shooter's own cell and the point off the board are not part of a track."""
    passes = {}
    owners = {}
    for k, path in enumerate(level_paths):
        for p in path[1:-1]:
            passes[p] = passes.get(p, 0) + 1
            owners.setdefault(p, set()).add(k)
    crossings = sum(c * (c - 1) // 2 for c in passes.values())
    shared = sum(1 for h in holes if len(owners.get(h, ())) > 1)
    return crossings, shared


def difficulty(orders, wins, fails, crossings, balls):
    """The game's difficulty figure (LevelStats.Difficulty): 4 x log2(orders / winning) x
    (1 + share of losing orders not lost by the second shot) + crossings / 2 + balls / 4."""
    if wins == 0:
        return math.inf
    bits = math.log2(orders / wins)
    losing = orders - wins
    early = fails[1] + (fails[2] if len(fails) > 2 else 0)
    late = 0.0 if losing == 0 else 1.0 - early / losing
    return round(4.0 * bits * (1.0 + late) + crossings / 2.0 + balls / 4.0, 1)


def level_stats(level):
    paths = [level.paths[sid] for sid, _, _ in level.shooters]
    rules = Rules(level.holes(), [(level.paths[sid], balls) for sid, balls, _ in level.shooters])
    st = search_orders(rules)
    crossings, shared = tangle(paths, level.holes())
    st.update(crossings=crossings, shared=shared, balls=level.balls(), shooters=len(level.shooters))
    st["difficulty"] = difficulty(st["orders"], st["wins"], st["fails"], crossings, level.balls())
    return st


def level_wins(level):
    """The winning orders as letters (every order tried: for show and report on small boards)."""
    rules = Rules(level.holes(), [(level.paths[sid], balls) for sid, balls, _ in level.shooters])
    ids = [sid for sid, _, _ in level.shooters]
    if len(ids) > 6:
        st = search_orders(rules)
        return ["".join(ids[i] for i in st["first_win"])] if st["wins"] else []
    return ["".join(ids[i] for i in order) for order in itertools.permutations(range(len(ids))) if rules.wins(order)]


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


def build_holes(paths, order, ball_range, rng, shared_weight, chain=False):
    """Holes and ball counts that make `order` win. Returns (holes, balls per shooter) or None.
    With chain, each shooter puts one hole where the very next shooter passes, before a hole
    of that next shooter's own: fired the other way round, the next one steals it. That ties
    the order of every neighbouring pair down, and few orders win."""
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
    stolen = None  # the cell the shooter before put where this one passes
    for k, index in enumerate(order):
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
        weights = {i: 1.0 + shared_weight * later[points[i]] for i in candidates}
        chosen = set()
        following = set(paths[order[k + 1]][1:-1]) if chain and k + 1 < len(order) else set()
        bait = [i for i in candidates if points[i] in following]
        if bait:
            chosen.add(rng.choice(bait))
        pool = [(i, weights[i]) for i in candidates if i not in chosen]
        while len(chosen) < n and pool:
            total = sum(w for _, w in pool)
            x = rng.random() * total
            for j, (i, w) in enumerate(pool):
                x -= w
                if x <= 0 or j == len(pool) - 1:
                    chosen.add(i)
                    pool.pop(j)
                    break
        if stolen is not None and stolen in points:
            # One hole of this shooter must lie past the cell the one before took, or firing
            # this one first would not reach that cell.
            at = points.index(stolen)
            beyond = [i for i in candidates if i > at and i not in chosen]
            if max(chosen) < at and beyond:
                keep = [i for i in chosen if i not in bait] or list(chosen)
                chosen.discard(rng.choice(keep))
                chosen.add(rng.choice(beyond))
        stolen = points[max(i for i in chosen if i in bait)] if bait and any(i in bait for i in chosen) else None
        last = max(chosen)
        for i in range(last + 1):
            p = points[i]
            if i in chosen:
                holes.add(p)
            elif p not in holes:
                plain.add(p)
        balls[index] = len(chosen)
    return holes, balls


def chain_orders(paths, limit=200):
    """Firing orders in which each shooter's path meets the next one's (at most `limit`)."""
    cells = [set(p[1:-1]) for p in paths]
    n = len(paths)
    meets = [[bool(cells[a] & cells[b]) for b in range(n)] for a in range(n)]
    found = []

    def extend(order, used):
        if len(found) >= limit:
            return
        if len(order) == n:
            found.append(list(order))
            return
        for b in range(n):
            if not used >> b & 1 and (not order or meets[order[-1]][b]):
                order.append(b)
                extend(order, used | 1 << b)
                order.pop()

    extend([], 0)
    return found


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
    # A shooter right in front of another hides it from the camera, which looks from the near
    # edge: the player could not tap the one behind.
    if any((c, r + 1) in places for c, r in places):
        return None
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
    # Of a few good paths for each shooter, the one that meets the paths laid so far the most
    # (with "meet" in the recipe): shooters whose paths meet can share holes.
    candidates_per_path = recipe.get("meet", 1)
    for start in places:
        options = []
        for _ in range(40):
            laid = lay_path(shape, start, blocked, rng, recipe.get("turns", (0, 3)), MAX_POINTS,
                            recipe.get("min_leg", 2), recipe.get("self_cross", False))
            if not laid:
                continue
            points, waypoints, turn_cells = laid
            ax = cell_axes(points, turn_cells)
            # Tracks that run along each other hide one another on the board.
            if all(pair_meeting(ax, other)[1] <= max_overlap for other in axes):
                met = sum(1 for other in axes if set(ax) & set(other))
                options.append((met, points, waypoints, ax))
                if len(options) >= candidates_per_path:
                    break
        if not options:
            return None
        _, points, waypoints, ax = max(options, key=lambda o: o[0])
        paths.append((start, points, waypoints))
        turns.append(len(waypoints) - 1)
        axes.append(ax)

    crossings = overlaps = 0
    for a, b in itertools.combinations(range(shooters), 2):
        c, o = pair_meeting(axes[a], axes[b])
        crossings += c
        overlaps += o
    # A few cells where tracks run together are readable; a row of them is not.
    if overlaps > recipe.get("max_overlaps", 2):
        return None

    on_paths = {}
    for i, p in enumerate(paths):
        for cell in set(p[1][1:-1]):
            on_paths.setdefault(cell, set()).add(i)
    coverage = len(on_paths) / max(1, len(shape.cells))
    # Paths bunched in one part of the board leave the rest of it bare.
    if coverage < recipe.get("min_coverage", 0.0):
        return None
    # A path that meets no other cannot share a hole: no layout of holes would do.
    meets = [any(len(on_paths[c]) > 1 for c in set(p[1][1:-1])) for p in paths]
    if sum(1 for m in meets if not m) > recipe.get("max_lonely", 0):
        return None
    reading = tuple(sorted(range(shooters), key=lambda i: (places[i][1], places[i][0])))
    lo, hi = recipe.get("holes", (2, 40))
    wins_lo, wins_hi = recipe.get("wins", (1, math.factorial(shooters) - 1))
    target = recipe["difficulty"]
    tolerance = recipe.get("tolerance", max(2.0, 0.1 * target))
    track_crossings, _ = tangle([p[1] for p in paths], [])
    best = None
    chain = recipe.get("chain", False)
    chains = chain_orders([p[1] for p in paths]) if chain else []
    if chain and not chains:
        return None
    for _ in range(recipe.get("hole_tries", 40)):
        if chain:
            order = list(rng.choice(chains))
        else:
            order = list(range(shooters))
            rng.shuffle(order)
        built = build_holes([p[1] for p in paths], order, recipe.get("balls", (1, 4)), rng, recipe.get("shared_weight", 3.0), chain)
        if not built:
            REJECTED["1"] += 1
            continue
        holes, balls = built
        if not lo <= sum(balls) <= hi:
            REJECTED["2"] += 1
            continue
        shared = sum(1 for h in holes if len(on_paths[h]) > 1)
        if shared < recipe.get("min_shared", 0):
            REJECTED["3"] += 1
            continue
        # Every shooter should meet another at a hole, or it is a puzzle of its own.
        lonely = sum(1 for i in range(shooters) if not any(len(on_paths[h]) > 1 and i in on_paths[h] for h in holes))
        if lonely > recipe.get("max_lonely", 0):
            REJECTED["4"] += 1
            continue
        rules = Rules(holes, [(p[1], b) for p, b in zip(paths, balls)])
        st = search_orders(rules)
        wins = st["wins"]
        if not wins_lo <= wins <= wins_hi or wins == st["orders"]:
            REJECTED["5"] += 1
            continue
        d = difficulty(st["orders"], wins, st["fails"], track_crossings, sum(balls))
        if abs(d - target) > tolerance:
            REJECTED["6"] += 1
            continue
        # Squares of four holes read as a blob, not as holes on paths.
        blobs = sum(1 for (c, r) in holes if {(c + 1, r), (c, r + 1), (c + 1, r + 1)} <= holes)
        # Reading the board from the top left should not give the answer.
        reading_wins = rules.wins(reading)
        singles = sum(1 for b in balls if b == 1)
        many = sum(1 for b in balls if b >= recipe.get("many_balls", 99))
        score = (
            -3.0 * abs(d - target)
            + 2.0 * min(crossings, recipe.get("want_crossings", 6))
            + 1.5 * min(shared, recipe.get("want_shared", 12))
            + 1.0 * min(sum(turns), 2 * shooters)
            - 3.0 * overlaps
            + 15.0 * coverage
            - 3.0 * lonely
            - 3.0 * blobs
            - 2.0 * reading_wins
            + 3.0 * min(singles, recipe.get("want_singles", 0))
            + 3.0 * min(many, 1)
            - 0.01 * st["shots"]
        )
        if best is None or score > best["score"]:
            best = {
                "score": score,
                "places": places,
                "paths": paths,
                "holes": holes,
                "balls": balls,
                "wins": wins,
                "difficulty": d,
                "crossings": crossings,
                "shared": shared,
                "overlaps": overlaps,
                "turns": sum(turns),
                "shots": st["shots"],
                "rules": rules,
            }
    return best


def to_level(shape, found, seed):
    """The level's rows and entries. Entries are listed A, B, C, ...; the game colours shooters
    by their entry, so the letters go to the shooters in a shuffled order (fixed by the seed):
    otherwise the same colour would be the one to fire first on level after level. With three
    shooters or more, the order of the entries never wins."""
    rng = random.Random(seed)
    count = len(found["places"])
    for _ in range(100):
        order = list(range(count))
        rng.shuffle(order)
        # The entries in order k of the board are the shooters order[k]; that order must lose.
        if count < 3 or not found["rules"].wins(order):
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
    if best:
        best[0].pop("rules")  # rebuilt where needed; keeps the answer small between processes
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
    for f, _, _ in found:
        f["rules"] = Rules(f["holes"], [(p[1], b) for p, b in zip(f["paths"], f["balls"])])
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
    spots = {level.position(sid) for sid, _, _ in shooters}
    for c, r in sorted(spots):
        if (c, r + 1) in spots:
            problems.append(f"the shooter at {[c, r]} stands right behind another, which hides it")
    rules = Rules(level.holes(), [(level.paths[sid], balls) for sid, balls, _ in shooters])
    st = search_orders(rules)
    if not st["wins"]:
        problems.append("no order wins")
    if number <= 3 and not rules.wins(range(len(shooters))):
        problems.append("the entries' order must win on a tutorial level")
    if number >= 4 and st["wins"] == st["orders"]:
        problems.append("every order wins")
    return problems


def kinds(rows):
    """The board's cells as the player sees them: hole, plain, empty, or a shooter's cell."""
    return [["S" if ch not in "O#." else ch for ch in row] for row in rows]


def same_board(a, b):
    """How board b is board a mirrored or turned (the game's LevelSymmetry), or None."""
    ka, kb = kinds(a), kinds(b)
    h, w = len(ka), len(ka[0])
    maps = [
        ("the same board", False, lambda c, r: (c, r)),
        ("the same board mirrored left to right", False, lambda c, r: (w - 1 - c, r)),
        ("the same board mirrored top to bottom", False, lambda c, r: (c, h - 1 - r)),
        ("the same board turned half round", False, lambda c, r: (w - 1 - c, h - 1 - r)),
        ("the same board turned", True, lambda c, r: (h - 1 - r, c)),
        ("the same board turned", True, lambda c, r: (r, w - 1 - c)),
        ("the same board turned and mirrored", True, lambda c, r: (r, c)),
        ("the same board turned and mirrored", True, lambda c, r: (h - 1 - r, w - 1 - c)),
    ]
    for name, swaps, m in maps:
        bw, bh = (h, w) if swaps else (w, h)
        if len(kb) != bh or len(kb[0]) != bw:
            continue
        if all(ka[r][c] == kb[m(c, r)[1]][m(c, r)[0]] for r in range(h) for c in range(w)):
            return name
    return None


def neighbour_problems(numbers, rows_of):
    """Levels in a row that are one board mirrored or turned, the wrap from the last to 11 included."""
    problems = {}
    last = max(numbers) if numbers else 0
    for n in numbers:
        before = last if n == 11 and last > 11 else n - 1
        if before in rows_of and n in rows_of and before != n:
            relation = same_board(rows_of[before], rows_of[n])
            if relation:
                problems[n] = f"{relation} as level {before}"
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
    numbers = level_numbers()
    levels = {n: read_level(level_path(n)) for n in numbers}
    neighbours = neighbour_problems(numbers, {n: levels[n].rows for n in numbers})
    for number in numbers:
        level = levels[number]
        st = level_stats(level)
        problems = check_level(number, level.rows, level.shooters)
        if number in neighbours:
            problems.append(neighbours[number])
        bad += bool(problems)
        ids = [sid for sid, _, _ in level.shooters]
        first = "".join(ids[i] for i in st["first_win"]) if st["first_win"] else ""
        print(f"level {number:>3}: {level.width}x{level.height}, {len(level.shooters)} shooters, "
              f"{level.balls():>2} balls, {st['wins']} of {st['orders']} orders win"
              + (f", e.g. {first}" if first else "")
              + f", difficulty {st['difficulty']:.1f}"
              + ("  PROBLEM: " + "; ".join(problems) if problems else ""))
    return 1 if bad else 0


def command_ramp(_args):
    """The difficulty of every level as a bar, breathers marked: where a level sits on the ramp."""
    numbers = level_numbers()
    previous = None
    scale = 0.6
    for number in numbers:
        d = level_stats(read_level(level_path(number)))["difficulty"]
        breather = previous is not None and d <= previous * 0.75
        bar = "#" * max(1, int(round(d * scale)))
        print(f"{number:>4} {d:6.1f} {bar}" + ("   <- breather" if breather else ""))
        previous = d
    print("difficulty as `Sinkball levels stats` prints it; that command also draws the chart")
    return 0


def command_show(args):
    for number in args:
        level = read_level(level_path(int(number)))
        print(f"level {number}")
        print(draw(level))
        st = level_stats(level)
        wins = level_wins(level) if len(level.shooters) <= 6 else []
        print(f"    {st['wins']} of {st['orders']} orders win" + (f": {' '.join(wins[:40])}" if wins else "")
              + f"; lost on shot 1: {st['fails'][1]}, shot 2: {st['fails'][2]}; crossings {st['crossings']}, "
              f"shared holes {st['shared']}; difficulty {st['difficulty']:.1f}")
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
            st = level_stats(level)
            print(f"recipe {number}, candidate {k}: score {f['score']:.1f}, difficulty {st['difficulty']:.1f} "
                  f"(target {recipe['difficulty']}), {st['wins']} of {st['orders']} win, crossings {st['crossings']}, "
                  f"shared holes {f['shared']}, overlaps {f['overlaps']}, turns {f['turns']}, "
                  f"the checker plays {f['shots']} shots")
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
    if len(argv) < 1 or argv[0] not in ("report", "ramp", "show", "search", "make", "sheet", "preview"):
        print(__doc__)
        return 2
    command, args = argv[0], argv[1:]
    if command == "report":
        return command_report(args)
    if command == "ramp":
        return command_ramp(args)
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

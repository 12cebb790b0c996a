"""Generates the world map's layout "10002" (content/bundles/json/10002.json, a Tiled JSON map) and its
tile table (content/csv/BigMapTileConfig1.csv) with the standard library only.

    python3 tools/mapgen/mapgen.py [--preview FILE.png]

The grid is 266 columns by 1044 rows of staggered isometric tiles (odd rows shifted half a tile to the
right). The land is shaped in the map's own plane, so features keep their proportions on screen:
elevation from fractal noise under a continent mask that leaves an ocean border (the columns past 247 and
the map's edges are always sea); mountain ranges along ridged noise; biomes from a north-south
temperature gradient and a moisture field (snow in the north, forests where it is wet, steppe and desert
in the dry south); rivers that drain from the foothills to the sea over a priority-flood drainage tree,
through lakes; towns spaced over the land with a road network between them (A* over terrain costs,
bridges only across straight river stretches); coastal water with beaches toward the land. Every value
comes from an integer hash, so two runs give the same bytes.
"""
import heapq
import json
import math
import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(HERE, "..", "artgen"))

from noise import fbm2, hash01, value2  # noqa: E402
import tiles as T  # noqa: E402

CONTENT = os.path.normpath(os.path.join(HERE, "..", "..", "content"))
COLUMNS, ROWS = 266, 1044
PLANE_W, PLANE_H = 2.0 * COLUMNS, 0.5 * ROWS
LAND_LEFT, LAND_RIGHT = 18.0, 494.0      # map-plane x range land may reach (columns ~8..246)
LAND_TOP, LAND_BOTTOM = 14.0, 508.0      # map-plane depth range land may reach
SEA_SHARE = 0.38
SEED = 10002

WATER, LAND = 0, 1


def centre(tx, ty):
    """The tile's centre in the map plane, depth growing downward."""
    return 2.0 * tx + (ty & 1) + 1.0, 0.5 * ty + 0.5


def edge_neighbours(tx, ty):
    """(edge bit, tx, ty) of the four tiles sharing an edge."""
    o = ty & 1
    return ((T.NE, tx + o, ty - 1), (T.SE, tx + o, ty + 1), (T.SW, tx + o - 1, ty + 1), (T.NW, tx + o - 1, ty - 1))


OPPOSITE = {T.NE: T.SW, T.SW: T.NE, T.SE: T.NW, T.NW: T.SE}


def inside(tx, ty):
    return 0 <= tx < COLUMNS and 0 <= ty < ROWS


def idx(tx, ty):
    return tx + ty * COLUMNS


def smoothstep(e0, e1, v):
    t = min(1.0, max(0.0, (v - e0) / (e1 - e0)))
    return t * t * (3 - 2 * t)


def ridged(x, y, seed, octaves=4):
    total, amp, norm = 0.0, 1.0, 0.0
    for o in range(octaves):
        n = 1.0 - abs(value2(x, y, seed + o * 31) * 2 - 1)
        total += amp * n * n
        norm += amp
        x, y, amp = x * 2.03, y * 2.03, amp * 0.5
    return total / norm


class World:
    def __init__(self):
        n = COLUMNS * ROWS
        self.elev = [0.0] * n
        self.temp = [0.0] * n
        self.moist = [0.0] * n
        self.ridge = [0.0] * n
        self.kind = [WATER] * n
        self.value = [T.WATER_ID] * n
        self.river = [0] * n          # edge mask of river tiles, -1 for none
        self.is_river = [False] * n
        self.road = [0] * n           # edge mask of road tiles
        self.is_road = [False] * n
        self.sites = []               # (tx, ty) of city sites
        self.wonders = []

    # ---------------------------------------------------------------- terrain

    def shape(self):
        for ty in range(ROWS):
            for tx in range(COLUMNS):
                x, y = centre(tx, ty)
                k = idx(tx, ty)
                # the coast is a warped distance to the land's frame, so it wanders in bays and capes
                wx = x + 150.0 * (fbm2(x / 150.0, y / 150.0, 4, SEED + 1) - 0.5)
                wy = y + 150.0 * (fbm2(x / 150.0 + 9.2, y / 150.0 + 4.1, 4, SEED + 2) - 0.5)
                edge = min(wx - LAND_LEFT, LAND_RIGHT - wx, wy - LAND_TOP, LAND_BOTTOM - wy)
                hard = min(x - LAND_LEFT, LAND_RIGHT - x, y - LAND_TOP, LAND_BOTTOM - y)
                mask = smoothstep(-10.0, 60.0, edge) * smoothstep(0.0, 14.0, hard)
                base = fbm2(x / 85.0, y / 85.0, 5, SEED)
                detail = fbm2(x / 21.0, y / 21.0, 3, SEED + 7)
                # an inner sea in the south-west and a gulf from the east
                inner = 0.5 * smoothstep(58.0, 10.0, math.hypot((x - 150.0) * 0.85, y - 385.0))
                gulf = 0.5 * smoothstep(55.0, 8.0, math.hypot((x - 470.0) * 0.7, (y - 240.0) * 1.5))
                e = base * 0.7 + detail * 0.3
                self.elev[k] = e * (0.45 + 0.55 * mask) + 0.5 * mask - 0.34 - inner - gulf
                # long ranges: the crests of low-frequency ridged noise
                self.ridge[k] = ridged(x / 115.0 + 3.1, y / 115.0 + 1.7, SEED + 13, 3) * 0.8 + 0.2 * detail
                north = y / PLANE_H
                self.temp[k] = north + 0.24 * (fbm2(x / 90.0, y / 90.0, 4, SEED + 21) - 0.5)
                self.moist[k] = fbm2(x / 70.0, y / 70.0, 4, SEED + 33)
        ordered = sorted(self.elev)
        self.sea_level = ordered[int(len(ordered) * SEA_SHARE)]
        for k, e in enumerate(self.elev):
            self.kind[k] = LAND if e > self.sea_level else WATER
        self._drop_specks()

    def _drop_specks(self):
        """Single tiles of land in water and of water in land go with their surroundings."""
        for _ in range(2):
            for ty in range(ROWS):
                for tx in range(COLUMNS):
                    k = idx(tx, ty)
                    same = sum(1 for _, nx, ny in edge_neighbours(tx, ty) if inside(nx, ny) and self.kind[idx(nx, ny)] == self.kind[k])
                    if same <= 1:
                        self.kind[k] = LAND if self.kind[k] == WATER else WATER

    def biomes(self):
        land = sorted(e for k, e in enumerate(self.elev) if self.kind[k] == LAND)
        low = land[int(len(land) * 0.25)]
        crests = sorted(self.ridge[k] for k in range(COLUMNS * ROWS) if self.kind[k] == LAND)
        mountain_crest = crests[int(len(crests) * 0.955)]
        hill_crest = crests[int(len(crests) * 0.88)]
        for ty in range(ROWS):
            for tx in range(COLUMNS):
                k = idx(tx, ty)
                if self.kind[k] == WATER:
                    continue
                h = hash01(tx, ty, SEED + 99)
                e, r, t, m = self.elev[k], self.ridge[k], self.temp[k], self.moist[k]
                inland = e > low
                if inland and r > mountain_crest:
                    v = pick(T.SNOW_MOUNTAIN_IDS if t < 0.22 or r > mountain_crest + 0.12 else T.MOUNTAIN_IDS, h)
                elif t < 0.12:
                    v = pick(T.SNOW_IDS, h, SNOW_WEIGHTS)
                elif inland and r > hill_crest:
                    v = pick(T.HILL_IDS, h)
                elif t > 0.74 and m < 0.52:
                    v = T.OASIS_ID if h < 0.012 else pick(T.DESERT_IDS, h, DESERT_WEIGHTS)
                elif t > 0.62 and m < 0.48:
                    v = pick(T.STEPPE_IDS, h)
                elif m > 0.57 or (m > 0.5 and fbm2(tx * 0.31, ty * 0.09, 2, SEED + 51) > 0.62):
                    v = pick(T.FOREST_IDS, h)
                elif m > 0.47 and fbm2(tx * 0.4, ty * 0.11, 2, SEED + 57) > 0.58:
                    v = pick(T.MEADOW_IDS, h)
                else:
                    v = pick(T.GRASS_IDS, h)
                self.value[k] = v

    # ---------------------------------------------------------------- rivers

    def drainage(self):
        """Priority flood from the open sea: every land tile drains to the neighbour it was reached from."""
        self.down = [-1] * (COLUMNS * ROWS)
        level = [0.0] * (COLUMNS * ROWS)
        seen = [False] * (COLUMNS * ROWS)
        heap = []
        for ty in range(ROWS):
            for tx in range(COLUMNS):
                if tx in (0, COLUMNS - 1) or ty in (0, 1, ROWS - 2, ROWS - 1):
                    k = idx(tx, ty)
                    seen[k] = True
                    level[k] = self.elev[k]
                    heapq.heappush(heap, (self.elev[k], k))
        while heap:
            lv, k = heapq.heappop(heap)
            tx, ty = k % COLUMNS, k // COLUMNS
            for _, nx, ny in edge_neighbours(tx, ty):
                if not inside(nx, ny):
                    continue
                j = idx(nx, ny)
                if seen[j]:
                    continue
                seen[j] = True
                self.down[j] = k
                level[j] = max(self.elev[j], lv + 1e-6)
                heapq.heappush(heap, (level[j], j))

    def rivers(self):
        sources = []
        step_x, step_y = 15, 46
        for cy in range(0, ROWS, step_y):
            for cx in range(0, COLUMNS, step_x):
                best = None
                for _ in range(12):
                    n = len(sources) * 13 + _
                    tx = cx + int(hash01(cx, cy + _, SEED + 201) * step_x)
                    ty = cy + int(hash01(cx + _, cy, SEED + 202) * step_y)
                    if not inside(tx, ty):
                        continue
                    k = idx(tx, ty)
                    if self.kind[k] != LAND or self.value[k] in T.MOUNTAIN_IDS + T.SNOW_MOUNTAIN_IDS:
                        continue
                    near_peak = any(inside(nx, ny) and self.value[idx(nx, ny)] in T.MOUNTAIN_IDS + T.SNOW_MOUNTAIN_IDS + T.HILL_IDS
                                    for _, nx, ny in edge_neighbours(tx, ty))
                    if near_peak and (best is None or self.elev[k] > self.elev[best]):
                        best = k
                if best is not None and hash01(cx, cy, SEED + 203) < 0.55:
                    sources.append(best)
        for k in sources:
            self._trace(k)
        self._river_masks()

    def _trace(self, k):
        path = []
        while k >= 0:
            if self.is_river[k]:
                path.append(k)
                break
            if self.kind[k] == WATER:
                if self._open_sea(k):
                    path.append(k)
                    break
                # through a lake: the river goes on from its outflow
                path.append(k)
                k = self.down[k]
                continue
            path.append(k)
            k = self.down[k]
        land_run = [p for p in path if self.kind[p] == LAND]
        if len(land_run) < 9:
            return
        for a, b in zip(path, path[1:]):
            if self.kind[a] == LAND:
                self.is_river[a] = True
            self._link(a, b)

    def _open_sea(self, k):
        return self.kind[k] == WATER and self.down[k] < 0 or self.elev[k] < self.sea_level - 0.02

    def _link(self, a, b):
        ax, ay = a % COLUMNS, a // COLUMNS
        for bit, nx, ny in edge_neighbours(ax, ay):
            if inside(nx, ny) and idx(nx, ny) == b:
                if self.kind[a] == LAND:
                    self.river[a] |= bit
                if self.kind[b] == LAND:
                    self.river[b] |= OPPOSITE[bit]

    def _river_masks(self):
        for k in range(COLUMNS * ROWS):
            if self.is_river[k]:
                self.value[k] = T.RIVER_BASE + self.river[k]

    # ---------------------------------------------------------------- towns and roads

    def towns(self):
        cell_x, cell_y = 17, 62
        for cy in range(0, ROWS, cell_y):
            for cx in range(0, COLUMNS, cell_x):
                best, score = None, -1.0
                for attempt in range(10):
                    tx = cx + 2 + int(hash01(cx * 7 + attempt, cy, SEED + 301) * (cell_x - 4))
                    ty = cy + 4 + int(hash01(cx, cy * 3 + attempt, SEED + 302) * (cell_y - 8))
                    if not inside(tx, ty) or not self._buildable(tx, ty, 2):
                        continue
                    s = hash01(tx, ty, SEED + 303) + (0.4 if self._near_river(tx, ty) else 0.0)
                    if s > score:
                        best, score = (tx, ty), s
                if best is not None:
                    self.sites.append(best)
        self.sites.sort(key=lambda p: (p[1], p[0]))
        # wonders: the capital near the middle of the land, and five more spread over it
        land = [(tx, ty) for tx, ty in self.sites]
        mx = sum(p[0] for p in land) / len(land)
        my = sum(p[1] for p in land) / len(land)
        capital = min(land, key=lambda p: (p[0] - mx) ** 2 * 4 + ((p[1] - my) * 0.5) ** 2)
        self.wonders.append(capital)
        for ax, ay in ((0.25, 0.22), (0.75, 0.25), (0.2, 0.75), (0.78, 0.78), (0.5, 0.92)):
            target = (ax * COLUMNS, ay * ROWS)
            choice = min((p for p in land if p not in self.wonders),
                         key=lambda p: ((p[0] - target[0]) * 2) ** 2 + ((p[1] - target[1]) * 0.5) ** 2)
            self.wonders.append(choice)
        for p in self.wonders:
            self.sites.remove(p)

    def _buildable(self, tx, ty, margin):
        if not inside(tx, ty):
            return False
        k = idx(tx, ty)
        v = self.value[k]
        if self.kind[k] != LAND or self.is_river[k] or v in T.MOUNTAIN_IDS + T.SNOW_MOUNTAIN_IDS:
            return False
        x, _ = centre(tx, ty)
        return LAND_LEFT + 8 < x < LAND_RIGHT - 8 and all(
            inside(nx, ny) and self.kind[idx(nx, ny)] == LAND for _, nx, ny in edge_neighbours(tx, ty))

    def _near_river(self, tx, ty):
        return any(inside(nx, ny) and self.is_river[idx(nx, ny)] for _, nx, ny in edge_neighbours(tx, ty))

    def roads(self):
        places = self.sites + self.wonders
        links = set()
        for i, (ax, ay) in enumerate(places):
            pa = centre(ax, ay)
            near = sorted(((math.dist(pa, centre(bx, by)), j) for j, (bx, by) in enumerate(places) if j != i))
            for d, j in near[:3]:
                if d < 95.0:
                    links.add((min(i, j), max(i, j)))
        for i, j in sorted(links, key=lambda ij: math.dist(centre(*places[ij[0]]), centre(*places[ij[1]]))):
            path = self._route(places[i], places[j])
            if path:
                self._lay(path)
        for k in range(COLUMNS * ROWS):
            if not self.is_road[k]:
                continue
            if self.is_river[k]:
                self.value[k] = T.BRIDGE_NE_SW if self.road[k] & (T.NE | T.SW) else T.BRIDGE_NW_SE
            elif self.value[k] not in (T.CITY_SITE_ID, T.WONDER_SITE_ID):
                self.value[k] = T.ROAD_BASE + self.road[k]

    def _cost(self, k):
        v = self.value[k]
        if self.is_road[k]:
            return 0.35
        tx, ty = k % COLUMNS, k // COLUMNS
        wander = 0.6 * fbm2(tx * 0.15, ty * 0.045, 2, SEED + 401)
        return wander + self._terrain_cost(v)

    @staticmethod
    def _terrain_cost(v):
        if v in T.FOREST_IDS:
            return 2.2
        if v in T.HILL_IDS:
            return 3.0
        if v in T.DESERT_IDS or v in T.SNOW_IDS:
            return 1.7
        return 1.0

    def _route(self, start, goal):
        """A* over the tiles' edges; water and mountains are closed, a river only crossed straight over
        a straight stretch (where a bridge can stand)."""
        s, g = idx(*start), idx(*goal)
        gx, gy = centre(*goal)
        best = {s: 0.0}
        came = {s: (-1, 0)}
        heap = [(0.0, s)]
        closed = set()
        while heap:
            _, k = heapq.heappop(heap)
            if k == g:
                break
            if k in closed:
                continue
            closed.add(k)
            tx, ty = k % COLUMNS, k // COLUMNS
            from_dir = came[k][1]
            for bit, nx, ny in edge_neighbours(tx, ty):
                if not inside(nx, ny):
                    continue
                if self.is_river[k] and bit != from_dir:
                    continue
                j = idx(nx, ny)
                if self.kind[j] != LAND or self.value[j] in T.MOUNTAIN_IDS + T.SNOW_MOUNTAIN_IDS:
                    continue
                if self.is_river[j]:
                    straight = self.river[j] in (T.NE | T.SW, T.NW | T.SE)
                    if not straight or self.river[j] & bit or j == g:
                        continue
                    step = 6.0
                else:
                    step = self._cost(j)
                cost = best[k] + step
                if cost < best.get(j, 1e18):
                    best[j] = cost
                    came[j] = (k, bit)
                    x, y = centre(nx, ny)
                    heapq.heappush(heap, (cost + 0.8 * math.hypot(x - gx, y - gy) / 1.118, j))
        if g not in came:
            return None
        path = []
        k = g
        while k >= 0:
            path.append(k)
            k = came[k][0]
        return path[::-1]

    def _lay(self, path):
        for a, b in zip(path, path[1:]):
            ax, ay = a % COLUMNS, a // COLUMNS
            for bit, nx, ny in edge_neighbours(ax, ay):
                if idx(nx, ny) == b:
                    self.road[a] |= bit
                    self.road[b] |= OPPOSITE[bit]
            self.is_road[a] = self.is_road[b] = True
        for k in (path[0], path[-1]):
            self.is_road[k] = True

    def place_sites(self):
        for tx, ty in self.sites:
            self.value[idx(tx, ty)] = T.CITY_SITE_ID
        for tx, ty in self.wonders:
            self.value[idx(tx, ty)] = T.WONDER_SITE_ID

    # ---------------------------------------------------------------- water

    def coasts(self):
        dist = [0 if self.kind[k] == LAND else 10 ** 6 for k in range(COLUMNS * ROWS)]
        frontier = [k for k in range(COLUMNS * ROWS) if self.kind[k] == LAND]
        while frontier:
            nxt = []
            for k in frontier:
                tx, ty = k % COLUMNS, k // COLUMNS
                for _, nx, ny in edge_neighbours(tx, ty):
                    if inside(nx, ny):
                        j = idx(nx, ny)
                        if dist[j] > dist[k] + 1:
                            dist[j] = dist[k] + 1
                            nxt.append(j)
            frontier = nxt
        for ty in range(ROWS):
            for tx in range(COLUMNS):
                k = idx(tx, ty)
                if self.kind[k] == LAND:
                    continue
                mask = 0
                for bit, nx, ny in edge_neighbours(tx, ty):
                    if inside(nx, ny) and self.kind[idx(nx, ny)] == LAND:
                        mask |= bit
                if mask:
                    self.value[k] = T.SHORE_BASE + mask
                elif dist[k] >= 4:
                    self.value[k] = T.DEEP_WATER_ID
                else:
                    self.value[k] = T.WATER_ID


def pick(ids, h, weights=None):
    """One of the variants by the hash h in [0, 1): evenly, or by the weights given."""
    if weights is None:
        return ids[min(len(ids) - 1, int(h * len(ids)))]
    total = 0.0
    for value, weight in zip(ids, weights):
        total += weight
        if h < total:
            return value
    return ids[-1]


# variants with things on them come up less often, so the same little scene does not repeat in rows
DESERT_WEIGHTS = (0.5, 0.36, 0.14)
SNOW_WEIGHTS = (0.75, 0.25)


def build():
    world = World()
    world.shape()
    world.biomes()
    world.drainage()
    world.rivers()
    world.towns()
    world.place_sites()
    world.roads()
    world.coasts()
    return world


def write_layout(world, path):
    rows = [",".join(str(v) for v in world.value[ty * COLUMNS:(ty + 1) * COLUMNS]) for ty in range(ROWS)]
    head = {
        "compressionlevel": -1, "height": ROWS, "infinite": False, "nextlayerid": 2, "nextobjectid": 1,
        "orientation": "staggered", "renderorder": "right-down", "staggeraxis": "y", "staggerindex": "odd",
        "tiledversion": "1.10.2", "tileheight": 100, "tilewidth": 200, "type": "map", "version": "1.10",
        "width": COLUMNS,
        "tilesets": [{"firstgid": 1, "source": "BigMapTiles.tsx"}],
    }
    layer_head = {"height": ROWS, "id": 1, "name": "terrain", "opacity": 1, "type": "tilelayer", "visible": True,
                  "width": COLUMNS, "x": 0, "y": 0}
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("{\n")
        for key, value in head.items():
            f.write("  %s: %s,\n" % (json.dumps(key), json.dumps(value)))
        f.write('  "layers": [{\n')
        for key, value in layer_head.items():
            f.write("    %s: %s,\n" % (json.dumps(key), json.dumps(value)))
        f.write('    "data": [\n')
        f.write(",\n".join("      " + r for r in rows))
        f.write("\n    ]\n  }]\n}\n")


def write_table(path):
    lines = ["id,tileType,tileImg,hOffset,name,replaceType"]
    for vid, kind, sprite, shift, note, replace in T.catalogue():
        lines.append("%d,%d,%s,%s,%s,%d" % (vid, kind, sprite, ("%g" % shift), note, replace))
    with open(path, "w", encoding="utf-8", newline="") as f:
        f.write("\r\n".join(lines) + "\r\n")


def write_sites(world, path):
    """The city and wonder sites, for the demo's unit list: kind,tx,ty per line."""
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("# city and wonder sites of layout 10002 (kind,tx,ty), written by tools/mapgen/mapgen.py\n")
        for tx, ty in world.wonders:
            f.write("wonder,%d,%d\n" % (tx, ty))
        for tx, ty in world.sites:
            f.write("city,%d,%d\n" % (tx, ty))


PREVIEW = {}


def preview_colour(v):
    if v in T.GRASS_IDS:
        return (96, 150, 62)
    if v in T.MEADOW_IDS:
        return (120, 168, 70)
    if v in T.FOREST_IDS:
        return (40, 96, 44)
    if v in T.HILL_IDS:
        return (128, 132, 70)
    if v in T.MOUNTAIN_IDS:
        return (120, 108, 96)
    if v in T.SNOW_MOUNTAIN_IDS:
        return (220, 224, 232)
    if v in T.SNOW_IDS:
        return (236, 240, 246)
    if v in T.DESERT_IDS or v == T.OASIS_ID:
        return (222, 196, 130)
    if v in T.STEPPE_IDS:
        return (176, 170, 96)
    if v in (T.CITY_SITE_ID, T.WONDER_SITE_ID):
        return (220, 40, 40)
    if v == T.DEEP_WATER_ID:
        return (26, 58, 110)
    if T.WATER_ID <= v < T.ROAD_BASE:
        return (58, 110, 170)
    if T.ROAD_BASE <= v < T.RIVER_BASE:
        return (150, 110, 70)
    if T.RIVER_BASE <= v < T.BRIDGE_NE_SW:
        return (70, 140, 210)
    return (90, 60, 30)


def write_preview(world, path):
    from pngfile import write_png
    w, h = COLUMNS * 2, ROWS // 2
    px = bytearray(w * h * 3)
    for y in range(h):
        for x in range(w):
            ty = y * 2
            tx = (x - (ty & 1)) // 2
            tx = max(0, min(COLUMNS - 1, tx))
            r, g, b = preview_colour(world.value[idx(tx, ty)])
            k = (y * w + x) * 3
            px[k], px[k + 1], px[k + 2] = r, g, b
    write_png(path, w, h, bytes(px), channels=3)


def main(argv):
    world = build()
    write_layout(world, os.path.join(CONTENT, "bundles", "json", "10002.json"))
    write_table(os.path.join(CONTENT, "csv", "BigMapTileConfig1.csv"))
    write_sites(world, os.path.join(HERE, "sites.txt"))
    if len(argv) >= 2 and argv[0] == "--preview":
        write_preview(world, argv[1])
    counts = {}
    for v in world.value:
        counts[v] = counts.get(v, 0) + 1
    print("layout 10002: %d cells, %d city sites, %d wonder sites, %d river tiles, %d road tiles" % (
        len(world.value), len(world.sites), len(world.wonders), sum(world.is_river), sum(world.is_road)))


if __name__ == "__main__":
    main(sys.argv[1:])

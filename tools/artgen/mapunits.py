"""The units of the world map's atlas "MapAltas": player cities of five levels, the wonders
"kingdom_0" (the royal palace) and "wonder_1" (the sun tower), an alliance fortress, resource sites and
ruins. Isometric buildings are boxes with gable or hip roofs, round towers with cone roofs and walls
along the footprint's edges; everything stands on its tile's centre, which is the sprite's pivot."""
import math

from canvas import Canvas
from mapart import Sprite, cone_roof, cylinder, gable_roof, ground_shadow, iso_box, lerp3, pyramid_roof
from noise import hash01
from paint import clamp01, linear, mix, radial, solid, vertical, with_alpha
import sdf

OUTLINE = (0.10, 0.07, 0.05, 1.0)
PLASTER = (0.90, 0.84, 0.70, 1.0)
PLASTER_SHADE = (0.68, 0.60, 0.48, 1.0)
TIMBER = (0.42, 0.27, 0.14, 1.0)
STONE_LIT = (0.78, 0.75, 0.68, 1.0)
STONE_SHADE = (0.52, 0.49, 0.45, 1.0)
STONE_TOP = (0.86, 0.84, 0.78, 1.0)
ROOF_RED = (0.72, 0.24, 0.16, 1.0)
ROOF_RED_SHADE = (0.48, 0.14, 0.10, 1.0)
ROOF_BLUE = (0.24, 0.36, 0.62, 1.0)
ROOF_BLUE_SHADE = (0.14, 0.22, 0.42, 1.0)
GOLD = (0.93, 0.74, 0.26, 1.0)
GOLD_SHADE = (0.66, 0.46, 0.10, 1.0)
BANNER = (0.78, 0.14, 0.12, 1.0)
WOOD_LIT = (0.62, 0.44, 0.26, 1.0)
WOOD_SHADE = (0.40, 0.27, 0.15, 1.0)


def _grain(colour, amount=0.08, seed=1):
    def p(x, y, d):
        n = hash01(int(x / 2), int(y / 2), seed)
        f = 1.0 + (n - 0.5) * amount * 2
        return (min(1, colour[0] * f), min(1, colour[1] * f), min(1, colour[2] * f), colour[3])
    return p


def _bricks(colour, seed=2):
    def p(x, y, d):
        row = int(y / 4)
        col = int((x + (row % 2) * 3) / 6)
        n = hash01(col, row, seed)
        seam = (y % 4) < 0.8 or ((x + (row % 2) * 3) % 6) < 0.8
        f = 0.8 if seam else 0.94 + 0.12 * n
        return (min(1, colour[0] * f), min(1, colour[1] * f), min(1, colour[2] * f), colour[3])
    return p


def _tiles_roof(colour, seed=3):
    def p(x, y, d):
        row = int(y / 3)
        n = hash01(int(x / 4) + row, row, seed)
        f = 0.82 if (y % 3) < 0.8 else 0.95 + 0.1 * n
        return (min(1, colour[0] * f), min(1, colour[1] * f), min(1, colour[2] * f), colour[3])
    return p


def house(c, cx, cy, a, h, roof=ROOF_RED, roof_shade=ROOF_RED_SHADE, seed=0):
    """A plastered, timber-framed house on a diamond footprint with a tiled gable roof."""
    b = a * 0.55
    ground_shadow(c, cx + a * 0.4, cy + 2, a * 1.2, b * 0.8, 0.35)
    iso_box(c, cx, cy, a, h, _grain(PLASTER_SHADE, 0.06, seed), _grain(PLASTER, 0.05, seed), None, OUTLINE, depth=b)
    # timber frame and a door on the lit side
    c.fill(sdf.segment(cx, cy + b, cx, cy + b - h, 0.9), solid(TIMBER))
    c.fill(sdf.segment(cx + a, cy, cx + a, cy - h, 0.9), solid(TIMBER))
    c.fill(sdf.segment(cx, cy + b - h + 1, cx + a, cy - h + 1, 0.8), solid(TIMBER))
    dx, dy = cx + a * 0.45, cy + b * 0.55
    c.fill(sdf.polygon([(dx - 2.5, dy + 1.2), (dx + 2.5, dy - 1.2), (dx + 2.5, dy - 8), (dx - 2.5, dy - 5.6)]), solid((0.28, 0.16, 0.08, 1)))
    wx, wy = cx - a * 0.5, cy + b * 0.5 - h * 0.55
    c.fill(sdf.polygon([(wx - 2.5, wy - 1.2), (wx + 2.5, wy + 1.2), (wx + 2.5, wy - 3), (wx - 2.5, wy - 5.4)]), solid((0.98, 0.86, 0.45, 1)))
    gable_roof(c, cx, cy - h, a * 1.05, b * 1.05, a * 0.75, _tiles_roof(roof, seed), _tiles_roof(roof_shade, seed + 1), _grain(PLASTER, 0.05, seed), OUTLINE)


def tower(c, cx, cy, r, h, roof=ROOF_BLUE, flag=None):
    ground_shadow(c, cx + r * 0.8, cy + 2, r * 1.6, r * 0.6, 0.35)
    top = cylinder(c, cx, cy, r, h, STONE_LIT, OUTLINE)
    c.fill(sdf.rect(cx - r * 0.25, cy - h * 0.55, cx + r * 0.05, cy - h * 0.4), solid((0.15, 0.1, 0.08, 1)))
    cone_roof(c, cx, top, r * 1.25, r * 2.2, roof, OUTLINE)
    if flag is not None:
        fy = top - r * 2.2
        c.fill(sdf.segment(cx, fy, cx, fy - 12, 0.7), solid((0.2, 0.15, 0.1, 1)))
        c.fill(sdf.polygon([(cx, fy - 12), (cx + 10, fy - 9.5), (cx, fy - 7)]), solid(flag))


def wall(c, p, q, h, thick=4.0, stone=True, crenel=True):
    """A wall from p to q (screen points on the ground), facing the viewer: its face, top and battlements."""
    (px, py), (qx, qy) = p, q
    face = [(px, py), (qx, qy), (qx, qy - h), (px, py - h)]
    lit = qx > px and qy < py or qx < px and qy > py
    colour = STONE_LIT if lit else STONE_SHADE
    if not stone:
        colour = WOOD_LIT if lit else WOOD_SHADE
    c.fill(sdf.grow(sdf.polygon(face), 1.0), solid(OUTLINE))
    c.fill(sdf.polygon(face), _bricks(colour) if stone else _grain(colour, 0.15))
    c.fill(sdf.polygon([(px, py - h), (qx, qy - h), (qx, qy - h - thick * 0.5), (px, py - h - thick * 0.5)]), solid(STONE_TOP if stone else WOOD_LIT))
    if crenel:
        n = int(math.hypot(qx - px, qy - py) / 7)
        for i in range(n):
            t0, t1 = (i + 0.2) / n, (i + 0.6) / n
            x0, y0 = px + (qx - px) * t0, py + (qy - py) * t0 - h - thick * 0.5
            x1, y1 = px + (qx - px) * t1, py + (qy - py) * t1 - h - thick * 0.5
            c.fill(sdf.polygon([(x0, y0), (x1, y1), (x1, y1 - 3.5), (x0, y0 - 3.5)]), solid(STONE_TOP if stone else WOOD_LIT))
    if not stone:
        # sharpened stakes
        n = int(math.hypot(qx - px, qy - py) / 4)
        for i in range(n + 1):
            x, y = px + (qx - px) * i / max(n, 1), py + (qy - py) * i / max(n, 1) - h
            c.fill(sdf.polygon([(x - 1.8, y + 1), (x + 1.8, y + 1), (x, y - 4)]), solid(WOOD_LIT))


def banner(c, x, y, h, colour=BANNER):
    c.fill(sdf.segment(x, y, x, y - h, 0.9), solid((0.25, 0.18, 0.1, 1)))
    c.fill(sdf.polygon([(x, y - h), (x + 11, y - h + 2), (x + 9, y - h + 7), (x + 11, y - h + 12), (x, y - h + 11)]), solid(colour))
    c.fill(sdf.circle(x, y - h - 1, 1.4), solid(GOLD))


def _ring(cx, cy, a, b):
    return (cx - a, cy), (cx, cy + b), (cx + a, cy), (cx, cy - b)


def keep(c, cx, cy, a, h, roof=ROOF_BLUE, roof_shade=ROOF_BLUE_SHADE):
    b = a * 0.5
    ground_shadow(c, cx + a * 0.5, cy + 2, a * 1.3, b, 0.4)
    iso_box(c, cx, cy, a, h, _bricks(STONE_SHADE), _bricks(STONE_LIT), STONE_TOP, OUTLINE)
    for k in range(3):
        wy = cy + b * 0.5 - h * (0.3 + 0.25 * k)
        c.fill(sdf.rect(cx + a * 0.45 - 1.5, wy - 5, cx + a * 0.45 + 1.5, wy), solid((0.12, 0.08, 0.06, 1)))
    pyramid_roof(c, cx, cy - h, a * 1.1, b * 1.1, a * 1.1, _tiles_roof(roof_shade), _tiles_roof(roof), OUTLINE)


def city(level):
    w = {1: 200, 2: 210, 3: 220, 4: 236, 5: 250}[level]
    h = {1: 130, 2: 150, 3: 180, 4: 210, 5: 250}[level]
    c = Canvas(w, h)
    cx, cy = w / 2, h - 52
    if level == 1:
        house(c, cx - 30, cy - 10, 17, 13, seed=1)
        house(c, cx + 26, cy - 14, 15, 12, seed=2)
        house(c, cx - 2, cy + 16, 19, 14, (0.55, 0.38, 0.2, 1), (0.38, 0.25, 0.12, 1), seed=3)
        for k in range(6):
            x = cx - 60 + k * 7
            c.fill(sdf.segment(x, cy + 28 - k * 3.5, x, cy + 20 - k * 3.5, 1.0), solid(WOOD_SHADE))
        c.fill(sdf.ellipse(cx + 50, cy + 18, 7, 4), solid((0.85, 0.72, 0.3, 1)))
    elif level == 2:
        back = _ring(cx, cy, 74, 37)
        wall(c, back[3], back[2], 12, stone=False, crenel=False)
        wall(c, back[0], back[3], 12, stone=False, crenel=False)
        house(c, cx - 32, cy - 8, 17, 13, seed=4)
        house(c, cx + 28, cy - 10, 17, 13, seed=5)
        house(c, cx, cy - 24, 15, 12, seed=6)
        house(c, cx - 6, cy + 12, 20, 15, seed=7)
        tower(c, cx + 46, cy + 8, 6, 26, (0.5, 0.32, 0.16, 1))
        wall(c, back[0], back[1], 12, stone=False, crenel=False)
        wall(c, back[1], back[2], 12, stone=False, crenel=False)
    else:
        a = {3: 76, 4: 84, 5: 92}[level]
        wall_h = {3: 16, 4: 20, 5: 24}[level]
        ring = _ring(cx, cy, a, a / 2)
        wall(c, ring[3], ring[2], wall_h)
        wall(c, ring[0], ring[3], wall_h)
        tower(c, ring[3][0], ring[3][1], 8, wall_h + 14)
        house(c, cx - 40, cy - 4, 15, 12, seed=8)
        house(c, cx + 40, cy - 4, 15, 12, seed=9)
        if level >= 4:
            house(c, cx - 18, cy + 18, 14, 11, seed=10)
            house(c, cx + 22, cy + 20, 14, 11, seed=11)
        keep_h = {3: 44, 4: 60, 5: 74}[level]
        keep(c, cx, cy - 6, {3: 24, 4: 28, 5: 30}[level], keep_h)
        if level == 5:
            tower(c, cx - 30, cy - 20, 8, keep_h - 6, GOLD, BANNER)
            tower(c, cx + 30, cy - 20, 8, keep_h - 6, GOLD, BANNER)
        wall(c, ring[0], ring[1], wall_h)
        wall(c, ring[1], ring[2], wall_h)
        # the gate in the front-right wall
        gx, gy = (ring[1][0] + ring[2][0]) / 2, (ring[1][1] + ring[2][1]) / 2
        c.fill(sdf.polygon([(gx - 6, gy + 3), (gx + 6, gy - 3), (gx + 6, gy - 14), (gx, gy - 17), (gx - 6, gy - 8)]), solid((0.18, 0.1, 0.05, 1)))
        for corner in (ring[0], ring[2], ring[1]):
            tower(c, corner[0], corner[1], 9 if level < 5 else 11, wall_h + 16, ROOF_BLUE if level < 5 else GOLD, BANNER if level >= 4 else None)
    return Sprite(c, cx, cy)


def kingdom():
    """The royal palace on its terraced plinth: a golden dome between four spired towers."""
    w, h = 360, 330
    c = Canvas(w, h)
    cx, cy = w / 2, h - 72
    ground_shadow(c, cx + 20, cy + 8, 150, 54, 0.45)
    for step, (a, hh) in enumerate(((150, 10), (132, 10), (114, 10))):
        iso_box(c, cx, cy - step * 10, a, hh, _bricks(STONE_SHADE, 5), _bricks(STONE_LIT, 6), STONE_TOP, OUTLINE)
    base_y = cy - 30
    ring = _ring(cx, base_y, 104, 52)
    wall(c, ring[3], ring[2], 22)
    wall(c, ring[0], ring[3], 22)
    tower(c, ring[3][0], ring[3][1], 11, 70, GOLD, BANNER)
    iso_box(c, cx, base_y - 8, 62, 50, _bricks(PLASTER_SHADE, 7), _bricks(PLASTER, 8), STONE_TOP, OUTLINE)
    # the dome on a drum
    top = cylinder(c, cx, base_y - 60, 38, 22, PLASTER, OUTLINE)
    dome = sdf.intersect(sdf.ellipse(cx, top, 40, 44), sdf.rect(cx - 42, top - 46, cx + 42, top))
    c.fill(sdf.grow(dome, 1.2), solid(OUTLINE))
    c.fill(dome, radial(cx - 16, top - 30, 60, [(0.0, (1.0, 0.95, 0.7, 1)), (0.4, GOLD), (1.0, GOLD_SHADE)]))
    c.fill(sdf.segment(cx, top - 44, cx, top - 62, 1.4), solid(GOLD_SHADE))
    c.fill(sdf.circle(cx, top - 64, 3.5), solid(GOLD))
    for k in range(5):
        a = -0.9 + k * 0.45
        c.fill(sdf.segment(cx + math.sin(a) * 39, top - math.cos(a) * 4, cx + math.sin(a) * 20, top - 38, 0.7), solid(with_alpha(GOLD_SHADE, 0.7)))
    wall(c, ring[0], ring[1], 22)
    wall(c, ring[1], ring[2], 22)
    for corner in (ring[0], ring[2], ring[1]):
        tower(c, corner[0], corner[1], 12, 76, GOLD, BANNER)
    return Sprite(c, cx, cy)


def sun_tower():
    """wonder_1: a tall tower of pale stone crowned with a golden sun, on a round terrace."""
    w, h = 230, 420
    c = Canvas(w, h)
    cx, cy = w / 2, h - 60
    ground_shadow(c, cx + 30, cy + 6, 110, 40, 0.45)
    cylinder(c, cx, cy, 92, 14, STONE_SHADE, OUTLINE)
    cylinder(c, cx, cy - 14, 76, 12, STONE_LIT, OUTLINE)
    levels = [(42, 90), (34, 80), (26, 70)]
    y = cy - 26
    for r, hh in levels:
        y = cylinder(c, cx, y, r, hh, PLASTER, OUTLINE)
        for k in range(3):
            wy = y + hh * (0.3 + 0.2 * k)
            c.fill(sdf.rect(cx - r * 0.2 - 2, wy - 6, cx - r * 0.2 + 2, wy), solid((0.15, 0.1, 0.08, 1)))
        c.fill(sdf.ellipse(cx, y, r + 4, (r + 4) * 0.45), solid(STONE_TOP))
        c.fill(sdf.ring(sdf.ellipse(cx, y, r + 4, (r + 4) * 0.45), 1.2), solid(OUTLINE))
    sun = sdf.circle(cx, y - 26, 18)
    for k in range(12):
        a = k * math.pi / 6
        ray = sdf.polygon([(cx + math.cos(a) * 16, y - 26 + math.sin(a) * 16), (cx + math.cos(a + 0.18) * 30, y - 26 + math.sin(a + 0.18) * 30),
                           (cx + math.cos(a + 0.36) * 16, y - 26 + math.sin(a + 0.36) * 16)])
        c.fill(ray, solid(GOLD))
    c.fill(sdf.grow(sun, 1.2), solid(OUTLINE))
    c.fill(sun, radial(cx - 6, y - 32, 24, [(0.0, (1, 0.97, 0.8, 1)), (1.0, GOLD)]))
    c.fill(sdf.segment(cx, y, cx, y - 8, 3), solid(GOLD_SHADE))
    return Sprite(c, cx, cy)


def fort():
    """fort_1: an alliance stronghold: a star of stone bastions round a banner tower."""
    w, h = 220, 170
    c = Canvas(w, h)
    cx, cy = w / 2, h - 54
    ring = _ring(cx, cy, 80, 40)
    wall(c, ring[3], ring[2], 18)
    wall(c, ring[0], ring[3], 18)
    keep(c, cx, cy - 4, 26, 40, (0.3, 0.3, 0.34, 1), (0.18, 0.18, 0.22, 1))
    tower(c, cx, cy - 50, 8, 24, BANNER, GOLD)
    wall(c, ring[0], ring[1], 18)
    wall(c, ring[1], ring[2], 18)
    for corner in ring:
        iso_box(c, corner[0], corner[1], 14, 24, _bricks(STONE_SHADE), _bricks(STONE_LIT), STONE_TOP, OUTLINE)
    banner(c, ring[0][0], ring[0][1] - 24, 22)
    banner(c, ring[2][0], ring[2][1] - 24, 22)
    return Sprite(c, cx, cy)


def ruins():
    w, h = 200, 130
    c = Canvas(w, h)
    cx, cy = w / 2, h - 50
    ground_shadow(c, cx + 20, cy + 4, 70, 24, 0.3)
    for k, (dx, dy, hh) in enumerate(((-40, -8, 38), (-14, -20, 26), (22, -12, 44), (46, 4, 18), (-2, 16, 12))):
        x, y = cx + dx, cy + dy
        col = sdf.union(sdf.rect(x - 5, y - hh, x + 5, y), sdf.ellipse(x, y, 5, 2.5))
        c.fill(sdf.grow(col, 1.0), solid(OUTLINE))
        c.fill(col, linear(x - 5, y, x + 5, y, [(0.0, STONE_TOP), (1.0, STONE_SHADE)]))
        top = sdf.polygon([(x - 5, y - hh), (x + 5, y - hh - 3 + hash01(k, 1, 1) * 6), (x + 5, y - hh + 4), (x - 5, y - hh + 2)])
        c.fill(top, solid(STONE_SHADE))
    wall(c, (cx - 60, cy + 10), (cx - 20, cy + 30), 10, crenel=False)
    for k in range(6):
        x, y = cx - 30 + k * 14, cy + 22 - (k % 3) * 6
        c.fill(sdf.ellipse(x, y, 4, 2.5), solid(STONE_SHADE))
    c.fill(sdf.segment(cx + 10, cy + 10, cx + 40, cy + 2, 3), solid((0.3, 0.42, 0.2, 0.8)))
    return Sprite(c, cx, cy)


def farm():
    w, h = 200, 120
    c = Canvas(w, h)
    cx, cy = w / 2, h - 50
    for k in range(4):
        y0 = cy - 18 + k * 9
        field = sdf.polygon([(cx - 78 + k * 6, y0 + 4), (cx - 20 + k * 6, y0 + 33), (cx + 8 + k * 6, y0 + 19), (cx - 50 + k * 6, y0 - 10)])
        c.fill(field, linear(0, y0 - 10, 0, y0 + 33, [(0.0, (0.95, 0.82, 0.36, 1)), (1.0, (0.78, 0.58, 0.2, 1))]))
        c.fill(sdf.ring(field, 0.8), solid((0.55, 0.4, 0.15, 0.8)))
    house(c, cx + 36, cy - 10, 18, 14, (0.55, 0.38, 0.2, 1), (0.38, 0.25, 0.12, 1), seed=12)
    for dx, dy in ((54, 14), (66, 8)):
        hay = sdf.intersect(sdf.ellipse(cx + dx, cy + dy, 8, 9), sdf.rect(cx + dx - 9, cy + dy - 10, cx + dx + 9, cy + dy))
        c.fill(sdf.grow(hay, 0.8), solid(OUTLINE))
        c.fill(hay, radial(cx + dx - 3, cy + dy - 6, 10, [(0.0, (0.98, 0.88, 0.5, 1)), (1.0, (0.75, 0.56, 0.2, 1))]))
    return Sprite(c, cx, cy)


def lumber():
    w, h = 200, 120
    c = Canvas(w, h)
    cx, cy = w / 2, h - 50
    iso_box(c, cx - 20, cy - 8, 26, 16, _grain(WOOD_SHADE, 0.15), _grain(WOOD_LIT, 0.15), None, OUTLINE)
    pyramid_roof(c, cx - 20, cy - 24, 30, 16, 14, _grain((0.45, 0.32, 0.18, 1), 0.1), _grain((0.6, 0.44, 0.26, 1), 0.1), OUTLINE)
    for row in range(3):
        for k in range(4 - row):
            x, y = cx + 30 + k * 9 + row * 4.5, cy + 10 - row * 7 + k * 2
            log = sdf.circle(x, y, 4.2)
            c.fill(sdf.grow(log, 0.8), solid(OUTLINE))
            c.fill(log, radial(x - 1, y - 1, 5, [(0.0, (0.9, 0.75, 0.5, 1)), (1.0, (0.6, 0.42, 0.22, 1))]))
    for x, y in ((cx - 60, cy + 14), (cx + 64, cy - 16), (cx - 40, cy + 28)):
        c.fill(sdf.ellipse(x, y, 5, 2.6), solid((0.6, 0.45, 0.28, 1)))
        c.fill(sdf.ring(sdf.ellipse(x, y, 5, 2.6), 0.8), solid(OUTLINE))
    return Sprite(c, cx, cy)


def quarry(ore=None):
    """A mine in a rocky mound with a timbered entrance; ore heaps of the given colour (iron, or stone blocks)."""
    w, h = 200, 130
    c = Canvas(w, h)
    cx, cy = w / 2, h - 50
    mound = sdf.polygon([(cx - 74, cy + 10), (cx - 40, cy - 38), (cx + 6, cy - 52), (cx + 52, cy - 30), (cx + 76, cy + 8), (cx, cy + 30)])
    ground_shadow(c, cx + 16, cy + 10, 80, 22, 0.35)
    c.fill(sdf.grow(mound, 1.0), solid(OUTLINE))

    def rockface(x, y, d):
        lit = x < cx + 6 - (y - cy) * 0.4
        n = hash01(int(x / 4), int(y / 3), 21)
        base = (0.70, 0.64, 0.56) if lit else (0.44, 0.40, 0.37)
        return (base[0] * (0.9 + 0.2 * n), base[1] * (0.9 + 0.2 * n), base[2] * (0.9 + 0.2 * n), 1)
    c.fill(mound, rockface)
    ex, ey = cx - 6, cy - 2
    c.fill(sdf.round_rect(ex - 13, ey - 22, ex + 13, ey + 4, 9), solid((0.06, 0.04, 0.03, 1)))
    for x in (ex - 14, ex + 12):
        c.fill(sdf.rect(x, ey - 24, x + 3, ey + 4), solid(WOOD_LIT))
    c.fill(sdf.rect(ex - 16, ey - 27, ex + 16, ey - 23), solid(WOOD_SHADE))
    heap = (0.55, 0.35, 0.28, 1) if ore == "iron" else (0.82, 0.80, 0.74, 1)
    for k in range(7):
        x, y = cx + 34 + (k % 3) * 9 - (k // 3) * 4, cy + 16 - (k // 3) * 6
        if ore == "iron":
            c.fill(sdf.circle(x, y, 4), solid(heap))
            c.fill(sdf.circle(x - 1, y - 1, 1.5), solid((0.85, 0.6, 0.45, 1)))
        else:
            iso_box(c, x, y, 5, 5, solid((0.6, 0.58, 0.54, 1)), solid(heap), solid((0.92, 0.9, 0.86, 1)), OUTLINE)
    # the cart on its rails
    c.fill(sdf.segment(ex + 4, ey + 8, ex + 40, ey + 26, 1.0), solid((0.3, 0.25, 0.2, 1)))
    iso_box(c, ex + 24, ey + 18, 8, 7, solid(WOOD_SHADE), solid(WOOD_LIT), solid(heap), OUTLINE)
    return Sprite(c, cx, cy)

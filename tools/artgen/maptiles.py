"""The terrain tiles of the world map's atlas "MapAltas": grounds whose texture repeats with the tile
lattice, and what stands on them (trees, hills, peaks, palms), drawn back to front; water with beaches
toward the land; roads and rivers from the centre to the edges they leave by; bridges; the covers shown
under a unit. Each function returns a mapart.Sprite with its pivot on the diamond's top corner (covers:
on its centre)."""
import math

from canvas import Canvas
from mapart import (HALF_H, HALF_W, Sprite, TILE_H, above_base, edge_distance, edge_fade, edge_midpoint, fill_ground,
                    ground_shadow, lerp3, pfbm, scatter, shade_rgb, tile_canvas, tile_diamond)
from noise import hash01
from paint import clamp01, linear, mix, radial, smoothstep, solid, with_alpha
import sdf

GRASS_DARK = (0.27, 0.45, 0.16)
GRASS = (0.39, 0.58, 0.21)
GRASS_LIGHT = (0.52, 0.67, 0.27)
GRASS_DRY = (0.60, 0.62, 0.30)
FLOOR = (0.22, 0.36, 0.14)
ROCK_DARK = (0.33, 0.30, 0.28)
ROCK = (0.50, 0.46, 0.41)
ROCK_LIGHT = (0.68, 0.64, 0.57)
SNOW_SHADE = (0.70, 0.78, 0.90)
SNOW = (0.90, 0.93, 0.97)
SAND_DARK = (0.76, 0.62, 0.38)
SAND = (0.88, 0.77, 0.52)
SAND_LIGHT = (0.95, 0.87, 0.65)
STEPPE_DARK = (0.52, 0.52, 0.27)
STEPPE = (0.66, 0.63, 0.36)
STEPPE_LIGHT = (0.76, 0.71, 0.44)
DEEP = (0.08, 0.22, 0.44)
SEA = (0.14, 0.38, 0.62)
SHALLOW = (0.26, 0.60, 0.72)
FOAM = (0.93, 0.97, 1.0)
WET_SAND = (0.72, 0.62, 0.42)
DIRT_DARK = (0.40, 0.29, 0.18)
DIRT = (0.60, 0.46, 0.30)
DIRT_LIGHT = (0.72, 0.59, 0.41)
MUD = (0.30, 0.26, 0.16)
RIVER = (0.16, 0.38, 0.60)
RIVER_LIGHT = (0.34, 0.60, 0.76)
STONE_DARK = (0.46, 0.44, 0.42)
STONE = (0.66, 0.64, 0.60)
STONE_LIGHT = (0.80, 0.78, 0.73)
OUTLINE = (0.10, 0.08, 0.05, 1.0)

EDGES = (1, 2, 4, 8)


def rgba(c, a=1.0):
    return (c[0], c[1], c[2], a)


# ------------------------------------------------------------------ grounds (shaders of u, v)

def grass_at(u, v, seed=0):
    n = pfbm(u, v, 4, 3, 11)
    patch = pfbm(u, v, 2, 2, 12)
    c = lerp3(GRASS_DARK, GRASS_LIGHT, smoothstep(0.25, 0.8, n))
    c = lerp3(c, GRASS_DRY, 0.35 * smoothstep(0.55, 0.8, patch))
    fine = pfbm(u, v, 16, 2, 13 + seed)
    return shade_rgb(c, 0.93 + 0.14 * fine)


def rock_at(u, v):
    n = pfbm(u, v, 4, 3, 21)
    fine = pfbm(u, v, 16, 2, 22)
    return shade_rgb(lerp3(ROCK_DARK, ROCK_LIGHT, smoothstep(0.2, 0.85, n)), 0.9 + 0.2 * fine)


def snow_at(u, v):
    n = pfbm(u, v, 4, 3, 31)
    fine = pfbm(u, v, 16, 2, 32)
    return shade_rgb(lerp3(SNOW_SHADE, SNOW, smoothstep(0.2, 0.7, n)), 0.97 + 0.05 * fine)


def sand_at(u, v):
    n = pfbm(u, v, 4, 3, 41)
    ripple = math.sin(2 * math.pi * (2 * u + 3 * v + 0.6 * pfbm(u, v, 2, 2, 42)))
    c = lerp3(SAND_DARK, SAND_LIGHT, smoothstep(0.2, 0.85, n))
    return shade_rgb(c, 1.0 + 0.06 * ripple)


def steppe_at(u, v):
    n = pfbm(u, v, 4, 3, 51)
    fine = pfbm(u, v, 16, 2, 52)
    return shade_rgb(lerp3(STEPPE_DARK, STEPPE_LIGHT, smoothstep(0.25, 0.8, n)), 0.92 + 0.15 * fine)


def water_at(u, v, deep):
    n = pfbm(u, v, 4, 3, 61)
    base = lerp3(DEEP, SEA, 0.5 + 0.35 * n) if deep else lerp3(SEA, SHALLOW, 0.05 + 0.3 * n)
    wave = pfbm(u, v, 8, 2, 62)
    glint = smoothstep(0.70, 0.82, wave) * (0.5 + 0.5 * math.sin(2 * math.pi * (4 * u - 2 * v)))
    return lerp3(base, FOAM, 0.28 * glint)


# ------------------------------------------------------------------ things standing on the ground

def tuft(c, x, y, colour, size=1.0, seed=0):
    for i in range(3):
        ang = -0.5 + i * 0.5 + (hash01(i, seed, 5) - 0.5) * 0.4
        tx = x + math.sin(ang) * 5 * size
        ty = y - math.cos(ang) * 6 * size
        c.fill(sdf.segment(x, y, tx, ty, 0.7 * size), solid(rgba(colour)))


def flower(c, x, y, colour):
    c.fill(sdf.circle(x, y, 1.6), solid(rgba(colour)))
    c.fill(sdf.circle(x - 0.4, y - 0.4, 0.6), solid((1, 1, 0.9, 0.9)))


def deciduous(c, x, y, scale, hue):
    ground_shadow(c, x + 6 * scale, y + 1, 13 * scale, 5 * scale, 0.35)
    c.fill(sdf.round_rect(x - 2 * scale, y - 14 * scale, x + 2 * scale, y + 1, 1.5), solid((0.32, 0.2, 0.1, 1)))
    dark = mix(rgba(hue), (0.05, 0.12, 0.03, 1), 0.45)
    light = mix(rgba(hue), (0.85, 0.95, 0.5, 1), 0.35)
    blobs = [(-6, -20, 9), (6, -21, 9), (0, -29, 10), (-2, -22, 10)]
    shape = sdf.union(*[sdf.circle(x + bx * scale, y + by * scale, r * scale) for bx, by, r in blobs])
    c.fill(sdf.grow(shape, 1.0), solid((0.07, 0.12, 0.04, 0.9)))
    c.fill(shape, radial(x - 5 * scale, y - 32 * scale, 26 * scale, [(0.0, light), (0.55, rgba(hue)), (1.0, dark)]))
    for i in range(5):
        hx = x + (hash01(i, int(x * 7), 3) - 0.6) * 14 * scale
        hy = y - (18 + hash01(int(y * 5), i, 4) * 14) * scale
        c.fill(sdf.circle(hx, hy, 2.2 * scale), solid(with_alpha(light, 0.55)))


def conifer(c, x, y, scale, hue, snow=False):
    ground_shadow(c, x + 6 * scale, y + 1, 10 * scale, 4 * scale, 0.35)
    c.fill(sdf.rect(x - 1.6 * scale, y - 8 * scale, x + 1.6 * scale, y + 1), solid((0.30, 0.19, 0.1, 1)))
    layers = [(y - 6 * scale, 11, 14), (y - 15 * scale, 9, 13), (y - 23 * scale, 6.5, 12)]
    dark = mix(rgba(hue), (0.02, 0.08, 0.04, 1), 0.5)
    light = mix(rgba(hue), (0.7, 0.9, 0.6, 1), 0.3)
    for base, half, height in layers:
        tri = sdf.polygon([(x - half * scale, base), (x + half * scale, base), (x, base - height * scale)])
        c.fill(sdf.grow(tri, 0.9), solid((0.04, 0.09, 0.04, 0.9)))
        c.fill(tri, linear(x - half * scale, base, x + half * scale, base, [(0.0, light), (0.45, rgba(hue)), (1.0, dark)]))
        if snow:
            cap = sdf.intersect(tri, sdf.rect(x - half * scale, base - height * scale, x + half * scale, base - height * scale * 0.45))
            c.fill(cap, solid((0.95, 0.97, 1.0, 0.95)))


def palm(c, x, y, scale):
    ground_shadow(c, x + 9 * scale, y + 1, 12 * scale, 4 * scale, 0.3)
    trunk = sdf.union(*[sdf.circle(x + math.sin(t * 0.9) * 4 * scale, y - t * 26 * scale, 2.2 * scale) for t in [i / 10 for i in range(11)]])
    c.fill(trunk, solid((0.52, 0.38, 0.22, 1)))
    tx, ty = x + math.sin(0.9) * 4 * scale, y - 26 * scale
    for k in range(6):
        ang = k * math.pi / 3 + 0.3
        ex, ey = tx + math.cos(ang) * 15 * scale, ty + math.sin(ang) * 6 * scale + 4 * scale
        c.fill(sdf.segment(tx, ty, ex, ey, 2.4 * scale), solid((0.22, 0.48, 0.18, 1)))
        c.fill(sdf.segment(tx, ty - 0.8, (tx + ex) / 2, (ty + ey) / 2 - 1, 1.0 * scale), solid((0.45, 0.7, 0.3, 0.9)))


def rock(c, x, y, r, colour=ROCK):
    ground_shadow(c, x + r * 0.5, y + 1, r * 1.2, r * 0.45, 0.35)
    shape = sdf.polygon([(x - r, y), (x - r * 0.6, y - r * 0.8), (x + r * 0.2, y - r), (x + r, y - r * 0.3), (x + r * 0.8, y + r * 0.2)])
    c.fill(sdf.grow(shape, 0.8), solid((0.15, 0.13, 0.11, 0.9)))
    c.fill(shape, linear(x - r, y - r, x + r, y, [(0.0, rgba(lerp3(colour, (1, 1, 1), 0.3))), (1.0, rgba(shade_rgb(colour, 0.6)))]))


# ------------------------------------------------------------------ land tiles

def _scatter_tufts(c, top, seed, count, colour):
    for i, (x, y) in enumerate(scatter(seed, count, top, 0.12, 9)):
        tuft(c, x, y, colour, 0.8 + 0.4 * hash01(i, seed, 7), seed + i)


def grass(variant):
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: grass_at(u, v))
    _scatter_tufts(c, 0, 100 + variant, 10 + variant * 3, shade_rgb(GRASS_DARK, 0.8))
    _scatter_tufts(c, 0, 200 + variant, 6, GRASS_LIGHT)
    if variant == 3:
        for x, y in scatter(301, 3, 0, 0.3, 30):
            rock(c, x, y, 4.5)
    if variant == 4:
        for x, y in scatter(302, 6, 0, 0.25, 14):
            c.fill(sdf.ellipse(x, y, 5, 2.5), solid((0.35, 0.5, 0.15, 0.6)))
    return Sprite(c, 100, 0)


def meadow(variant):
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: lerp3(grass_at(u, v), GRASS_LIGHT, 0.2 * edge_fade(x, y, 0, 20)))
    _scatter_tufts(c, 0, 400 + variant, 10, shade_rgb(GRASS_DARK, 0.85))
    colours = [(0.95, 0.85, 0.25), (0.92, 0.42, 0.55), (0.95, 0.95, 0.98), (0.62, 0.5, 0.92)]
    for i, (x, y) in enumerate(scatter(410 + variant, 34, 0, 0.1, 6)):
        flower(c, x, y, colours[(i + variant) % len(colours)])
    return Sprite(c, 100, 0)


def forest(variant):
    top = 60
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: lerp3(grass_at(u, v), FLOOR, 0.75 * edge_fade(x, y, top, 26)))
    spots = scatter(500 + variant, 9, top, 0.22, 22)
    hues = [(0.20, 0.45, 0.16), (0.28, 0.52, 0.18), (0.16, 0.40, 0.20), (0.34, 0.55, 0.20)]
    for i, (x, y) in enumerate(spots):
        s = 0.85 + 0.35 * hash01(i, variant, 9)
        kind = variant if variant < 3 else (1 if hash01(i, 77, 1) < 0.5 else 2)
        if kind == 1:
            deciduous(c, x, y, s, hues[i % 4])
        else:
            conifer(c, x, y, s * 1.1, (0.10 + 0.04 * (i % 3), 0.34 + 0.05 * (i % 2), 0.20))
    return Sprite(c, 100, top)


ROCK_PALETTE = ((0.55, 0.49, 0.41), (0.80, 0.74, 0.64), (0.27, 0.25, 0.25), (0.44, 0.40, 0.37), (0.30, 0.42, 0.18), (0.18, 0.28, 0.13))


def _massif(c, top, peaks, palette, snow, seed, ragged=1.0):
    """A mass standing on the whole diamond: its skyline rises from the side corners to rounded peaks
    (x, half-width, height above the corners' line), and its foot is the diamond's two lower edges. Slopes
    facing the light are lit, the far ones shaded, the foot fades into the ground, snow lies above a
    ragged line on snowy peaks."""
    lit_lo, lit_hi, dark_lo, dark_hi, foot_lit, foot_dark = palette
    side = top + HALF_H

    def skyline(x):
        taper = max(0.0, math.sin(math.pi * min(max(x, 0.0), 200.0) / 200.0)) ** 0.3
        best, who = 0.0, 0
        for i, (px, w, h) in enumerate(peaks):
            hh = h * math.exp(-1.1 * ((x - px) / w) ** 2)
            if hh > best:
                best, who = hh, i
        return best * taper, who
    outline = [(0.0, side)]
    for i in range(1, 80):
        x = i * 2.5
        h, _ = skyline(x)
        jag = ragged * ((hash01(i, seed, 1) - 0.5) * 3.0 + (hash01(i // 3, seed, 2) - 0.5) * 4.0) * min(1.0, h / 30.0)
        outline.append((x, side - max(0.0, h + jag)))
    outline += [(200.0, side), (100.0, top + TILE_H)]
    shape = sdf.intersect(sdf.polygon(outline), tile_diamond_column(top))
    c.fill(sdf.grow(sdf.intersect(sdf.polygon(outline[:-1]), sdf.rect(0, 0, 200, side)), 1.0), solid((0.12, 0.10, 0.08, 0.55 * ragged)))

    def paint(x, y, d):
        h, who = skyline(x)
        px, w, ph = peaks[who]
        ground = top + TILE_H - abs(x - 100.0) * 0.5
        rel = max(0.0, min(1.0, (side - y) / max(ph, 1.0)))
        foot = 1.0 - smoothstep(0.0, 26.0, ground - y)
        lit = x < px - 2 + (1.0 - rel) * 6
        n = hash01(int(x / 3), int(y / 2), seed)
        gully = 0.5 + 0.5 * math.sin((x - px) * 0.42 + (y - side) * (0.25 if lit else -0.25) + seed)
        if lit:
            col = lerp3(lit_lo, lit_hi, 0.2 + 0.4 * rel + 0.25 * n)
        else:
            col = lerp3(dark_lo, dark_hi, 0.2 + 0.35 * rel + 0.2 * n)
        col = shade_rgb(col, 0.9 + 0.14 * gully * ragged)
        col = lerp3(col, foot_lit if lit else foot_dark, 0.75 * foot)
        if snow:
            line = 0.55 + 0.1 * math.sin(x * 0.27 + seed) + 0.08 * (hash01(int(x / 3), 1, seed) - 0.5)
            if rel > line:
                col = (0.97, 0.98, 1.0) if lit else lerp3(SNOW_SHADE, (0.55, 0.62, 0.76), 0.4)
        return rgba(col)
    c.fill(shape, paint)


def tile_diamond_column(top):
    """The diamond and everything straight above it: what a tall tile may cover."""
    def f(x, y):
        return max(above_base(top)(x, y), -x, x - 200.0)
    return f


def hills(variant):
    """Rolling ground: broad low rises shaded softly from the light, close to the grass's colour; each
    stands clear of the diamond's lower edges, where the tiles in front draw over it."""
    top = 24
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: grass_at(u, v))
    mounds = {1: [(72, top + 60, 40, 16), (132, top + 66, 32, 12)],
              2: [(100, top + 58, 56, 21)],
              3: [(60, top + 60, 28, 11), (112, top + 52, 40, 17), (148, top + 70, 22, 9)]}[variant]
    for mx, my, rx, ry in mounds:
        ground_shadow(c, mx + 12, my + 2, rx * 0.9, ry * 0.4, 0.22)
        dome = sdf.intersect(sdf.intersect(sdf.ellipse(mx, my, rx, ry * 1.9), sdf.rect(mx - rx - 2, my - ry * 2, mx + rx + 2, my + 0.5)), above_base(top))

        def hill_paint(x, y, d, mx=mx, my=my, rx=rx, ry=ry):
            nx, ny = (x - mx) / rx, (my - y) / (ry * 1.9)
            light = clamp01(0.55 - 0.65 * nx + 0.25 * ny)
            u, v = (x - 100) / 100, (y - top - 50) / 50
            ground = grass_at((u + v) * 0.5, (u - v) * 0.5)
            return rgba(shade_rgb(ground, 0.8 + 0.38 * light))
        c.fill(dome, hill_paint)
        for i in range(3):
            hx = mx - rx * 0.45 + i * rx * 0.42
            tuft(c, hx, my - ry * (0.5 + 0.4 * (i % 2)), shade_rgb(GRASS_DARK, 0.75), 0.7, i)
        if variant != 2:
            rock(c, mx + rx * 0.35, my - 3, 3.2, (0.56, 0.53, 0.47))
    return Sprite(c, 100, top)


def mountain(variant, snow=False):
    top = 104
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: lerp3(rock_at(u, v), snow_at(u, v) if snow else GRASS_DARK, 0.45))
    peaks = {
        1: [(60, 62, 70), (116, 78, 112), (170, 54, 58)],
        2: [(78, 84, 100), (146, 66, 84)],
        3: [(100, 96, 108), (166, 52, 60), (34, 50, 50)],
    }[variant]
    _massif(c, top, peaks, ROCK_PALETTE, snow, variant * 10)
    return Sprite(c, 100, top)


def snowfield(variant):
    top = 44 if variant == 2 else 0
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: snow_at(u, v))
    for i, (x, y) in enumerate(scatter(800 + variant, 14, top, 0.1, 8)):
        c.fill(sdf.ellipse(x, y, 4, 1.4), solid((0.62, 0.7, 0.84, 0.45)))
    if variant == 2:
        for i, (x, y) in enumerate(scatter(810, 5, top, 0.3, 28)):
            conifer(c, x, y, 0.9 + 0.2 * hash01(i, 8, 1), (0.12, 0.3, 0.24), snow=True)
    return Sprite(c, 100, top)


def desert(variant):
    top = 20 if variant == 3 else 0
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: sand_at(u, v))
    if variant == 2:
        for x, y in scatter(901, 3, top, 0.3, 30):
            c.fill(sdf.ellipse(x, y, 12, 3), solid((0.72, 0.58, 0.34, 0.35)))
    if variant == 3:
        for i, (x, y) in enumerate(scatter(902, 3, top, 0.3, 34)):
            rock(c, x, y, 6 + 3 * hash01(i, 3, 2), (0.70, 0.52, 0.36))
        for x, y in scatter(903, 2, top, 0.35, 40):
            cactus(c, x, y)
    return Sprite(c, 100, top)


def cactus(c, x, y):
    ground_shadow(c, x + 4, y + 1, 6, 2, 0.3)
    green = (0.30, 0.55, 0.28, 1)
    shape = sdf.union(sdf.segment(x, y, x, y - 16, 2.6), sdf.segment(x - 5, y - 8, x - 5, y - 12, 1.8), sdf.segment(x - 5, y - 8, x, y - 8, 1.8),
                      sdf.segment(x + 5, y - 10, x + 5, y - 15, 1.8), sdf.segment(x + 5, y - 10, x, y - 10, 1.8))
    c.fill(sdf.grow(shape, 0.8), solid((0.1, 0.2, 0.08, 0.9)))
    c.fill(shape, linear(x - 6, y, x + 6, y, [(0.0, (0.5, 0.75, 0.4, 1)), (1.0, green)]))


def oasis():
    top = 40
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: sand_at(u, v))
    cx, cy = 100, top + 54
    c.fill(sdf.ellipse(cx, cy, 46, 20), solid(rgba((0.45, 0.55, 0.25))))
    c.fill(sdf.ellipse(cx, cy, 36, 14), radial(cx - 8, cy - 4, 40, [(0.0, rgba(SHALLOW)), (1.0, rgba(SEA))]))
    c.fill(sdf.ring(sdf.ellipse(cx, cy, 36, 14), 1.2), solid((0.9, 0.95, 1.0, 0.5)))
    palm(c, 66, top + 46, 1.0)
    palm(c, 136, top + 58, 0.9)
    palm(c, 104, top + 74, 1.05)
    return Sprite(c, 100, top)


def steppe(variant):
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: steppe_at(u, v))
    for i, (x, y) in enumerate(scatter(1000 + variant, 16, 0, 0.1, 8)):
        tuft(c, x, y, (0.50, 0.46, 0.22) if i % 2 else (0.78, 0.72, 0.44), 0.9, i)
    if variant == 2:
        for x, y in scatter(1010, 3, 0, 0.3, 30):
            rock(c, x, y, 4, (0.58, 0.52, 0.42))
    return Sprite(c, 100, 0)


def city_site():
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: lerp3(grass_at(u, v), DIRT_LIGHT, 0.35 * edge_fade(x, y, 0, 30)))
    for bx, by in ((60, 50), (100, 30), (140, 50), (100, 70)):
        c.fill(sdf.round_rect(bx - 2, by - 8, bx + 2, by + 1, 1), solid((0.45, 0.32, 0.18, 1)))
        c.fill(sdf.rect(bx - 2, by - 8, bx + 2, by - 6), solid((0.85, 0.2, 0.15, 1)))
    return Sprite(c, 100, 0)


def wonder_site():
    top = 16
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: grass_at(u, v))
    for k in range(10):
        a = k * math.pi / 5
        x, y = 100 + math.cos(a) * 58, top + 50 + math.sin(a) * 27
        ground_shadow(c, x + 3, y + 1, 5, 2, 0.3)
        stone = sdf.round_rect(x - 3.5, y - 14, x + 3.5, y + 1, 1.5)
        c.fill(sdf.grow(stone, 0.8), solid((0.15, 0.14, 0.13, 0.9)))
        c.fill(stone, linear(x - 3.5, y, x + 3.5, y, [(0.0, rgba(STONE_LIGHT)), (1.0, rgba(STONE_DARK))]))
    return Sprite(c, 100, top)


# ------------------------------------------------------------------ water

def deep_sea():
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: water_at(u, v, True))
    return Sprite(c, 100, 0)


def water():
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: water_at(u, v, False))
    return Sprite(c, 100, 0)


def shore(mask):
    c = tile_canvas(0)

    def shader(u, v, x, y):
        d = min((edge_distance(x, y, 0, bit) for bit in EDGES if mask & bit), default=1e9)
        width = 13.0 + 7.0 * pfbm(u, v, 4, 2, 71)
        sea = water_at(u, v, False)
        if d < width:
            sand = lerp3(SAND, WET_SAND, smoothstep(width - 8, width, d))
            return sand
        foam = 1.0 - smoothstep(0.0, 2.5, d - width)
        shallow = 1.0 - smoothstep(0.0, 16.0, d - width)
        col = lerp3(sea, SHALLOW, 0.6 * shallow)
        return lerp3(col, FOAM, 0.85 * foam)
    fill_ground(c, 0, shader)
    return Sprite(c, 100, 0)


# ------------------------------------------------------------------ roads, rivers, bridges

def _centre(top):
    return HALF_W, top + HALF_H


def _lines(mask, top, overshoot=6.0):
    cx, cy = _centre(top)
    out = []
    for bit in EDGES:
        if mask & bit:
            ex, ey = edge_midpoint(bit, top)
            dx, dy = ex - cx, ey - cy
            ln = math.hypot(dx, dy)
            out.append((cx, cy, ex + dx / ln * overshoot, ey + dy / ln * overshoot))
    return out


def road(mask):
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: grass_at(u, v))
    segs = _lines(mask, 0)
    cx, cy = _centre(0)
    if segs:
        bed = sdf.union(*[sdf.segment(a, b, x, y, 11.5) for a, b, x, y in segs], sdf.ellipse(cx, cy, 12.5, 8))
    else:
        bed = sdf.ellipse(cx, cy, 16, 9)
    clip = tile_diamond(0)
    c.fill(sdf.intersect(sdf.grow(bed, 1.6), clip), solid((0.30, 0.36, 0.14, 0.55)))
    bed = sdf.intersect(bed, clip)

    def dirt(x, y, d):
        n = hash01(int(x / 2), int(y / 2), 5)
        col = lerp3(DIRT, DIRT_LIGHT, 0.4 + 0.4 * n)
        return rgba(lerp3(col, DIRT_DARK, smoothstep(-4.0, 0.0, d) * 0.6))
    c.fill(bed, dirt)
    # wheel ruts along each branch
    for a, b, x, y in segs:
        nx, ny = -(y - b), (x - a)
        ln = math.hypot(nx, ny)
        nx, ny = nx / ln * 4.5, ny / ln * 4.5
        for s in (-1, 1):
            rut = sdf.intersect(sdf.segment(a + nx * s, b + ny * s, x + nx * s, y + ny * s, 0.9), clip)
            c.fill(rut, solid((0.42, 0.31, 0.19, 0.35)))
    for i, (x, y) in enumerate(scatter(1100 + mask, 8, 0, 0.1, 10)):
        if bed(x, y) < -2:
            c.fill(sdf.circle(x, y, 1.1), solid((0.82, 0.74, 0.6, 0.8)))
    return Sprite(c, 100, 0)


def _river_channel(c, mask, top, clip):
    segs = _lines(mask, top)
    cx, cy = _centre(top)
    if segs:
        straight = sdf.union(*[sdf.segment(a, b, x, y, 12.5) for a, b, x, y in segs], sdf.ellipse(cx, cy, 13, 9))
    else:
        straight = sdf.ellipse(cx, cy, 24, 12)

    c.fill(sdf.intersect(sdf.grow(straight, 3.4), clip), solid(rgba(MUD, 0.7)))
    c.fill(sdf.intersect(sdf.grow(straight, 1.4), clip), solid(rgba((0.46, 0.42, 0.30), 0.9)))
    channel = sdf.intersect(straight, clip)

    def flow(x, y, d):
        depth = smoothstep(0.0, -8.0, d)
        col = lerp3(RIVER_LIGHT, RIVER, depth)
        ripple = 0.5 + 0.5 * math.sin(x * 0.45 + y * 0.9 + hash01(int(x / 6), int(y / 3), 9) * 3)
        return rgba(lerp3(col, (0.85, 0.95, 1.0), 0.18 * ripple * depth))
    c.fill(channel, flow)
    return channel


def river(mask):
    c = tile_canvas(0)
    fill_ground(c, 0, lambda u, v, x, y: grass_at(u, v))
    _river_channel(c, mask, 0, tile_diamond(0))
    for i, (x, y) in enumerate(scatter(1200 + mask, 6, 0, 0.1, 14)):
        tuft(c, x, y, shade_rgb(GRASS_DARK, 0.8), 0.9, i)
    return Sprite(c, 100, 0)


def bridge(road_axis):
    """road_axis 5 (NE|SW) or 10 (SE|NW): the road's edges; the river runs across the other axis."""
    top = 12
    c = tile_canvas(top)
    fill_ground(c, top, lambda u, v, x, y: grass_at(u, v))
    clip = tile_diamond(top)
    river_mask = 15 - road_axis
    _river_channel(c, river_mask, top, clip)
    segs = _lines(road_axis, top)
    road_bed = sdf.intersect(sdf.union(*[sdf.segment(a, b, x, y, 9.5) for a, b, x, y in segs]), clip)
    c.fill(road_bed, solid(rgba(DIRT)))
    (a, b, x1, y1), (_, _, x2, y2) = segs
    # the deck: planks across the road's direction, over the water in the middle
    dx, dy = x1 - x2, y1 - y2
    ln = math.hypot(dx, dy)
    ux, uy = dx / ln, dy / ln
    nx, ny = -uy, ux
    cx, cy = _centre(top)
    half_len, half_w = 30.0, 11.0
    deck = sdf.polygon([(cx + ux * half_len + nx * half_w, cy + uy * half_len + ny * half_w - 4),
                        (cx - ux * half_len + nx * half_w, cy - uy * half_len + ny * half_w - 4),
                        (cx - ux * half_len - nx * half_w, cy - uy * half_len - ny * half_w - 4),
                        (cx + ux * half_len - nx * half_w, cy + uy * half_len - ny * half_w - 4)])
    c.shadow(deck, 3, 5, 3, (0.02, 0.05, 0.08, 0.45))
    c.fill(sdf.grow(deck, 1.2), solid((0.18, 0.1, 0.05, 1)))

    def planks(x, y, d):
        t = (x - cx) * ux + (y - cy) * uy
        stripe = 0.5 + 0.5 * math.cos(t * 1.4)
        return rgba(lerp3((0.46, 0.30, 0.16), (0.66, 0.48, 0.28), stripe))
    c.fill(deck, planks)
    for s in (-1, 1):
        rx, ry = nx * (half_w - 1) * s, ny * (half_w - 1) * s - 4
        rail = sdf.segment(cx - ux * half_len + rx, cy - uy * half_len + ry - 3, cx + ux * half_len + rx, cy + uy * half_len + ry - 3, 1.3)
        c.fill(rail, solid((0.30, 0.18, 0.08, 1)))
        for k in range(-2, 3):
            px, py = cx + ux * k * 13 + rx, cy + uy * k * 13 + ry
            c.fill(sdf.segment(px, py, px, py - 4, 1.0), solid((0.30, 0.18, 0.08, 1)))
    return Sprite(c, 100, top)


# ------------------------------------------------------------------ covers under units

def cover_city():
    """wmap_101: the paved ground of a city, pivot on the centre."""
    c = tile_canvas(0)

    def paving(u, v, x, y):
        fade = edge_fade(x, y, 0, 16)
        gu, gv = (x - 100) / 12.0 + (y - 50) / 6.0, (x - 100) / 12.0 - (y - 50) / 6.0
        seam = min(abs(gu - round(gu)), abs(gv - round(gv)))
        stone = lerp3(STONE, STONE_LIGHT, hash01(round(gu), round(gv), 7))
        stone = lerp3(stone, STONE_DARK, 1.0 - smoothstep(0.04, 0.12, seam))
        return lerp3(grass_at(u, v), stone, fade)
    fill_ground(c, 0, paving)
    return Sprite(c, 100, 50)


def cover_field():
    """wmap_800: trampled earth where a camp or a field stands, pivot on the centre."""
    c = tile_canvas(0)

    def earth(u, v, x, y):
        fade = edge_fade(x, y, 0, 22)
        n = pfbm(u, v, 8, 2, 81)
        dirt = lerp3(DIRT_DARK, DIRT_LIGHT, 0.3 + 0.5 * n)
        return lerp3(grass_at(u, v), dirt, fade * 0.9)
    fill_ground(c, 0, earth)
    for i, (x, y) in enumerate(scatter(1300, 10, 0, 0.3, 10)):
        c.fill(sdf.circle(x, y, 1.3), solid((0.78, 0.7, 0.56, 0.8)))
    return Sprite(c, 100, 50)

"""The battle screen's ground, 1280 x 720: a meadow seen from above and a little from the front, trampled
bare where the armies meet in the middle, with tufts, stones and flowers, a forest edge along the top,
bushes and rocks along the bottom, and a vignette that keeps the eye on the field. Every layer is a
function of the pixel position and fixed-seed noise, so the picture is the same on every run.
"""
import math

from canvas import Canvas
from noise import fbm2, hash01
from paint import clamp01, hex_colour, mix, smoothstep, solid, radial, with_alpha
import sdf

W, H = 1280, 720
# the band the armies fight in, and the margins the screen's bars cover
FIELD_TOP, FIELD_BOTTOM = 120, 640

GRASS_DARK = hex_colour("#3E5A22")
GRASS = hex_colour("#5F8232")
GRASS_LIGHT = hex_colour("#86A848")
GRASS_DRY = hex_colour("#A39A52")
DIRT = hex_colour("#8C6E45")
DIRT_DARK = hex_colour("#5E4528")
MUD = hex_colour("#6B5236")
FOREST = hex_colour("#1E3414")
FOREST_LIT = hex_colour("#4F7A2C")


def _trampled(x, y):
    """How bare the ground is: most in the middle where the lines clash, in ragged patches."""
    centre = math.exp(-((x - W / 2) / 250.0) ** 2) * (1 - smoothstep(FIELD_BOTTOM - 60, FIELD_BOTTOM + 40, y)) * smoothstep(FIELD_TOP - 20, FIELD_TOP + 90, y)
    n = fbm2(x * 0.012, y * 0.016, 5, 11)
    paths = 0.0
    for row in (0.28, 0.5, 0.72):
        ry = FIELD_TOP + (FIELD_BOTTOM - FIELD_TOP) * row + (fbm2(x * 0.004, row * 9, 3, 5) - 0.5) * 60
        paths = max(paths, math.exp(-((y - ry) / 16.0) ** 2) * 0.55)
    return clamp01(smoothstep(0.42, 0.68, n * 0.6 + centre * 0.55 + paths * 0.5))


def ground(x, y):
    depth = y / H
    n = fbm2(x * 0.006, y * 0.009, 5, 3)
    fine = fbm2(x * 0.08, y * 0.1, 3, 17)
    grass = mix(GRASS_DARK, GRASS, smoothstep(0.25, 0.7, n))
    grass = mix(grass, GRASS_LIGHT, smoothstep(0.55, 0.85, fbm2(x * 0.02 + 4, y * 0.025, 4, 23)) * 0.5)
    grass = mix(grass, GRASS_DRY, smoothstep(0.62, 0.85, fbm2(x * 0.004 + 9, y * 0.005, 3, 31)) * 0.45)
    bare = _trampled(x, y)
    soil = mix(DIRT, DIRT_DARK, smoothstep(0.3, 0.8, fine))
    soil = mix(soil, MUD, smoothstep(0.6, 0.8, fbm2(x * 0.03, y * 0.04, 3, 41)) * 0.6)
    colour = mix(grass, soil, bare)
    # blades: fine light and dark speckle over the grass
    colour = mix(colour, (0, 0, 0, 1) if fine < 0.5 else (1, 1, 0.85, 1), abs(fine - 0.5) * 0.18 * (1 - bare))
    # the far part is lighter and a little hazy
    haze = (1 - depth) * 0.16
    return mix(colour, hex_colour("#C8D6B0"), haze)


def paint_ground(c):
    p = c.px
    for y in range(H):
        for x in range(W):
            r, g, b, _ = ground(x + 0.5, y + 0.5)
            k = (y * W + x) * 4
            p[k], p[k + 1], p[k + 2], p[k + 3] = r, g, b, 1.0


def _scatter(seed, count, top, bottom):
    """count fixed pseudo-random points (x, y, size in 0..1) in the band top..bottom."""
    for i in range(count):
        yield (hash01(i, 1, seed) * W, top + hash01(i, 2, seed) * (bottom - top), hash01(i, 3, seed))


def paint_details(c):
    # grass tufts: a few short blades leaning every way
    for x, y, s in _scatter(101, 900, FIELD_TOP - 20, H):
        if _trampled(x, y) > 0.5:
            continue
        shade = mix(GRASS_DARK, GRASS_LIGHT, hash01(int(x), int(y), 7))
        for k in range(4):
            angle = math.radians(-90 + (k - 1.5) * 22 + (hash01(k, int(x), 9) - 0.5) * 20)
            length = 4 + s * 5
            blade = sdf.segment(x + k - 1.5, y, x + k - 1.5 + math.cos(angle) * length, y + math.sin(angle) * length, 0.55)
            c.fill(blade, solid(with_alpha(shade, 0.85)))
    # pebbles, mostly where the ground is bare
    for x, y, s in _scatter(202, 260, FIELD_TOP, FIELD_BOTTOM + 40):
        if _trampled(x, y) < 0.3 and s < 0.6:
            continue
        r = 1.5 + s * 2.8
        stone = sdf.ellipse(x, y, r * 1.3, r)
        c.fill(sdf.moved(stone, 0.8, 1.2), solid((0.1, 0.08, 0.05, 0.35)))
        c.fill(stone, solid(mix(hex_colour("#A79F90"), hex_colour("#6E675C"), hash01(int(x), 4, 5))))
        c.fill(sdf.circle(x - r * 0.4, y - r * 0.4, r * 0.35), solid((1, 1, 1, 0.25)))
    # meadow flowers on the untouched grass
    for x, y, s in _scatter(303, 240, FIELD_TOP, H):
        if _trampled(x, y) > 0.2:
            continue
        colour = (hex_colour("#F2E6A0"), hex_colour("#FFFFFF"), hex_colour("#D98AC8"))[int(s * 3) % 3]
        c.fill(sdf.circle(x, y, 1.4), solid(with_alpha(colour, 0.9)))
    # scuffs and hoof marks in the trampled middle
    for x, y, s in _scatter(404, 220, FIELD_TOP + 40, FIELD_BOTTOM - 20):
        if _trampled(x, y) < 0.55:
            continue
        mark = sdf.rotated(sdf.ellipse(x, y, 3.5 + s * 3, 1.4), x, y, (s - 0.5) * 60)
        c.fill(mark, solid((0.2, 0.13, 0.07, 0.35)))


def _canopy(c, cx, cy, r, seed):
    """A tree crown from above and the front: clustered leaf balls, lit from the top left."""
    blobs = []
    for k in range(7):
        a = hash01(k, 1, seed) * math.tau
        d = hash01(k, 2, seed) * r * 0.55
        blobs.append((cx + math.cos(a) * d, cy + math.sin(a) * d * 0.8, r * (0.45 + hash01(k, 3, seed) * 0.3)))
    crown = sdf.union(*[sdf.circle(x, y, br) for x, y, br in blobs])
    c.shadow(crown, 6, 10, 10, (0.02, 0.04, 0.01, 0.5))
    c.fill(crown, solid(FOREST))
    for x, y, br in blobs:
        c.fill(sdf.circle(x - br * 0.25, y - br * 0.3, br * 0.7),
               radial(x - br * 0.45, y - br * 0.5, br * 1.1, [(0.0, with_alpha(FOREST_LIT, 0.9)), (1.0, with_alpha(FOREST_LIT, 0.0))]))


def paint_edges(c):
    # the forest edge along the top, crowns overlapping back to front
    for i in range(46):
        x = i * 29 + hash01(i, 5, 61) * 18 - 10
        y = 18 + hash01(i, 6, 61) * 70
        _canopy(c, x, y, 30 + hash01(i, 7, 61) * 18, 500 + i)
    # bushes and rocks along the bottom
    for i in range(24):
        x = i * 56 + hash01(i, 5, 71) * 30
        y = 668 + hash01(i, 6, 71) * 50
        if hash01(i, 8, 71) < 0.3:
            rock = sdf.polygon([(x - 22, y + 8), (x - 16, y - 10), (x + 2, y - 18), (x + 20, y - 8), (x + 24, y + 9)])
            c.shadow(rock, 4, 6, 6, (0.02, 0.02, 0.01, 0.55))
            c.fill(rock, solid(hex_colour("#7E786C")))
            c.bevel(rock, 5, 0.5, 0.45)
        else:
            _canopy(c, x, y, 22 + hash01(i, 7, 71) * 12, 900 + i)


def vignette(c):
    p = c.px
    for y in range(H):
        for x in range(W):
            dx, dy = (x - W / 2) / (W * 0.62), (y - H * 0.52) / (H * 0.66)
            f = 1.0 - 0.55 * smoothstep(0.55, 1.15, math.hypot(dx, dy))
            k = (y * W + x) * 4
            p[k] *= f
            p[k + 1] *= f
            p[k + 2] *= f


def render():
    c = Canvas(W, H)
    paint_ground(c)
    paint_details(c)
    paint_edges(c)
    vignette(c)
    data = c.rgba_bytes()
    rgb = bytearray(W * H * 3)
    rgb[0::3] = data[0::4]
    rgb[1::3] = data[1::4]
    rgb[2::3] = data[2::4]
    return bytes(rgb)

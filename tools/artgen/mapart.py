"""Shared pieces of the world-map art: the isometric tile diamond, noise that repeats with the tile
lattice (so neighbouring tiles of one ground meet without a seam), ground shaders, and isometric boxes
and roofs for buildings.

Tiles are 200 x 100 pixel diamonds (2 x 1 map units at 100 pixels per unit). A tile sprite has `top`
extra pixels above its diamond for what stands on it (trees, peaks); its pivot is the diamond's top
corner, where the map places it. Light comes from the upper left.
"""
import math

from canvas import Canvas
from noise import hash01
from paint import clamp01, mix, smoothstep

TILE_W, TILE_H = 200, 100
HALF_W, HALF_H = 100.0, 50.0
# pixels per unit of the diamond's "distance" |dx|/100 + |dy|/50 − 1
EDGE_SCALE = 1.0 / math.sqrt((1 / HALF_W) ** 2 + (1 / HALF_H) ** 2)
GROW = 1.6  # diamonds are drawn this much larger, so neighbours overlap fully opaque instead of showing a seam


class Sprite:
    """A drawn sprite and its pivot in pixels from the top-left corner."""

    def __init__(self, canvas, pivot_x, pivot_y):
        self.canvas = canvas
        self.pivot_x = pivot_x
        self.pivot_y = pivot_y

    @property
    def pivot(self):
        """The pivot as the atlas writes it: fractions of the size, y from the bottom."""
        return [round(self.pivot_x / self.canvas.width, 4), round(1.0 - self.pivot_y / self.canvas.height, 4)]


def as_paint(p):
    """A paint from a paint or a plain colour."""
    if callable(p):
        return p
    colour = p if len(p) == 4 else (*p, 1.0)
    return lambda x, y, d: colour


def tile_canvas(top):
    return Canvas(TILE_W, TILE_H + top)


def diamond(cx, cy, hw=HALF_W, hh=HALF_H):
    """Signed distance (pixels, roughly) to a diamond with half-width hw and half-height hh."""
    scale = 1.0 / math.sqrt((1 / hw) ** 2 + (1 / hh) ** 2)

    def f(x, y):
        return (abs(x - cx) / hw + abs(y - cy) / hh - 1.0) * scale
    return f


def tile_diamond(top):
    return diamond(HALF_W, top + HALF_H, HALF_W + GROW, HALF_H + GROW * 0.5)


def above_base(top):
    """Everything above the diamond's two lower edges (and their extensions): what a tile's tall
    sprite may cover, since the tiles in front draw over the rest."""
    cx, base = HALF_W, top + TILE_H
    k = 1.0 / math.sqrt(1.0 + 0.25)

    def f(x, y):
        return (y - (base - abs(x - cx) * 0.5)) * k
    return f


def lattice_uv(x, y, top):
    """Coordinates in which the tile lattice is the integer lattice: a tile's texture repeats on its neighbours."""
    # the basis (100, 50), (100, -50) spans the lattice of tile centres without shear
    lx, ly = (x - HALF_W) / HALF_W, (y - top - HALF_H) / HALF_H
    return (lx + ly) * 0.5, (lx - ly) * 0.5


def _pvalue(u, v, period, seed):
    iu, iv = math.floor(u), math.floor(v)
    fu, fv = u - iu, v - iv
    su, sv = fu * fu * (3 - 2 * fu), fv * fv * (3 - 2 * fv)
    a = hash01(iu % period, iv % period, seed)
    b = hash01((iu + 1) % period, iv % period, seed)
    c = hash01(iu % period, (iv + 1) % period, seed)
    d = hash01((iu + 1) % period, (iv + 1) % period, seed)
    return a + (b - a) * su + (c - a) * sv + (a - b - c + d) * su * sv


def pfbm(u, v, period=4, octaves=3, seed=0):
    """Fractal value noise with the tile lattice as its period (period cells per tile)."""
    total, amp, norm = 0.0, 1.0, 0.0
    for o in range(octaves):
        total += amp * _pvalue(u * period, v * period, period, seed + o * 17)
        norm += amp
        period *= 2
        u, v = u, v
        amp *= 0.5
    return total / norm


def fill_ground(c, top, shader):
    """Paints the tile's diamond with shader(u, v, x, y) -> (r, g, b); anti-aliased edge."""
    shape = tile_diamond(top)
    p = c.px
    w = c.width
    for y in range(top - 2, top + TILE_H + 2):
        if not 0 <= y < c.height:
            continue
        for x in range(w):
            d = shape(x + 0.5, y + 0.5)
            if d >= 0.5:
                continue
            cov = 1.0 if d <= -0.5 else 0.5 - d
            u, v = lattice_uv(x + 0.5, y + 0.5, top)
            r, g, b = shader(u, v, x + 0.5, y + 0.5)
            c.blend(x, y, r, g, b, cov)


def edge_fade(x, y, top, width=18.0):
    """0 at the diamond's rim, 1 from `width` pixels inside: textures fade to their edge colour there."""
    d = -tile_diamond(top)(x, y)
    return smoothstep(0.0, width, d)


def edge_distance(x, y, top, bit):
    """Pixels from the point to the diamond's edge of one direction (NE 1, SE 2, SW 4, NW 8)."""
    cx, cy = HALF_W, top + HALF_H
    dx, dy = x - cx, y - cy
    # each edge is the line |dx|/100 + |dy|/50 = 1 in its quadrant; measure along its normal
    sx = 1 if bit in (1, 2) else -1
    sy = -1 if bit in (1, 8) else 1
    return (1.0 - (sx * dx / HALF_W + sy * dy / HALF_H)) * EDGE_SCALE


def edge_midpoint(bit, top):
    cx, cy = HALF_W, top + HALF_H
    return {1: (cx + 50, cy - 25), 2: (cx + 50, cy + 25), 4: (cx - 50, cy + 25), 8: (cx - 50, cy - 25)}[bit]


def shade_rgb(colour, f):
    return (clamp01(colour[0] * f), clamp01(colour[1] * f), clamp01(colour[2] * f))


def lerp3(a, b, t):
    return (a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t, a[2] + (b[2] - a[2]) * t)


def scatter(seed, count, top, margin=0.18, spacing=16.0):
    """Points spread over the diamond (not too close to its rim or to each other), in draw order (back first)."""
    points = []
    tries = 0
    while len(points) < count and tries < count * 40:
        tries += 1
        a = hash01(tries, seed, 911) * 2 - 1
        b = hash01(seed, tries, 912) * 2 - 1
        if abs(a) + abs(b) > 1 - margin:
            continue
        x = HALF_W + a * HALF_W
        y = top + HALF_H + b * HALF_H
        if all(math.hypot(x - px, (y - py) * 2) > spacing for px, py in points):
            points.append((x, y))
    points.sort(key=lambda p: p[1])
    return points


# ------------------------------------------------------------------ isometric solids

def iso_box(c, cx, cy, a, h, left, right, top_colour, outline=None, depth=None):
    """A box standing on the diamond footprint centred at (cx, cy) with half-width a (half-height a/2
    unless `depth` gives it), walls h pixels high: the left wall darker, the right lit, the top flat."""
    from paint import solid
    import sdf
    b = a / 2 if depth is None else depth
    lw = [(cx - a, cy), (cx, cy + b), (cx, cy + b - h), (cx - a, cy - h)]
    rw = [(cx, cy + b), (cx + a, cy), (cx + a, cy - h), (cx, cy + b - h)]
    tp = [(cx - a, cy - h), (cx, cy + b - h), (cx + a, cy - h), (cx, cy - b - h)]
    if outline is not None:
        c.fill(sdf.grow(sdf.polygon([(cx - a, cy), (cx, cy + b), (cx + a, cy), (cx + a, cy - h), (cx, cy - b - h), (cx - a, cy - h)]), 1.2), solid(outline))
    c.fill(sdf.polygon(lw), as_paint(left))
    c.fill(sdf.polygon(rw), as_paint(right))
    if top_colour is not None:
        c.fill(sdf.polygon(tp), as_paint(top_colour))
    return cy - h


def gable_roof(c, cx, cy, a, b, rise, slope_front, slope_back, gable_wall, outline=None):
    """A gable roof over the footprint W (cx-a, cy), S (cx, cy+b), E (cx+a, cy), N (cx, cy-b) with its eaves
    at cy: the ridge runs from above the middle of the W-N edge to above the middle of the S-E edge, so
    the front slope faces down-left and the gable end faces down-right."""
    from paint import solid
    import sdf
    w, s_, e, n = (cx - a, cy), (cx, cy + b), (cx + a, cy), (cx, cy - b)
    r1 = ((w[0] + n[0]) / 2, (w[1] + n[1]) / 2 - rise)
    r2 = ((s_[0] + e[0]) / 2, (s_[1] + e[1]) / 2 - rise)
    if outline is not None:
        c.fill(sdf.grow(sdf.polygon([w, s_, e, r2, r1]), 1.1), solid(outline))
        c.fill(sdf.grow(sdf.polygon([n, e, r2, r1]), 1.1), solid(outline))
    c.fill(sdf.polygon([n, e, r2, r1]), as_paint(slope_back))
    c.fill(sdf.polygon([s_, e, r2]), as_paint(gable_wall))
    c.fill(sdf.polygon([w, s_, r2, r1]), as_paint(slope_front))
    return r1, r2


def pyramid_roof(c, cx, cy, a, b, rise, left, right, outline=None):
    """A four-sided roof over a diamond footprint (half-width a, half-depth b) with its eaves at cy."""
    from paint import solid
    import sdf
    apex = (cx, cy - rise)
    lw = [(cx - a, cy), (cx, cy + b), apex]
    rw = [(cx, cy + b), (cx + a, cy), apex]
    if outline is not None:
        c.fill(sdf.grow(sdf.polygon([(cx - a, cy), (cx, cy + b), (cx + a, cy), apex]), 1.0), solid(outline))
    c.fill(sdf.polygon(lw), as_paint(left))
    c.fill(sdf.polygon(rw), as_paint(right))
    return apex


def cone_roof(c, cx, cy, r, rise, colour, outline=None):
    """A round tower's conical roof: lit on the left, shaded on the right."""
    import sdf
    from paint import linear, solid
    shape = sdf.union(sdf.polygon([(cx - r, cy), (cx + r, cy), (cx, cy - rise)]), sdf.ellipse(cx, cy, r, r * 0.45))
    if outline is not None:
        c.fill(sdf.grow(shape, 1.2), solid(outline))
    light = mix(colour, (1, 1, 1, 1), 0.25)
    dark = mix(colour, (0, 0, 0, 1), 0.35)
    c.fill(shape, linear(cx - r, cy, cx + r, cy, [(0.0, light), (0.45, colour), (1.0, dark)]))


def cylinder(c, cx, cy, r, h, colour, outline=None):
    """A round tower body on the ground at (cx, cy)."""
    import sdf
    from paint import linear, solid
    body = sdf.union(sdf.rect(cx - r, cy - h, cx + r, cy), sdf.ellipse(cx, cy, r, r * 0.45))
    if outline is not None:
        c.fill(sdf.grow(body, 1.2), solid(outline))
    light = mix(colour, (1, 1, 1, 1), 0.2)
    dark = mix(colour, (0, 0, 0, 1), 0.4)
    c.fill(body, linear(cx - r, cy, cx + r, cy, [(0.0, light), (0.35, colour), (1.0, dark)]))
    c.fill(sdf.ellipse(cx, cy - h, r, r * 0.45), lambda x, y, d: mix(colour, (1, 1, 1, 1), 0.1))
    return cy - h


def ground_shadow(c, cx, cy, rx, ry, alpha=0.35):
    import sdf
    c.shadow(sdf.ellipse(cx, cy, rx, ry), 0, 0, max(rx, ry) * 0.35, (0.04, 0.05, 0.02, alpha))

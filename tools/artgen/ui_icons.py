"""The 64x64 icons of the main atlas: resources, troops, mail, settings, march, close, back.

All share one look: a dark outline, a soft drop shadow, a top-lit gradient body, a bevelled rim and a
specular glint, so they sit together in a resource bar.
"""
import math

from canvas import Canvas
from paint import darken, lighten, solid, vertical, with_alpha, radial
from palette import (GOLD, GOLD_DARK, GOLD_DEEP, GOLD_HIGHLIGHT, GOLD_LIGHT, OUTLINE, PARCHMENT,
                     PARCHMENT_DARK, PARCHMENT_LIGHT, RED, RED_DARK, RED_LIGHT, SHADOW, STEEL,
                     STEEL_DARK, STEEL_DEEP, STEEL_HIGHLIGHT, STEEL_LIGHT, WOOD, WOOD_DARK, WOOD_LIGHT,
                     LEAF)
import sdf

SIZE = 64


def _new():
    return Canvas(SIZE, SIZE)


def _base(c, silhouette, outline=2.2):
    """Drop shadow and dark outline under the whole icon."""
    c.shadow(silhouette, 0.8, 2.2, 2.5, SHADOW)
    c.fill(sdf.grow(silhouette, outline), solid(OUTLINE))


def _glint(c, x, y, r):
    c.fill(sdf.circle(x, y, r), radial(x, y, r, [(0.0, (1, 1, 0.95, 0.95)), (1.0, (1, 1, 1, 0.0))]))


def _gold_paint(y0, y1):
    return vertical(y0, y1, [(0.0, GOLD_HIGHLIGHT), (0.35, GOLD_LIGHT), (0.7, GOLD), (1.0, GOLD_DARK)])


def _steel_paint(y0, y1):
    return vertical(y0, y1, [(0.0, STEEL_HIGHLIGHT), (0.4, STEEL_LIGHT), (0.75, STEEL), (1.0, STEEL_DARK)])


def _coin_side(cx, cy, rx, ry, thick):
    return sdf.union(sdf.ellipse(cx, cy, rx, ry), sdf.rect(cx - rx, cy, cx + rx, cy + thick),
                     sdf.ellipse(cx, cy + thick, rx, ry))


def gold():
    c = _new()
    stack = [(23, 50 - i * 7) for i in range(4)]
    coins = [_coin_side(x, y, 16, 6, 5) for x, y in stack]
    big = sdf.circle(42, 36, 17)
    _base(c, sdf.union(big, *coins))
    for (x, y), coin in zip(stack, coins):
        c.fill(coin, vertical(y - 6, y + 11, [(0.0, GOLD_LIGHT), (0.5, GOLD), (1.0, GOLD_DEEP)]))
        top = sdf.ellipse(x, y, 16, 6)
        c.fill(sdf.grow(top, 0.8), solid(GOLD_DEEP))
        c.fill(top, vertical(y - 6, y + 6, [(0.0, GOLD_HIGHLIGHT), (1.0, GOLD)]))
        c.stroke(sdf.ellipse(x, y, 11, 3.8), 1.0, solid(with_alpha(GOLD_DARK, 0.8)))
    c.fill(sdf.grow(big, 1.5), solid(OUTLINE))
    c.fill(big, _gold_paint(19, 53))
    c.bevel(big, 3.5, 0.6, 0.45)
    c.stroke(sdf.circle(42, 36, 12), 1.6, solid(GOLD_DEEP))
    c.stroke(sdf.circle(42, 36.8, 12), 1.0, solid(with_alpha(GOLD_HIGHLIGHT, 0.8)))
    # an embossed crown-like "V" mark
    mark = sdf.union(sdf.segment(36, 30, 42, 42, 1.7), sdf.segment(42, 42, 48, 30, 1.7))
    c.fill(sdf.moved(mark, 0, 0.8), solid(with_alpha(GOLD_HIGHLIGHT, 0.9)))
    c.fill(mark, solid(GOLD_DARK))
    _glint(c, 35, 26, 4)
    return c


def food():
    """A sheaf of three wheat ears tied with a red band."""
    c = _new()
    stalks = []
    ears = []
    awns = []
    for base_angle in (-22, 0, 22):
        a = math.radians(base_angle)
        sx, sy = 32, 60
        dx, dy = math.sin(a), -math.cos(a)
        stalks.append(sdf.segment(sx, sy, sx + dx * 30, sy + dy * 30, 1.4))
        grains = []
        for i in range(5):
            t = 27 + i * 4.2
            px, py = sx + dx * t, sy + dy * t
            for side in (-1, 1):
                ang = base_angle + side * 32
                gx = px + math.sin(math.radians(ang)) * 3.0
                gy = py - math.cos(math.radians(ang)) * 3.0
                grains.append(sdf.rotated(sdf.ellipse(gx, gy, 2.3, 4.2), gx, gy, ang))
        tx, ty = sx + dx * 50, sy + dy * 50
        grains.append(sdf.rotated(sdf.ellipse(tx, ty, 2.2, 4.4), tx, ty, base_angle))
        ears.append(grains)
        for side in (-1, 1):
            ang = math.radians(base_angle + side * 12)
            awns.append(sdf.segment(tx, ty - 2, tx + math.sin(ang) * 7, ty - 2 - math.cos(ang) * 7, 0.45))
    stalk = sdf.union(*stalks)
    every_grain = sdf.union(*[g for grains in ears for g in grains])
    tie = sdf.round_rect(23, 44, 41, 50, 2.5)
    _base(c, sdf.union(stalk, every_grain, tie), 1.8)
    c.fill(sdf.union(*awns), solid(GOLD_DARK))
    c.fill(stalk, vertical(20, 60, [(0.0, GOLD), (1.0, darken(LEAF, 0.15))]))
    # grains drawn from the stalk outwards, each outlined, so they read one by one
    for grains in ears:
        for g in grains:
            c.fill(sdf.grow(g, 0.9), solid(GOLD_DEEP))
            c.fill(g, vertical(4, 34, [(0.0, GOLD_HIGHLIGHT), (0.5, GOLD_LIGHT), (1.0, GOLD)]))
            c.bevel(g, 1.4, 0.55, 0.35)
    c.fill(sdf.grow(tie, 1), solid(OUTLINE))
    c.fill(tie, vertical(44, 50, [(0.0, RED_LIGHT), (1.0, RED_DARK)]))
    c.fill(sdf.round_rect(24, 45, 40, 46.6, 1), solid((1, 1, 1, 0.35)))
    return c


def _log(cx, cy, length, r, angle):
    """A log lying at `angle` degrees: (body, end face) shapes, end face on the right."""
    half = length / 2
    body = sdf.rotated(sdf.round_rect(cx - half, cy - r, cx + half, cy + r, r * 0.5), cx, cy, angle)
    ex = cx + math.cos(math.radians(angle)) * half
    ey = cy + math.sin(math.radians(angle)) * half
    end = sdf.rotated(sdf.ellipse(ex, ey, r * 0.62, r), ex, ey, angle)
    return body, end, (ex, ey)


def wood():
    c = _new()
    logs = [_log(22, 45, 34, 8.5, -8), _log(38, 48, 34, 8.5, -8), _log(30, 29, 34, 8.5, -8)]
    _base(c, sdf.union(*[s for b, e, _ in logs for s in (b, e)]), 2.0)
    for body, end, (ex, ey) in logs:
        c.fill(sdf.grow(body, 1.2), solid(OUTLINE))
        top = ey - 10
        c.fill(body, vertical(top, top + 18, [(0.0, WOOD_LIGHT), (0.45, WOOD), (1.0, WOOD_DARK)]))
        # bark ridges along the log
        for k in (-4.5, 0.0, 4.0):
            ridge = sdf.rotated(sdf.segment(ex - 28, ey + k, ex - 6, ey + k, 0.55), ex, ey, -8)
            c.fill(sdf.intersect(ridge, body), solid(with_alpha(WOOD_DARK, 0.7)))
        c.bevel(body, 2.5, 0.35, 0.3)
        c.fill(sdf.grow(end, 1.2), solid(OUTLINE))
        c.fill(end, radial(ex, ey, 8.5, [(0.0, lighten(WOOD_LIGHT, 0.55)), (0.75, lighten(WOOD_LIGHT, 0.3)),
                                          (1.0, WOOD_LIGHT)]))
        for rr in (2.2, 4.4, 6.6):
            ringshape = sdf.rotated(sdf.ellipse(ex, ey, rr * 0.62, rr), ex, ey, -8)
            c.stroke(ringshape, 0.8, solid(with_alpha(WOOD, 0.65)))
        c.fill(sdf.circle(ex, ey, 1.0), solid(WOOD_DARK))
    _glint(c, 24, 23, 2.5)
    return c


def _ingot(x, y, w, h, depth):
    """An ingot in three-quarter view: (front face, top face) polygons, (x, y) its bottom-left."""
    slope = h * 0.35
    front = sdf.polygon([(x, y), (x + w, y), (x + w - slope, y - h), (x + slope, y - h)])
    top = sdf.polygon([(x + slope, y - h), (x + w - slope, y - h), (x + w - slope - depth * 0.5, y - h - depth),
                       (x + slope + depth * 0.5, y - h - depth)])
    return front, top


def iron():
    c = _new()
    bars = [_ingot(5, 56, 30, 13, 8), _ingot(29, 56, 30, 13, 8), _ingot(17, 39, 30, 13, 8)]
    _base(c, sdf.union(*[s for pair in bars for s in pair]), 2.0)
    for front, top in bars:
        c.fill(sdf.grow(sdf.union(front, top), 1.2), solid(OUTLINE))
        c.fill(front, vertical(30, 56, [(0.0, STEEL_LIGHT), (0.5, STEEL), (1.0, STEEL_DARK)]))
        c.bevel(front, 2.2, 0.45, 0.4)
        c.fill(top, vertical(18, 45, [(0.0, STEEL_HIGHLIGHT), (1.0, STEEL_LIGHT)]))
        c.bevel(top, 1.6, 0.5, 0.2)
    c.stroke(sdf.segment(25, 27.5, 37, 27.5, 0.1), 1.0, solid((1, 1, 1, 0.8)))
    _glint(c, 26, 28, 2.5)
    return c


def troops():
    """A crested helmet, front view."""
    c = _new()
    dome = sdf.intersect(sdf.circle(32, 34, 19), sdf.rect(0, 0, 64, 42))
    cheeks = sdf.round_rect(13, 28, 51, 58, 7)
    helm = sdf.smooth_union(dome, cheeks, 4)
    visor = sdf.union(sdf.round_rect(18, 34, 46, 40, 3), sdf.round_rect(29, 34, 35, 54, 2.5))
    shell = sdf.subtract(helm, visor)
    crest = sdf.intersect(sdf.ellipse(32, 18, 8, 13), sdf.rect(0, 0, 64, 19))
    _base(c, sdf.union(shell, crest), 2.2)
    c.fill(crest, vertical(5, 19, [(0.0, RED_LIGHT), (0.6, RED), (1.0, RED_DARK)]))
    for k in (-5, -2.5, 0, 2.5, 5):
        c.fill(sdf.intersect(sdf.segment(32 + k * 0.6, 18, 32 + k, 6, 0.45), crest), solid(with_alpha(RED_DARK, 0.7)))
    c.fill(sdf.grow(shell, 1.2), solid(OUTLINE))
    c.fill(shell, _steel_paint(15, 58))
    c.bevel(shell, 3.5, 0.65, 0.45)
    c.fill(visor, vertical(34, 54, [(0.0, (0.02, 0.02, 0.03, 1)), (1.0, STEEL_DEEP)]))
    # gold trim across the brow and down the nose guard
    trim = sdf.round_rect(16, 29.5, 48, 33, 1.5)
    c.fill(sdf.grow(trim, 0.8), solid(OUTLINE))
    c.fill(trim, vertical(29.5, 33, [(0.0, GOLD_HIGHLIGHT), (1.0, GOLD_DARK)]))
    for x in (20, 44):
        c.fill(sdf.circle(x, 48, 1.8), vertical(46, 50, [(0.0, GOLD_LIGHT), (1.0, GOLD_DARK)]))
    _glint(c, 24, 23, 3.5)
    return c


def mail():
    c = _new()
    body = sdf.round_rect(6, 14, 58, 52, 4)
    _base(c, body, 2.0)
    c.fill(body, vertical(14, 52, [(0.0, PARCHMENT_LIGHT), (1.0, PARCHMENT_DARK)]))
    c.bevel(body, 2.5, 0.4, 0.3)
    lower = sdf.intersect(sdf.polygon([(6, 52), (32, 32), (58, 52)]), body)
    c.fill(lower, vertical(32, 52, [(0.0, PARCHMENT), (1.0, darken(PARCHMENT_DARK, 0.1))]))
    c.stroke(sdf.polygon([(6, 52), (32, 32), (58, 52)]), 1.1, solid(with_alpha(OUTLINE, 0.45)))
    flap = sdf.polygon([(7, 15), (57, 15), (32, 38)])
    c.shadow(flap, 0, 1.5, 1.5, (0.2, 0.1, 0, 0.35))
    c.fill(flap, vertical(15, 38, [(0.0, lighten(PARCHMENT_LIGHT, 0.3)), (1.0, PARCHMENT)]))
    c.stroke(flap, 1.1, solid(with_alpha(OUTLINE, 0.6)))
    seal = sdf.union(sdf.circle(32, 36, 7.5), sdf.circle(27, 41, 3), sdf.circle(37.5, 40.5, 2.8))
    c.fill(sdf.grow(seal, 1.2), solid(OUTLINE))
    c.fill(seal, vertical(28, 44, [(0.0, RED_LIGHT), (0.6, RED), (1.0, RED_DARK)]))
    c.bevel(seal, 2, 0.5, 0.4)
    c.stroke(sdf.circle(32, 36, 4.2), 1.0, solid(with_alpha(RED_DARK, 0.9)))
    c.stroke(body, 1.0, solid(with_alpha(OUTLINE, 0.5)))
    _glint(c, 29.5, 33, 2)
    return c


def settings():
    c = _new()
    teeth = [sdf.rotated(sdf.round_rect(28, 4, 36, 18, 2), 32, 32, k * 45) for k in range(8)]
    gear = sdf.subtract(sdf.union(sdf.circle(32, 32, 20), *teeth), sdf.circle(32, 32, 8))
    _base(c, gear, 2.2)
    c.fill(gear, _steel_paint(4, 60))
    c.bevel(gear, 3.5, 0.65, 0.5)
    c.stroke(sdf.circle(32, 32, 14), 1.4, solid(with_alpha(STEEL_DARK, 0.7)))
    c.stroke(sdf.circle(32, 32.8, 14), 0.9, solid(with_alpha(STEEL_HIGHLIGHT, 0.7)))
    _glint(c, 22, 20, 3)
    return c


def march():
    """A war banner on its pole, streaming forward."""
    c = _new()
    pole = sdf.segment(15, 8, 15, 59, 2.4)
    knob = sdf.circle(15, 6.5, 4)

    def wave(x):
        return 3.0 * math.sin((x - 17) / 44 * math.pi * 1.6)
    top = [(x, 10 + wave(x)) for x in range(17, 60, 3)]
    bottom = [(x, 38 + wave(x)) for x in range(58, 16, -3)]
    flag_pts = top + [(60, 10 + wave(60)), (50, 24 + wave(50)), (60, 38 + wave(60))] + bottom
    flag = sdf.polygon(flag_pts)
    _base(c, sdf.union(pole, knob, flag), 2.0)
    c.fill(pole, vertical(8, 59, [(0.0, WOOD_LIGHT), (1.0, WOOD_DARK)]))
    c.fill(sdf.segment(14, 10, 14, 58, 0.7), solid((1, 0.9, 0.7, 0.4)))
    c.fill(sdf.grow(flag, 1.2), solid(OUTLINE))

    def cloth(x, y, d):
        shade = 0.22 * math.cos((x - 17) / 44 * math.pi * 1.6)
        base = vertical(8, 42, [(0.0, RED_LIGHT), (0.5, RED), (1.0, RED_DARK)])(x, y, d)
        return lighten(base, shade) if shade > 0 else darken(base, -shade)
    c.fill(flag, cloth)
    c.stroke(sdf.grow(flag, -3.2), 1.5, solid(with_alpha(GOLD_LIGHT, 0.9)))
    # a gold chevron pointing the way
    chevron = sdf.union(sdf.segment(27, 17 + wave(27), 36, 24 + wave(36), 2.4),
                        sdf.segment(36, 24 + wave(36), 27, 31 + wave(27), 2.4))
    c.fill(sdf.grow(chevron, 1), solid(RED_DARK))
    c.fill(chevron, _gold_paint(15, 33))
    c.fill(sdf.grow(knob, 1), solid(OUTLINE))
    c.fill(knob, _gold_paint(2.5, 10.5))
    c.bevel(knob, 2, 0.6, 0.4)
    _glint(c, 13.5, 5, 1.6)
    return c


def _round_button(face_stops, symbol):
    c = _new()
    disc = sdf.circle(32, 31, 26)
    _base(c, disc, 1.8)
    c.fill(disc, _gold_paint(5, 57))
    c.bevel(disc, 3, 0.6, 0.45)
    face = sdf.circle(32, 31, 21)
    c.fill(sdf.grow(face, 1.2), solid(GOLD_DEEP))
    c.fill(face, vertical(10, 52, face_stops))
    c.bevel(face, 3, 0.3, 0.4)
    c.shadow(symbol, 0, 1.5, 1.2, (0, 0, 0, 0.55))
    c.fill(sdf.grow(symbol, 1.2), solid(with_alpha(OUTLINE, 0.85)))
    c.fill(symbol, vertical(18, 46, [(0.0, (1, 0.99, 0.94, 1)), (1.0, PARCHMENT)]))
    c.fill(sdf.intersect(face, sdf.ellipse(32, 19, 15, 8)),
           vertical(11, 27, [(0.0, (1, 1, 1, 0.35)), (1.0, (1, 1, 1, 0.0))]))
    return c


def close():
    cross = sdf.union(sdf.segment(23, 22, 41, 40, 3.4), sdf.segment(41, 22, 23, 40, 3.4))
    return _round_button([(0.0, RED_LIGHT), (0.55, RED), (1.0, RED_DARK)], cross)


def back():
    arrow = sdf.union(sdf.polygon([(19, 31), (31, 19), (31, 43)]), sdf.round_rect(28, 27, 45, 35, 2))
    return _round_button([(0.0, STEEL_LIGHT), (0.55, STEEL), (1.0, STEEL_DARK)], sdf.grow(arrow, 0.5))

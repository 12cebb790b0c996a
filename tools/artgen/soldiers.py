"""The battle's figures, seen from the side: infantry, archers, cavalry, siege engines and a standard
bearer for the heroes, each in the attacker's blue and the defender's red, plus the arrow tower on the
defender's wall, missiles and hit effects.

Figures are drawn facing right (the attacker's way) with a dark outline, top-lit gradients and bevels, and
mirrored for the defender, who faces left; a soft ground shadow sits under each so the blocks read on
grass. Every shape is a distance function, so the edges are anti-aliased at any size.
"""
import math

from canvas import Canvas
from paint import darken, hex_colour, lighten, mix, radial, solid, vertical, with_alpha
from palette import (GOLD, GOLD_DARK, GOLD_HIGHLIGHT, GOLD_LIGHT, OUTLINE, STEEL, STEEL_DARK,
                     STEEL_DEEP, STEEL_HIGHLIGHT, STEEL_LIGHT, WOOD, WOOD_DARK, WOOD_LIGHT)
import sdf

SIDES = {
    "blue": (hex_colour("#6E9BEA"), hex_colour("#3263C2"), hex_colour("#1A3473")),
    "red": (hex_colour("#EA6A55"), hex_colour("#B3301F"), hex_colour("#64160C")),
}

SKIN = (hex_colour("#F0C49A"), hex_colour("#C98B5E"))
LEATHER = (hex_colour("#8A5A34"), hex_colour("#4F3018"))
HORSE = (hex_colour("#9A6238"), hex_colour("#5A341A"), hex_colour("#2E1A0C"))
STONE = (hex_colour("#C9C2B4"), hex_colour("#8E8678"), hex_colour("#4E483E"))
GROUND_SHADOW = (0.02, 0.03, 0.01, 0.42)


def _fill(c, shape, y0, y1, colours, outline=1.4, bevel=2.0):
    """An outlined body with a top-lit gradient over (light, mid, dark) and a bevelled rim."""
    light, mid, dark = colours
    if outline:
        c.fill(sdf.grow(shape, outline), solid(OUTLINE))
    c.fill(shape, vertical(y0, y1, [(0.0, light), (0.55, mid), (1.0, dark)]))
    if bevel:
        c.bevel(shape, bevel, 0.5, 0.4)


def _shadow(c, cx, cy, rx, ry):
    c.fill(sdf.ellipse(cx, cy, rx, ry), radial(cx, cy, rx, [(0.0, GROUND_SHADOW), (1.0, with_alpha(GROUND_SHADOW, 0.0))]))


def _steel():
    return (STEEL_HIGHLIGHT, STEEL_LIGHT, STEEL_DARK)


def _wood():
    return (WOOD_LIGHT, WOOD, WOOD_DARK)


def _gold():
    return (GOLD_HIGHLIGHT, GOLD, GOLD_DARK)


def _legs(c, x, top, bottom, spread, colours):
    for dx, lean in ((-spread, -2.0), (spread, 2.5)):
        leg = sdf.segment(x + dx, top, x + dx + lean, bottom - 3, 3.0)
        _fill(c, leg, top, bottom, colours, 1.2, 0)
        boot = sdf.round_rect(x + dx + lean - 3.2, bottom - 5, x + dx + lean + 4.5, bottom, 1.6)
        _fill(c, boot, bottom - 5, bottom, (LEATHER[1], darken(LEATHER[1], 0.3), darken(LEATHER[1], 0.5)), 1.1, 0)


def _head(c, cx, cy, r):
    head = sdf.circle(cx, cy, r)
    _fill(c, head, cy - r, cy + r, (SKIN[0], SKIN[0], SKIN[1]), 1.3, 1.2)
    # the eye, on the side the figure faces
    c.fill(sdf.circle(cx + r * 0.45, cy - r * 0.05, 0.95), solid(OUTLINE))


def _helmet(c, cx, cy, r, plume=None):
    dome = sdf.intersect(sdf.circle(cx, cy, r + 1.0), sdf.rect(cx - r - 3, cy - r - 3, cx + r + 3, cy))
    brim = sdf.round_rect(cx - r - 1.6, cy - 1.2, cx + r + 1.6, cy + 1.0, 0.9)
    helmet = sdf.union(dome, brim)
    if plume is not None:
        crest = sdf.segment(cx - r * 0.9, cy - r * 0.7, cx + r * 0.2, cy - r - 3.2, 2.0)
        _fill(c, crest, cy - r - 5, cy, plume, 1.1, 0)
    _fill(c, helmet, cy - r - 1, cy + 1.5, _steel(), 1.3, 1.6)
    # the nasal guard
    c.fill(sdf.segment(cx + r * 0.62, cy, cx + r * 0.62, cy + r * 0.5, 0.8), solid(STEEL_DARK))
    c.fill(sdf.circle(cx - r * 0.3, cy - r * 0.55, 1.4), solid((1, 1, 1, 0.65)))


def _tunic(c, x0, x1, top, bottom, side):
    body = sdf.round_rect(x0, top, x1, bottom, 3.0)
    _fill(c, body, top, bottom, side, 1.4, 1.8)
    belt = sdf.rect(x0 + 0.5, bottom - 7, x1 - 0.5, bottom - 4.5)
    c.fill(belt, solid(LEATHER[1]))
    c.fill(sdf.round_rect((x0 + x1) / 2 - 1.6, bottom - 7.4, (x0 + x1) / 2 + 1.6, bottom - 4.1, 0.6), solid(GOLD_LIGHT))


def _round_shield(c, cx, cy, r, side):
    shield = sdf.circle(cx, cy, r)
    c.fill(sdf.grow(shield, 1.5), solid(OUTLINE))
    c.fill(shield, vertical(cy - r, cy + r, [(0.0, side[0]), (0.6, side[1]), (1.0, side[2])]))
    c.stroke(sdf.circle(cx, cy, r - 1.2), 2.2, vertical(cy - r, cy + r, [(0.0, GOLD_HIGHLIGHT), (1.0, GOLD_DARK)]))
    # a gold chevron and the steel boss
    chevron = sdf.union(sdf.segment(cx - r * 0.55, cy + r * 0.15, cx, cy - r * 0.4, 1.3),
                        sdf.segment(cx, cy - r * 0.4, cx + r * 0.55, cy + r * 0.15, 1.3))
    c.fill(chevron, solid(GOLD_LIGHT))
    boss = sdf.circle(cx, cy + r * 0.15, r * 0.26)
    _fill(c, boss, cy, cy + r * 0.4, _steel(), 0.9, 1.0)


def infantry(side):
    """A spearman with a round shield."""
    c = Canvas(64, 64)
    s = SIDES[side]
    _shadow(c, 32, 59, 17, 4.2)
    spear = sdf.segment(45, 9, 41, 60, 1.3)
    _fill(c, spear, 9, 60, _wood(), 1.0, 0)
    tip = sdf.polygon([(45.8, 0.5), (42.6, 10.5), (48.2, 10.8)])
    _fill(c, tip, 0, 11, _steel(), 1.0, 0.8)
    _legs(c, 32, 44, 59, 3.6, (hex_colour("#7A5A3C"), hex_colour("#5C4028"), hex_colour("#3A2816")))
    _tunic(c, 24, 40, 28, 48, s)
    hand = sdf.circle(43.5, 35, 2.6)
    _fill(c, hand, 32, 38, (SKIN[0], SKIN[0], SKIN[1]), 1.1, 0)
    _head(c, 32.5, 20, 8.0)
    _helmet(c, 32.5, 18.5, 8.0)
    _round_shield(c, 26.5, 39, 9.8, s)
    return c


def archer(side):
    """A bowman in a hood with a quiver on the back and an arrow nocked."""
    c = Canvas(64, 64)
    s = SIDES[side]
    _shadow(c, 31, 59, 16, 4.0)
    quiver = sdf.rotated(sdf.round_rect(17, 22, 24, 40, 2.0), 20.5, 31, -18)
    for i, dx in enumerate((-1.8, 0.6, 3.0)):
        shaft = sdf.segment(19 + dx, 24, 16 + dx, 13, 0.7)
        c.fill(shaft, solid(WOOD_LIGHT))
        feather = sdf.rotated(sdf.ellipse(15.8 + dx, 13, 1.6, 3.0), 15.8 + dx, 13, -18)
        c.fill(feather, solid(s[0] if i % 2 == 0 else (0.95, 0.93, 0.88, 1)))
    _fill(c, quiver, 22, 40, LEATHER + (darken(LEATHER[1], 0.3),), 1.2, 1.0)
    _legs(c, 31, 44, 59, 3.4, (hex_colour("#6F6248"), hex_colour("#52462F"), hex_colour("#33291A")))
    _tunic(c, 24, 38, 28, 48, (lighten(LEATHER[0], 0.1), LEATHER[0], LEATHER[1]))
    # the side's colour on the hood and the sash
    sash = sdf.segment(25, 29, 37, 45, 1.8)
    c.fill(sash, solid(s[1]))
    arm = sdf.segment(34, 33, 46, 32, 2.4)
    _fill(c, arm, 30, 35, s, 1.1, 0)
    bow = sdf.intersect(sdf.ring(sdf.circle(36, 32, 15), 2.6), sdf.rect(44, 10, 60, 54))
    _fill(c, bow, 16, 48, _wood(), 1.1, 0)
    c.fill(sdf.segment(45.2, 19, 45.2, 45, 0.45), solid((0.95, 0.93, 0.85, 1)))
    arrow = sdf.segment(33, 32, 55, 32, 0.7)
    c.fill(arrow, solid(WOOD_LIGHT))
    c.fill(sdf.polygon([(58.5, 32), (54.5, 29.8), (54.5, 34.2)]), solid(STEEL_LIGHT))
    c.fill(sdf.circle(46.5, 32, 2.4), solid(SKIN[0]))
    hood = sdf.union(sdf.circle(31, 20.5, 8.2), sdf.polygon([(23.5, 22), (27, 29), (22, 30)]))
    _fill(c, hood, 12, 29, s, 1.3, 1.6)
    face = sdf.circle(33.4, 21.8, 5.6)
    c.fill(face, vertical(16, 27, [(0.0, SKIN[0]), (1.0, SKIN[1])]))
    c.fill(sdf.circle(36.2, 21.2, 0.95), solid(OUTLINE))
    return c


def cavalry(side):
    """A lancer on a horse in a caparison of the side's colour."""
    c = Canvas(84, 64)
    s = SIDES[side]
    _shadow(c, 40, 59, 27, 4.4)
    tail = sdf.segment(18, 34, 11, 49, 2.6)
    _fill(c, tail, 30, 50, (HORSE[2], HORSE[2], darken(HORSE[2], 0.4)), 1.0, 0)
    legs = []
    for x0, x1 in ((25, 22.5), (31, 33), (49, 47), (55, 59)):
        legs.append(sdf.segment(x0, 42, x1, 56.5, 2.5))
    for leg in legs[:1] + legs[2:3]:
        _fill(c, leg, 40, 58, (darken(HORSE[1], 0.2), darken(HORSE[1], 0.35), HORSE[2]), 1.1, 0)
    body = sdf.smooth_union(sdf.ellipse(39, 37, 20, 9.5),
                            sdf.segment(53, 34, 62, 22, 5.4), 4.0)
    head = sdf.rotated(sdf.ellipse(68, 27, 8.8, 4.6), 68, 27, 38)
    horse = sdf.smooth_union(body, head, 2.5)
    _fill(c, horse, 14, 48, HORSE, 1.5, 2.2)
    mane = sdf.segment(53, 29, 61, 18, 1.8)
    c.fill(mane, solid(HORSE[2]))
    c.fill(sdf.grow(sdf.polygon([(60, 18.5), (62.5, 12.5), (64.5, 19)]), 1.0), solid(OUTLINE))
    c.fill(sdf.polygon([(60, 18.5), (62.5, 12.5), (64.5, 19)]), solid(HORSE[1]))
    c.fill(sdf.circle(67.2, 23.4, 1.0), solid(OUTLINE))
    c.fill(sdf.circle(73.2, 31.2, 0.8), solid(HORSE[2]))
    for leg in legs[1:2] + legs[3:]:
        _fill(c, leg, 40, 58, HORSE, 1.1, 0)
    for x in (22.5, 33, 47, 59):
        c.fill(sdf.round_rect(x - 2.8, 55, x + 3.2, 58.5, 1.0), solid(HORSE[2]))
    cloth = sdf.intersect(sdf.ellipse(38, 37, 16.5, 9.8), sdf.rect(22, 27, 54, 46))
    _fill(c, cloth, 28, 46, s, 1.2, 1.5)
    c.stroke(sdf.intersect(sdf.ellipse(38, 37, 15.5, 8.8), sdf.rect(22, 41, 54, 47)), 1.4, solid(GOLD_LIGHT))
    lance = sdf.segment(26, 21, 78, 9, 1.3)
    _fill(c, lance, 8, 22, _wood(), 1.0, 0)
    c.fill(sdf.polygon([(83.6, 7.7), (76.6, 7.3), (77.8, 11.6)]), solid(STEEL_LIGHT))
    c.fill(sdf.polygon([(72, 10.4), (63, 9.6), (65, 15.6)]), solid(s[1]))
    rider = sdf.round_rect(34, 13, 44, 31, 3.0)
    _fill(c, rider, 13, 31, s, 1.3, 1.5)
    c.fill(sdf.segment(38, 31, 42, 38, 2.2), solid(hex_colour("#5C4028")))
    kite = sdf.polygon([(33.5, 18), (39.5, 19), (39, 27), (35.5, 33), (32, 27)])
    _fill(c, kite, 18, 33, s, 1.2, 1.2)
    c.fill(sdf.segment(35.8, 20, 35.8, 30, 0.9), solid(GOLD_LIGHT))
    _head(c, 39.5, 9.5, 6.4)
    _helmet(c, 39.5, 8.2, 6.4, plume=s)
    return c


def siege(side):
    """A catapult on wheels, its arm drawn back, a stone in the cup and the side's pennant."""
    c = Canvas(84, 64)
    s = SIDES[side]
    _shadow(c, 42, 59, 30, 4.4)
    pole = sdf.segment(13, 6, 13, 44, 1.2)
    _fill(c, pole, 6, 44, _wood(), 1.0, 0)
    flag = sdf.polygon([(14, 6), (27, 9.5), (14, 14)])
    _fill(c, flag, 6, 14, s, 1.1, 0.8)
    uprights = sdf.union(sdf.segment(38, 21, 30, 45, 2.6), sdf.segment(44, 21, 52, 45, 2.6))
    _fill(c, uprights, 20, 46, _wood(), 1.3, 1.0)
    arm = sdf.segment(58, 40, 23, 14, 2.2)
    _fill(c, arm, 12, 42, _wood(), 1.2, 1.0)
    cup = sdf.subtract(sdf.circle(21, 12, 6.0), sdf.circle(21, 9.5, 4.6))
    _fill(c, cup, 6, 18, _wood(), 1.1, 0.8)
    stone = sdf.circle(21, 9.5, 4.2)
    _fill(c, stone, 5, 14, STONE, 1.1, 1.2)
    axle = sdf.circle(41, 22, 2.4)
    _fill(c, axle, 19, 25, _steel(), 1.0, 0.8)
    weight = sdf.round_rect(52, 36, 64, 46, 2.0)
    _fill(c, weight, 36, 46, STONE, 1.3, 1.4)
    base = sdf.round_rect(14, 43, 70, 49, 1.8)
    _fill(c, base, 43, 49, _wood(), 1.4, 1.2)
    c.fill(sdf.rect(15, 45, 69, 46.2), solid(with_alpha(s[1], 0.9)))
    for wx in (24, 60):
        wheel = sdf.circle(wx, 51, 8.2)
        c.fill(sdf.grow(wheel, 1.4), solid(OUTLINE))
        c.fill(wheel, solid(WOOD))
        c.stroke(sdf.circle(wx, 51, 7.0), 2.2, solid(WOOD_DARK))
        for k in range(4):
            dx, dy = ((6.2, 0), (0, 6.2), (4.4, 4.4), (4.4, -4.4))[k]
            c.fill(sdf.segment(wx - dx, 51 - dy, wx + dx, 51 + dy, 0.9), solid(WOOD_DARK))
        hub = sdf.circle(wx, 51, 2.2)
        _fill(c, hub, 49, 53, _steel(), 0.8, 0.6)
        c.bevel(wheel, 2.0, 0.45, 0.35)
    return c


def hero(side):
    """A commander in a gilded helmet carrying the side's standard."""
    c = Canvas(64, 80)
    s = SIDES[side]
    _shadow(c, 30, 75, 17, 4.2)
    pole = sdf.segment(44, 4, 44, 76, 1.4)
    _fill(c, pole, 4, 76, _gold(), 1.0, 0)
    c.fill(sdf.circle(44, 3.5, 2.6), solid(GOLD_LIGHT))
    banner = sdf.polygon([(45.5, 7), (63, 8.5), (60, 18), (63, 27.5), (45.5, 27)])
    _fill(c, banner, 7, 28, s, 1.2, 1.2)
    star = sdf.polygon([(53, 11), (54.6, 15.4), (59.2, 15.6), (55.6, 18.4), (56.9, 22.8),
                        (53, 20.2), (49.1, 22.8), (50.4, 18.4), (46.8, 15.6), (51.4, 15.4)])
    c.fill(sdf.grow(star, 0.8), solid(GOLD_DARK))
    c.fill(star, vertical(11, 23, [(0.0, GOLD_HIGHLIGHT), (1.0, GOLD)]))
    cape = sdf.polygon([(23, 42), (37, 42), (35, 66), (18, 68)])
    _fill(c, cape, 42, 68, (s[1], s[2], darken(s[2], 0.3)), 1.3, 1.0)
    _legs(c, 30, 58, 75, 3.6, (STEEL_LIGHT, STEEL, STEEL_DARK))
    armour = sdf.round_rect(22, 40, 38, 62, 3.2)
    _fill(c, armour, 40, 62, _steel(), 1.4, 2.0)
    c.fill(sdf.rect(22.5, 54, 37.5, 57), solid(GOLD))
    c.fill(sdf.polygon([(24, 43), (36, 43), (30, 52)]), solid(s[1]))
    c.fill(sdf.circle(43.5, 47, 2.8), solid(SKIN[0]))
    _head(c, 30.5, 33, 7.2)
    dome = sdf.intersect(sdf.circle(30.5, 32.5, 8.6), sdf.rect(20, 21, 41, 33))
    _fill(c, dome, 23, 33, _gold(), 1.3, 1.6)
    c.fill(sdf.polygon([(24, 25.5), (27, 19), (30.5, 24), (34, 19), (37, 25.5)]), solid(GOLD_LIGHT))
    c.fill(sdf.round_rect(21.5, 31.8, 39.5, 33.8, 0.8), solid(GOLD_DARK))
    return c


def tower():
    """The arrow tower on the defender's wall: a round stone tower with a red cone roof."""
    c = Canvas(56, 76)
    s = SIDES["red"]
    _shadow(c, 28, 71, 19, 4.2)
    body = sdf.round_rect(12, 28, 44, 70, 3.0)
    _fill(c, body, 28, 70, STONE, 1.5, 2.2)
    for row, y in enumerate(range(34, 68, 7)):
        c.fill(sdf.rect(12.5, y, 43.5, y + 0.9), solid(with_alpha(STONE[2], 0.7)))
        for x in range(16 + (row % 2) * 5, 44, 10):
            c.fill(sdf.rect(x, y - 6.1, x + 0.9, y), solid(with_alpha(STONE[2], 0.55)))
    c.fill(sdf.round_rect(25, 44, 31, 56, 2.6), solid(STEEL_DEEP))
    for x in (10, 20, 30, 40):
        merlon = sdf.round_rect(x - 0.5, 22, x + 6.5, 30, 1.0)
        _fill(c, merlon, 22, 30, STONE, 1.2, 1.0)
    roof = sdf.polygon([(28, 0.5), (47, 24), (9, 24)])
    _fill(c, roof, 0, 24, s, 1.4, 1.8)
    c.fill(sdf.circle(28, 1.6, 1.8), solid(GOLD_LIGHT))
    return c


def arrow():
    c = Canvas(40, 10)
    c.fill(sdf.segment(6, 5, 33, 5, 0.9), solid(WOOD_LIGHT))
    c.fill(sdf.polygon([(39.5, 5), (32.5, 1.6), (32.5, 8.4)]), solid(STEEL_LIGHT))
    for dy in (-1, 1):
        c.fill(sdf.polygon([(2, 5 + dy * 3.5), (9, 5 + dy * 0.6), (6, 5 + dy * 0.6)]), solid((0.96, 0.94, 0.88, 1)))
    return c


def stone():
    c = Canvas(22, 22)
    rock = sdf.polygon([(11, 2), (18.5, 5.5), (20, 13), (14.5, 19.5), (6, 19), (2.2, 12), (4.5, 5)])
    _fill(c, rock, 2, 20, STONE, 1.3, 2.0)
    return c


def dust():
    """A puff of dust where blows land."""
    c = Canvas(64, 40)
    for cx, cy, r, a in ((20, 26, 12, 0.55), (34, 22, 14, 0.6), (47, 27, 11, 0.5), (30, 30, 10, 0.5), (40, 16, 8, 0.4)):
        colour = mix(hex_colour("#E8D5B0"), hex_colour("#A88C66"), (cy - 14) / 20)
        c.fill(sdf.circle(cx, cy, r), radial(cx, cy, r, [(0.0, with_alpha(colour, a)), (0.7, with_alpha(colour, a * 0.6)), (1.0, with_alpha(colour, 0.0))]))
    return c


def spark():
    """The flash of a hit."""
    c = Canvas(40, 40)
    points = []
    for k in range(16):
        angle = math.radians(k * 22.5)
        r = 19 if k % 2 == 0 else 7
        points.append((20 + math.cos(angle) * r, 20 + math.sin(angle) * r))
    burst = sdf.polygon(points)
    c.fill(burst, radial(20, 20, 19, [(0.0, (1, 1, 0.92, 1)), (0.4, with_alpha(GOLD_LIGHT, 0.95)), (1.0, with_alpha(GOLD, 0.0))]))
    return c


def banner(side):
    """The side's hanging banner for the battle's top bar."""
    c = Canvas(72, 100)
    s = SIDES[side]
    cloth = sdf.polygon([(10, 10), (62, 10), (62, 84), (36, 96), (10, 84)])
    c.shadow(cloth, 1.0, 3.0, 4.0, (0, 0, 0, 0.55))
    _fill(c, cloth, 10, 96, s, 1.6, 2.6)
    c.stroke(sdf.polygon([(15, 14), (57, 14), (57, 81), (36, 91), (15, 81)]), 1.8, solid(GOLD_LIGHT))
    emblem = sdf.union(sdf.segment(22, 58, 36, 36, 3.0), sdf.segment(36, 36, 50, 58, 3.0), sdf.circle(36, 68, 5.0))
    c.fill(sdf.grow(emblem, 1.2), solid(GOLD_DARK))
    c.fill(emblem, vertical(34, 74, [(0.0, GOLD_HIGHLIGHT), (1.0, GOLD)]))
    rod = sdf.round_rect(4, 6, 68, 12, 3.0)
    _fill(c, rod, 6, 12, _gold(), 1.2, 1.2)
    for x in (4, 68):
        _fill(c, sdf.circle(x, 9, 4.0), 5, 13, _gold(), 1.0, 1.0)
    return c


def mirrored(canvas):
    """The canvas flipped left to right: a figure facing the other way."""
    out = Canvas(canvas.width, canvas.height)
    w = canvas.width
    for y in range(canvas.height):
        row = y * w * 4
        for x in range(w):
            k = row + x * 4
            j = row + (w - 1 - x) * 4
            out.px[j:j + 4] = canvas.px[k:k + 4]
    return out


def sprites():
    """(name, canvas, border) of the battle atlas: each figure faces its enemy."""
    listing = []
    for kind, draw in (("infantry", infantry), ("archer", archer), ("cavalry", cavalry), ("siege", siege), ("hero", hero)):
        listing.append((kind + "_blue", draw("blue"), [0, 0, 0, 0]))
        listing.append((kind + "_red", mirrored(draw("red")), [0, 0, 0, 0]))
    listing.append(("tower", tower(), [0, 0, 0, 0]))
    listing.append(("arrow", arrow(), [0, 0, 0, 0]))
    listing.append(("stone", stone(), [0, 0, 0, 0]))
    listing.append(("dust", dust(), [0, 0, 0, 0]))
    listing.append(("spark", spark(), [0, 0, 0, 0]))
    listing.append(("banner_blue", banner("blue"), [0, 0, 0, 0]))
    listing.append(("banner_red", banner("red"), [0, 0, 0, 0]))
    return listing

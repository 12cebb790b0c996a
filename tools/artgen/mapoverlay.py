"""The overlay art of the world map (atlas "uibigmap"): level plaques "sp_hq_N" (2 own city green,
3 allied blue, 5 others' bronze), office marks "sp_kop_N", alliance badge grounds "sp_tb_bg_N" (pale, so
the alliance colour tints them) and emblems "sp_tb_icon_N", the name plate, the NPC's level disc and
hit-point bar, the resource site's level tag and the wonder's name banner; and the simple map's tile
"ServerMap_001" (atlas "worldmap"). Each is (name, canvas, 9-slice border)."""
import math

from canvas import Canvas
from mapart import diamond
from noise import hash01
from paint import hex_colour, linear, mix, radial, solid, vertical, with_alpha
import sdf

OUTLINE = (0.08, 0.06, 0.04, 1.0)
GOLD = hex_colour("#E8B84A")
GOLD_LIGHT = hex_colour("#FFE7A0")
GOLD_DARK = hex_colour("#8A5A12")
SHADOW = (0.0, 0.0, 0.0, 0.45)

PLAQUES = {
    1: "#8E9AA6", 2: "#2FA84A", 3: "#2F86D6", 4: "#C44A3A", 5: "#A8753A",
    6: "#7A4FC2", 7: "#D9A62E", 8: "#3FB7B0", 9: "#D2682A", 10: "#5A6470",
}


def plaque(colour):
    """A small shield plaque in a gold rim, for the level number."""
    c = Canvas(40, 44)
    shape = sdf.polygon([(4, 5), (20, 2), (36, 5), (36, 22), (20, 41), (4, 22)])
    c.shadow(shape, 0, 2, 3, SHADOW)
    c.fill(sdf.grow(shape, 1.5), solid(OUTLINE))
    c.fill(shape, vertical(2, 41, [(0.0, GOLD_LIGHT), (0.5, GOLD), (1.0, GOLD_DARK)]))
    inner = sdf.grow(shape, -3.2)
    base = hex_colour(colour)
    c.fill(inner, vertical(4, 38, [(0.0, mix(base, (1, 1, 1, 1), 0.35)), (0.55, base), (1.0, mix(base, (0, 0, 0, 1), 0.4))]))
    c.bevel(inner, 3.0, 0.4, 0.3)
    return c


def name_plate():
    c = Canvas(48, 26)
    shape = sdf.round_rect(1, 1, 47, 25, 11)
    c.fill(shape, solid((0.05, 0.04, 0.03, 0.62)))
    c.stroke(shape, 1.2, solid((0.95, 0.8, 0.45, 0.55)))
    return c, [14, 12, 14, 12]


def office(kind):
    c = Canvas(34, 34)
    disc = sdf.circle(17, 17, 14.5)
    c.shadow(disc, 0, 1.5, 2.5, SHADOW)
    c.fill(sdf.grow(disc, 1.2), solid(OUTLINE))
    face = {1: GOLD, 2: hex_colour("#C9CED6"), 3: hex_colour("#B3301F"), 4: hex_colour("#2F6FB3"), 5: hex_colour("#3E8E3A")}[kind]
    c.fill(disc, radial(12, 11, 20, [(0.0, mix(face, (1, 1, 1, 1), 0.4)), (1.0, mix(face, (0, 0, 0, 1), 0.3))]))
    mark = (1, 1, 1, 0.95)
    if kind in (1, 2):
        crown = sdf.polygon([(8, 23), (8, 12), (12.5, 17), (17, 9), (21.5, 17), (26, 12), (26, 23)])
        c.fill(sdf.grow(crown, 1.0), solid(OUTLINE))
        c.fill(crown, solid(mark if kind == 2 else GOLD_LIGHT))
    elif kind == 3:
        for a in (45, -45):
            blade = sdf.rotated(sdf.round_rect(15.8, 6, 18.2, 27, 1), 17, 17, a)
            c.fill(sdf.grow(blade, 1.0), solid(OUTLINE))
            c.fill(blade, solid(mark))
    elif kind == 4:
        scroll = sdf.round_rect(9, 9, 25, 25, 2)
        c.fill(sdf.grow(scroll, 1.0), solid(OUTLINE))
        c.fill(scroll, solid((0.96, 0.9, 0.75, 1)))
        for y in (13, 17, 21):
            c.fill(sdf.segment(12, y, 22, y, 0.6), solid((0.4, 0.3, 0.2, 1)))
    else:
        star = sdf.polygon([(17 + math.cos(math.pi / 2 + k * math.pi / 5) * (11 if k % 2 == 0 else 4.6) * (1 if True else 1),
                             17 - math.sin(math.pi / 2 + k * math.pi / 5) * (11 if k % 2 == 0 else 4.6)) for k in range(10)])
        c.fill(sdf.grow(star, 1.0), solid(OUTLINE))
        c.fill(star, solid(mark))
    return c


def badge_ground(kind):
    """Pale alliance badge grounds the alliance colour tints: heater shield, roundel, banner, lozenge."""
    c = Canvas(64, 72)
    if kind == 1:
        shape = sdf.polygon([(6, 6), (58, 6), (58, 34), (32, 68), (6, 34)])
    elif kind == 2:
        shape = sdf.circle(32, 36, 28)
    elif kind == 3:
        shape = sdf.polygon([(8, 4), (56, 4), (56, 66), (32, 54), (8, 66)])
    else:
        shape = sdf.polygon([(32, 4), (60, 36), (32, 68), (4, 36)])
    c.shadow(shape, 0, 2, 3, SHADOW)
    c.fill(sdf.grow(shape, 1.6), solid(OUTLINE))
    c.fill(shape, vertical(4, 68, [(0.0, (1, 1, 1, 1)), (1.0, (0.72, 0.72, 0.72, 1))]))
    c.bevel(shape, 4.0, 0.5, 0.4)
    c.stroke(sdf.grow(shape, -4.5), 1.4, solid((0.25, 0.25, 0.25, 0.7)))
    return c


def emblem(kind):
    """A white emblem with a dark edge, drawn over a tinted badge ground."""
    c = Canvas(40, 40)
    k = kind
    if k == 1:  # sword
        shape = sdf.union(sdf.polygon([(18.5, 4), (21.5, 4), (22, 26), (20, 30), (18, 26)]), sdf.round_rect(12, 25, 28, 28, 1.2), sdf.round_rect(18.5, 28, 21.5, 35, 1))
    elif k == 2:  # crown
        shape = sdf.polygon([(7, 29), (7, 12), (13.5, 19), (20, 8), (26.5, 19), (33, 12), (33, 29)])
    elif k == 3:  # tower
        shape = sdf.union(sdf.rect(13, 12, 27, 34), sdf.rect(11, 8, 15, 13), sdf.rect(18, 8, 22, 13), sdf.rect(25, 8, 29, 13))
        shape = sdf.subtract(shape, sdf.round_rect(17.5, 24, 22.5, 34, 2.4))
    elif k == 4:  # star
        shape = sdf.polygon([(20 + math.cos(math.pi / 2 + i * math.pi / 5) * (15 if i % 2 == 0 else 6.2), 21 - math.sin(math.pi / 2 + i * math.pi / 5) * (15 if i % 2 == 0 else 6.2)) for i in range(10)])
    elif k == 5:  # crescent moon
        shape = sdf.subtract(sdf.circle(20, 20, 14), sdf.circle(26, 16, 11.5))
    elif k == 6:  # sun
        parts = [sdf.circle(20, 20, 7.5)] + [sdf.segment(20 + math.cos(a) * 10, 20 + math.sin(a) * 10, 20 + math.cos(a) * 15.5, 20 + math.sin(a) * 15.5, 1.6) for a in [i * math.pi / 4 for i in range(8)]]
        shape = sdf.union(*parts)
    elif k == 7:  # tree
        shape = sdf.union(sdf.circle(20, 15, 10), sdf.circle(13, 20, 6), sdf.circle(27, 20, 6), sdf.rect(18, 20, 22, 34))
    elif k == 8:  # anchor
        shape = sdf.union(sdf.ring(sdf.circle(20, 8, 3.2), 2.0), sdf.rect(18.6, 10, 21.4, 31), sdf.rect(13, 14, 27, 16.5),
                          sdf.intersect(sdf.ring(sdf.circle(20, 22, 11), 2.8), sdf.rect(6, 22, 34, 36)))
    elif k == 9:  # axe
        shape = sdf.union(sdf.rotated(sdf.round_rect(18.6, 5, 21.4, 35, 1), 20, 20, 20), sdf.rotated(sdf.polygon([(21, 7), (33, 4), (33, 20), (21, 15)]), 20, 20, 20))
    elif k == 10:  # flame
        shape = sdf.union(sdf.polygon([(20, 4), (29, 18), (30, 27), (20, 35), (10, 27), (11, 17), (16, 22)]), sdf.circle(20, 26, 9))
    elif k == 11:  # wolf's head
        shape = sdf.union(sdf.polygon([(9, 6), (16, 14), (24, 14), (31, 6), (31, 22), (20, 35), (9, 22)]))
        shape = sdf.subtract(shape, sdf.union(sdf.circle(15, 20, 1.8), sdf.circle(25, 20, 1.8)))
    else:  # lion's paw / three dots
        shape = sdf.union(sdf.circle(20, 25, 8), sdf.circle(11, 14, 3.6), sdf.circle(17, 10, 3.6), sdf.circle(23, 10, 3.6), sdf.circle(29, 14, 3.6))
    c.fill(sdf.grow(shape, 1.6), solid((0.05, 0.04, 0.03, 0.9)))
    c.fill(shape, vertical(4, 36, [(0.0, (1, 1, 1, 1)), (1.0, (0.86, 0.84, 0.8, 1))]))
    return c


def npc_level():
    c = Canvas(36, 36)
    disc = sdf.circle(18, 18, 15)
    c.shadow(disc, 0, 1.5, 2.5, SHADOW)
    c.fill(sdf.grow(disc, 1.2), solid(OUTLINE))
    c.fill(disc, vertical(3, 33, [(0.0, GOLD_LIGHT), (1.0, GOLD_DARK)]))
    c.fill(sdf.circle(18, 18, 12), radial(14, 12, 18, [(0.0, hex_colour("#E0533F")), (1.0, hex_colour("#6E1A10"))]))
    return c


def bar_back():
    c = Canvas(40, 14)
    shape = sdf.round_rect(1, 1, 39, 13, 5)
    c.fill(shape, solid((0.05, 0.04, 0.03, 0.8)))
    c.stroke(shape, 1.0, solid((0.95, 0.8, 0.45, 0.6)))
    return c, [7, 6, 7, 6]


def bar_fill():
    c = Canvas(36, 10)
    shape = sdf.round_rect(1, 1, 35, 9, 3.5)
    c.fill(shape, vertical(1, 9, [(0.0, hex_colour("#FF8A6A")), (0.5, hex_colour("#D8321E")), (1.0, hex_colour("#7A140A"))]))
    return c, [5, 4, 5, 4]


def rss_tag():
    c = Canvas(44, 24)
    shape = sdf.round_rect(1, 1, 43, 23, 6)
    c.shadow(shape, 0, 1.5, 2, SHADOW)
    c.fill(sdf.grow(shape, 1.0), solid(OUTLINE))
    c.fill(shape, vertical(1, 23, [(0.0, hex_colour("#4F7A2E")), (1.0, hex_colour("#24401A"))]))
    c.stroke(sdf.grow(shape, -2), 1.0, solid(with_alpha(GOLD, 0.8)))
    return c, [10, 10, 10, 10]


def wonder_banner():
    c = Canvas(96, 30)
    shape = sdf.polygon([(1, 3), (95, 3), (88, 15), (95, 27), (1, 27), (8, 15)])
    c.shadow(shape, 0, 2, 2.5, SHADOW)
    c.fill(sdf.grow(shape, 1.0), solid(OUTLINE))
    c.fill(shape, vertical(3, 27, [(0.0, hex_colour("#6E3FA8")), (1.0, hex_colour("#2E1450"))]))
    c.stroke(sdf.grow(shape, -2.5), 1.0, solid(with_alpha(GOLD, 0.8)))
    return c, [18, 8, 18, 8]


def server_tile():
    """ServerMap_001: a parchment diamond of the realm map, inked at its rim."""
    c = Canvas(200, 100)
    shape = diamond(100, 50, 100.8, 50.4)

    def parchment(x, y, d):
        n = hash01(int(x / 3), int(y / 3), 77) * 0.5 + hash01(int(x / 11), int(y / 7), 78) * 0.5
        base = mix(hex_colour("#E9D6A6"), hex_colour("#C9A96A"), 0.35 * n + 0.4 * max(0.0, 1.0 + d / 30.0))
        return base
    c.fill(shape, parchment)
    c.stroke(sdf.grow(shape, -1.5), 1.2, solid((0.42, 0.28, 0.12, 0.7)))
    for k in range(6):
        x, y = 60 + hash01(k, 1, 79) * 80, 32 + hash01(k, 2, 79) * 36
        c.fill(sdf.circle(x, y, 1.2), solid((0.42, 0.28, 0.12, 0.5)))
    return c


def sprites():
    """(name, canvas, border) of every overlay sprite."""
    out = []
    for level, colour in PLAQUES.items():
        out.append(("sp_hq_%d" % level, plaque(colour), [0, 0, 0, 0]))
    out.append(("name_bg", *name_plate()))
    for kind in range(1, 6):
        out.append(("sp_kop_%d" % kind, office(kind), [0, 0, 0, 0]))
    for kind in range(1, 5):
        out.append(("sp_tb_bg_%d" % kind, badge_ground(kind), [0, 0, 0, 0]))
    for kind in range(1, 13):
        out.append(("sp_tb_icon_%d" % kind, emblem(kind), [0, 0, 0, 0]))
    out.append(("npc_lv_bg", npc_level(), [0, 0, 0, 0]))
    out.append(("bar_bg", *bar_back()))
    out.append(("bar_fill", *bar_fill()))
    out.append(("rss_lv_bg", *rss_tag()))
    out.append(("wonder_name_bg", *wonder_banner()))
    return out

"""The animated figures of the world map: NPC bands (a barbarian warrior, a barbarian chief, a wolf)
with "idle", "atk" and "die" frames for the atlas "bigmapnpc", and the shield domes over cities and
wonders for the atlas "bigmapeffect". A figure is built from posed parts (legs, body, head, arms,
weapons) so each frame is the same figure in another pose; every frame's pivot is at its feet."""
import math

from canvas import Canvas
from mapart import Sprite, ground_shadow
from noise import hash01
from paint import linear, mix, radial, solid, with_alpha
import sdf

OUTLINE = (0.08, 0.06, 0.05, 1.0)
SKIN = (0.86, 0.64, 0.48, 1.0)
FUR = (0.52, 0.38, 0.24, 1.0)
FUR_DARK = (0.34, 0.24, 0.15, 1.0)
IRON = (0.70, 0.72, 0.76, 1.0)
IRON_DARK = (0.40, 0.42, 0.46, 1.0)
LEATHER = (0.40, 0.26, 0.16, 1.0)
BEARD = (0.78, 0.44, 0.20, 1.0)
CAPE = (0.62, 0.12, 0.10, 1.0)
GOLD = (0.93, 0.74, 0.26, 1.0)
WOLF = (0.52, 0.52, 0.56, 1.0)
WOLF_DARK = (0.30, 0.30, 0.34, 1.0)
WOLF_LIGHT = (0.82, 0.82, 0.84, 1.0)

FIGURE_W, FIGURE_H = 112, 116
FOOT_X, FOOT_Y = 56, 100


def _rotate(px, py, cx, cy, deg):
    a = math.radians(deg)
    dx, dy = px - cx, py - cy
    return cx + dx * math.cos(a) - dy * math.sin(a), cy + dx * math.sin(a) + dy * math.cos(a)


def _shade(colour, lit=0.25, dark=0.35):
    return mix(colour, (1, 1, 1, colour[3]), lit), mix(colour, (0, 0, 0, colour[3]), dark)


def _part(c, shape, colour, x0, x1, alpha=1.0):
    light, dark = _shade(colour)
    c.fill(sdf.grow(shape, 1.1), solid(with_alpha(OUTLINE, alpha)))
    c.fill(shape, linear(x0, 0, x1, 0, [(0.0, with_alpha(light, alpha)), (0.5, with_alpha(colour, alpha)), (1.0, with_alpha(dark, alpha))]))


def warrior(pose, chief=False):
    """pose: body lean (degrees, + forward), arm swing (degrees from hanging), bob (pixels), fall
    (degrees the whole figure has toppled), alpha."""
    lean, swing, bob, fall, alpha = pose
    c = Canvas(FIGURE_W, FIGURE_H)
    s = 1.15 if chief else 1.0
    fx, fy = FOOT_X, FOOT_Y
    ground_shadow(c, fx + 6, fy + 1, 24 * s, 7 * s, 0.4 * alpha)
    hip = (fx, fy - 26 * s + bob)

    def P(x, y):
        # every point turns with the fall about the feet, and the upper body with the lean about the hip
        return _rotate(x, y, fx, fy, fall)

    def U(x, y):
        x, y = _rotate(x, y, hip[0], hip[1], lean)
        return P(x, y)

    def cap(a, b, r):
        (ax, ay), (bx, by) = a, b
        return sdf.segment(ax, ay, bx, by, r)
    # legs
    for dx, col in ((-7, FUR_DARK), (7, FUR)):
        knee = P(fx + dx * 1.1 * s, fy - 13 * s + bob * 0.5)
        _part(c, sdf.union(cap(P(hip[0] + dx * 0.6 * s, hip[1]), knee, 4.5 * s), cap(knee, P(fx + dx * s, fy - 2), 4.2 * s)), col, fx - 12, fx + 12, alpha)
        bx, by = P(fx + dx * s + 2, fy - 1)
        _part(c, sdf.ellipse(bx, by, 6 * s, 3.2 * s), LEATHER, bx - 6, bx + 6, alpha)
    if chief:
        cape = sdf.polygon([U(hip[0] - 13 * s, hip[1] - 30 * s), U(hip[0] + 11 * s, hip[1] - 30 * s), P(hip[0] + 16 * s, hip[1] + 12 * s), P(hip[0] - 18 * s, hip[1] + 14 * s)])
        _part(c, cape, CAPE, fx - 20, fx + 20, alpha)
    # far arm with the shield
    shoulder_far = U(hip[0] - 11 * s, hip[1] - 26 * s)
    hand_far = U(hip[0] - 16 * s, hip[1] - 10 * s)
    _part(c, cap(shoulder_far, hand_far, 4.2 * s), SKIN, fx - 20, fx, alpha)
    # body: a fur-clad torso and a belt
    torso = sdf.union(sdf.ellipse(*U(hip[0], hip[1] - 16 * s), 14 * s, 17 * s))
    _part(c, torso, FUR, fx - 14, fx + 14, alpha)
    belt_a, belt_b = U(hip[0] - 13 * s, hip[1] - 6 * s), U(hip[0] + 13 * s, hip[1] - 6 * s)
    c.fill(cap(belt_a, belt_b, 2.4 * s), solid(with_alpha(LEATHER, alpha)))
    bx, by = U(hip[0], hip[1] - 6 * s)
    c.fill(sdf.circle(bx, by, 2.6 * s), solid(with_alpha(GOLD, alpha)))
    # head, beard and horned helmet
    hx, hy = U(hip[0] + 1 * s, hip[1] - 40 * s)
    _part(c, sdf.circle(hx, hy, 9 * s), SKIN, hx - 9, hx + 9, alpha)
    beard = sdf.polygon([(hx - 8 * s, hy + 1 * s), (hx + 8 * s, hy + 1 * s), (hx + 4 * s, hy + 13 * s), (hx - 4 * s, hy + 13 * s)])
    _part(c, sdf.rotated(beard, hx, hy, fall + lean), BEARD, hx - 8, hx + 8, alpha)
    helmet = sdf.intersect(sdf.circle(hx, hy - 1 * s, 10 * s), sdf.rect(hx - 12 * s, hy - 13 * s, hx + 12 * s, hy - 1 * s))
    _part(c, sdf.rotated(helmet, hx, hy, fall + lean), GOLD if chief else IRON, hx - 10, hx + 10, alpha)
    for side in (-1, 1):
        horn = sdf.polygon([(hx + side * 8 * s, hy - 5 * s), (hx + side * 11 * s, hy - 8 * s), (hx + side * 17 * s, hy - 17 * s), (hx + side * 10 * s, hy - 4 * s)])
        _part(c, sdf.rotated(horn, hx, hy, fall + lean), (0.94, 0.9, 0.78, 1.0), hx - 17, hx + 17, alpha)
    c.fill(sdf.circle(hx + 3.5 * s, hy + 0.5 * s, 1.2 * s), solid(with_alpha(OUTLINE, alpha)))
    # the round shield in front of the far arm
    sx, sy = hand_far
    _part(c, sdf.circle(sx - 2 * s, sy - 2 * s, 11 * s), (0.55, 0.33, 0.18, 1.0), sx - 13, sx + 9, alpha)
    c.fill(sdf.ring(sdf.circle(sx - 2 * s, sy - 2 * s, 9 * s), 1.6 * s), solid(with_alpha(IRON_DARK, alpha)))
    c.fill(sdf.circle(sx - 2 * s, sy - 2 * s, 3 * s), solid(with_alpha(IRON, alpha)))
    # near arm swinging the axe about the shoulder
    shoulder = U(hip[0] + 11 * s, hip[1] - 26 * s)
    hand = _rotate(shoulder[0], shoulder[1] + 17 * s, shoulder[0], shoulder[1], -swing)
    _part(c, cap(shoulder, hand, 4.4 * s), SKIN, shoulder[0] - 5, shoulder[0] + 5, alpha)
    length = 30 * s if chief else 24 * s
    tip = _rotate(hand[0], hand[1] - length, hand[0], hand[1], -swing + 35)
    handle_end = _rotate(hand[0], hand[1] + 6 * s, hand[0], hand[1], -swing + 35)
    c.fill(sdf.grow(cap(handle_end, tip, 1.8 * s), 1.0), solid(with_alpha(OUTLINE, alpha)))
    c.fill(cap(handle_end, tip, 1.8 * s), solid(with_alpha((0.5, 0.32, 0.16, 1.0), alpha)))
    ang = math.atan2(tip[1] - hand[1], tip[0] - hand[0])
    nx, ny = -math.sin(ang), math.cos(ang)
    bw = 11 * s if chief else 8 * s
    blade = sdf.polygon([(tip[0] - math.cos(ang) * 2, tip[1] - math.sin(ang) * 2),
                         (tip[0] + nx * bw + math.cos(ang) * 3, tip[1] + ny * bw + math.sin(ang) * 3),
                         (tip[0] + nx * bw - math.cos(ang) * 10, tip[1] + ny * bw - math.sin(ang) * 10),
                         (tip[0] - math.cos(ang) * 10, tip[1] - math.sin(ang) * 10)])
    _part(c, blade, IRON, tip[0] - 10, tip[0] + 10, alpha)
    c.fill(sdf.circle(*hand, 3.4 * s), solid(with_alpha(SKIN, alpha)))
    return Sprite(c, FOOT_X, FOOT_Y)


def wolf(pose):
    """pose: lunge (pixels forward), jaw (0 closed .. 1 open), bob, fall (degrees onto its side), alpha."""
    lunge, jaw, bob, fall, alpha = pose
    c = Canvas(FIGURE_W, FIGURE_H)
    fx, fy = FOOT_X, FOOT_Y
    ground_shadow(c, fx + 4, fy + 1, 30, 7, 0.4 * alpha)

    def P(x, y):
        return _rotate(x + lunge, y, fx, fy, fall)

    def cap(a, b, r):
        return sdf.segment(a[0], a[1], b[0], b[1], r)
    body_y = fy - 22 + bob
    for dx, col in ((-16, WOLF_DARK), (12, WOLF_DARK)):
        _part(c, cap(P(fx + dx, body_y + 2), P(fx + dx - 2, fy - 1), 3.4), col, fx - 20, fx + 20, alpha)
    tail = sdf.polygon([P(fx - 22, body_y - 4), P(fx - 40, body_y - 14), P(fx - 36, body_y - 6), P(fx - 22, body_y + 3)])
    _part(c, tail, WOLF, fx - 40, fx - 20, alpha)
    body = sdf.ellipse(*P(fx, body_y), 25, 11)
    _part(c, body, WOLF, fx - 25, fx + 25, alpha)
    belly = sdf.ellipse(*P(fx + 2, body_y + 5), 16, 5)
    c.fill(belly, solid(with_alpha(WOLF_LIGHT, alpha * 0.8)))
    for dx in (-12, 16):
        _part(c, cap(P(fx + dx, body_y + 4), P(fx + dx + 1, fy - 1), 3.6), WOLF, fx - 20, fx + 20, alpha)
    hx, hy = P(fx + 28, body_y - 10)
    neck = cap(P(fx + 16, body_y - 3), (hx, hy), 7)
    _part(c, neck, WOLF, fx + 10, fx + 30, alpha)
    _part(c, sdf.circle(hx, hy, 8), WOLF, hx - 8, hx + 8, alpha)
    upper = sdf.polygon([(hx + 2, hy - 5), (hx + 17, hy - 1 - jaw * 3), (hx + 16, hy + 2 - jaw * 2), (hx + 2, hy + 3)])
    lower = sdf.polygon([(hx + 2, hy + 2), (hx + 14, hy + 3 + jaw * 6), (hx + 12, hy + 6 + jaw * 6), (hx + 1, hy + 7)])
    _part(c, sdf.rotated(lower, hx, hy, fall), WOLF_DARK, hx, hx + 16, alpha)
    _part(c, sdf.rotated(upper, hx, hy, fall), WOLF, hx, hx + 18, alpha)
    if jaw > 0.3:
        c.fill(sdf.rotated(sdf.polygon([(hx + 8, hy + 2), (hx + 14, hy + 2 + jaw * 3), (hx + 9, hy + 4)]), hx, hy, fall), solid(with_alpha((0.98, 0.98, 0.95, 1), alpha)))
    for dx in (-4, 3):
        ear = sdf.polygon([(hx + dx - 3, hy - 6), (hx + dx + 1, hy - 16), (hx + dx + 4, hy - 5)])
        _part(c, sdf.rotated(ear, hx, hy, fall), WOLF_DARK, hx - 6, hx + 6, alpha)
    c.fill(sdf.circle(hx + 5, hy - 2, 1.4), solid(with_alpha((0.95, 0.8, 0.2, 1), alpha)))
    return Sprite(c, FOOT_X, FOOT_Y)


IDLE = [(0, 8, 0, 0, 1), (1, 10, -1, 0, 1), (2, 12, -1.5, 0, 1), (1, 10, -1, 0, 1)]
ATTACK = [(-4, 40, -1, 0, 1), (-8, 150, -2, 0, 1), (6, 120, -1, 0, 1), (14, 20, 0, 0, 1), (6, 0, 0, 0, 1)]
FALL = [(4, 20, 0, 18, 1), (6, 30, 0, 48, 0.95), (8, 40, 1, 82, 0.85)]
DEAD = (8, 40, 1, 88, 0.65)
WOLF_IDLE = [(0, 0, 0, 0, 1), (0, 0.1, -1, 0, 1), (0, 0.2, -1.5, 0, 1), (0, 0.1, -1, 0, 1)]
WOLF_ATTACK = [(-4, 0.2, 0, 0, 1), (-6, 0.4, 1, 0, 1), (8, 1.0, -3, 0, 1), (12, 0.9, -2, 0, 1), (4, 0.3, 0, 0, 1)]
WOLF_FALL = [(0, 0.5, 0, 20, 1), (0, 0.6, 1, 50, 0.95), (0, 0.4, 2, 80, 0.85)]
WOLF_DEAD = (0, 0.3, 2, 86, 0.65)

# a "die" clip loops like every clip: the fall is followed by this many frames of the figure lying still
DEAD_FRAMES = 21

NPCS = [
    # (animation id, template, sprite prefix, drawer)
    (1001, "NpcBarbarian", "barbarian", lambda pose: warrior(pose)),
    (1002, "NpcBarbarianChief", "chief", lambda pose: warrior(pose, chief=True)),
    (1003, "NpcWolfPack", "wolf", wolf),
]


def npc_frames(prefix, draw, wolfish):
    """(sprite name, Sprite or the name of an earlier frame it repeats) of one NPC, clip by clip."""
    idle, attack, fall, dead = (WOLF_IDLE, WOLF_ATTACK, WOLF_FALL, WOLF_DEAD) if wolfish else (IDLE, ATTACK, FALL, DEAD)
    frames = []
    for k, pose in enumerate(idle):
        frames.append(("%s_idle%d" % (prefix, k + 1), draw(pose)))
    for k, pose in enumerate(attack):
        frames.append(("%s_atk%d" % (prefix, k + 1), draw(pose)))
    for k, pose in enumerate(fall):
        frames.append(("%s_die%d" % (prefix, k + 1), draw(pose)))
    lying = "%s_die%d" % (prefix, len(fall) + 1)
    frames.append((lying, draw(dead)))
    for k in range(len(fall) + 2, len(fall) + 1 + DEAD_FRAMES):
        frames.append(("%s_die%d" % (prefix, k), lying))
    return frames


def clips(prefix, atlas):
    return [
        {"Name": "idle", "AtlasTag": atlas, "PrefixName": prefix + "_idle", "AnimationMode": 2, "FrameCount": len(IDLE), "Interval": 160},
        {"Name": "atk", "AtlasTag": atlas, "PrefixName": prefix + "_atk", "AnimationMode": 2, "FrameCount": len(ATTACK), "Interval": 100},
        {"Name": "die", "AtlasTag": atlas, "PrefixName": prefix + "_die", "AnimationMode": 2, "FrameCount": len(FALL) + DEAD_FRAMES, "Interval": 140},
    ]


# ------------------------------------------------------------------ shield domes

SHIELD_FRAMES = 8
SHIELDS = [
    # (animation id, template, prefix, half width, height, colour)
    (2001, "CityShield", "shield_city", 118, 150, (0.45, 0.75, 1.0)),
    (2002, "WonderShield", "shield_wonder", 186, 250, (1.0, 0.82, 0.42)),
]


def shield(frame, rx, height, colour):
    """A translucent dome with a hexagon weave and a bright band that sweeps up it over the frames."""
    w, h = int(rx * 2 + 8), int(height + rx * 0.5 + 8)
    c = Canvas(w, h)
    cx, cy = w / 2, h - rx * 0.25 - 4
    ry = height
    dome = sdf.union(sdf.intersect(sdf.ellipse(cx, cy, rx, ry), sdf.rect(0, 0, w, cy)), sdf.ellipse(cx, cy, rx, rx * 0.25))
    phase = frame / SHIELD_FRAMES
    r, g, b = colour

    def paint(x, y, d):
        nx, ny = (x - cx) / rx, (cy - y) / ry
        rim = min(1.0, max(0.0, 1.0 + d / 10.0))
        # hexagon weave
        hx, hy = x / 14.0, y / 12.0 + (int(x / 14.0) % 2) * 0.5
        cell = min(abs(hx - round(hx)), abs(hy - round(hy)))
        weave = 1.0 - min(1.0, cell / 0.08)
        band = math.exp(-((ny - phase) * 5.0) ** 2)
        a = 0.12 + 0.45 * rim ** 3 + 0.18 * weave + 0.35 * band
        light = 0.5 + 0.5 * max(0.0, -nx * 0.6 + ny * 0.5)
        return (min(1, r * (0.7 + 0.5 * light) + 0.3 * band), min(1, g * (0.7 + 0.5 * light) + 0.3 * band), min(1, b + 0.2 * band), min(0.85, a))
    c.fill(dome, paint)
    c.fill(sdf.ring(sdf.ellipse(cx, cy, rx, rx * 0.25), 2.0), solid((min(1, r + 0.3), min(1, g + 0.3), min(1, b + 0.2), 0.7)))
    return Sprite(c, cx, cy)

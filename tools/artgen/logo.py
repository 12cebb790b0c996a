"""The "Velmora" emblem: a heater shield with a crown, two crossed swords behind it and a ribbon
carrying the name. The field colours are parameters so the update set can ship a recoloured logo."""
import math

from canvas import Canvas
from paint import darken, lighten, linear, radial, solid, vertical, with_alpha
from palette import (GOLD, GOLD_DARK, GOLD_DEEP, GOLD_HIGHLIGHT, GOLD_LIGHT, OUTLINE, RED, RED_DARK,
                     RED_LIGHT, STEEL, STEEL_DARK, STEEL_DEEP, STEEL_HIGHLIGHT, STEEL_LIGHT, WOOD, WOOD_DARK)
import sdf

W, H = 512, 480
CREST_RED = (RED_LIGHT, RED, RED_DARK)
CREST_GEMS = (RED_LIGHT, RED_DARK)


def shield_shape(cx, top, half_width, bottom):
    """A heater shield: a gently arched top, straight upper sides and two arcs meeting in a point.

    Each flank is an arc of a circle that touches the vertical side at the shoulder and passes
    through the point, so sides and flanks join without a kink. One polygon, so the distance is
    exact inside too and inset rims follow the outline."""
    shoulder = top + (bottom - top) * 0.38
    drop = bottom - shoulder
    radius = (half_width ** 2 + drop ** 2) / (2 * half_width)
    sweep = math.asin(drop / radius)
    arch_radius = 1400.0
    pts = []
    for i in range(17):
        x = cx - half_width + 2 * half_width * i / 16
        pts.append((x, top + arch_radius - math.sqrt(arch_radius ** 2 - (x - cx) ** 2)))
    for i in range(25):
        a = sweep * i / 24
        pts.append((cx + half_width - radius + radius * math.cos(a), shoulder + radius * math.sin(a)))
    for i in range(23, -1, -1):
        a = sweep * i / 24
        pts.append((cx - half_width + radius - radius * math.cos(a), shoulder + radius * math.sin(a)))
    return sdf.polygon(pts)


def sword(pommel, tip):
    """Shapes of a sword from pommel to tip: blade, fuller, guard, grip, pommel knob and the grip's wraps."""
    px, py = pommel
    tx, ty = tip
    length = math.hypot(tx - px, ty - py)
    ux, uy = (tx - px) / length, (ty - py) / length
    nx, ny = -uy, ux

    def at(along, across):
        return (px + ux * along + nx * across, py + uy * along + ny * across)
    guard_at = 78
    blade = sdf.polygon([at(guard_at, -12), at(length - 40, -11), at(length, 0), at(length - 40, 11), at(guard_at, 12)])
    fuller = sdf.segment(*at(guard_at + 6, 0), *at(length - 60, 0), 2.2)
    guard = sdf.segment(*at(guard_at, -40), *at(guard_at, 40), 6.5)
    guard_ends = sdf.union(sdf.circle(*at(guard_at, -42), 8.5), sdf.circle(*at(guard_at, 42), 8.5))
    grip = sdf.segment(*at(14, 0), *at(guard_at - 4, 0), 7.5)
    knob = sdf.circle(*at(8, 0), 12)
    wraps = [sdf.segment(*at(a, -7), *at(a + 5, 7), 1.1) for a in range(22, guard_at - 6, 9)]
    return blade, fuller, sdf.union(guard, guard_ends), grip, knob, wraps


def _letters():
    """Stroke skeletons of the letters used, in a box of width w and height h (origin top-left)."""
    def V(w, h):
        return [((0, 0), (w / 2, h)), ((w / 2, h), (w, 0))]

    def E(w, h):
        return [((0, 0), (0, h)), ((0, 0), (w, 0)), ((0, h / 2), (w * 0.8, h / 2)), ((0, h), (w, h))]

    def L(w, h):
        return [((0, 0), (0, h)), ((0, h), (w, h))]

    def M(w, h):
        return [((0, h), (0, 0)), ((0, 0), (w / 2, h * 0.62)), ((w / 2, h * 0.62), (w, 0)), ((w, 0), (w, h))]

    def A(w, h):
        return [((0, h), (w / 2, 0)), ((w / 2, 0), (w, h)), ((w * 0.24, h * 0.64), (w * 0.76, h * 0.64))]
    return {"V": V, "E": E, "L": L, "M": M, "A": A}


def letter_shape(ch, x, y, w, h, r):
    strokes = _letters()
    if ch in strokes:
        return sdf.union(*[sdf.segment(x + a[0], y + a[1], x + b[0], y + b[1], r) for a, b in strokes[ch](w, h)])
    if ch == "O":
        return sdf.ring(sdf.ellipse(x + w / 2, y + h / 2, w / 2, h / 2), 2 * r)
    if ch == "R":
        bowl_x, bowl_h = w * 0.5, h * 0.54
        bowl = sdf.intersect(sdf.ring(sdf.ellipse(x + bowl_x, y + bowl_h / 2, w * 0.46, bowl_h / 2), 2 * r),
                             sdf.rect(x + bowl_x, y - r - 2, x + w + r + 2, y + bowl_h + r + 2))
        return sdf.union(sdf.segment(x, y, x, y + h, r), sdf.segment(x, y, x + bowl_x, y, r),
                         sdf.segment(x, y + bowl_h, x + bowl_x, y + bowl_h, r), bowl,
                         sdf.segment(x + w * 0.42, y + bowl_h, x + w, y + h, r))
    raise ValueError("no stroke design for " + ch)


def word_shape(text, cx, top, height, stroke):
    widths = {"V": 0.82, "E": 0.62, "L": 0.58, "M": 0.9, "O": 0.86, "R": 0.7, "A": 0.84}
    gap = height * 0.22
    total = sum(widths[ch] * height for ch in text) + gap * (len(text) - 1)
    x = cx - total / 2
    shapes = []
    for ch in text:
        w = widths[ch] * height
        shapes.append(letter_shape(ch, x, top, w, height, stroke))
        x += w + gap
    return sdf.union(*shapes), (cx - total / 2 - stroke - 4, top - stroke - 4, cx + total / 2 + stroke + 4, top + height + stroke + 4)


def crown(cx, base):
    points = [(-62, -62), (-31, -40), (0, -78), (31, -40), (62, -62)]
    body = [(cx - 56, base)]
    for i, (dx, dy) in enumerate(points):
        body.append((cx + dx, base + dy))
        if i < len(points) - 1:
            body.append((cx + (dx + points[i + 1][0]) / 2, base - 26))
    body.append((cx + 56, base))
    shape = sdf.union(sdf.polygon(body), sdf.round_rect(cx - 60, base - 8, cx + 60, base + 16, 4),
                      *[sdf.circle(cx + dx, base + dy - 6, 8) for dx, dy in points])
    gems = [sdf.circle(cx + dx, base + 4, 5) for dx in (-36, 0, 36)]
    return shape, gems


def render(field=CREST_RED, gem=CREST_GEMS):
    c = Canvas(W, H)
    cx = W / 2
    shield = sdf.baked(shield_shape(cx, 30, 128, 340), W, H)
    swords = [sword((78, 400), (440, 26)), sword((434, 400), (72, 26))]
    banner_top, banner_bottom = 352, 414
    band = sdf.rect(92, banner_top, W - 92, banner_bottom)
    tails = [sdf.polygon([(26, banner_top + 20), (112, banner_top + 20), (112, banner_bottom + 22), (26, banner_bottom + 22),
                          (48, (banner_top + banner_bottom) / 2 + 21)]),
             sdf.polygon([(W - 26, banner_top + 20), (W - 112, banner_top + 20), (W - 112, banner_bottom + 22),
                          (W - 26, banner_bottom + 22), (W - 48, (banner_top + banner_bottom) / 2 + 21)])]
    everything = sdf.baked(sdf.union(shield, band, *tails, *[sdf.union(*s[:5]) for s in swords]), W, H)
    c.shadow(everything, 0, 8, 9, (0.02, 0.01, 0.0, 0.55))

    for blade, fuller, guard, grip, knob, wraps in swords:
        c.fill(sdf.grow(sdf.union(blade, guard, grip, knob), 2.5), solid(OUTLINE))
        c.fill(blade, linear(0, 0, W, H, [(0.0, STEEL_HIGHLIGHT), (0.5, STEEL_LIGHT), (1.0, STEEL)]))
        c.bevel(blade, 4, 0.6, 0.5)
        c.fill(fuller, solid(with_alpha(STEEL_DARK, 0.8)))
        c.fill(grip, vertical(330, 410, [(0.0, WOOD), (1.0, WOOD_DARK)]))
        for wrap in wraps:
            c.fill(sdf.intersect(wrap, grip), solid(with_alpha(OUTLINE, 0.6)))
        for part in (guard, knob):
            c.fill(sdf.grow(part, 1.5), solid(OUTLINE))
            c.fill(part, vertical(300, 420, [(0.0, GOLD_HIGHLIGHT), (0.4, GOLD_LIGHT), (1.0, GOLD_DARK)]))
            c.bevel(part, 3, 0.6, 0.45)

    light, mid, dark = field
    c.fill(sdf.grow(shield, 3), solid(OUTLINE))
    c.fill(shield, vertical(20, 340, [(0.0, STEEL_HIGHLIGHT), (0.3, STEEL_LIGHT), (0.75, STEEL), (1.0, STEEL_DARK)]))
    c.bevel(shield, 6, 0.7, 0.5)
    inner = sdf.grow(shield, -15)
    c.fill(sdf.grow(inner, 2), solid(STEEL_DEEP))
    c.fill(inner, linear(150, 40, 360, 330, [(0.0, light), (0.45, mid), (1.0, dark)]))
    # a soft sheen across the field
    c.fill(inner, radial(200, 90, 220, [(0.0, (1, 1, 1, 0.22)), (1.0, (1, 1, 1, 0.0))]))
    c.inner_shadow(inner, 0, 5, 6, (0, 0, 0, 0.5))
    c.stroke(sdf.grow(inner, -9), 3.0, solid(with_alpha(GOLD, 0.9)))
    # rivets along the top of the steel rim and down its shoulders
    rivets = [(cx + dx, 30 + 1400 - math.sqrt(1400 ** 2 - dx * dx) + 8) for dx in (-100, -50, 0, 50, 100)]
    rivets += [(cx - 120, 80), (cx + 120, 80), (cx - 120, 140), (cx + 120, 140)]
    for rx, ry in rivets:
        head = sdf.circle(rx, ry, 4.2)
        c.shadow(head, 0.6, 1.4, 1.4, (0, 0, 0, 0.6))
        c.fill(head, vertical(ry - 4, ry + 4, [(0.0, STEEL_HIGHLIGHT), (1.0, STEEL_DARK)]))

    crown_shape, gems = crown(cx, 196)
    c.shadow(crown_shape, 0, 4, 4, (0, 0, 0, 0.5))
    c.fill(sdf.grow(crown_shape, 2.5), solid(OUTLINE))
    c.fill(crown_shape, vertical(110, 212, [(0.0, GOLD_HIGHLIGHT), (0.35, GOLD_LIGHT), (0.7, GOLD), (1.0, GOLD_DARK)]))
    c.bevel(crown_shape, 4, 0.65, 0.45)
    for g in gems:
        c.fill(sdf.grow(g, 1.5), solid(GOLD_DEEP))
        c.fill(g, vertical(192, 205, [(0.0, gem[0]), (1.0, gem[1])]))
    # a gold chevron under the crown, the house's mark
    chevron = sdf.union(sdf.segment(cx - 58, 262, cx, 226, 9), sdf.segment(cx, 226, cx + 58, 262, 9))
    c.fill(sdf.grow(chevron, 2.5), solid(OUTLINE))
    c.fill(chevron, vertical(216, 272, [(0.0, GOLD_LIGHT), (1.0, GOLD_DARK)]))
    c.bevel(chevron, 3, 0.6, 0.4)

    for tail in tails:
        c.fill(sdf.grow(tail, 2.5), solid(OUTLINE))
        c.fill(tail, vertical(banner_top + 20, banner_bottom + 22, [(0.0, mid), (1.0, darken(dark, 0.3))]))
        c.stroke(sdf.grow(tail, -6), 2.0, solid(with_alpha(GOLD, 0.85)))
    for fold_x, inner_x in ((92, 112), (W - 92, W - 112)):
        fold = sdf.polygon([(fold_x, banner_bottom), (inner_x, banner_bottom), (inner_x, banner_bottom + 20)])
        c.fill(sdf.grow(fold, 1.5), solid(OUTLINE))
        c.fill(fold, solid(darken(dark, 0.5)))
    c.fill(sdf.grow(band, 2.5), solid(OUTLINE))
    c.fill(band, vertical(banner_top, banner_bottom, [(0.0, lighten(light, 0.1)), (0.3, mid), (1.0, dark)]))
    for y0, y1 in ((banner_top, banner_top + 5), (banner_bottom - 5, banner_bottom)):
        c.fill(sdf.rect(92, y0, W - 92, y1), vertical(y0, y1, [(0.0, GOLD_HIGHLIGHT), (0.5, GOLD), (1.0, GOLD_DARK)]))

    word, word_box = word_shape("VELMORA", cx, banner_top + 13, 36, 4.0)
    c.shadow(word, 0, 2.5, 2.5, (0, 0, 0, 0.6), bbox=word_box)
    c.fill(sdf.grow(word, 2.2), solid(OUTLINE), bbox=word_box)
    c.fill(word, vertical(banner_top + 9, banner_top + 53, [(0.0, GOLD_HIGHLIGHT), (0.45, GOLD_LIGHT), (0.55, GOLD), (1.0, GOLD_DARK)]),
           bbox=word_box)
    c.bevel(word, 2, 0.5, 0.3, bbox=word_box)
    return c

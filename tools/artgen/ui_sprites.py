"""The UI frame sprites of the main atlas: buttons, panels, dialog, banner, bars, tabs, checkbox, badge.

Each function returns (canvas, border) with border = [left, bottom, right, top] in pixels for
9-slice drawing ([0, 0, 0, 0] when the sprite is not sliced). Sliced sprites keep their centre
rows and columns free of horizontal/vertical detail so that stretching them shows no seams.
"""
from canvas import Canvas
from noise import fbm2
from paint import darken, lighten, mix, solid, vertical, with_alpha, smoothstep
from palette import (GOLD, GOLD_DARK, GOLD_DEEP, GOLD_HIGHLIGHT, GOLD_LIGHT, OUTLINE, PARCHMENT,
                     PARCHMENT_DARK, PARCHMENT_LIGHT, PARCHMENT_STAIN, RED, RED_DARK, RED_LIGHT, SHADOW,
                     STEEL, STEEL_DARK, STEEL_DEEP, STEEL_HIGHLIGHT, STEEL_LIGHT, WOOD, WOOD_DARK,
                     WOOD_LIGHT, LEAF, LEAF_DARK)
import sdf


def gold_stops(y0, y1):
    return vertical(y0, y1, [(0.0, GOLD_HIGHLIGHT), (0.3, GOLD_LIGHT), (0.65, GOLD), (1.0, GOLD_DARK)])


def steel_stops(y0, y1):
    return vertical(y0, y1, [(0.0, STEEL_HIGHLIGHT), (0.35, STEEL_LIGHT), (0.7, STEEL), (1.0, STEEL_DARK)])


def vertical_grain(seed, depth=0.1):
    """Multiplier that varies only down the sprite, so horizontal stretching keeps it intact."""
    def f(x, y):
        return 1.0 - depth * (fbm2(0.5, y * 0.08, 3, seed) - 0.5) * 2
    return f


def _button(w, h, face_stops, rim_paint, pressed):
    c = Canvas(w, h)
    drop = 1 if pressed else 3
    top = 3 if pressed else 1
    bottom = h - 5
    outer = sdf.round_rect(2, top, w - 2, bottom + (1 if pressed else 0), 14)
    c.shadow(outer, 0, drop, 2.5, SHADOW)
    c.fill(outer, solid(OUTLINE))
    rim = sdf.grow(outer, -2)
    c.fill(rim, rim_paint(top, bottom))
    c.bevel(rim, 3, 0.55, 0.3)
    face = sdf.grow(outer, -6)
    c.fill(face, solid(darken(face_stops[-1][1], 0.4)))
    inner = sdf.grow(outer, -7)
    # pressed: the face sinks towards its own darkest shade, keeping its hue
    sunk = darken(face_stops[-1][1], 0.3)
    stops = [(p, mix(col, sunk, 0.38)) for p, col in face_stops] if pressed else face_stops
    c.fill(inner, vertical(top + 7, bottom - 7, stops))
    if pressed:
        c.inner_shadow(inner, 0, 3, 3, (0.1, 0.05, 0.0, 0.55))
    else:
        # glossy upper half: a band that depends on y only
        gloss_bottom = top + (bottom - top) * 0.5
        c.fill(sdf.intersect(inner, sdf.rect(-10, top, w + 10, gloss_bottom)),
               vertical(top + 7, gloss_bottom, [(0.0, (1, 1, 1, 0.38)), (1.0, (1, 1, 1, 0.06))]))
        c.bevel(inner, 3, 0.35, 0.25)
    return c


def button(pressed):
    face = [(0.0, lighten(GOLD_LIGHT, 0.2)), (0.45, GOLD_LIGHT), (0.55, GOLD), (1.0, darken(GOLD, 0.15))]
    return _button(128, 64, face, lambda a, b: vertical(a, b, [(0.0, lighten(WOOD_LIGHT, 0.3)), (0.5, WOOD), (1.0, WOOD_DARK)]),
                   pressed), [30, 30, 30, 30]


def button_alt(pressed):
    face = [(0.0, lighten(STEEL, 0.35)), (0.45, STEEL), (0.55, darken(STEEL, 0.12)), (1.0, STEEL_DARK)]
    return _button(128, 64, face, gold_stops, pressed), [30, 30, 30, 30]


def _rivet(c, x, y, r=4.0):
    head = sdf.circle(x, y, r)
    c.shadow(head, 0.6, 1.2, 1.2, (0, 0, 0, 0.6))
    c.fill(head, vertical(y - r, y + r, [(0.0, GOLD_HIGHLIGHT), (0.5, GOLD), (1.0, GOLD_DEEP)]))
    c.fill(sdf.circle(x - r * 0.35, y - r * 0.35, r * 0.35), solid((1, 1, 0.9, 0.7)))


def panel():
    """Parchment sheet in a steel frame with gold rivets."""
    w = h = 128
    c = Canvas(w, h)
    outer = sdf.round_rect(3, 2, w - 3, h - 5, 12)
    c.shadow(outer, 0, 3, 3, SHADOW)
    c.fill(outer, solid(OUTLINE))
    frame = sdf.grow(outer, -2)
    c.fill(frame, steel_stops(2, h - 5))
    c.bevel(frame, 4, 0.6, 0.45)
    sheet_edge = sdf.round_rect(14, 13, w - 14, h - 16, 5)
    c.fill(sdf.grow(sheet_edge, 1.5), solid(darken(STEEL_DARK, 0.3)))
    c.fill(sheet_edge, solid(PARCHMENT))
    c.shade(sheet_edge, vertical_grain(11, 0.06))
    # burnt edge: darker near the frame, fading towards the middle
    c.fill(sheet_edge, lambda x, y, d: with_alpha(PARCHMENT_STAIN, 0.55 * (1 - smoothstep(0, 9, -d))))
    c.inner_shadow(sheet_edge, 1, 3, 4, (0.2, 0.1, 0.0, 0.45))
    for x, y in ((8.5, 8), (w - 8.5, 8), (8.5, h - 11), (w - 8.5, h - 11)):
        _rivet(c, x, y, 3.2)
    return c, [40, 40, 40, 40]


def frame():
    """Thin gold frame with an open middle, for slots and portraits."""
    w = h = 96
    c = Canvas(w, h)
    outer = sdf.round_rect(3, 3, w - 3, h - 3, 10)
    hole = sdf.round_rect(12, 12, w - 12, h - 12, 4)
    band = sdf.subtract(outer, hole)
    c.shadow(band, 0, 2, 2.5, SHADOW)
    c.fill(band, solid(OUTLINE))
    gold_band = sdf.subtract(sdf.grow(outer, -1.5), sdf.grow(hole, 1.5))
    c.fill(gold_band, gold_stops(3, h - 3))
    c.bevel(gold_band, 3, 0.6, 0.4)
    c.stroke(sdf.round_rect(7.5, 7.5, w - 7.5, h - 7.5, 7), 1.0, solid(with_alpha(GOLD_DEEP, 0.7)))
    # corner studs: small diamonds set in the band
    for x, y in ((7.5, 7.5), (w - 7.5, 7.5), (7.5, h - 7.5), (w - 7.5, h - 7.5)):
        gem = sdf.polygon([(x, y - 5), (x + 5, y), (x, y + 5), (x - 5, y)])
        c.fill(sdf.grow(gem, 1), solid(OUTLINE))
        c.fill(gem, vertical(y - 5, y + 5, [(0.0, RED_LIGHT), (1.0, RED_DARK)]))
        c.fill(sdf.circle(x - 1.2, y - 1.5, 1.3), solid((1, 1, 1, 0.8)))
    return c, [24, 24, 24, 24]


def dialog_bg():
    """Dialog window: dark wood frame, gold inlay, steel corner plates, parchment page."""
    w = h = 192
    c = Canvas(w, h)
    outer = sdf.round_rect(4, 3, w - 4, h - 7, 18)
    c.shadow(outer, 0, 5, 5, (0.02, 0.01, 0.0, 0.6))
    c.fill(outer, solid(OUTLINE))
    wood = sdf.grow(outer, -2)
    c.fill(wood, vertical(3, h - 7, [(0.0, WOOD_LIGHT), (0.12, WOOD), (0.88, WOOD), (1.0, WOOD_DARK)]))
    # wood grain along the frame: streaks that follow the nearer edge
    def grain(x, y):
        u = min(x, w - x) if min(x, w - x) < min(y, h - y) else min(y, h - y)
        return 0.85 + 0.3 * fbm2(u * 0.9, (y if u == min(x, w - x) else x) * 0.05, 3, 5)
    c.shade(wood, grain)
    c.bevel(wood, 5, 0.45, 0.5)
    inlay = sdf.round_rect(17, 16, w - 17, h - 20, 9)
    c.stroke(inlay, 4.0, solid(OUTLINE))
    c.stroke(inlay, 2.4, gold_stops(16, h - 20))
    page = sdf.round_rect(22, 21, w - 22, h - 25, 6)
    c.fill(page, solid(PARCHMENT_LIGHT))
    c.shade(page, vertical_grain(23, 0.05))
    c.fill(page, lambda x, y, d: with_alpha(PARCHMENT_DARK, 0.7 * (1 - smoothstep(0, 14, -d))))
    c.inner_shadow(page, 0, 4, 5, (0.25, 0.12, 0.0, 0.5))
    for cx, cy, sx, sy in ((4, 3, 1, 1), (w - 4, 3, -1, 1), (4, h - 7, 1, -1), (w - 4, h - 7, -1, -1)):
        # an L-shaped steel corner plate with a rivet
        pts = [(cx, cy), (cx + sx * 40, cy), (cx + sx * 40, cy + sy * 11), (cx + sx * 11, cy + sy * 11),
               (cx + sx * 11, cy + sy * 40), (cx, cy + sy * 40)]
        plate = sdf.intersect(sdf.grow(sdf.polygon(pts), -0.5), sdf.grow(outer, 0))
        c.fill(sdf.grow(plate, 1.2), solid(OUTLINE))
        c.fill(plate, steel_stops(cy - 2 if sy > 0 else cy - 40, cy + 40 if sy > 0 else cy + 2))
        c.bevel(plate, 2.5, 0.6, 0.4)
        _rivet(c, cx + sx * 8, cy + sy * 8, 3.0)
    return c, [64, 64, 64, 64]


def title_banner():
    """Red cloth ribbon with folded, notched tails and gold hems; the middle stretches sideways."""
    w, h = 384, 84
    c = Canvas(w, h)
    band_top, band_bottom = 10, 58
    tail_top, tail_bottom = 26, 76
    left_tail = sdf.polygon([(4, tail_top), (46, tail_top), (46, tail_bottom), (4, tail_bottom), (20, (tail_top + tail_bottom) / 2)])
    right_tail = sdf.polygon([(w - 4, tail_top), (w - 46, tail_top), (w - 46, tail_bottom), (w - 4, tail_bottom),
                              (w - 20, (tail_top + tail_bottom) / 2)])
    left_fold = sdf.polygon([(34, band_bottom), (46, band_bottom), (46, tail_bottom - 4)])
    right_fold = sdf.polygon([(w - 34, band_bottom), (w - 46, band_bottom), (w - 46, tail_bottom - 4)])
    band = sdf.rect(34, band_top, w - 34, band_bottom)
    everything = sdf.union(left_tail, right_tail, band)
    c.shadow(everything, 0, 4, 3.5, SHADOW)
    for tail in (left_tail, right_tail):
        c.fill(sdf.grow(tail, 2), solid(OUTLINE))
        c.fill(tail, vertical(tail_top, tail_bottom, [(0.0, RED), (1.0, darken(RED_DARK, 0.2))]))
        c.stroke(sdf.grow(tail, -4.5), 1.6, solid(with_alpha(GOLD, 0.85)))
    for fold in (left_fold, right_fold):
        c.fill(sdf.grow(fold, 1), solid(OUTLINE))
        c.fill(fold, solid(darken(RED_DARK, 0.45)))
    c.fill(sdf.grow(band, 2), solid(OUTLINE))
    c.fill(band, vertical(band_top, band_bottom, [(0.0, RED_LIGHT), (0.25, RED), (0.8, darken(RED, 0.15)), (1.0, RED_DARK)]))
    # gold hems along the top and bottom edges
    for y0, y1 in ((band_top, band_top + 5), (band_bottom - 5, band_bottom)):
        hem = sdf.rect(34, y0, w - 34, y1)
        c.fill(hem, vertical(y0, y1, [(0.0, GOLD_HIGHLIGHT), (0.5, GOLD), (1.0, GOLD_DARK)]))
    c.fill(sdf.rect(34, band_top + 5, w - 34, band_top + 6), solid(with_alpha(OUTLINE, 0.6)))
    c.fill(sdf.rect(34, band_bottom - 6, w - 34, band_bottom - 5), solid(with_alpha(OUTLINE, 0.6)))
    c.fill(sdf.rect(34, band_top + 6, w - 34, band_top + 16), vertical(band_top + 6, band_top + 16, [(0.0, (1, 0.9, 0.8, 0.22)), (1.0, (1, 1, 1, 0.0))]))
    return c, [96, 0, 96, 0]


def progress_track():
    w, h = 64, 28
    c = Canvas(w, h)
    outer = sdf.round_rect(1, 1, w - 1, h - 2, 12)
    c.shadow(outer, 0, 1.5, 1.5, (0, 0, 0, 0.4))
    c.fill(outer, solid(OUTLINE))
    rim = sdf.grow(outer, -1.5)
    c.fill(rim, steel_stops(1, h - 2))
    c.bevel(rim, 2, 0.5, 0.3)
    groove = sdf.grow(outer, -4.5)
    c.fill(groove, vertical(4, h - 5, [(0.0, STEEL_DEEP), (1.0, darken(STEEL_DARK, 0.25))]))
    c.inner_shadow(groove, 0, 3, 3, (0, 0, 0, 0.7))
    return c, [14, 13, 14, 13]


def progress_fill():
    w, h = 56, 20
    c = Canvas(w, h)
    bar = sdf.round_rect(1, 1, w - 1, h - 1, 8.5)
    c.fill(bar, solid(GOLD_DEEP))
    inner = sdf.grow(bar, -1)
    c.fill(inner, vertical(2, h - 2, [(0.0, GOLD_HIGHLIGHT), (0.35, GOLD_LIGHT), (0.6, GOLD), (1.0, darken(GOLD_DARK, 0.1))]))
    c.fill(sdf.intersect(inner, sdf.rect(0, 0, w, 8)), vertical(2, 8, [(0.0, (1, 1, 1, 0.55)), (1.0, (1, 1, 1, 0.1))]))
    c.bevel(inner, 2, 0.2, 0.3)
    return c, [10, 9, 10, 9]


def tab(selected):
    w, h = 128, 52
    c = Canvas(w, h)
    top = 2 if selected else 7
    outer = sdf.intersect(sdf.round_rect(2, top, w - 2, h + 20, 14), sdf.rect(0, 0, w, h))
    c.fill(outer, solid(OUTLINE))
    rim = sdf.grow(outer, -2)
    if selected:
        c.fill(rim, gold_stops(top, h))
        c.bevel(rim, 3, 0.55, 0.2)
        face = sdf.grow(outer, -5)
        c.fill(face, vertical(top + 5, h, [(0.0, PARCHMENT_LIGHT), (1.0, PARCHMENT)]))
        c.bevel(face, 3, 0.3, 0.15)
    else:
        c.fill(rim, steel_stops(top, h + 10))
        c.bevel(rim, 3, 0.45, 0.2)
        face = sdf.grow(outer, -5)
        c.fill(face, vertical(top + 5, h, [(0.0, darken(PARCHMENT, 0.28)), (1.0, darken(PARCHMENT_DARK, 0.35))]))
        c.inner_shadow(face, 0, 2, 3, (0, 0, 0, 0.35))
    return c, [24, 6, 24, 24]


def checkbox(on):
    w = h = 44
    c = Canvas(w, h)
    box = sdf.round_rect(4, 3, 40, 39, 8)
    c.shadow(box, 0, 2, 2, SHADOW)
    c.fill(box, solid(OUTLINE))
    rim = sdf.grow(box, -1.5)
    c.fill(rim, steel_stops(3, 39))
    c.bevel(rim, 2.5, 0.6, 0.35)
    well = sdf.grow(box, -5)
    c.fill(well, vertical(8, 34, [(0.0, darken(PARCHMENT_DARK, 0.45)), (1.0, darken(PARCHMENT, 0.15))]))
    c.inner_shadow(well, 0, 2.5, 3, (0, 0, 0, 0.6))
    if on:
        tick = sdf.union(sdf.segment(12, 22, 19, 30, 3.2), sdf.segment(19, 30, 35, 9, 3.2))
        c.shadow(tick, 0.5, 2, 1.5, (0, 0, 0, 0.5))
        c.fill(sdf.grow(tick, 1.4), solid(darken(LEAF_DARK, 0.5)))
        c.fill(tick, vertical(8, 33, [(0.0, lighten(LEAF, 0.45)), (0.5, LEAF), (1.0, LEAF_DARK)]))
    return c, [0, 0, 0, 0]


def badge():
    w = h = 32
    c = Canvas(w, h)
    disc = sdf.circle(16, 15.5, 13)
    c.shadow(disc, 0, 1.5, 1.5, SHADOW)
    c.fill(disc, solid(OUTLINE))
    c.fill(sdf.grow(disc, -1.2), gold_stops(3, 28))
    core = sdf.grow(disc, -3.5)
    c.fill(core, vertical(6, 26, [(0.0, RED_LIGHT), (0.6, RED), (1.0, RED_DARK)]))
    c.fill(sdf.ellipse(16, 10.5, 6.5, 3.5), vertical(7, 14, [(0.0, (1, 1, 1, 0.55)), (1.0, (1, 1, 1, 0.0))]))
    return c, [0, 0, 0, 0]

"""Colours and paints. A colour is (r, g, b) or (r, g, b, a) in 0..1; a paint is a function
p(x, y, d) -> (r, g, b, a) of the pixel position and the shape's distance there."""
import math


def hex_colour(text, alpha=1.0):
    text = text.lstrip("#")
    return (int(text[0:2], 16) / 255, int(text[2:4], 16) / 255, int(text[4:6], 16) / 255, alpha)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def lighten(c, t):
    return mix(c, (1.0, 1.0, 1.0, c[3] if len(c) > 3 else 1.0), t)


def darken(c, t):
    return mix(c, (0.0, 0.0, 0.0, c[3] if len(c) > 3 else 1.0), t)


def with_alpha(c, a):
    return (c[0], c[1], c[2], a)


def clamp01(v):
    return 0.0 if v < 0 else 1.0 if v > 1 else v


def smoothstep(e0, e1, v):
    if e0 == e1:
        return 0.0 if v < e0 else 1.0
    t = clamp01((v - e0) / (e1 - e0))
    return t * t * (3 - 2 * t)


def stops_lookup(stops, t):
    """Colour at t of a gradient given as [(position, colour), ...] sorted by position."""
    if t <= stops[0][0]:
        return stops[0][1]
    for (p0, c0), (p1, c1) in zip(stops, stops[1:]):
        if t <= p1:
            return mix(c0, c1, (t - p0) / (p1 - p0) if p1 > p0 else 1.0)
    return stops[-1][1]


def solid(colour):
    c = colour if len(colour) == 4 else (*colour, 1.0)

    def p(x, y, d):
        return c
    return p


def linear(x0, y0, x1, y1, stops):
    """Gradient along the line from (x0, y0) to (x1, y1)."""
    dx, dy = x1 - x0, y1 - y0
    ll = dx * dx + dy * dy or 1e-9

    def p(x, y, d):
        return stops_lookup(stops, ((x - x0) * dx + (y - y0) * dy) / ll)
    return p


def vertical(y0, y1, stops):
    return linear(0, y0, 0, y1, stops)


def radial(cx, cy, r, stops):
    def p(x, y, d):
        return stops_lookup(stops, math.hypot(x - cx, y - cy) / r)
    return p

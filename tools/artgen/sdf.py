"""Signed distance functions in pixel space (x right, y down): negative inside, positive outside.

Shapes are plain functions f(x, y) -> distance in pixels; the combinators build new ones. A canvas
turns a distance into anti-aliased coverage, so every edge drawn from these is smooth.
"""
import math


def circle(cx, cy, r):
    def f(x, y):
        return math.hypot(x - cx, y - cy) - r
    return f


def ellipse(cx, cy, rx, ry):
    # first-order approximation, exact enough for a one-pixel edge ramp
    k = min(rx, ry)

    def f(x, y):
        dx, dy = (x - cx) / rx, (y - cy) / ry
        length = math.hypot(dx, dy)
        if length == 0:
            return -k
        gx, gy = dx / rx, dy / ry
        return (length - 1) * length / math.hypot(gx, gy) if (gx or gy) else -k
    return f


def round_rect(x0, y0, x1, y1, r):
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r

    def f(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
        return outside + min(max(qx, qy), 0.0) - r
    return f


def rect(x0, y0, x1, y1):
    return round_rect(x0, y0, x1, y1, 0.0)


def segment(ax, ay, bx, by, r):
    """A capsule: the segment a-b thickened by r."""
    dx, dy = bx - ax, by - ay
    ll = dx * dx + dy * dy or 1e-9

    def f(x, y):
        px, py = x - ax, y - ay
        t = max(0.0, min(1.0, (px * dx + py * dy) / ll))
        return math.hypot(px - dx * t, py - dy * t) - r
    return f


def polygon(points):
    """Exact distance to a simple polygon given as [(x, y), ...]."""
    pts = list(points)
    n = len(pts)

    def f(x, y):
        d = (x - pts[0][0]) ** 2 + (y - pts[0][1]) ** 2
        s = 1.0
        j = n - 1
        for i in range(n):
            xi, yi = pts[i]
            xj, yj = pts[j]
            ex, ey = xj - xi, yj - yi
            wx, wy = x - xi, y - yi
            ll = ex * ex + ey * ey or 1e-9
            t = max(0.0, min(1.0, (wx * ex + wy * ey) / ll))
            bx, by = wx - ex * t, wy - ey * t
            d = min(d, bx * bx + by * by)
            c1 = y >= yi
            c2 = y < yj
            c3 = ex * wy > ey * wx
            if (c1 and c2 and c3) or (not c1 and not c2 and not c3):
                s = -s
            j = i
        return s * math.sqrt(d)
    return f


def union(*shapes):
    def f(x, y):
        return min(s(x, y) for s in shapes)
    return f


def smooth_union(a, b, k):
    def f(x, y):
        da, db = a(x, y), b(x, y)
        h = max(k - abs(da - db), 0.0) / k
        return min(da, db) - h * h * k * 0.25
    return f


def subtract(a, b):
    """a with b cut away."""
    def f(x, y):
        return max(a(x, y), -b(x, y))
    return f


def intersect(a, b):
    def f(x, y):
        return max(a(x, y), b(x, y))
    return f


def grow(shape, r):
    """Outline-free dilation (r > 0) or erosion (r < 0)."""
    def f(x, y):
        return shape(x, y) - r
    return f


def ring(shape, width):
    """The band of the given width centred on the shape's edge."""
    half = width / 2

    def f(x, y):
        return abs(shape(x, y)) - half
    return f


def moved(shape, dx, dy):
    def f(x, y):
        return shape(x - dx, y - dy)
    return f


def rotated(shape, cx, cy, degrees):
    """The shape turned clockwise on screen by degrees around (cx, cy)."""
    a = math.radians(degrees)
    c, s = math.cos(a), math.sin(a)

    def f(x, y):
        px, py = x - cx, y - cy
        return shape(cx + px * c + py * s, cy - px * s + py * c)
    return f


def gradient(shape, x, y, eps=0.5):
    """Outward unit normal of the shape's distance field at (x, y)."""
    gx = shape(x + eps, y) - shape(x - eps, y)
    gy = shape(x, y + eps) - shape(x, y - eps)
    length = math.hypot(gx, gy)
    if length == 0:
        return 0.0, 0.0
    return gx / length, gy / length


def baked(shape, width, height, margin=16):
    """The shape sampled once at every pixel centre of a width x height area (plus a margin) and
    read back bilinearly: for complex shapes that are drawn in several passes."""
    cols, rows = width + 2 * margin, height + 2 * margin
    grid = [shape(x - margin + 0.5, y - margin + 0.5) for y in range(rows) for x in range(cols)]

    def f(x, y):
        fx = x - 0.5 + margin
        fy = y - 0.5 + margin
        if fx < 0 or fy < 0 or fx >= cols - 1 or fy >= rows - 1:
            return shape(x, y)
        ix, iy = int(fx), int(fy)
        tx, ty = fx - ix, fy - iy
        k = iy * cols + ix
        a, b = grid[k], grid[k + 1]
        c, d = grid[k + cols], grid[k + cols + 1]
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty
    return f

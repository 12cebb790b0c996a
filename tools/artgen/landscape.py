"""The login screen's background: a dusk landscape painted in layers, back to front.

Sky with a low sun and lit clouds, two ranges of hazy mountains with snow and sun-side light, mist in
the valleys, a castle on a hill, dark foreground hills with pines, and a vignette. Every layer is a
function of the pixel position and fixed-seed noise, so the picture is the same on every run.
"""
import math

from canvas import Canvas
from noise import fbm1, fbm2, hash01, ridge1
from paint import hex_colour, mix, smoothstep, stops_lookup, clamp01
import sdf

W, H = 1280, 720
HORIZON = 470.0
SUN = (1004.0, 262.0, 24.0)

SKY = [(0.0, hex_colour("#111C3A")), (0.3, hex_colour("#2C3F73")), (0.55, hex_colour("#6C6A9C")),
       (0.75, hex_colour("#D48E7E")), (0.9, hex_colour("#F6BE86")), (1.0, hex_colour("#FFE0A8"))]
GLOW = hex_colour("#FFD59A")
CLOUD_SHADE = hex_colour("#4E4670")
CLOUD_LIT = hex_colour("#FFC08E")
HAZE = hex_colour("#F0B98E")


def sky(x, y):
    base = stops_lookup(SKY, min(y / HORIZON, 1.0))
    sx, sy, sr = SUN
    dist = math.hypot((x - sx) * 0.8, y - sy)
    glow = 0.55 * math.exp(-dist / 160.0) + 0.5 * math.exp(-dist / 38.0)
    return mix(base, GLOW, clamp01(glow))


def _cloud_density(x, y):
    band = smoothstep(30, 110, y) * (1 - smoothstep(260, 360, y))
    if band <= 0:
        return 0.0
    n = fbm2(x * 0.0032 + 7.0, y * 0.012 + 1.3, 5, 41)
    # stretched wisps: a second, flatter layer
    n2 = fbm2(x * 0.0018 + 3.0, y * 0.03, 4, 77)
    return band * max(smoothstep(0.5, 0.72, n), 0.6 * smoothstep(0.56, 0.74, n2))


def paint_sky(c):
    p = c.px
    sx, sy, sr = SUN
    for y in range(H):
        for x in range(W):
            r, g, b, _ = sky(x + 0.5, y + 0.5)
            d = math.hypot(x + 0.5 - sx, y + 0.5 - sy)
            if d < sr + 1:
                t = clamp01(sr + 0.5 - d)
                r, g, b = (r + (1.0 - r) * t, g + (0.9 - g) * t, b + (0.68 - b) * t)
            density = _cloud_density(x + 0.5, y + 0.5)
            if density > 0:
                # light comes from the sun: the side of a cloud facing it glows
                ahead = _cloud_density(x + 0.5 + 7, y + 0.5 + 5)
                lit = clamp01(0.45 + (density - ahead) * 2.5)
                near = math.exp(-math.hypot(x - sx, y - sy) / 420.0)
                cr, cg, cb, _ = mix(CLOUD_SHADE, CLOUD_LIT, clamp01(lit * (0.45 + 0.8 * near) + 0.25 * (y / 360.0)))
                a = density * 0.9
                r, g, b = r + (cr - r) * a, g + (cg - g) * a, b + (cb - b) * a
            k = (y * W + x) * 4
            p[k], p[k + 1], p[k + 2], p[k + 3] = r, g, b, 1.0


def _towards(p, k, colour, a):
    """Moves pixel k of an opaque canvas towards colour by the fraction a."""
    p[k] += (colour[0] - p[k]) * a
    p[k + 1] += (colour[1] - p[k + 1]) * a
    p[k + 2] += (colour[2] - p[k + 2]) * a


def _below(heights):
    """(x, y, pixels below the ridge, coverage) for every pixel under a ridge line."""
    for x, top in enumerate(heights):
        for y in range(max(0, int(top) - 1), H):
            cov = clamp01(y + 1.0 - top)
            if cov > 0:
                yield x, y, y + 0.5 - top, cov


def paint_range(c, ridge, colour, haze_to, depth, light, snow_line=None, texture_seed=0):
    """Fills everything below ridge(x) with a mountain range.

    colour: the range's own colour; haze_to: how much it fades into the horizon haze at its foot;
    depth: pixels from the ridge to its foot; light: strength of the sun-side / shade-side contrast.
    """
    heights = [ridge(x + 0.5) for x in range(W)]
    p = c.px
    for x, y, below, cov in _below(heights):
        top = heights[x]
        # a flank's facing: the ridge's slope over a window that widens down the slope, so
        # faces spread out into broad facets towards the foot
        span = 2.0 + below * 0.55
        left, right = max(0, int(x - span)), min(W - 1, int(x + span))
        slope = (heights[right] - heights[left]) / max(1, right - left)
        # gullies: sharp creases of ridged noise running down the slope
        crease = 1.0 - abs(2.0 * fbm2(x * 0.022 + y * 0.006, y * 0.009, 3, texture_seed) - 1.0)
        facing = max(-1.0, min(1.0, slope * 1.4 + (crease - 0.6) * 0.5))
        fall = math.exp(-below / 90.0)
        shade = facing * light * (0.35 + 0.65 * fall)
        col = colour
        if shade > 0:
            col = mix(col, HAZE, shade * 0.75)
        else:
            col = mix(col, (0.07, 0.06, 0.18, 1.0), -shade * 0.55)
        if snow_line is not None and top < snow_line:
            patch = fbm2(x * 0.04, y * 0.06, 3, texture_seed + 5)
            snow = clamp01((snow_line - top) / 45.0) * smoothstep(22, 2, below + (patch - 0.5) * 36)
            lit_snow = mix(hex_colour("#B9B0D6"), hex_colour("#FFE6CC"), clamp01(facing * 1.5 + 0.5))
            col = mix(col, lit_snow, snow * 0.9)
        col = mix(col, HAZE, haze_to * smoothstep(0, depth, below))
        _towards(p, (y * W + x) * 4, col, cov)


def paint_mist(c, y_mid, spread, strength, seed):
    p = c.px
    for y in range(max(0, int(y_mid - spread * 3)), min(H, int(y_mid + spread * 3))):
        band = math.exp(-((y - y_mid) / spread) ** 2)
        for x in range(W):
            n = fbm2(x * 0.006, y * 0.04, 3, seed)
            _towards(p, (y * W + x) * 4, HAZE, strength * band * smoothstep(0.3, 0.75, n))


def paint_hills(c, ridge, top_colour, bottom_colour, rim, rim_width=3.0, seed=0):
    """Rolling hills: a vertical gradient under the ridge, lit along the crest by the low sun."""
    heights = [ridge(x + 0.5) for x in range(W)]
    p = c.px
    for x, y, below, cov in _below(heights):
        top = heights[x]
        col = mix(top_colour, bottom_colour, smoothstep(0, H - top + 1, below))
        grass = fbm2(x * 0.03, y * 0.08, 2, seed) - 0.5
        col = mix(col, (0, 0, 0, 1), max(0.0, -grass) * 0.25)
        col = mix(col, rim, math.exp(-below / rim_width) * 0.8)
        _towards(p, (y * W + x) * 4, col, cov)


def castle_shape(cx, base):
    """Silhouette of a castle standing on (cx, base): curtain wall, keep, towers with spires."""
    parts = []

    def merlons(x0, x1, y, step=9, width=5, height=6):
        x = x0
        while x + width <= x1 + 0.01:
            parts.append(sdf.rect(x, y - height, x + width, y + 1))
            x += step

    def tower(x0, x1, top, roof):
        parts.append(sdf.rect(x0, top, x1, base + 30))
        if roof:
            mid = (x0 + x1) / 2
            parts.append(sdf.polygon([(x0 - 4, top + 1), (x1 + 4, top + 1), (mid, top - roof)]))
        else:
            merlons(x0 - 2, x1 + 2, top)
            parts.append(sdf.rect(x0 - 3, top - 1, x1 + 3, top + 5))
        return (x0 + x1) / 2

    parts.append(sdf.rect(cx - 95, base - 52, cx + 95, base + 30))
    merlons(cx - 95, cx + 95, base - 52)
    tower(cx - 122, cx - 90, base - 104, 46)
    tower(cx + 86, cx + 114, base - 92, 40)
    tower(cx + 126, cx + 142, base - 64, 30)
    tower(cx - 30, cx + 34, base - 132, 0)
    spire = tower(cx + 6, cx + 26, base - 172, 44)
    tower(cx - 62, cx - 44, base - 88, 26)
    parts.append(sdf.rect(spire - 0.8, base - 240, spire + 0.8, base - 210))
    return sdf.union(*parts), spire


def paint_castle(c, cx, base):
    shape, spire = castle_shape(cx, base)
    bbox = (cx - 135, base - 245, cx + 150, base + 30)
    body = hex_colour("#272A44")
    rim = hex_colour("#F2B07A")

    def paint(x, y, d):
        # a thin warm rim where the wall faces the sun, on the right-hand edges
        if d > -3.5:
            nx, ny = sdf.gradient(shape, x, y)
            lit = clamp01(nx) * (1 - clamp01(-d / 3.5))
            return mix(body, rim, lit * 0.85)
        haze = smoothstep(base - 240, base + 30, y) * 0.25
        return mix(body, hex_colour("#4A4668"), haze)
    c.fill(shape, paint, bbox=bbox)
    # the flag on the spire, streaming towards the sun
    flag = sdf.polygon([(spire + 1, base - 239), (spire + 22, base - 235), (spire + 17, base - 231),
                        (spire + 24, base - 226), (spire + 1, base - 225)])
    c.fill(flag, lambda x, y, d: hex_colour("#B8322A"), bbox=(spire, base - 242, spire + 26, base - 222))
    # lit windows with a soft glow
    windows = [(cx - 106, base - 78), (cx - 106, base - 58), (cx + 100, base - 66), (cx - 8, base - 110),
               (cx + 12, base - 110), (cx + 16, base - 150), (cx - 60, base - 30), (cx + 40, base - 30),
               (cx - 20, base - 30), (cx + 134, base - 46), (cx - 53, base - 70)]
    for wx, wy in windows:
        window = sdf.round_rect(wx - 2, wy - 4, wx + 2, wy + 4, 1.8)
        c.shadow(window, 0, 0, 6, (1.0, 0.72, 0.35, 0.35), bbox=(wx - 10, wy - 12, wx + 10, wy + 12))
        c.fill(window, lambda x, y, d: hex_colour("#FFD27A"), bbox=(wx - 4, wy - 6, wx + 4, wy + 6))
    gate = sdf.union(sdf.rect(cx - 12, base - 14, cx + 12, base + 30), sdf.circle(cx, base - 14, 12))
    c.fill(gate, lambda x, y, d: hex_colour("#14141F"), bbox=(cx - 14, base - 28, cx + 14, base + 30))


def pine(x, base, height, width):
    """A pine silhouette: a trunk and three stacked tiers of needles."""
    tiers = []
    for i in range(3):
        top = base - height + i * height * 0.22
        bottom = base - height * 0.25 + i * height * 0.12 - height * 0.1 * (2 - i)
        half = width * (0.45 + 0.28 * i)
        tiers.append(sdf.polygon([(x, top), (x + half, bottom), (x - half, bottom)]))
    trunk = sdf.rect(x - width * 0.08, base - height * 0.3, x + width * 0.08, base + 4)
    return sdf.union(trunk, *tiers)


def paint_trees(c, ridge, xs, colour, seed, scale=1.0):
    for i, x in enumerate(xs):
        height = (38 + 40 * hash01(i, 3, seed)) * scale
        width = height * (0.42 + 0.1 * hash01(i, 5, seed))
        base = ridge(x) + 6
        tree = pine(x, base, height, width)
        c.fill(tree, lambda px, py, d: colour, bbox=(x - width, base - height - 2, x + width, base + 6))


def paint_birds(c):
    flock = [(640, 236, 1.0), (664, 224, 0.8), (618, 248, 0.7), (690, 240, 0.9), (676, 262, 0.6), (598, 226, 0.55)]
    for bx, by, s in flock:
        wing = 7 * s
        bird = sdf.union(sdf.segment(bx - wing, by - wing * 0.45, bx, by, 0.9 * s),
                         sdf.segment(bx, by, bx + wing, by - wing * 0.5, 0.9 * s))
        c.fill(bird, lambda x, y, d: hex_colour("#2A2440"), bbox=(bx - wing - 2, by - wing - 2, bx + wing + 2, by + 3))


def paint_rays(c):
    """Faint light shafts from the sun through the haze."""
    p = c.px
    sx, sy, _ = SUN
    for y in range(0, int(HORIZON) + 40):
        for x in range(W):
            dx, dy = x - sx, y - sy
            dist = math.hypot(dx, dy)
            if dist < 40:
                continue
            angle = math.atan2(dy, dx)
            beam = smoothstep(0.55, 0.9, fbm2(angle * 9.0, 0.5, 3, 93))
            _towards(p, (y * W + x) * 4, GLOW, beam * 0.08 * math.exp(-dist / 420.0) * smoothstep(40, 120, dist))


def _bezier(points, t):
    pts = list(points)
    while len(pts) > 1:
        pts = [(a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t) for a, b in zip(pts, pts[1:])]
    return pts[0]


def paint_road(c, points, near_width, far_width):
    """A dirt road winding from the viewer (points[0]) to the castle gate (points[-1])."""
    steps = 28
    centre = [_bezier(points, i / steps) for i in range(steps + 1)]
    left, right = [], []
    for i, (x, y) in enumerate(centre):
        ax, ay = centre[max(0, i - 1)]
        bx, by = centre[min(steps, i + 1)]
        tx, ty = bx - ax, by - ay
        length = math.hypot(tx, ty) or 1.0
        half = (near_width + (far_width - near_width) * i / steps) / 2
        left.append((x - ty / length * half, y + tx / length * half))
        right.append((x + ty / length * half, y - tx / length * half))
    road = sdf.polygon(left + right[::-1])
    xs = [x for x, _ in left + right]
    ys = [y for _, y in left + right]
    bbox = (min(xs) - 2, min(ys) - 2, max(xs) + 2, max(ys) + 2)
    near, far = points[0][1], points[-1][1]

    def paint(x, y, d):
        t = clamp01((y - far) / (near - far))
        col = mix(hex_colour("#9A7E6A"), hex_colour("#4A3C36"), t)
        ruts = fbm2(x * 0.08, y * 0.05, 2, 61)
        col = mix(col, (0.1, 0.07, 0.06, 1.0), 0.25 * smoothstep(0.55, 0.8, ruts))
        edge = smoothstep(-4.0 * (1 - t) - 1.0, 0.0, d)
        return mix(col, hex_colour("#2E3330"), edge * 0.6)
    c.fill(road, paint, bbox=bbox)


def paint_lake(c, cx, cy, rx, ry):
    """Still water in the valley, mirroring the dusk sky and the sun."""
    oval = sdf.ellipse(cx, cy, rx, ry)

    def shore(x, y):
        # ragged banks: the oval's edge pushed in and out by noise
        return oval(x, y) + 7.0 * (fbm1(x * 0.015, 3, 72) - 0.5) + 3.0 * (fbm1(x * 0.06, 2, 73) - 0.5)
    sx = SUN[0]

    def paint(x, y, d):
        mirrored = sky(x, HORIZON - 60 - (y - (cy - ry)) * 5.0)
        ripple = fbm2(x * 0.012, y * 0.6, 3, 71)
        col = mix(mirrored, hex_colour("#23263E"), 0.5 + 0.25 * (1 - ripple) + 0.2 * clamp01((y - cy + ry) / (2 * ry)))
        glitter = math.exp(-((x - sx) / 26.0) ** 2) * smoothstep(0.5, 0.75, ripple)
        col = mix(col, hex_colour("#FFE2A8"), glitter * 0.9)
        return mix(col, hex_colour("#1E2427"), smoothstep(-3.0, 0.0, d) * 0.7)
    c.fill(shore, paint, bbox=(cx - rx - 8, cy - ry - 8, cx + rx + 8, cy + ry + 8))


def finish(c):
    """Vignette and a faint canvas grain; returns RGB bytes."""
    p = c.px
    out = bytearray(W * H * 3)
    for y in range(H):
        for x in range(W):
            k = (y * W + x) * 4
            u, v = (x - W / 2) / (W / 2), (y - H / 2) / (H / 2)
            vignette = 1.0 - 0.38 * smoothstep(0.5, 1.45, math.hypot(u, v * 0.9))
            grain = 1.0 + 0.03 * (fbm2(x * 0.35, y * 0.35, 2, 5) - 0.5)
            f = vignette * grain
            j = (y * W + x) * 3
            out[j] = int(clamp01(p[k] * f) * 255 + 0.5)
            out[j + 1] = int(clamp01(p[k + 1] * f) * 255 + 0.5)
            out[j + 2] = int(clamp01(p[k + 2] * f) * 255 + 0.5)
    return bytes(out)


def render():
    c = Canvas(W, H)
    paint_sky(c)
    paint_rays(c)
    paint_birds(c)

    def far(x):
        return 452 - 175 * ridge1(x * 0.0022 + 3.7, 5, 11) - 40 * fbm1(x * 0.006, 3, 12)
    paint_range(c, far, hex_colour("#8A7FA8"), 0.75, 120, 0.55, snow_line=345, texture_seed=13)
    paint_mist(c, 452, 14, 0.55, 21)

    def middle(x):
        return 505 - 120 * ridge1(x * 0.0036 + 17.2, 5, 31) - 25 * fbm1(x * 0.01, 3, 32)
    paint_range(c, middle, hex_colour("#54527C"), 0.5, 90, 0.7, texture_seed=33)
    paint_mist(c, 506, 12, 0.5, 22)

    castle_x = 372.0

    def hill(x):
        bump = 78 * math.exp(-((x - castle_x) / 190.0) ** 2)
        return 560 - 32 * fbm1(x * 0.005, 4, 41) - bump
    castle_base = hill(castle_x) + 4
    paint_castle(c, castle_x, castle_base)
    paint_hills(c, hill, hex_colour("#3D4A49"), hex_colour("#1A2226"), hex_colour("#E7A37A"), 2.5, 42)
    paint_lake(c, 960, 594, 220, 15)
    paint_road(c, [(700, 730), (430, 660), (600, 590), (390, 545), (castle_x, castle_base)], 52, 7)
    paint_trees(c, hill, [150, 176, 560, 590, 612, 724, 742, 1120, 1150], hex_colour("#232A3C"), 43, 0.7)

    def front(x):
        edge = abs(x - W * 0.55) / (W * 0.55)
        return 668 - 120 * edge ** 2.2 - 18 * fbm1(x * 0.008, 4, 51)
    paint_hills(c, front, hex_colour("#1F2A24"), hex_colour("#0C100F"), hex_colour("#C9865E"), 2.0, 52)
    paint_trees(c, front, [30, 64, 92, 128, 1180, 1210, 1246, 1270], hex_colour("#0F1514"), 53, 1.9)
    return finish(c)

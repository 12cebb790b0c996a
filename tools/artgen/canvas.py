"""An RGBA float canvas with premultiplied alpha and anti-aliased shape drawing.

Coverage of a pixel is taken from the shape's signed distance at the pixel centre (a one-pixel ramp),
which gives smooth edges without supersampling. Every operation composites "over" what is there.
"""
import math

from paint import clamp01, smoothstep
import sdf

TILE = 8
TILE_REACH = TILE * 0.7072  # half the tile's diagonal


class Canvas:
    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.px = [0.0] * (width * height * 4)

    def _area(self, bbox):
        if bbox is None:
            return 0, 0, self.width, self.height
        x0, y0, x1, y1 = bbox
        return (max(0, int(math.floor(x0))), max(0, int(math.floor(y0))),
                min(self.width, int(math.ceil(x1))), min(self.height, int(math.ceil(y1))))

    def _tiles(self, shape, bbox, reach):
        """The tiles of the area in which the shape may come within `reach` pixels: distance
        functions never overstate the distance, so a tile whose centre is farther away is empty."""
        x0, y0, x1, y1 = self._area(bbox)
        for ty in range(y0, y1, TILE):
            for tx in range(x0, x1, TILE):
                bx, by = min(tx + TILE, x1), min(ty + TILE, y1)
                if shape((tx + bx) / 2, (ty + by) / 2) < reach + TILE_REACH:
                    yield tx, ty, bx, by

    def _pixels(self, shape, bbox, reach):
        for tx, ty, bx, by in self._tiles(shape, bbox, reach):
            for y in range(ty, by):
                for x in range(tx, bx):
                    yield x, y

    def _covered(self, shape, bbox):
        """(x, y, centre x, centre y, distance, coverage) of every pixel the shape touches."""
        for x, y in self._pixels(shape, bbox, 0.5):
            cx, cy = x + 0.5, y + 0.5
            d = shape(cx, cy)
            if d < 0.5:
                yield x, y, cx, cy, d, 1.0 if d <= -0.5 else 0.5 - d

    def blend(self, x, y, r, g, b, a):
        """Composites the straight colour (r, g, b) with alpha a over pixel (x, y)."""
        if a <= 0:
            return
        if a > 1:
            a = 1.0
        p = self.px
        k = (y * self.width + x) * 4
        inv = 1.0 - a
        p[k] = r * a + p[k] * inv
        p[k + 1] = g * a + p[k + 1] * inv
        p[k + 2] = b * a + p[k + 2] * inv
        p[k + 3] = a + p[k + 3] * inv

    def fill(self, shape, paint, opacity=1.0, bbox=None):
        blend = self.blend
        for x, y, cx, cy, d, cov in self._covered(shape, bbox):
            r, g, b, a = paint(cx, cy, d)
            blend(x, y, r, g, b, a * cov * opacity)

    def stroke(self, shape, width, paint, opacity=1.0, bbox=None):
        self.fill(sdf.ring(shape, width), paint, opacity, bbox)

    def shadow(self, shape, dx, dy, blur, colour, bbox=None):
        """A soft shadow of the shape, offset by (dx, dy), fading over `blur` pixels."""
        r, g, b, a = colour
        blend = self.blend
        for x, y in self._pixels(sdf.moved(shape, dx, dy), bbox, blur):
            d = shape(x + 0.5 - dx, y + 0.5 - dy)
            if d >= blur:
                continue
            blend(x, y, r, g, b, a * (1.0 - smoothstep(-blur, blur, d)))

    def bevel(self, shape, width, highlight=0.45, shade=0.35, light=(-0.45, -0.9), bbox=None):
        """Lights the inner rim of the shape as if raised: the side facing the light brighter."""
        lx, ly = light
        ll = math.hypot(lx, ly)
        lx, ly = lx / ll, ly / ll
        blend = self.blend
        for x, y, cx, cy, d, cov in self._covered(shape, bbox):
            if d <= -width:
                continue
            nx, ny = sdf.gradient(shape, cx, cy)
            facing = -(nx * lx + ny * ly)
            fall = 1.0 - clamp01(-d / width)
            fall = fall * fall * (3 - 2 * fall)
            if facing < 0:
                blend(x, y, 1.0, 0.97, 0.88, -facing * highlight * fall * cov)
            else:
                blend(x, y, 0.05, 0.03, 0.02, facing * shade * fall * cov)

    def inner_shadow(self, shape, dx, dy, blur, colour, bbox=None):
        """Shadow cast inside the shape by its own rim, as in a recess."""
        r, g, b, a = colour
        blend = self.blend
        for x, y, cx, cy, d, cov in self._covered(shape, bbox):
            shifted = shape(cx - dx, cy - dy)
            blend(x, y, r, g, b, a * cov * smoothstep(-blur, blur * 0.5, shifted))

    def shade(self, shape, factor, bbox=None):
        """Multiplies the colour inside the shape by factor(x, y) (a texture or lighting pass)."""
        p = self.px
        w = self.width
        for x, y, cx, cy, d, cov in self._covered(shape, bbox):
            f = 1.0 + (factor(cx, cy) - 1.0) * cov
            k = (y * w + x) * 4
            p[k] = min(p[k] * f, p[k + 3])
            p[k + 1] = min(p[k + 1] * f, p[k + 3])
            p[k + 2] = min(p[k + 2] * f, p[k + 3])

    def draw(self, other, left, top):
        """Composites another canvas over this one with its top-left at (left, top)."""
        sp, dp = other.px, self.px
        for y in range(other.height):
            ty = top + y
            if not 0 <= ty < self.height:
                continue
            for x in range(other.width):
                tx = left + x
                if not 0 <= tx < self.width:
                    continue
                s = (y * other.width + x) * 4
                a = sp[s + 3]
                if a <= 0:
                    continue
                k = (ty * self.width + tx) * 4
                inv = 1.0 - a
                dp[k] = sp[s] + dp[k] * inv
                dp[k + 1] = sp[s + 1] + dp[k + 1] * inv
                dp[k + 2] = sp[s + 2] + dp[k + 2] * inv
                dp[k + 3] = a + dp[k + 3] * inv

    def rgba_bytes(self):
        """Straight-alpha 8-bit RGBA rows (premultiplication undone)."""
        out = bytearray(self.width * self.height * 4)
        p = self.px
        for i in range(0, len(p), 4):
            a = p[i + 3]
            if a <= 0.0:
                continue
            a = min(a, 1.0)
            out[i] = int(clamp01(p[i] / a) * 255 + 0.5)
            out[i + 1] = int(clamp01(p[i + 1] / a) * 255 + 0.5)
            out[i + 2] = int(clamp01(p[i + 2] / a) * 255 + 0.5)
            out[i + 3] = int(a * 255 + 0.5)
        return bytes(out)

"""Deterministic value noise from an integer hash (no global random state)."""
import math


def hash01(ix, iy, seed):
    """A fixed pseudo-random value in [0, 1) for an integer lattice point."""
    h = (ix * 374761393 + iy * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    h = ((h ^ (h >> 13)) * 1274126177) & 0xFFFFFFFF
    h ^= h >> 16
    return h / 4294967296.0


def value2(x, y, seed=0):
    """Smooth 2D value noise in [0, 1)."""
    ix, iy = math.floor(x), math.floor(y)
    fx, fy = x - ix, y - iy
    ux, uy = fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy)
    a = hash01(ix, iy, seed)
    b = hash01(ix + 1, iy, seed)
    c = hash01(ix, iy + 1, seed)
    d = hash01(ix + 1, iy + 1, seed)
    return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy


def fbm2(x, y, octaves=4, seed=0, lacunarity=2.0, gain=0.5):
    """Fractal sum of value noise, normalised to [0, 1)."""
    total, amp, norm = 0.0, 1.0, 0.0
    for o in range(octaves):
        total += amp * value2(x, y, seed + o * 101)
        norm += amp
        x *= lacunarity
        y *= lacunarity
        amp *= gain
    return total / norm


def value1(x, seed=0):
    return value2(x, 0.5, seed)


def fbm1(x, octaves=5, seed=0, gain=0.5):
    return fbm2(x, 0.5, octaves, seed, 2.0, gain)


def ridge1(x, octaves=5, seed=0, gain=0.5):
    """Sharp-crested 1D noise for mountain ridges, in [0, 1]."""
    total, amp, norm = 0.0, 1.0, 0.0
    for o in range(octaves):
        n = 1.0 - abs(value1(x, seed + o * 57) * 2 - 1)
        total += amp * n * n
        norm += amp
        x *= 2.0
        amp *= gain
    return total / norm

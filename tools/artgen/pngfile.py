"""Writes 8-bit RGB or RGBA PNG files with the standard library only.

Every row is filtered with the filter that gives the smallest sum of absolute byte values (the usual
heuristic), and the chunks carry no time or text, so the same pixels always give the same file.
"""
import struct
import zlib


def _chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def _paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc:
        return a
    return b if pb <= pc else c


def _filtered_rows(raw, width, height, bpp):
    stride = width * bpp
    previous = bytes(stride)
    out = bytearray()
    for y in range(height):
        row = raw[y * stride:(y + 1) * stride]
        left = bytes(bpp) + row[:-bpp]
        up_left = bytes(bpp) + previous[:-bpp]
        candidates = [
            (0, row),
            (1, bytes((r - l) & 0xFF for r, l in zip(row, left))),
            (2, bytes((r - u) & 0xFF for r, u in zip(row, previous))),
            (3, bytes((r - ((l + u) >> 1)) & 0xFF for r, l, u in zip(row, left, previous))),
            (4, bytes((r - _paeth(l, u, ul)) & 0xFF for r, l, u, ul in zip(row, left, previous, up_left))),
        ]
        # bytes read as signed: small differences either way cost little
        best = min(candidates, key=lambda c: sum(v if v < 128 else 256 - v for v in c[1]))
        out.append(best[0])
        out += best[1]
        previous = row
    return bytes(out)


def write_png(path, width, height, pixels, channels=4):
    """pixels: bytes of width*height*channels, rows top to bottom; channels 3 (RGB) or 4 (RGBA)."""
    if len(pixels) != width * height * channels:
        raise ValueError("pixel data does not match %dx%dx%d" % (width, height, channels))
    colour_type = 6 if channels == 4 else 2
    header = struct.pack(">IIBBBBB", width, height, 8, colour_type, 0, 0, 0)
    data = zlib.compress(_filtered_rows(bytes(pixels), width, height, channels), 9)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(_chunk(b"IHDR", header))
        f.write(_chunk(b"IDAT", data))
        f.write(_chunk(b"IEND", b""))

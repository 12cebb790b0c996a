"""Builds the "MainAtlas" sprite atlas of the mainatlas bundle: draws every sprite, packs them on
shelves into one power-of-two sheet and writes MainAtlas.png with MainAtlas.atlas.json."""
import json
import os

from canvas import Canvas
from pngfile import write_png
import ui_icons
import ui_sprites

ATLAS_WIDTH = 512
PADDING = 2
PIXELS_PER_UNIT = 100


def sprites():
    """(name, canvas, border [l, b, r, t]) for every sprite, in a fixed order."""
    listing = [
        ("button_normal", *ui_sprites.button(False)),
        ("button_pressed", *ui_sprites.button(True)),
        ("button_alt_normal", *ui_sprites.button_alt(False)),
        ("button_alt_pressed", *ui_sprites.button_alt(True)),
        ("panel", *ui_sprites.panel()),
        ("frame", *ui_sprites.frame()),
        ("dialog_bg", *ui_sprites.dialog_bg()),
        ("title_banner", *ui_sprites.title_banner()),
        ("progress_track", *ui_sprites.progress_track()),
        ("progress_fill", *ui_sprites.progress_fill()),
        ("tab_normal", *ui_sprites.tab(False)),
        ("tab_selected", *ui_sprites.tab(True)),
        ("checkbox_off", *ui_sprites.checkbox(False)),
        ("checkbox_on", *ui_sprites.checkbox(True)),
        ("badge", *ui_sprites.badge()),
    ]
    for name in ("gold", "food", "wood", "iron", "troops", "mail", "settings", "march", "close", "back"):
        listing.append(("icon_" + name, getattr(ui_icons, name)(), [0, 0, 0, 0]))
    return listing


def pack(sizes, width):
    """Skyline packing, tallest first: each sprite goes where its top edge lands highest (then
    leftmost). Returns the top-left corner of each size and the power-of-two sheet height."""
    order = sorted(range(len(sizes)), key=lambda i: (-sizes[i][1], -sizes[i][0], i))
    places = [None] * len(sizes)
    skyline = [(0, 0, width)]  # (x, y, w) segments: the lowest free row over each run of columns
    for i in order:
        w, h = sizes[i][0] + PADDING, sizes[i][1] + PADDING
        best = None
        for start in range(len(skyline)):
            x = skyline[start][0]
            if x + w > width:
                break
            y = max(sy for sx, sy, sw in skyline if sx < x + w and sx + sw > x)
            if best is None or (y, x) < best:
                best = (y, x)
        y, x = best
        places[i] = (x + PADDING, y + PADDING)
        pieces = []
        for sx, sy, sw in skyline:
            if sx + sw <= x or sx >= x + w:
                pieces.append((sx, sy, sw))
                continue
            if sx < x:
                pieces.append((sx, sy, x - sx))
            if sx + sw > x + w:
                pieces.append((x + w, sy, sx + sw - x - w))
        pieces.append((x, y + h, w))
        pieces.sort()
        skyline = []
        for piece in pieces:
            if skyline and skyline[-1][1] == piece[1]:
                last = skyline.pop()
                piece = (last[0], last[1], last[2] + piece[2])
            skyline.append(piece)
    bottom = max(sy for _, sy, _ in skyline) + PADDING
    height = 1
    while height < bottom:
        height *= 2
    return places, height


def bleed(rgba, width, height, passes=2):
    """Gives fully transparent pixels the colour of their visible neighbours (alpha stays 0), so
    filtering at sprite edges does not pull in black."""
    data = bytearray(rgba)
    for _ in range(passes):
        source = bytes(data)
        for y in range(height):
            for x in range(width):
                k = (y * width + x) * 4
                if source[k + 3] or source[k] or source[k + 1] or source[k + 2]:
                    continue
                r = g = b = n = 0
                for nx, ny in ((x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1)):
                    if 0 <= nx < width and 0 <= ny < height:
                        j = (ny * width + nx) * 4
                        if source[j + 3] or source[j] or source[j + 1] or source[j + 2]:
                            r += source[j]
                            g += source[j + 1]
                            b += source[j + 2]
                            n += 1
                if n:
                    data[k], data[k + 1], data[k + 2] = r // n, g // n, b // n
    return bytes(data)


def write_atlas(bundle_dir, name, listing, width=ATLAS_WIDTH):
    """Packs (name, canvas, border) sprites into <name>.png with its <name>.atlas.json."""
    places, height = pack([(c.width, c.height) for _, c, _ in listing], width)
    sheet = Canvas(width, height)
    entries = []
    for (sprite, canvas, border), (x, y) in zip(listing, places):
        sheet.draw(canvas, x, y)
        entries.append({"name": sprite, "x": x, "y": y, "w": canvas.width, "h": canvas.height,
                        "pivot": [0.5, 0.5], "border": border})
    os.makedirs(bundle_dir, exist_ok=True)
    pixels = bleed(sheet.rgba_bytes(), width, height)
    write_png(os.path.join(bundle_dir, name + ".png"), width, height, pixels)
    with open(os.path.join(bundle_dir, name + ".atlas.json"), "w", encoding="utf-8", newline="\n") as f:
        # one sprite a line keeps the file readable and its diffs small
        lines = ",\n".join("    " + json.dumps(e) for e in entries)
        f.write('{\n  "sprites": [\n%s\n  ],\n  "pixelsPerUnit": %d\n}\n' % (lines, PIXELS_PER_UNIT))


def build(bundle_dir):
    write_atlas(bundle_dir, "MainAtlas", sprites())

"""Builds the world map's bundles from the map art:

- mapaltas/MapAltas: every terrain tile of tools/mapgen/tiles.py, the covers "wmap_101" and "wmap_800",
  the cities "city_1".."city_5", the wonders "kingdom_0" and "wonder_1", "fort_1", "ruins_1" and the
  resource sites "res_farm", "res_lumber", "res_iron", "res_stone";
- worldmap/worldmap: "ServerMap_001", the simple map's tile;
- bigmapnpc/bigmapnpc and its figure templates, bigmapeffect/bigmapeffect and its shield templates;
- uibigmap/uibigmap and the overlay template "ResUnitUI";
- content/csv/FrameAnimationConfig.csv, the animation table naming those templates.

Sprites are drawn in parallel (draw_sprite is the pool's job), packed on shelves into one sheet per atlas,
and written with their pivots: terrain on the diamond's top corner, covers and units on the tile's
centre, figures on their feet."""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "mapgen"))

from canvas import Canvas  # noqa: E402
from mainatlas import bleed, pack  # noqa: E402
from pngfile import write_png  # noqa: E402
import mapfigures  # noqa: E402
import mapoverlay  # noqa: E402
import maptiles  # noqa: E402
import mapunits  # noqa: E402
import tiles  # noqa: E402

PIXELS_PER_UNIT = 100


def _terrain(name):
    """The drawing of a terrain sprite of the tile catalogue, by its name."""
    parts = name.split("_")
    kind = parts[1]
    number = int(parts[-1]) if parts[-1].isdigit() else 0
    if kind == "grass":
        return maptiles.grass(number)
    if kind == "meadow":
        return maptiles.meadow(number)
    if kind == "forest":
        return maptiles.forest(number)
    if kind == "hills":
        return maptiles.hills(number)
    if kind == "mountain":
        return maptiles.mountain(number)
    if kind == "snowpeak":
        return maptiles.mountain(number, snow=True)
    if kind == "snow":
        return maptiles.snowfield(number)
    if kind == "desert":
        return maptiles.desert(number)
    if kind == "steppe":
        return maptiles.steppe(number)
    if kind == "oasis":
        return maptiles.oasis()
    if name == "tile_city_site":
        return maptiles.city_site()
    if name == "tile_wonder_site":
        return maptiles.wonder_site()
    if kind == "deepsea":
        return maptiles.deep_sea()
    if kind == "water":
        return maptiles.water()
    mask = _mask(parts[2]) if len(parts) > 2 else 0
    if kind == "shore":
        return maptiles.shore(mask)
    if kind == "road":
        return maptiles.road(mask)
    if kind == "river":
        return maptiles.river(mask)
    if kind == "bridge":
        return maptiles.bridge(tiles.NE | tiles.SW if parts[2] == "nesw" else tiles.SE | tiles.NW)
    raise KeyError(name)


def _mask(text):
    if text == "none":
        return 0
    names = {v: k for k, v in tiles.MASK_NAMES.items()}
    return sum(names[text[i:i + 2]] for i in range(0, len(text), 2))


UNITS = {
    "wmap_101": maptiles.cover_city,
    "wmap_800": maptiles.cover_field,
    "city_1": lambda: mapunits.city(1),
    "city_2": lambda: mapunits.city(2),
    "city_3": lambda: mapunits.city(3),
    "city_4": lambda: mapunits.city(4),
    "city_5": lambda: mapunits.city(5),
    "kingdom_0": mapunits.kingdom,
    "wonder_1": mapunits.sun_tower,
    "fort_1": mapunits.fort,
    "ruins_1": mapunits.ruins,
    "res_farm": mapunits.farm,
    "res_lumber": mapunits.lumber,
    "res_iron": lambda: mapunits.quarry("iron"),
    "res_stone": mapunits.quarry,
}


def map_sprite_names():
    return [row[2] for row in tiles.catalogue()] + list(UNITS)


def npc_keys():
    keys = []
    for _, _, prefix, _ in mapfigures.NPCS:
        keys.append("npc:" + prefix)
    for _, _, prefix, rx, height, colour in mapfigures.SHIELDS:
        for frame in range(mapfigures.SHIELD_FRAMES):
            keys.append("shield:%s:%d" % (prefix, frame))
    return keys


def draw_sprite(key):
    """One job of the pool: (key, [(sprite name, width, height, pixels, pivot, border) or (name, alias)])."""
    if key.startswith("npc:"):
        prefix = key[4:]
        draw = next(d for _, _, p, d in mapfigures.NPCS if p == prefix)
        frames = []
        for name, sprite in mapfigures.npc_frames(prefix, draw, prefix == "wolf"):
            frames.append((name, sprite) if isinstance(sprite, str) else _flat(name, sprite))
        return key, frames
    if key.startswith("shield:"):
        _, prefix, frame = key.split(":")
        _, _, _, rx, height, colour = next(s for s in mapfigures.SHIELDS if s[2] == prefix)
        return key, [_flat("%s%d" % (prefix, int(frame) + 1), mapfigures.shield(int(frame), rx, height, colour))]
    sprite = UNITS[key]() if key in UNITS else _terrain(key)
    return key, [_flat(key, sprite)]


def _flat(name, sprite):
    c = sprite.canvas
    return name, c.width, c.height, c.rgba_bytes(), sprite.pivot, [0, 0, 0, 0]


def _flat_ui(name, canvas, border):
    return name, canvas.width, canvas.height, canvas.rgba_bytes(), [0.5, 0.5], border


def write_atlas(bundle_dir, atlas_name, entries, width):
    """entries: (name, w, h, rgba, pivot, border) or (name, alias of an earlier entry)."""
    drawn = [e for e in entries if len(e) == 6]
    places, height = pack([(e[1], e[2]) for e in drawn], width)
    sheet = bytearray(width * height * 4)
    rects = {}
    for (name, w, h, rgba, pivot, border), (x, y) in zip(drawn, places):
        for row in range(h):
            k = ((y + row) * width + x) * 4
            sheet[k:k + w * 4] = rgba[row * w * 4:(row + 1) * w * 4]
        rects[name] = {"name": name, "x": x, "y": y, "w": w, "h": h, "pivot": pivot, "border": border}
    listing = []
    for e in entries:
        if len(e) == 6:
            listing.append(rects[e[0]])
        else:
            listing.append(dict(rects[e[1]], name=e[0]))
    os.makedirs(bundle_dir, exist_ok=True)
    write_png(os.path.join(bundle_dir, atlas_name + ".png"), width, height, bleed(bytes(sheet), width, height, passes=2))
    with open(os.path.join(bundle_dir, atlas_name + ".atlas.json"), "w", encoding="utf-8", newline="\n") as f:
        lines = ",\n".join("    " + json.dumps(e) for e in listing)
        f.write('{\n  "sprites": [\n%s\n  ],\n  "pixelsPerUnit": %d\n}\n' % (lines, PIXELS_PER_UNIT))
    return height


def write_json(path, document):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(document, f, indent=2, ensure_ascii=False)
        f.write("\n")


def _animated_template(name, atlas, first_sprite, clips, sorting_order):
    animation = {"mAtlasTag": atlas, "mPrefixName": clips[0]["PrefixName"], "mFrameCount": clips[0]["FrameCount"],
                 "mInterval": clips[0]["Interval"], "mAnimationMode": clips[0]["AnimationMode"], "mClipInfos": clips}
    return {"name": name, "root": {
        "name": name, "active": True, "layer": 0, "tag": "Untagged",
        "transform": {"position": [0, 0, 0]},
        "components": [
            {"type": "SpriteRenderer", "fields": {"SortingOrder": sorting_order, "Sprite": {"atlas": atlas + "/" + atlas, "sprite": first_sprite}}},
            {"type": "SpriteFrameAnimation", "fields": animation},
        ],
        "children": []}}


def write_figures(bundles, results):
    entries = []
    for _, template, prefix, _ in mapfigures.NPCS:
        entries += results["npc:" + prefix]
    height = write_atlas(os.path.join(bundles, "bigmapnpc"), "bigmapnpc", entries, 1024)
    for _, template, prefix, _ in mapfigures.NPCS:
        doc = _animated_template(template, "bigmapnpc", prefix + "_idle1", mapfigures.clips(prefix, "bigmapnpc"), 2002)
        write_json(os.path.join(bundles, "bigmapnpc", template + ".template.json"), doc)
    shield_entries = []
    for _, template, prefix, _, _, _ in mapfigures.SHIELDS:
        for frame in range(mapfigures.SHIELD_FRAMES):
            shield_entries += results["shield:%s:%d" % (prefix, frame)]
        clip = [{"Name": "idle", "AtlasTag": "bigmapeffect", "PrefixName": prefix, "AnimationMode": 2,
                 "FrameCount": mapfigures.SHIELD_FRAMES, "Interval": 110}]
        write_json(os.path.join(bundles, "bigmapeffect", template + ".template.json"),
                   _animated_template(template, "bigmapeffect", prefix + "1", clip, 2002))
    write_atlas(os.path.join(bundles, "bigmapeffect"), "bigmapeffect", shield_entries, 1024)
    return height


def write_animation_table(csv_dir):
    lines = ["id,templateName,boundleName,name"]
    notes = {"NpcBarbarian": "barbarian band (idle/atk/die)", "NpcBarbarianChief": "barbarian chief (idle/atk/die)",
             "NpcWolfPack": "wolf pack (idle/atk/die)", "CityShield": "city shield dome", "WonderShield": "wonder shield dome"}
    rows = [(a, t, "bigmapnpc") for a, t, _, _ in mapfigures.NPCS] + [(a, t, "bigmapeffect") for a, t, *_ in mapfigures.SHIELDS]
    for animation, template, bundle in sorted(rows):
        lines.append("%d,%s,%s,%s" % (animation, template, bundle, notes[template]))
    with open(os.path.join(csv_dir, "FrameAnimationConfig.csv"), "w", encoding="utf-8", newline="") as f:
        f.write("\r\n".join(lines) + "\r\n")


def write_overlay(bundles):
    entries = [_flat_ui(name, canvas, border) for name, canvas, border in mapoverlay.sprites()]
    write_atlas(os.path.join(bundles, "uibigmap"), "uibigmap", entries, 512)
    write_json(os.path.join(bundles, "uibigmap", "ResUnitUI.template.json"), overlay_template())
    write_atlas(os.path.join(bundles, "worldmap"), "worldmap", [_flat_ui("ServerMap_001", mapoverlay.server_tile(), [0, 0, 0, 0])], 256)


def _ui(name, position, size, components=(), children=(), active=True, pivot=(0.5, 0.5)):
    return {"name": name, "active": active, "layer": 5, "tag": "Untagged",
            "transform": {"rect": True, "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": list(pivot),
                          "anchoredPosition": list(position), "sizeDelta": list(size)},
            "components": list(components), "children": list(children)}


def _image(sprite, sliced=False, colour=(1, 1, 1, 1)):
    fields = {"Sprite": {"atlas": "uibigmap/uibigmap", "sprite": sprite}, "Type": "Sliced" if sliced else "Simple",
              "Color": list(colour), "RaycastTarget": False}
    return {"type": "Image", "fields": fields}


def _text(size, bold=False, colour=(1, 1, 1, 1), align="MiddleCenter"):
    return {"type": "Text", "fields": {"Value": "", "FontSize": size, "FontStyle": "Bold" if bold else "Normal", "Color": list(colour),
                                       "Alignment": align, "HorizontalOverflow": "Overflow", "VerticalOverflow": "Overflow",
                                       "RaycastTarget": False}}


def overlay_template():
    """"ResUnitUI": a world-space canvas (100 units per map unit) whose Panel holds the item template."""
    normal = _ui("normalInfo", (-62, -62), (38, 42), [_image("sp_hq_5")], [
        _ui("name_bg", (78, 0), (124, 26), [_image("name_bg", sliced=True)]),
        _ui("nameTxt", (78, 1), (124, 26), [_text(17)]),
        _ui("lvTxt", (0, 3), (38, 30), [_text(17, bold=True)]),
        _ui("officialPos", (0, 36), (30, 30), [_image("sp_kop_1")], active=False),
    ])
    npc = _ui("npcInfo", (0, 74), (0, 0), [], [
        _ui("npcNameBg", (14, 12), (112, 22), [_image("name_bg", sliced=True)]),
        _ui("npcLvBg", (-56, 0), (34, 34), [_image("npc_lv_bg")]),
        _ui("npcLvTxt", (-56, 1), (34, 26), [_text(15, bold=True)]),
        _ui("npcNameTxt", (14, 12), (112, 22), [_text(15, colour=(1.0, 0.86, 0.7, 1))]),
        _ui("barBg", (14, -6), (104, 14), [_image("bar_bg", sliced=True)]),
        _ui("progressBar", (-34, -6), (96, 8), [_image("bar_fill", sliced=True)], pivot=(0, 0.5)),
        _ui("progressTimeTxt", (14, -22), (112, 20), [_text(14)]),
    ])
    wonder = _ui("wonderInfo", (0, -151), (0, 0), [], [
        _ui("nameBanner", (0, 0), (220, 30), [_image("wonder_name_bg", sliced=True)]),
        _ui("wonderName", (0, 1), (220, 30), [_text(18, bold=True)]),
        _ui("badge", (0, 380), (56, 64), [_image("sp_tb_bg_1")], [
            _ui("TribeIcon", (0, 4), (34, 34), [_image("sp_tb_icon_1")]),
        ]),
    ])
    rss = _ui("RSSlevel", (0, -48), (48, 24), [_image("rss_lv_bg", sliced=True)], [
        _ui("lvTxt", (0, 1), (48, 24), [_text(15, bold=True)]),
    ])
    item = _ui("item", (0, 0), (0, 0), [], [normal, npc, wonder, rss])
    panel = _ui("Panel", (0, 0), (0, 0), [], [item])
    root = {"name": "ResUnitUI", "active": True, "layer": 5, "tag": "Untagged",
            "transform": {"rect": True, "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
                          "anchoredPosition": [0, 0], "sizeDelta": [0, 0], "scale": [0.01, 0.01, 1]},
            "components": [{"type": "Canvas", "fields": {"RenderMode": "WorldSpace", "SortingOrder": 3000}}],
            "children": [panel]}
    return {"name": "ResUnitUI", "root": root}


def build(content, pool):
    """Draws every map sprite with the pool and writes the map's bundles and the animation table."""
    bundles = os.path.join(content, "bundles")
    keys = map_sprite_names() + npc_keys()
    results = dict(pool.imap_unordered(draw_sprite, keys))
    entries = []
    for name in map_sprite_names():
        entries += results[name]
    height = write_atlas(os.path.join(bundles, "mapaltas"), "MapAltas", entries, 2048)
    write_figures(bundles, results)
    write_overlay(bundles)
    write_animation_table(os.path.join(content, "csv"))
    return height

"""The world map's tile catalogue: every tile value of the layout "10002" with its row of
BigMapTileConfig1.csv (c0 id, c1 tile type, c2 sprite of the map atlas, c3 downward shift, c4 note,
c5 replace type). The map generator writes the layout and the table from it; the art generator draws
one sprite per entry, named as here.

Edge directions of a tile on the staggered grid, as bits of a mask: NE 1, SE 2, SW 4, NW 8.
"""

NE, SE, SW, NW = 1, 2, 4, 8
EDGES = (NE, SE, SW, NW)

# tile types (c1)
GRASS, FOREST, HILLS, MOUNTAIN, SNOW, DESERT, SITE, WONDER_SITE, WATER, ROAD, RIVER, BRIDGE, STEPPE = range(1, 14)

# replace types (c5): what a unit standing on the tile covers it with
NO_COVER, CITY_COVER, FIELD_COVER = 0, 1, 8

GRASS_IDS = (1, 2, 3, 4)
MEADOW_IDS = (5, 6)
FOREST_IDS = (7, 8, 9)
HILL_IDS = (10, 11)
MOUNTAIN_IDS = (12, 13, 14)
SNOW_IDS = (15, 16)
SNOW_MOUNTAIN_IDS = (17, 18)
DESERT_IDS = (19, 20, 21)
OASIS_ID = 22
CITY_SITE_ID = 23
WONDER_SITE_ID = 24
STEPPE_IDS = (25, 26)
DEEP_WATER_ID = 30
WATER_ID = 31
SHORE_BASE = 31          # shore value = SHORE_BASE + mask of the edges with land (1..15)
ROAD_BASE = 50           # road value = ROAD_BASE + mask of the edges it leaves by (0..15)
RIVER_BASE = 70          # river value = RIVER_BASE + mask of the edges it flows through (0..15)
BRIDGE_NE_SW = 86        # a road from NE to SW over a river flowing NW-SE
BRIDGE_NW_SE = 87        # a road from NW to SE over a river flowing NE-SW

MASK_NAMES = {NE: "ne", SE: "se", SW: "sw", NW: "nw"}


def mask_name(mask):
    return "".join(MASK_NAMES[e] for e in EDGES if mask & e) or "none"


def catalogue():
    """(id, tile type, sprite, downward shift, note, replace type) for every tile value, by id."""
    rows = []
    for i, v in enumerate(GRASS_IDS):
        rows.append((v, GRASS, "tile_grass_%d" % (i + 1), 0, "grassland", FIELD_COVER))
    for i, v in enumerate(MEADOW_IDS):
        rows.append((v, GRASS, "tile_meadow_%d" % (i + 1), 0, "flowering meadow", FIELD_COVER))
    for i, v in enumerate(FOREST_IDS):
        rows.append((v, FOREST, "tile_forest_%d" % (i + 1), 0, "forest", FIELD_COVER))
    for i, v in enumerate(HILL_IDS):
        rows.append((v, HILLS, "tile_hills_%d" % (i + 1), 0, "hills", FIELD_COVER))
    for i, v in enumerate(MOUNTAIN_IDS):
        rows.append((v, MOUNTAIN, "tile_mountain_%d" % (i + 1), 0, "mountain (impassable)", NO_COVER))
    for i, v in enumerate(SNOW_IDS):
        rows.append((v, SNOW, "tile_snow_%d" % (i + 1), 0, "snowfield", FIELD_COVER))
    for i, v in enumerate(SNOW_MOUNTAIN_IDS):
        rows.append((v, MOUNTAIN, "tile_snowpeak_%d" % (i + 1), 0, "snow-capped mountain (impassable)", NO_COVER))
    for i, v in enumerate(DESERT_IDS):
        rows.append((v, DESERT, "tile_desert_%d" % (i + 1), 0, "desert dunes", FIELD_COVER))
    rows.append((OASIS_ID, DESERT, "tile_oasis", 0, "oasis", FIELD_COVER))
    rows.append((CITY_SITE_ID, SITE, "tile_city_site", 0, "city site: covered by the city standing on it", CITY_COVER))
    rows.append((WONDER_SITE_ID, WONDER_SITE, "tile_wonder_site", 0, "wonder site: covered by the wonder", CITY_COVER))
    for i, v in enumerate(STEPPE_IDS):
        rows.append((v, STEPPE, "tile_steppe_%d" % (i + 1), 0, "dry steppe", FIELD_COVER))
    rows.append((DEEP_WATER_ID, WATER, "tile_deepsea", 0, "open sea (impassable)", NO_COVER))
    rows.append((WATER_ID, WATER, "tile_water", 0, "coastal water (impassable)", NO_COVER))
    for mask in range(1, 16):
        rows.append((SHORE_BASE + mask, WATER, "tile_shore_" + mask_name(mask), 0, "coastal water with a beach toward " + mask_name(mask), NO_COVER))
    for mask in range(16):
        rows.append((ROAD_BASE + mask, ROAD, "tile_road_" + mask_name(mask), 0, "road toward " + mask_name(mask), FIELD_COVER))
    for mask in range(16):
        rows.append((RIVER_BASE + mask, RIVER, "tile_river_" + mask_name(mask), 0, "river through " + mask_name(mask) + " (impassable)", NO_COVER))
    rows.append((BRIDGE_NE_SW, BRIDGE, "tile_bridge_nesw", 0, "bridge: road ne-sw over a river nw-se", NO_COVER))
    rows.append((BRIDGE_NW_SE, BRIDGE, "tile_bridge_nwse", 0, "bridge: road nw-se over a river ne-sw", NO_COVER))
    rows.sort()
    return rows


def sprite_of(value):
    for row in catalogue():
        if row[0] == value:
            return row[2]
    raise KeyError(value)

"""The house palette: warm parchment, blued steel, gold and a war-banner red."""
from paint import hex_colour

PARCHMENT_LIGHT = hex_colour("#F4E6C2")
PARCHMENT = hex_colour("#E6CF9C")
PARCHMENT_DARK = hex_colour("#BF9A5E")
PARCHMENT_STAIN = hex_colour("#9A733D")

STEEL_HIGHLIGHT = hex_colour("#E3E8EC")
STEEL_LIGHT = hex_colour("#AEB8C2")
STEEL = hex_colour("#76828F")
STEEL_DARK = hex_colour("#414A55")
STEEL_DEEP = hex_colour("#1F252C")

GOLD_HIGHLIGHT = hex_colour("#FFF3B8")
GOLD_LIGHT = hex_colour("#F8D46A")
GOLD = hex_colour("#DCA62C")
GOLD_DARK = hex_colour("#9C6C14")
GOLD_DEEP = hex_colour("#5A3C08")

RED_LIGHT = hex_colour("#E0533F")
RED = hex_colour("#B3301F")
RED_DARK = hex_colour("#6E1A10")

WOOD_LIGHT = hex_colour("#B07A48")
WOOD = hex_colour("#7C4E2A")
WOOD_DARK = hex_colour("#4A2C16")

LEAF = hex_colour("#7FB241")
LEAF_DARK = hex_colour("#3F6B1E")

OUTLINE = hex_colour("#24170A")
SHADOW = (0.05, 0.03, 0.01, 0.55)

"""The login_thirdskd bundle: the login background and the Velmora emblem, each a single Sprite,
plus the recoloured emblem that the update set ships."""
import json
import os

import landscape
import logo
from paint import hex_colour
from pngfile import write_png

# the update's emblem: a royal-blue field with green gems instead of the red one
BLUE_FIELD = (hex_colour("#4C7BD0"), hex_colour("#2A539F"), hex_colour("#142B5E"))
GREEN_GEMS = (hex_colour("#6FD27A"), hex_colour("#1E6B33"))


def write_sprite_meta(path):
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps({"pivot": [0.5, 0.5], "border": [0, 0, 0, 0], "pixelsPerUnit": 100}) + "\n")


def build_background(bundle_dir):
    os.makedirs(bundle_dir, exist_ok=True)
    write_png(os.path.join(bundle_dir, "LoginBackground.png"), landscape.W, landscape.H, landscape.render(), 3)
    write_sprite_meta(os.path.join(bundle_dir, "LoginBackground.sprite.json"))


def build_logo(bundle_dir, field=logo.CREST_RED, gems=logo.CREST_GEMS, with_meta=True):
    os.makedirs(bundle_dir, exist_ok=True)
    canvas = logo.render(field, gems)
    write_png(os.path.join(bundle_dir, "VelmoraLogo.png"), canvas.width, canvas.height, canvas.rgba_bytes())
    if with_meta:
        write_sprite_meta(os.path.join(bundle_dir, "VelmoraLogo.sprite.json"))

"""The battle screen's art: the field (a single sprite) and the atlas of figures, missiles and banners."""
import os

import battlefield
import soldiers
from login import write_sprite_meta
from mainatlas import write_atlas
from pngfile import write_png


def build(bundle_dir):
    os.makedirs(bundle_dir, exist_ok=True)
    write_png(os.path.join(bundle_dir, "BattleField.png"), battlefield.W, battlefield.H, battlefield.render(), 3)
    write_sprite_meta(os.path.join(bundle_dir, "BattleField.sprite.json"))
    write_atlas(bundle_dir, "BattleAtlas", soldiers.sprites())

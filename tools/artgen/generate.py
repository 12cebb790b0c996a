"""Regenerates the demo game's art and sound in content/ (see README.md).

    python3 tools/artgen/generate.py            # everything
    python3 tools/artgen/generate.py atlas logo  # only the named parts

Parts: atlas, background, logo, update-logo, audio, battle, map. They run in parallel processes; each writes its
own files, and every file depends only on the code, so a second run gives identical bytes. The map part
(the world map's atlases, figure and overlay templates and animation table) spreads its sprites over the
same processes once the others are done.
"""
import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import multiprocessing  # noqa: E402

CONTENT = os.path.normpath(os.path.join(HERE, "..", "..", "content"))
BUNDLES = os.path.join(CONTENT, "bundles")
UPDATE_BUNDLES = os.path.join(CONTENT, "update", "bundles")


def run(part):
    import login
    import mainatlas
    import music
    if part == "atlas":
        mainatlas.build(os.path.join(BUNDLES, "mainatlas"))
    elif part == "background":
        login.build_background(os.path.join(BUNDLES, "login_thirdskd"))
    elif part == "logo":
        login.build_logo(os.path.join(BUNDLES, "login_thirdskd"))
    elif part == "update-logo":
        # the update only replaces the picture; its sprite settings stay those of the package
        login.build_logo(os.path.join(UPDATE_BUNDLES, "login_thirdskd"), login.BLUE_FIELD, login.GREEN_GEMS, with_meta=False)
    elif part == "audio":
        music.build(os.path.join(BUNDLES, "music"))
    elif part == "battle":
        import battleart
        battleart.build(os.path.join(BUNDLES, "battle"))
    return part


PARTS = ["background", "logo", "update-logo", "atlas", "audio", "battle", "map"]


def main(argv):
    parts = argv or PARTS
    unknown = [p for p in parts if p not in PARTS]
    if unknown:
        sys.exit("unknown part(s): %s; choose from %s" % (", ".join(unknown), ", ".join(PARTS)))
    with multiprocessing.Pool(os.cpu_count() or 1) as pool:
        for done in pool.imap_unordered(run, [p for p in parts if p != "map"]):
            print("generated", done)
        if "map" in parts:
            import mapatlas
            mapatlas.build(CONTENT, pool)
            print("generated map")


if __name__ == "__main__":
    main(sys.argv[1:])

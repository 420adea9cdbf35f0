#!/usr/bin/env python3
"""Writes the levels of pack "main" (content/levels/level_1.tmj ... level_8.tmj) and their themed tilesets.

Every level keeps the route of the first one (start, coins, the challenge door, a checkpoint, the goal on flat ground,
no jump higher than one tile), so the way through is known to work; each level has its own challenge (the training
set's content key), creature, sky colour and ground colours. The ground row of content/levels/tiles/kit_tiles.png is
recoloured for each theme with ImageMagick (convert). The last level leads to the shared practice level. Run from
anywhere: python3 tools/make-pack-levels.py
"""
import copy
import json
import subprocess
from pathlib import Path

LEVELS = Path(__file__).resolve().parent.parent / "content" / "levels"
TILES = LEVELS / "tiles"
# The ground tiles (grass, dirt, brick, crate, plank) are the first row: margin 1, 64 pixels, spacing 2.
GROUND_ROW_HEIGHT = 66

# Theme: (ImageMagick hue turn for the ground row, 100 = unchanged; sky colour).
THEMES = {
    "meadow": (100, "#9fd8f5"),
    "moss": (130, "#c9ecd2"),
    "lagoon": (160, "#b5e8f0"),
    "candy": (60, "#ffd9ef"),
    "dusk": (30, "#c7c3f2"),
    "canyon": (80, "#ffe2b8"),
}

# Level: (content key of its challenge, creature won, theme). Keys are the sample sets of content/server/sets.
PACK = [
    ("letters_1", "rabbit", "meadow"),
    ("words_1", "frog", "moss"),
    ("missing_letter_1", "bird", "lagoon"),
    ("items_1", "cat", "candy"),
    ("sequence_1", "dog", "canyon"),
    ("sentence_1", "fish", "dusk"),
    ("crane_1", "turtle", "moss"),
    ("sequence_last_1", "owl", "lagoon"),
]
PRACTICE_LEVEL = "practice_level"


def tileset_for(theme):
    if theme == "meadow":
        return "tiles/kit_tiles.tsj"
    hue, _ = THEMES[theme]
    image = TILES / f"kit_tiles_{theme}.png"
    base = TILES / "kit_tiles.png"
    subprocess.run(["convert", str(base), "(", "+clone", "-crop", f"528x{GROUND_ROW_HEIGHT}+0+0", "+repage",
                    "-modulate", f"100,100,{hue}", ")", "-geometry", "+0+0", "-composite",
                    "-strip", "-define", "png:exclude-chunks=date,time", str(image)], check=True)
    tileset = json.loads((TILES / "kit_tiles.tsj").read_text(encoding="utf-8"))
    tileset["name"] = f"kit_tiles_{theme}"
    tileset["image"] = image.name
    (TILES / f"kit_tiles_{theme}.tsj").write_text(json.dumps(tileset, indent=1) + "\n", encoding="utf-8")
    return f"tiles/kit_tiles_{theme}.tsj"


def set_property(owner, name, value):
    for prop in owner.setdefault("properties", []):
        if prop["name"] == name:
            prop["value"] = value
            return
    owner["properties"].append({"name": name, "type": "string", "value": value})


def main():
    template = json.loads((LEVELS / "level_1.tmj").read_text(encoding="utf-8"))
    tilesets = {theme: tileset_for(theme) for theme in {theme for _, _, theme in PACK}}
    for index, (key, creature, theme) in enumerate(PACK):
        name = f"level_{index + 1}"
        path = LEVELS / f"{name}.tmj"
        # The first two levels were drawn by hand; they keep their ground and get only their theme and place.
        level = json.loads(path.read_text(encoding="utf-8")) if index < 2 else copy.deepcopy(template)
        level["backgroundcolor"] = THEMES[theme][1]
        level["tilesets"][0]["source"] = tilesets[theme]
        set_property(level, "contentKey", key)
        set_property(level, "reward", creature)
        set_property(level, "nextLevel", f"level_{index + 2}" if index + 1 < len(PACK) else PRACTICE_LEVEL)
        for layer in level["layers"]:
            for obj in layer.get("objects", []):
                if obj.get("type") == "ChallengeDoor":
                    set_property(obj, "LoadContentScene.contentKey", key)
        path.write_text(json.dumps(level, indent=1, ensure_ascii=False) + "\n", encoding="utf-8")
        print(f"{path.name}: {key}, {creature}, {theme}")


if __name__ == "__main__":
    main()

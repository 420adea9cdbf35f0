#!/usr/bin/env python3
"""Draws the pictures of the sequence, sentence and crane challenge scenes, and the speaker button every challenge
shows beside its box, into content/scenes/challenge_art/.

Needs ImageMagick (convert). Run from anywhere: python3 tools/draw-sequence-art.py. The results are committed.
"""
import math
import subprocess
from pathlib import Path

ART = Path(__file__).resolve().parent.parent / "content" / "scenes" / "challenge_art"


def draw(name, width, height, *commands, background="none"):
    args = ["convert", "-size", f"{width}x{height}", f"xc:{background}"]
    for command in commands:
        style, shape = command
        args += ["-fill", "none", "-stroke", "none", "-strokewidth", "1"]
        for key, value in style.items():
            args += [f"-{key}", str(value)]
        args += ["-draw", shape]
    args += ["-strip", "-define", "png:exclude-chunks=date,time", f"PNG32:{ART / name}"]
    subprocess.run(args, check=True)


def claw(ox, closed):
    """One claw frame: a hub and two fingers, spread when open, together when closed."""
    spread = 8 if closed else 34
    steel = {"fill": "#5C6B7A", "stroke": "#2E3A46", "strokewidth": 4}
    return [
        (steel, f"roundrectangle {ox + 56},4 {ox + 104},34 8,8"),
        (steel, f"polygon {ox + 60},30 {ox + 80 - spread - 22},84 {ox + 80 - spread - 8},86 {ox + 74},36"),
        (steel, f"polygon {ox + 100},30 {ox + 80 + spread + 22},84 {ox + 80 + spread + 8},86 {ox + 86},36"),
    ]


def wave(cx, cy, radius, width=9, degrees=45):
    """A sound wave: a band of a ring to the right of its centre, as a polygon (an open stroked arc is closed by convert)."""
    steps = [math.radians(a) for a in range(-degrees, degrees + 1, 5)]
    outer = [(cx + (radius + width / 2) * math.cos(a), cy + (radius + width / 2) * math.sin(a)) for a in steps]
    inner = [(cx + (radius - width / 2) * math.cos(a), cy + (radius - width / 2) * math.sin(a)) for a in reversed(steps)]
    return "polygon " + " ".join(f"{x:.1f},{y:.1f}" for x, y in outer + inner)


def main():
    draw("block.png", 180, 180, ({"fill": "#FFF7E0", "stroke": "#E07A1F", "strokewidth": 8}, "roundrectangle 6,6 173,173 24,24"))
    draw("aim_ring.png", 220, 220,
         ({"stroke": "#FFD60A", "strokewidth": 14}, "roundrectangle 10,10 209,209 34,34"),
         ({"stroke": "#E0A800", "strokewidth": 4}, "roundrectangle 3,3 216,216 40,40"))
    draw("crane_rail.png", 100, 40, ({"fill": "#F2B705", "stroke": "#8C6A00", "strokewidth": 4}, "rectangle 0,4 99,35"),
         ({"stroke": "#8C6A00", "strokewidth": 4}, "line 0,35 30,4"), ({"stroke": "#8C6A00", "strokewidth": 4}, "line 50,35 80,4"))
    draw("crane_crate.png", 200, 110, ({"fill": "#E63946", "stroke": "#8E1B25", "strokewidth": 5}, "roundrectangle 6,6 193,90 16,16"),
         ({"fill": "#333333"}, "circle 50,92 50,76"), ({"fill": "#333333"}, "circle 150,92 150,76"),
         ({"fill": "#CFEFFF", "stroke": "#8E1B25", "strokewidth": 3}, "rectangle 70,20 130,56"))
    draw("crane_cable.png", 16, 100, ({"fill": "#2E3A46"}, "rectangle 5,0 10,99"))
    draw("crane_claw.png", 320, 90, *(claw(0, False) + claw(160, True)))
    draw("crane_post.png", 60, 100, ({"fill": "#F2B705", "stroke": "#8C6A00", "strokewidth": 4}, "rectangle 4,0 55,99"))
    draw("basket.png", 260, 150, ({"fill": "#C98B4B", "stroke": "#7A4A1F", "strokewidth": 6}, "polygon 8,20 252,20 222,144 38,144"),
         ({"stroke": "#7A4A1F", "strokewidth": 4}, "line 20,60 240,60"), ({"stroke": "#7A4A1F", "strokewidth": 4}, "line 30,100 230,100"))
    button = {"fill": "#2F80ED", "stroke": "#1D5BB0", "strokewidth": 6}
    arrow = {"fill": "white"}
    draw("button_left.png", 140, 140, (button, "circle 70,70 70,6"), (arrow, "polygon 34,70 82,32 82,108"))
    draw("button_right.png", 140, 140, (button, "circle 70,70 70,6"), (arrow, "polygon 106,70 58,32 58,108"))
    draw("button_down.png", 140, 140, ({"fill": "#3DAA4A", "stroke": "#2A7F35", "strokewidth": 6}, "circle 70,70 70,6"),
         (arrow, "polygon 70,108 32,58 108,58"), (arrow, "rectangle 58,30 82,60"))
    # A speaker with two sound waves: the button that says the prompt again.
    draw("button_speaker.png", 140, 140, ({"fill": "#F28C28", "stroke": "#B35F0E", "strokewidth": 6}, "circle 70,70 70,6"),
         (arrow, "polygon 26,56 42,56 64,36 64,104 42,84 26,84"), (arrow, wave(64, 70, 22)), (arrow, wave(64, 70, 40)))


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Draws the level tileset: content/levels/tiles/kit_tiles.png, 64-pixel tiles in 8 columns.

Plain Python (no image library): shapes are filled into an RGBA canvas and written as a PNG. Each tile is
framed by a copy of its own edge pixels (margin 1, spacing 2 in the tileset), so smooth scaling never picks up
a neighbour's colours at a tile's border. Run from anywhere:
    python3 tools/make-level-tiles.py
The tile numbers below are the ones content/levels/tiles/kit_tiles.tsj gives properties to; keep them in step.
"""
import math
import struct
import zlib
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "content" / "levels" / "tiles" / "kit_tiles.png"
T = 64
COLUMNS = 8
ROWS = 5
PAD = 1  # the frame round each tile: margin 1, spacing 2


def rgba(hex_colour, alpha=255):
    h = hex_colour.lstrip("#")
    return (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), alpha)


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(w * h * 4)
        self.clip = (0, 0, w, h)

    def put(self, x, y, c):
        x0, y0, x1, y1 = self.clip
        if x0 <= x < x1 and y0 <= y < y1:
            i = (y * self.w + x) * 4
            a = c[3] / 255
            for k in range(3):
                self.px[i + k] = int(c[k] * a + self.px[i + k] * (1 - a)) if self.px[i + 3] else c[k]
            self.px[i + 3] = max(self.px[i + 3], c[3])

    def rect(self, x0, y0, x1, y1, c):
        for y in range(int(y0), int(y1)):
            for x in range(int(x0), int(x1)):
                self.put(x, y, c)

    def ellipse(self, cx, cy, rx, ry, c):
        for y in range(int(cy - ry), int(cy + ry) + 1):
            for x in range(int(cx - rx), int(cx + rx) + 1):
                if ((x + 0.5 - cx) / rx) ** 2 + ((y + 0.5 - cy) / ry) ** 2 <= 1:
                    self.put(x, y, c)

    def polygon(self, points, c):
        ys = [p[1] for p in points]
        for y in range(int(min(ys)), int(max(ys)) + 1):
            yc = y + 0.5
            xs = []
            for (x1, y1), (x2, y2) in zip(points, points[1:] + points[:1]):
                if (y1 <= yc < y2) or (y2 <= yc < y1):
                    xs.append(x1 + (yc - y1) * (x2 - x1) / (y2 - y1))
            xs.sort()
            for a, b in zip(xs[::2], xs[1::2]):
                for x in range(int(round(a)), int(round(b))):
                    self.put(x, y, c)

    def png(self, path):
        raw = b"".join(b"\x00" + bytes(self.px[y * self.w * 4:(y + 1) * self.w * 4]) for y in range(self.h))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        header = struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0)
        path.write_bytes(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


class Tile:
    """Drawing inside one tile: coordinates from the tile's top-left corner."""

    def __init__(self, canvas, index):
        self.c = canvas
        self.ox, self.oy = (index % COLUMNS) * T, (index // COLUMNS) * T

    def clip(self):
        self.c.clip = (self.ox, self.oy, self.ox + T, self.oy + T)

    def rect(self, x0, y0, x1, y1, c): self.clip(); self.c.rect(self.ox + x0, self.oy + y0, self.ox + x1, self.oy + y1, c)
    def ellipse(self, cx, cy, rx, ry, c): self.clip(); self.c.ellipse(self.ox + cx, self.oy + cy, rx, ry, c)
    def polygon(self, pts, c): self.clip(); self.c.polygon([(self.ox + x, self.oy + y) for x, y in pts], c)


INK = rgba("#1D3557")
GRASS, GRASS_DARK = rgba("#5DBB3F"), rgba("#3E8E2A")
DIRT, DIRT_DARK = rgba("#A86B3C"), rgba("#7D4A24")
BRICK, MORTAR = rgba("#C8553D"), rgba("#F2D0A4")
WOOD, WOOD_DARK = rgba("#D99A4E"), rgba("#8C5A2B")


def dirt(t):
    t.rect(0, 0, T, T, DIRT)
    for x, y, r in [(12, 20, 4), (40, 14, 3), (28, 42, 5), (52, 50, 3), (8, 54, 3)]:
        t.ellipse(x, y, r, r * 0.8, DIRT_DARK)


def star(t, cx, cy, r_out, r_in, c):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    t.polygon(pts, c)


def framed(canvas):
    """The tiles apart from each other, each with its edge pixels repeated once all round."""
    step = T + 2 * PAD
    out = Canvas(COLUMNS * step, ROWS * step)
    for i in range(COLUMNS * ROWS):
        sx, sy = (i % COLUMNS) * T, (i // COLUMNS) * T
        dx, dy = (i % COLUMNS) * step + PAD, (i // COLUMNS) * step + PAD
        for y in range(-PAD, T + PAD):
            for x in range(-PAD, T + PAD):
                src = ((sy + min(max(y, 0), T - 1)) * canvas.w + sx + min(max(x, 0), T - 1)) * 4
                dst = ((dy + y) * out.w + dx + x) * 4
                out.px[dst:dst + 4] = canvas.px[src:src + 4]
    return out


def draw():
    canvas = Canvas(T * COLUMNS, T * ROWS)
    tile = lambda i: Tile(canvas, i)

    t = tile(0)  # grass on dirt (solid)
    dirt(t)
    t.rect(0, 0, T, 18, GRASS)
    for x in range(0, T, 8):
        t.polygon([(x, 18), (x + 4, 26), (x + 8, 18)], GRASS_DARK)
    t.rect(0, 0, T, 4, rgba("#8BE36B"))

    dirt(tile(1))  # dirt (solid)

    t = tile(2)  # brick (solid)
    t.rect(0, 0, T, T, MORTAR)
    for row in range(4):
        shift = 0 if row % 2 == 0 else 16
        for col in range(-1, 3):
            x0 = col * 32 + shift
            t.rect(max(0, x0 + 2), row * 16 + 2, min(T, x0 + 30), row * 16 + 14, BRICK)

    t = tile(3)  # crate (solid)
    t.rect(0, 0, T, T, WOOD_DARK)
    t.rect(5, 5, T - 5, T - 5, WOOD)
    t.polygon([(5, 12), (12, 5), (T - 5, T - 12), (T - 12, T - 5)], WOOD_DARK)
    t.polygon([(T - 12, 5), (T - 5, 12), (12, T - 5), (5, T - 12)], WOOD_DARK)

    t = tile(4)  # plank (one-way): only its top quarter stands
    t.rect(0, 0, T, 16, WOOD_DARK)
    t.rect(0, 2, T, 13, WOOD)
    t.rect(6, 16, 12, 30, WOOD_DARK)
    t.rect(T - 12, 16, T - 6, 30, WOOD_DARK)

    for i, lean in ((6, -6), (7, 6)):  # flower, two frames of swaying
        t = tile(i)
        t.polygon([(31, T), (35, T), (35 + lean, 34), (31 + lean, 34)], GRASS_DARK)
        for a in range(5):
            ang = a * 2 * math.pi / 5
            t.ellipse(33 + lean + 9 * math.cos(ang), 28 + 9 * math.sin(ang), 7, 7, rgba("#FF7EB6"))
        t.ellipse(33 + lean, 28, 6, 6, rgba("#FFD23F"))

    t = tile(8)  # cloud (decoration)
    for cx, cy, r in [(18, 40, 14), (32, 30, 18), (48, 40, 13)]:
        t.ellipse(cx, cy, r, r, rgba("#FFFFFF", 235))
    t.rect(6, 40, 58, 54, rgba("#FFFFFF", 235))

    t = tile(9)  # hill top (far layer)
    t.ellipse(32, 64, 40, 44, rgba("#9ED68A"))
    tile(10).rect(0, 0, T, T, rgba("#9ED68A"))  # hill body

    t = tile(11)  # coin
    t.ellipse(32, 32, 24, 24, rgba("#C98E00"))
    t.ellipse(32, 32, 19, 19, rgba("#FFD23F"))
    t.rect(29, 20, 35, 44, rgba("#FFF3B0"))

    t = tile(12)  # checkpoint flag
    t.rect(14, 6, 20, T, INK)
    t.polygon([(20, 8), (54, 18), (20, 30)], rgba("#2E86DE"))

    t = tile(13)  # teleporter
    t.ellipse(32, 34, 24, 30, rgba("#6C3FB5"))
    t.ellipse(32, 34, 17, 23, rgba("#B794F6"))
    t.ellipse(32, 34, 9, 14, rgba("#F3E8FF"))

    t = tile(14)  # jumper: a spring in the lower half
    t.rect(6, 52, 58, T, INK)
    for y in (38, 44, 50):
        t.rect(14, y, 50, y + 3, rgba("#A0A0A0"))
    t.rect(4, 30, 60, 38, rgba("#E63946"))

    t = tile(15)  # goal: a star on a pole
    t.rect(29, 26, 35, T, INK)
    star(t, 32, 22, 20, 9, rgba("#FFB703"))

    t = tile(16)  # moving platform
    t.rect(0, 0, T, 19, rgba("#1D3557"))
    t.rect(0, 3, T, 16, rgba("#48CAE4"))
    t.rect(8, 6, 16, 13, rgba("#FFFFFF"))

    t = tile(17)  # player start (a marker for the editor)
    t.ellipse(32, 26, 16, 16, rgba("#FFB4A2"))
    t.rect(18, 40, 46, T, rgba("#2A9D8F"))
    t.ellipse(26, 24, 3, 3, INK)
    t.ellipse(38, 24, 3, 3, INK)

    t = tile(18)  # enemy (a marker for the editor)
    t.ellipse(32, 40, 24, 22, rgba("#E63946"))
    t.ellipse(24, 34, 5, 6, rgba("#FFFFFF"))
    t.ellipse(40, 34, 5, 6, rgba("#FFFFFF"))
    t.ellipse(25, 35, 2, 3, INK)
    t.ellipse(39, 35, 2, 3, INK)

    t = tile(19)  # friend (NPC)
    t.ellipse(32, 40, 22, 22, rgba("#52B788"))
    t.ellipse(25, 34, 4, 4, INK)
    t.ellipse(39, 34, 4, 4, INK)
    t.rect(24, 48, 40, 51, INK)

    t = tile(20)  # challenge area marker: a sign with a star
    t.rect(29, 36, 35, T, WOOD_DARK)
    t.rect(8, 8, 56, 40, WOOD)
    star(t, 32, 24, 13, 6, rgba("#FFB703"))

    t = tile(23)  # big star (celebration)
    star(t, 32, 34, 30, 13, rgba("#E09F00"))
    star(t, 32, 34, 25, 10, rgba("#FFD23F"))


    # ---- The actors' tiles (row 3 and 4) ----
    t = tile(24)  # beetle coin: a round golden beetle
    t.ellipse(32, 36, 22, 24, rgba("#C98E00"))
    t.ellipse(32, 36, 18, 20, rgba("#FFD23F"))
    t.rect(31, 16, 33, 58, rgba("#C98E00"))
    t.ellipse(32, 14, 10, 8, INK)
    for x in (24, 40):
        t.ellipse(x, 30, 4, 4, rgba("#C98E00"))
        t.ellipse(x, 46, 4, 4, rgba("#C98E00"))

    t = tile(25)  # spring body: a coil on a base
    t.rect(8, 54, 56, T, INK)
    for y in (22, 30, 38, 46):
        t.rect(14, y, 50, y + 4, rgba("#A0A0A0"))
        t.rect(14, y + 4, 50, y + 6, rgba("#6C757D"))
    t = tile(26)  # spring top: a red cap
    t.rect(2, 40, 62, 54, rgba("#E63946"))
    t.rect(2, 40, 62, 44, rgba("#FF8A8A"))

    t = tile(27)  # bounce pad: a mushroom cap
    t.rect(24, 40, 40, T, rgba("#F2D0A4"))
    t.ellipse(32, 40, 30, 18, rgba("#9B5DE5"))
    for x, y in ((18, 34), (32, 28), (46, 34)):
        t.ellipse(x, y, 5, 4, rgba("#FFFFFF"))

    t = tile(28)  # bee
    t.ellipse(22, 22, 10, 8, rgba("#CFEFFF", 220))
    t.ellipse(42, 22, 10, 8, rgba("#CFEFFF", 220))
    t.ellipse(32, 38, 20, 14, rgba("#FFD23F"))
    for x in (26, 36):
        t.rect(x, 25, x + 5, 52, INK)
    t.ellipse(48, 36, 3, 3, INK)

    t = tile(29)  # hive
    for i, y in enumerate((14, 26, 38, 50)):
        w = (18, 24, 26, 22)[i]
        t.ellipse(32, y, w, 8, rgba("#E09F00"))
        t.ellipse(32, y - 2, w - 3, 5, rgba("#FFB703"))
    t.ellipse(32, 44, 6, 6, INK)

    t = tile(30)  # flying friend: a little bird
    t.ellipse(30, 38, 20, 16, rgba("#4CC9F0"))
    t.polygon([(22, 30), (40, 30), (30, 12)], rgba("#3A86FF"))
    t.polygon([(50, 36), (62, 40), (50, 44)], rgba("#FFB703"))
    t.ellipse(40, 34, 4, 4, rgba("#FFFFFF"))
    t.ellipse(41, 34, 2, 2, INK)

    t = tile(31)  # sleepy beetle (stompable)
    t.ellipse(32, 42, 26, 20, rgba("#2A9D8F"))
    t.rect(31, 24, 33, 62, rgba("#1B6F65"))
    t.ellipse(32, 26, 14, 9, INK)
    t.rect(24, 24, 30, 26, rgba("#FFFFFF"))
    t.rect(34, 24, 40, 26, rgba("#FFFFFF"))

    t = tile(32)  # bumper: a bouncy cushion
    t.ellipse(32, 44, 28, 20, rgba("#FF7EB6"))
    t.ellipse(32, 40, 22, 14, rgba("#FFC2DD"))
    t.rect(10, 58, 54, T, INK)

    t = tile(33)  # trigger button on the floor
    t.rect(6, 52, 58, T, INK)
    t.ellipse(32, 52, 20, 10, rgba("#F4A261"))
    t.ellipse(32, 50, 16, 7, rgba("#FFD6A5"))

    t = tile(34)  # appearing block (glass)
    t.rect(0, 0, T, T, rgba("#3A86FF"))
    t.rect(4, 4, T - 4, T - 4, rgba("#8EC5FF"))
    t.polygon([(10, 10), (24, 10), (10, 24)], rgba("#FFFFFF", 200))
    t = tile(35)  # the same block, still to come: a dotted outline
    for i in range(0, T, 8):
        for x0, y0 in ((i, 0), (i, T - 4), (0, i), (T - 4, i)):
            t.rect(x0, y0, x0 + 4, y0 + 4, rgba("#3A86FF", 200))

    t = tile(36)  # first-aid kit
    t.rect(8, 18, 56, 56, rgba("#FFFFFF"))
    t.rect(8, 18, 56, 22, rgba("#ADB5BD"))
    t.rect(26, 26, 38, 50, rgba("#E63946"))
    t.rect(20, 32, 44, 44, rgba("#E63946"))
    t.rect(24, 10, 40, 18, rgba("#ADB5BD"))

    t = tile(37)  # apple (health for later)
    t.ellipse(32, 38, 20, 19, rgba("#E63946"))
    t.ellipse(25, 32, 5, 6, rgba("#FF8A8A"))
    t.rect(31, 12, 34, 22, rgba("#7D4A24"))
    t.ellipse(40, 16, 7, 4, GRASS)

    t = tile(38)  # companion (asleep until woken): a round owl
    t.ellipse(32, 38, 22, 24, rgba("#9C6644"))
    t.ellipse(32, 44, 14, 14, rgba("#E6CCB2"))
    t.ellipse(24, 30, 7, 7, rgba("#FFFFFF"))
    t.ellipse(40, 30, 7, 7, rgba("#FFFFFF"))
    t.ellipse(24, 30, 3, 3, INK)
    t.ellipse(40, 30, 3, 3, INK)
    t.polygon([(29, 36), (35, 36), (32, 42)], rgba("#FFB703"))

    t = tile(39)  # crossing platform (orange)
    t.rect(0, 0, T, 19, rgba("#9C4A00"))
    t.rect(0, 3, T, 16, rgba("#FF9F1C"))
    t.rect(8, 6, 16, 13, rgba("#FFFFFF"))

    OUT.parent.mkdir(parents=True, exist_ok=True)
    framed(canvas).png(OUT)
    print(f"wrote {OUT}")


if __name__ == "__main__":
    draw()

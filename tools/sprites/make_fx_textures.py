#!/usr/bin/env python3
"""Draws the soft textures of the world's effects into content/Sprites/Fx.

- Shadow.png: a round blob, black, opaque in the middle and fading to nothing at the rim (the
  shadow under the car; its material tints it and the game stretches it to the car's footprint).
- Marker.png: a white ring with a soft glow inside and out, and a small dot in the middle (the
  landing marker at the end of the aim arc; tinted by its material).
- Flame.png: a white round puff, bright in the middle and fading out (each fire particle; the
  particle's colour tints it, and the renderer adds it onto what is behind for the glow).

Pure standard library. Run from anywhere:

    python3 tools/sprites/make_fx_textures.py
"""

import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Sprites", "Fx")
SIZE = 64


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) in 0..255, y from the top."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def radius(x, y):
    """Distance of a pixel's centre from the middle, 0 at the middle and 1 at the edge."""
    c = (SIZE - 1) / 2.0
    return math.hypot(x - c, y - c) / (SIZE / 2.0)


def smooth(edge0, edge1, v):
    t = min(1.0, max(0.0, (v - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def shadow(x, y):
    a = 1.0 - smooth(0.35, 1.0, radius(x, y))
    return (0, 0, 0, round(255 * a))


def marker(x, y):
    r = radius(x, y)
    ring = math.exp(-((r - 0.72) / 0.07) ** 2)
    glow = 0.35 * math.exp(-((r - 0.72) / 0.2) ** 2)
    dot = 1.0 - smooth(0.1, 0.16, r)
    a = min(1.0, ring + glow + dot)
    return (255, 255, 255, round(255 * a))


def flame(x, y):
    r = radius(x, y)
    a = (1.0 - smooth(0.0, 1.0, r)) ** 1.5
    return (255, 255, 255, round(255 * a))


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "Shadow.png"), SIZE, SIZE, shadow)
    write_png(os.path.join(OUT, "Marker.png"), SIZE, SIZE, marker)
    write_png(os.path.join(OUT, "Flame.png"), SIZE, SIZE, flame)


if __name__ == "__main__":
    main()

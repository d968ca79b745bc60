#!/usr/bin/env python3
"""Draws the interface's plain shapes (white, tinted by each image's colour) into content/Sprites/UI.

Rounded: a 9-sliced panel/button shape. Circle: round badges and icons. Run from the repository root.
"""
import json
import math
import os
import struct
import zlib

OUT = os.path.join("content", "Sprites", "UI")


def png(path, width, height, alpha):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        for x in range(width):
            raw += bytes((255, 255, 255, alpha(x + 0.5, y + 0.5)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def coverage(distance):
    """Alpha of a pixel whose centre lies `distance` outside the shape's edge (antialiased over one pixel)."""
    return max(0, min(255, int(round((0.5 - distance) * 255))))


def rounded(size, radius):
    def alpha(x, y):
        cx = min(max(x, radius), size - radius)
        cy = min(max(y, radius), size - radius)
        return coverage(math.hypot(x - cx, y - cy) - radius)
    return alpha


def circle(size):
    r = size / 2
    return lambda x, y: coverage(math.hypot(x - r, y - r) - (r - 1))


def main():
    os.makedirs(OUT, exist_ok=True)
    png(os.path.join(OUT, "Rounded.png"), 96, 96, rounded(96, 40))
    with open(os.path.join(OUT, "Rounded.sprite.json"), "w") as f:
        json.dump({"rect": [0, 0, 96, 96], "border": [44, 44, 44, 44]}, f)
        f.write("\n")
    png(os.path.join(OUT, "Circle.png"), 256, 256, circle(256))


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Draws the interface's plain shapes (white, tinted by each image's colour) into content/Sprites/UI.

Rounded: a 9-sliced panel/button shape with large corners. Restart: the restart control's circular
arrow. (The plain disc, Circle, comes from tools/sprites/make_ui_sprites.py.) Run from the repository root.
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


def restart(size):
    """A ring open at the top right with an arrow head at one end, drawn 4x4 supersampled."""
    c, radius, thickness = size / 2, size * 0.3125, size * 0.11
    gap_start, gap_end = math.radians(-70), math.radians(-20)
    ex, ey = c + radius * math.cos(gap_start), c + radius * math.sin(gap_start)
    tx, ty = math.sin(gap_start), -math.cos(gap_start)
    nx, ny = math.cos(gap_start), math.sin(gap_start)
    head = size * 0.2
    tip = (ex + tx * head, ey + ty * head)
    b1 = (ex + nx * head * 0.92 - tx * 4, ey + ny * head * 0.92 - ty * 4)
    b2 = (ex - nx * head * 0.92 - tx * 4, ey - ny * head * 0.92 - ty * 4)

    def side(p, a, b):
        return (p[0] - b[0]) * (a[1] - b[1]) - (a[0] - b[0]) * (p[1] - b[1])

    def inside(x, y):
        dx, dy = x - c, y - c
        angle = math.atan2(dy, dx)
        if abs(math.hypot(dx, dy) - radius) <= thickness / 2 and not gap_start < angle < gap_end:
            return True
        d = (side((x, y), tip, b1), side((x, y), b1, b2), side((x, y), b2, tip))
        return not (min(d) < 0 < max(d))

    def alpha(x, y):
        x0, y0 = x - 0.5, y - 0.5
        hits = sum(inside(x0 + (i + 0.5) / 4, y0 + (j + 0.5) / 4) for i in range(4) for j in range(4))
        return int(round(hits / 16 * 255))
    return alpha


def main():
    os.makedirs(OUT, exist_ok=True)
    png(os.path.join(OUT, "Rounded.png"), 96, 96, rounded(96, 40))
    with open(os.path.join(OUT, "Rounded.sprite.json"), "w") as f:
        json.dump({"rect": [0, 0, 96, 96], "border": [44, 44, 44, 44]}, f)
        f.write("\n")
    png(os.path.join(OUT, "Restart.png"), 128, 128, restart(128))


if __name__ == "__main__":
    main()

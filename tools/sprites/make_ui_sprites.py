#!/usr/bin/env python3
"""Draws the plain interface sprites of the flip goals and pop-ups into content/Sprites/UI.

White shapes are tinted by the image colour in the templates; the tick badge carries its own colours.
Pure standard library: shapes are sampled 4x4 per pixel for smooth edges. Run from anywhere:

    python3 tools/sprites/make_ui_sprites.py
"""

import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Sprites", "UI")
SAMPLES = 4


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


def coverage(x, y, inside):
    """Fraction of the pixel (x, y) for which inside(px, py) holds."""
    hit = 0
    for sy in range(SAMPLES):
        for sx in range(SAMPLES):
            if inside(x + (sx + 0.5) / SAMPLES, y + (sy + 0.5) / SAMPLES):
                hit += 1
    return hit / (SAMPLES * SAMPLES)


def disc(cx, cy, r):
    return lambda px, py: (px - cx) ** 2 + (py - cy) ** 2 <= r * r


def ring(cx, cy, r_out, r_in):
    return lambda px, py: r_in * r_in <= (px - cx) ** 2 + (py - cy) ** 2 <= r_out * r_out


def rounded_rect(w, h, r):
    def inside(px, py):
        qx = min(max(px, r), w - r)
        qy = min(max(py, r), h - r)
        return (px - qx) ** 2 + (py - qy) ** 2 <= r * r
    return inside


def segment_distance(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy))


def tick(points, width):
    def inside(px, py):
        return any(segment_distance(px, py, *points[i], *points[i + 1]) <= width / 2 for i in range(len(points) - 1))
    return inside


def white(shape):
    def pixel(x, y):
        a = coverage(x, y, shape)
        return (255, 255, 255, round(255 * a))
    return pixel


def layered(layers):
    """layers: (shape, (r, g, b)) from the bottom up, composited over transparency."""
    def pixel(x, y):
        r = g = b = a = 0.0
        for shape, colour in layers:
            c = coverage(x, y, shape)
            if c == 0:
                continue
            out_a = c + a * (1 - c)
            r = (colour[0] * c + r * a * (1 - c)) / out_a
            g = (colour[1] * c + g * a * (1 - c)) / out_a
            b = (colour[2] * c + b * a * (1 - c)) / out_a
            a = out_a
        return (round(r), round(g), round(b), round(255 * a))
    return pixel


def main():
    os.makedirs(OUT, exist_ok=True)
    size = 128
    c = size / 2
    write_png(os.path.join(OUT, "Circle.png"), size, size, white(disc(c, c, c - 1)))
    write_png(os.path.join(OUT, "Ring.png"), size, size, white(ring(c, c, c - 1, c - 12)))
    write_png(os.path.join(OUT, "RoundedRect.png"), 64, 64, white(rounded_rect(64, 64, 28)))
    with open(os.path.join(OUT, "RoundedRect.sprite.json"), "w") as f:
        f.write('{ "border": [30, 30, 30, 30] }\n')
    check = [(34, 66), (54, 86), (94, 44)]
    write_png(os.path.join(OUT, "TickBadge.png"), size, size, layered([
        (disc(c, c, c - 1), (255, 255, 255)),
        (disc(c, c, c - 9), (46, 196, 92)),
        (tick(check, 17), (255, 255, 255)),
    ]))
    write_png(os.path.join(OUT, "Star.png"), size, size, white(star(c, c, c - 2, (c - 2) * 0.48, 5)))


def star(cx, cy, r_out, r_in, points):
    corners = []
    for i in range(points * 2):
        r = r_out if i % 2 == 0 else r_in
        angle = -math.pi / 2 + i * math.pi / points
        corners.append((cx + r * math.cos(angle), cy + r * math.sin(angle)))
    def inside(px, py):
        # Even-odd test against the star's outline.
        hit = False
        n = len(corners)
        for i in range(n):
            ax, ay = corners[i]
            bx, by = corners[(i + 1) % n]
            if (ay > py) != (by > py) and px < (bx - ax) * (py - ay) / (by - ay) + ax:
                hit = not hit
        return hit
    return inside


if __name__ == "__main__":
    main()

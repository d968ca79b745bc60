#!/usr/bin/env python3
"""Draws the icons of the settings panel, the rating and the connection windows (white, tinted by
each image's colour) into content/Sprites/UI: Gear, Note, Speaker, Vibration, Globe and Offline.
Each is a shape test sampled 4x4 per pixel. Run from the repository root.
"""
import math
import os
import struct
import zlib

OUT = os.path.join("content", "Sprites", "UI")
SIZE = 128


def png(path, size, inside):
    raw = bytearray()
    for y in range(size):
        raw.append(0)
        for x in range(size):
            hits = sum(inside(x + (i + 0.5) / 4, y + (j + 0.5) / 4) for i in range(4) for j in range(4))
            raw += bytes((255, 255, 255, int(round(hits / 16 * 255))))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def box(x, y, x0, y0, x1, y1):
    return x0 <= x <= x1 and y0 <= y <= y1


def disc(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) <= r


def ring(x, y, cx, cy, r, t):
    return abs(math.hypot(x - cx, y - cy) - r) <= t / 2


def gear(x, y):
    c = SIZE / 2
    d = math.hypot(x - c, y - c)
    angle = math.atan2(y - c, x - c)
    tooth = math.cos(angle * 8) > 0.25
    outer = 52 if tooth else 42
    return 20 <= d <= outer


def note(x, y):
    heads = disc(x, y, 40, 96, 16) or disc(x, y, 90, 84, 16)
    stems = box(x, y, 48, 26, 58, 96) or box(x, y, 98, 14, 108, 84)
    beam = 48 <= x <= 108 and abs(y - (30 - (x - 48) * 0.2)) <= 9
    return heads or stems or beam


def speaker(x, y):
    body = box(x, y, 14, 48, 40, 80)
    cone = 40 <= x <= 70 and abs(y - 64) <= 16 + (x - 40) * 0.9
    waves = x > 78 and (ring(x, y, 70, 64, 22, 9) or ring(x, y, 70, 64, 42, 9)) and abs(math.atan2(y - 64, x - 70)) < 0.8
    return body or cone or waves


def vibration(x, y):
    c = SIZE / 2
    phone = box(x, y, 42, 16, 86, 112) and not box(x, y, 50, 26, 78, 98)
    side = any(box(x, y, x0, y0, x0 + 7, y0 + 44) for x0 in (20, 101) for y0 in (42,))
    far = any(box(x, y, x0, y0, x0 + 7, y0 + 28) for x0 in (6, 115) for y0 in (50,))
    return phone or side or far or disc(x, y, c, 106, 0)


def globe(x, y):
    c, r, t = SIZE / 2, 50, 8
    if ring(x, y, c, c, r, t):
        return True
    if math.hypot(x - c, y - c) > r:
        return False
    meridian = abs(x - c) <= t / 2 or abs(math.hypot((x - c) / 0.45, y - c) - r) <= t / 0.9
    parallels = abs(y - c) <= t / 2 or abs(y - (c - 26)) <= t / 2 or abs(y - (c + 26)) <= t / 2
    return meridian or parallels


def offline(x, y):
    c = SIZE / 2
    arcs = any(ring(x, y, c, 104, r, 11) for r in (28, 52, 76)) and y < 104 and abs(math.atan2(x - c, 104 - y)) < 0.8
    dot = disc(x, y, c, 104, 11)
    slash = abs((x - 16) - (y - 16)) <= 7 and 14 <= x <= 114
    return (arcs or dot) and abs((x - 16) - (y - 16)) > 14 or slash


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, inside in (("Gear", gear), ("Note", note), ("Speaker", speaker), ("Vibration", vibration),
                         ("Globe", globe), ("Offline", offline)):
        png(os.path.join(OUT, name + ".png"), SIZE, inside)


if __name__ == "__main__":
    main()

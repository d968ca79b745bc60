#!/usr/bin/env python3
"""Draws the icons of the missions and chests (white, tinted by each image's colour) into
content/Sprites/UI: Missions (a list with ticks), Key and Chest. Each is a shape test sampled
4x4 per pixel. Run from the repository root.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_setting_icons import png, box, OUT, SIZE  # noqa: E402


def rounded_box(x, y, x0, y0, x1, y1, r):
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return box(x, y, x0, y0, x1, y1) and math.hypot(x - cx, y - cy) <= r


def disc(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) <= r


def segment(x, y, ax, ay, bx, by, t):
    dx, dy = bx - ax, by - ay
    k = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - (ax + k * dx), y - (ay + k * dy)) <= t / 2


def missions(x, y):
    """Three rows, each a tick and a line."""
    for row in range(3):
        cy = 30 + row * 34
        tick = segment(x, y, 14, cy, 24, cy + 10, 9) or segment(x, y, 24, cy + 10, 42, cy - 10, 9)
        line = rounded_box(x, y, 52, cy - 7, 116, cy + 7, 7)
        if tick or line:
            return True
    return False


def key(x, y):
    """A ring bow, a shaft and two teeth."""
    ring = 14 <= math.hypot(x - 34, y - 64) <= 26
    shaft = box(x, y, 56, 57, 116, 71)
    teeth = box(x, y, 92, 71, 102, 90) or box(x, y, 106, 71, 116, 96)
    return ring or shaft or teeth


def chest(x, y):
    """A domed lid over a box, a gap between them, and a lock plate cut out of the middle."""
    lid = rounded_box(x, y, 12, 24, 116, 62, 18) and y <= 58
    body = rounded_box(x, y, 12, 64, 116, 112, 8)
    lock = rounded_box(x, y, 54, 50, 74, 80, 5)
    return (lid or body) and not lock or box(x, y, 59, 56, 69, 74) and not box(x, y, 61, 58, 67, 72)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, shape in (("Missions", missions), ("Key", key), ("Chest", chest)):
        png(os.path.join(OUT, name + ".png"), SIZE, shape)


if __name__ == "__main__":
    main()

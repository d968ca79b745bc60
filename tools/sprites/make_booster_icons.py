#!/usr/bin/env python3
"""Draws the booster icons of the menu's offer and of the reward badge into content/Sprites/Boosters.

Each icon carries its own colours (the images that show them stay white): the rainbow streak, the
flame, the popcorn bucket and the party hat, and the small advertisement mark (a screen with a play
triangle) shown when an offer costs an advertisement. Pure standard library, like the other sprite
tools. Run from anywhere:

    python3 tools/sprites/make_booster_icons.py
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_ui_sprites import write_png, disc, rounded_rect  # noqa: E402

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Sprites", "Boosters")
SIZE = 128
SAMPLES = 4


def render(path, layers):
    """layers: list of (inside(px, py), (r, g, b, a)) painted in order, later over earlier."""
    def pixel(x, y):
        acc = [0.0, 0.0, 0.0, 0.0]
        for sy in range(SAMPLES):
            for sx in range(SAMPLES):
                px, py = x + (sx + 0.5) / SAMPLES, y + (sy + 0.5) / SAMPLES
                colour = (0, 0, 0, 0)
                for inside, c in layers:
                    if inside(px, py):
                        colour = c
                for i in range(4):
                    acc[i] += colour[i] * (colour[3] / 255.0 if i < 3 else 1.0)
        n = SAMPLES * SAMPLES
        a = acc[3] / n
        if a <= 0:
            return (0, 0, 0, 0)
        return tuple(int(round(min(255, acc[i] / n * 255.0 / a))) for i in range(3)) + (int(round(a)),)
    write_png(path, SIZE, SIZE, pixel)


def annulus_top(cx, cy, r_out, r_in):
    return lambda px, py: py <= cy and r_in * r_in <= (px - cx) ** 2 + (py - cy) ** 2 <= r_out * r_out


def polygon(points):
    def inside(px, py):
        hit = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit
    return inside


def offset(inside, dx, dy):
    return lambda px, py: inside(px - dx, py - dy)


def rainbow():
    colours = [(232, 64, 58), (255, 138, 30), (255, 210, 63), (76, 194, 107), (58, 141, 222), (155, 107, 222)]
    layers = []
    for i, c in enumerate(colours):
        layers.append((annulus_top(64, 92, 58 - i * 7, 51 - i * 7), c + (255,)))
    layers.append((disc(20, 96, 12), (255, 255, 255, 255)))
    layers.append((disc(108, 96, 12), (255, 255, 255, 255)))
    layers.append((disc(30, 100, 9), (255, 255, 255, 255)))
    layers.append((disc(98, 100, 9), (255, 255, 255, 255)))
    return layers


def flame():
    def drop(cx, cy, r, height):
        def inside(px, py):
            if (px - cx) ** 2 + (py - cy) ** 2 <= r * r:
                return True
            top = cy - height
            if top <= py <= cy:
                t = (cy - py) / height
                half = r * (1 - t) ** 0.8
                return abs(px - cx + 10 * math.sin(t * 2.2)) <= half
            return False
        return inside
    return [
        (drop(64, 82, 36, 78), (232, 64, 38, 255)),
        (drop(64, 88, 26, 58), (255, 138, 30, 255)),
        (drop(64, 96, 15, 34), (255, 226, 100, 255)),
    ]


def popcorn():
    bucket = polygon([(30, 56), (98, 56), (88, 122), (40, 122)])
    layers = [(bucket, (232, 64, 58, 255))]
    for x in (46, 64, 82):
        layers.append((polygon([(x - 5, 56), (x + 5, 56), (x + 4, 122), (x - 4, 122)]), (255, 255, 255, 255)))
    for cx, cy, r in ((40, 50, 14), (60, 40, 16), (82, 46, 15), (50, 28, 12), (74, 24, 13), (92, 58, 10), (34, 62, 9)):
        layers.append((disc(cx, cy, r), (255, 246, 220, 255)))
        layers.append((disc(cx - r * 0.3, cy - r * 0.3, r * 0.45), (255, 212, 90, 255)))
    return layers


def party_hat():
    cone = polygon([(64, 14), (104, 112), (24, 112)])
    layers = [(cone, (155, 107, 222, 255))]
    for cx, cy in ((56, 58), (74, 80), (50, 96), (84, 104), (66, 40)):
        layers.append((lambda px, py, cx=cx, cy=cy: cone(px, py) and (px - cx) ** 2 + (py - cy) ** 2 <= 36, (255, 210, 63, 255)))
    layers.append((offset(rounded_rect(92, 14, 7), 18, 106), (255, 210, 63, 255)))
    layers.append((disc(64, 14, 11), (255, 111, 181, 255)))
    return layers


def magnet():
    def u_shape(px, py):
        cx, cy = 64, 58
        d = ((px - cx) ** 2 + (py - cy) ** 2) ** 0.5
        if py >= cy:
            return 26 <= d <= 50
        return 26 <= abs(px - cx) <= 50 and py >= 22
    def tips(px, py):
        return 26 <= abs(px - 64) <= 50 and 14 <= py < 34
    return [(u_shape, (232, 64, 58, 255)), (tips, (222, 226, 236, 255))]


def ad_mark():
    return [
        (offset(rounded_rect(112, 84, 18), 8, 22), (255, 255, 255, 255)),
        (offset(rounded_rect(100, 72, 12), 14, 28), (58, 141, 222, 255)),
        (polygon([(52, 44), (88, 64), (52, 84)]), (255, 255, 255, 255)),
    ]


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, layers in (("Rainbow", rainbow()), ("Flame", flame()), ("Popcorn", popcorn()), ("Caps", party_hat()), ("Magnet", magnet()), ("AdMark", ad_mark())):
        render(os.path.join(OUT, name + ".png"), layers)
        print("wrote", name)


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Draws the menu icons of the shop (a shopping bag) and of the daily calendar (a calendar page),
and the car and driver marks of the calendar's days,
into content/Sprites/UI as white shapes tinted by each image's colour, sampled 4x4 per pixel like
the settings icons. Run from the repository root."""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_setting_icons import png, OUT, SIZE  # noqa: E402


def rounded_box(x, y, x0, y0, x1, y1, r):
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r and x0 <= x <= x1 and y0 <= y <= y1


def bag(x, y):
    body = rounded_box(x, y, 20, 44, 108, 116, 12)
    # The handle: a ring above the body, open where the body covers it.
    d = ((x - 64) ** 2 + (y - 44) ** 2) ** 0.5
    handle = 20 <= d <= 30 and y <= 46
    # Two punched holes where the handle meets the body.
    hole = ((x - 42) ** 2 + (y - 58) ** 2 <= 25) or ((x - 86) ** 2 + (y - 58) ** 2 <= 25)
    return (body and not hole) or handle


def calendar(x, y):
    page = rounded_box(x, y, 16, 26, 112, 116, 12)
    header_gap = 44 <= y <= 50
    rings = (rounded_box(x, y, 36, 12, 48, 38, 5) or rounded_box(x, y, 80, 12, 92, 38, 5))
    cells = False
    for row in range(3):
        for col in range(4):
            x0 = 26 + col * 21
            y0 = 58 + row * 18
            if x0 <= x <= x0 + 13 and y0 <= y <= y0 + 11:
                cells = True
    return rings or (page and not header_gap and not cells)


def car(x, y):
    # Side view: a body, a cabin and two wheels (y grows downwards in the picture).
    body = rounded_box(x, y, 8, 56, 120, 92, 12)
    cabin = rounded_box(x, y, 30, 30, 94, 64, 14)
    window = rounded_box(x, y, 40, 38, 84, 56, 6)
    wheel = any((x - cx) ** 2 + (y - 94) ** 2 <= 16 ** 2 for cx in (34, 94))
    hub = any((x - cx) ** 2 + (y - 94) ** 2 <= 6 ** 2 for cx in (34, 94))
    return ((body or cabin) and not window) or (wheel and not hub)


def driver(x, y):
    head = (x - 64) ** 2 + (y - 36) ** 2 <= 22 ** 2
    shoulders = rounded_box(x, y, 22, 64, 106, 124, 26) and y <= 118
    return head or shoulders


if __name__ == "__main__":
    png(os.path.join(OUT, "CarIcon.png"), SIZE, car)
    png(os.path.join(OUT, "Driver.png"), SIZE, driver)
    png(os.path.join(OUT, "Bag.png"), SIZE, bag)
    png(os.path.join(OUT, "Calendar.png"), SIZE, calendar)

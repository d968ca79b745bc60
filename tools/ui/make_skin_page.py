#!/usr/bin/env python3
"""Prints the skin page of the level-completed window (the progress towards the zone's cosmetic and
the new cosmetic won) as the JSON of its "SkinPanel" object, in the window's own look: a yellow rim,
a dark body, a pink header. Paste it as a child of content/Prefabs/UI/CompletedWindow.json's root.
Run from the repository root: python3 tools/ui/make_skin_page.py"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_shop import centre, image, label, node, translated  # noqa: E402

RR = {"sprite": "Sprites/UI/RoundedRect"}
CIRCLE = {"sprite": "Sprites/UI/Circle"}


def control(name, pos, size, face, rim, method, key, mark=False):
    children = [node("Face", [centre((0, 7), (size[0] - 12, size[1] - 14)), image(face, RR, True)]),
                translated("Caption", centre((30 if mark else 0, 10), (size[0] - (130 if mark else 40), size[1] - 40)), 60, key)]
    if mark:
        children.append(node("AdMark", [centre((-size[0] / 2 + 70, 10), (78, 54)), image("#FFFFFFFF", {"sprite": "Sprites/Boosters/AdMark"})]))
    return node(name, [centre(pos, size), image(rim, RR, True, True),
                       {"type": "Button", "_onClickTargets": [{"ref": "."}], "_onClickMethods": ["CompletedWindow." + method]}],
                children)


def picture(name, size):
    return node(name, [centre((0, 0), size), image("#FFFFFFFF", CIRCLE)])


def skin_panel():
    return node("SkinPanel", [centre((0, -20), (900, 900)), image("#FFD23FFF", RR, True)], [
        node("Body", [centre((0, 0), (884, 884)), image("#262B52FF", RR, True)]),
        node("Header", [centre((0, 450), (980, 180)), image("#B8306FFF", RR, True)], [
            node("Face", [centre((0, 8), (968, 160)), image("#FF5FA8FF", RR, True)]),
            node("Title", [centre((0, 8), (940, 164)), label(84, minimum=40)]),
        ]),
        node("Shine", [centre((0, 110), (560, 560)), image("#FFF3A040", CIRCLE)]),
        # The reward's picture twice: dimmed whole behind, and filling from the bottom as the zone goes on.
        node("Progress", [centre((0, 120), (380, 380)), dict(image("#FFFFFF55", CIRCLE), _preserveAspect=True)], [
            node("Fill", [centre((0, 0), (380, 380)), dict(image("#FFFFFFFF", CIRCLE), _type="Filled", _fillMethod="Vertical",
                                                          _fillAmount=0, _preserveAspect=True)]),
            node("Percent", [centre((0, -255), (400, 90)), label(72, minimum=30)]),
        ]),
        node("Preview", [centre((0, 110), (420, 420))], [
            node("Icon", [centre((0, 0), (380, 380)), dict(image("#FFFFFFFF"), _preserveAspect=True)]),
        ], active=False),
        node("FirstPreview", [centre((0, 110), (10, 10))], active=False),
        control("Next", (0, -330), (440, 150), "#3D8BFFFF", "#2A5FC4FF", "Hide", "next"),
        control("Lose", (-215, -330), (400, 150), "#8A90B0FF", "#5E6487FF", "Hide", "no_thanks"),
        control("Get", (215, -330), (400, 150), "#8E5BFFFF", "#6A3FD0FF", "Open", "get", mark=True),
    ])


if __name__ == "__main__":
    print(json.dumps(skin_panel(), indent=1, ensure_ascii=False))

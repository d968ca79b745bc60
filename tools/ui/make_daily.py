#!/usr/bin/env python3
"""Writes content/Prefabs/UI/Daily.json: the calendar of daily rewards, seven days of coins with
the driver on the third and the car on the seventh, and the claim, tripled-claim and close
controls. Looks like the shop (tools/ui/make_shop.py). Run from the repository root."""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_shop import (ROUNDED, CIRCLE, HAPPY_FONT, button, centre, coin, fill, image, label, node,  # noqa: E402
                       rect, translated, write)

# (type, coins) per day; the shop labels the driver with day 3 and the car with day 7.
DAYS = [("Money", 100), ("Money", 200), ("Human", 0), ("Money", 300), ("Money", 400), ("Money", 500), ("Car", 0)]
PICTURES = {"Human": "Sprites/UI/Driver", "Car": "Sprites/UI/CarIcon"}


def day(i, kind, coins):
    row, col = (0, i) if i < 4 else (1, i - 4)
    x = -345 + col * 230 if row == 0 else -230 + col * 230
    y = 250 - row * 330
    if kind == "Money":
        picture = coin("Icon", (0, 20), 120)
        # The whole coin greys on a day still to come: its rim, its face and its shine.
        for part in [picture] + picture["children"]:
            part["components"].append({"type": "UIEffect", "_effectFactor": 1})
    else:
        # The cosmetic's mark in purple: white would vanish on the white tile of the day to claim.
        picture = node("Icon", [centre((0, 20), (150, 120)), image("#7B5CFFFF", {"sprite": PICTURES[kind]}),
                                {"type": "UIEffect", "_effectFactor": 1}])
    return node("Day%d" % (i + 1), [
        centre((x, y), (210, 300)),
        image("#EEF1F8FF", ROUNDED, True),
        {"type": "Outline", "_effectColor": "#35C759FF", "_effectDistance": [7, -7], "_useGraphicAlpha": False},
        {"type": "DailyRewardItem", "_rewardType": kind, "_rewardValue": coins,
         "_icon": {"ref": "Card/Days/Day%d/Icon" % (i + 1)}, "_costValue": {"ref": "Card/Days/Day%d/Value" % (i + 1)},
         "_lockedPanel": {"ref": "Card/Days/Day%d/Locked" % (i + 1)}, "_claimedMark": {"ref": "Card/Days/Day%d/Claimed" % (i + 1)}},
    ], [
        translated("Title", rect((0, 1), (1, 1), (0, -30), (-20, 50)), 38, "day_%d" % (i + 1), "#2B2F4AFF", HAPPY_FONT),
        picture,
        node("Value", [rect((0, 0), (1, 0), (0, 40), (-20, 56)), label(40, "#2B2F4AFF", HAPPY_FONT, minimum=16)]),
        node("Locked", [fill(), image("#2B2F4A40", ROUNDED, True)]),
        node("Claimed", [centre((-26, -26), (56, 56), (1, 1)), image("#FFFFFFFF", {"sprite": "Sprites/UI/TickBadge"})], active=False),
    ])


def window():
    card = node("Card", [centre((0, 0), (1000, 1300))], [
        node("Shadow", [fill((0, -14)), image("#00000055", ROUNDED, True)]),
        node("Panel", [fill(), image("#FFFFFFFF", ROUNDED, True)]),
        node("Header", [rect((0, 1), (1, 1), (0, 0), (0, 170), (0.5, 1)), image("#FF8A3DFF", ROUNDED, True)], [
            node("Band", [rect((0, 0), (1, 0), (0, 0), (0, 60), (0.5, 0)), image("#FF8A3DFF")]),
            translated("Title", fill((0, 0), (-120, -30)), 76, "daily_rewards"),
        ]),
        node("Days", [fill((0, 0))], [day(i, k, c) for i, (k, c) in enumerate(DAYS)]),
        node("Exit", [rect((0.5, 0), (0.5, 0), (0, 130), (600, 150))], [
            button("Close", fill(), ".", "DailyRewardWindow.Hide", "#AEB6D6FF", "#7C84A6FF",
                   [translated("Caption", fill((0, 4), (-40, -20)), 72, "close")], "Card/Exit/Close"),
        ], active=False),
        node("Rewarded", [rect((0.5, 0), (0.5, 0), (0, 130), (900, 150))], [
            button("Claim", rect((0, 0), (0.5, 1), (0, 0), (-20, 0)), ".", "DailyRewardWindow.GetReward", "#35C759FF", "#1F9A3FFF",
                   [translated("Caption", fill((0, 4), (-40, -20)), 64, "claim")], "Card/Rewarded/Claim"),
            button("Triple", rect((0.5, 0), (1, 1), (0, 0), (-20, 0)), ".", "DailyRewardWindow.GetX2Reward", "#7B5CFFFF", "#5438C8FF",
                   [node("Mark", [centre((56, 2), (78, 54), (0, 0.5)), image("#FFFFFFFF", {"sprite": "Sprites/Boosters/AdMark"})]),
                    translated("Caption", fill((52, 4), (-140, -20)), 64, "get_x3")], "Card/Rewarded/Triple"),
        ], active=False),
        node("Normal", [rect((0.5, 0), (0.5, 0), (0, 130), (600, 150))], [
            button("Claim", fill(), ".", "DailyRewardWindow.GetReward", "#35C759FF", "#1F9A3FFF",
                   [translated("Caption", fill((0, 4), (-40, -20)), 72, "claim")], "Card/Normal/Claim"),
        ], active=False),
    ])
    return {
        "name": "DailyReward",
        "active": False,
        "components": [
            fill(),
            image("#0B1230C8", target=True),
            {"type": "DailyRewardWindow", "_exitButtons": {"ref": "Card/Exit"},
             "_rewardedButtons": {"ref": "Card/Rewarded"}, "_normalButtons": {"ref": "Card/Normal"}},
        ],
        "children": [card],
    }


if __name__ == "__main__":
    write("content/Prefabs/UI/Daily.json", window())

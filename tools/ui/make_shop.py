#!/usr/bin/env python3
"""Writes the shop's interface templates: content/Prefabs/UI/Shop.json (the window with its four
pages, tab bar, confirmation and note) and content/Prefabs/UI/Shop/<Kind>Item.json (one tile per
kind). The look follows the other windows: a dimmed screen, a white card with an orange header,
green controls with a darker lip. Run from the repository root: python3 tools/ui/make_shop.py"""
import json
import os

ROUNDED = {"sprite": "Sprites/UI/Rounded"}
CIRCLE = {"sprite": "Sprites/UI/Circle"}
OUTLINE_FONT = {"font": "Fonts/EN_HappyOutline"}
HAPPY_FONT = {"font": "Fonts/EN_Happy"}


def rect(amin, amax, pos=(0, 0), size=(0, 0), pivot=None):
    r = {"type": "RectTransform", "_anchorMin": list(amin), "_anchorMax": list(amax),
         "_anchoredPosition": list(pos), "_sizeDelta": list(size)}
    if pivot:
        r["_pivot"] = list(pivot)
    return r


def fill(pos=(0, 0), size=(0, 0)):
    return rect((0, 0), (1, 1), pos, size)


def centre(pos, size, anchor=(0.5, 0.5)):
    return rect(anchor, anchor, pos, size)


def image(color, sprite=None, sliced=False, target=False):
    i = {"type": "Image", "_color": color, "_raycastTarget": target}
    if sprite:
        i["_sprite"] = sprite
    if sliced:
        i["_type"] = "Sliced"
    return i


def label(size, color="#FFFFFFFF", font=OUTLINE_FONT, align=None, wrap=False, minimum=None, text=""):
    l = {"type": "Label", "_text": text, "_font": font, "_fontSize": size, "_color": color,
         "_raycastTarget": False, "_autoSize": True, "_fontSizeMin": minimum or max(18, size // 2),
         "_fontSizeMax": size, "_wordWrap": wrap}
    if align:
        l["_horizontalAlignment"] = align
    return l


def node(name, components, children=None, active=True):
    n = {"name": name, "components": components}
    if children:
        n["children"] = children
    if not active:
        n["active"] = False
    return n


def translated(name, rect_, size, key, color="#FFFFFFFF", font=OUTLINE_FONT, wrap=False):
    return node(name, [rect_, label(size, color, font, wrap=wrap), {"type": "Translate", "_key": key}])


def button(name, rect_, target, method, face, lip, children, path):
    return node(name, [rect_, {"type": "Button", "_targetGraphic": {"ref": path + "/Face"},
                               "_onClickTargets": [{"ref": target}], "_onClickMethods": [method]}],
                [node("Lip", [fill((0, -10)), image(lip, ROUNDED, True)]),
                 node("Face", [fill(), image(face, ROUNDED, True, True)])] + children)


def coin(name, pos, size, anchor=(0.5, 0.5)):
    inner = int(size * 0.76)
    return node(name, [centre(pos, (size, size), anchor), image("#E89B00FF", CIRCLE)],
                [node("Face", [centre((0, 0), (inner, inner)), image("#FFD23FFF", CIRCLE)]),
                 node("Shine", [centre((-size * 0.13, size * 0.13), (size * 0.24, size * 0.24)), image("#FFF6C8FF", CIRCLE)])])


KINDS = {"Color": "ColorItem", "Cars": "CarItem", "Drivers": "DriverItem", "Trails": "TrailsItem"}


def item(kind, component):
    # A colour's tile is its car painted in it once tools/shopicons has drawn them, else a swatch.
    colour = kind == "Color" and not pictures("Colors", ["Color%02d" % i for i in range(len(COLORS))])
    icon_components = [centre((0, 22), (150, 150) if colour else (190, 150)),
                       dict(image("#FFFFFFFF", CIRCLE if colour else None), _preserveAspect=True)]
    if kind != "Color":
        # Not owned, a tile greys out; a trail keeps part of its colours, which are what tells the
        # flames from the rainbow or the hearts.
        icon_components.append({"type": "UIEffect", "_effectFactor": 0.45 if kind == "Trails" else 1})
    icon_children = []
    if colour:
        # A lit highlight on the swatch, as a drop of paint on the car's body shows it.
        icon_children.append(node("Gloss", [centre((-30, 30), (46, 46)), image("#FFFFFF66", CIRCLE)]))
    return {
        "name": kind + "Item",
        "components": [
            rect((0, 0), (0, 0), (0, 0), (220, 250)),
            image("#EEF1F8FF", ROUNDED, True, True),
            {"type": "Outline", "_effectColor": "#35C759FF", "_effectDistance": [7, -7], "_useGraphicAlpha": False},
            {"type": "Button", "_onClickTargets": [{"ref": "."}], "_onClickMethods": [component + ".Tap"]},
            {"type": component, "_icon": {"ref": "Icon"}, "_locked": {"ref": "Locked"}, "_video": {"ref": "Video"},
             "_costTitle": {"ref": "LockedPanel/Cost"}, "_lockedPanel": {"ref": "LockedPanel"},
             "_selectedMark": {"ref": "Selected"}},
        ],
        "children": [
            node("Icon", icon_components, icon_children),
            node("Locked", [rect((0, 0), (1, 0), (0, 36), (-20, 56)), image("#2B2F4ACC", ROUNDED, True)],
                 [node("Text", [fill((0, 2), (-16, -8)), label(34, minimum=16)])], active=False),
            node("Video", [rect((0, 0), (1, 0), (0, 36), (-20, 56)), image("#7B5CFFFF", ROUNDED, True)],
                 [node("Mark", [centre((0, 0), (64, 44)), image("#FFFFFFFF", {"sprite": "Sprites/Boosters/AdMark"})])],
                 active=False),
            node("LockedPanel", [rect((0, 0), (1, 0), (0, 36), (-20, 56)), image("#2B2F4AFF", ROUNDED, True)],
                 [coin("Coin", (32, 0), 40, (0, 0.5)),
                  node("Cost", [fill((22, 2), (-64, -8)), label(36, minimum=16)])], active=False),
            node("Selected", [centre((-28, -28), (56, 56), (1, 1)), image("#FFFFFFFF", {"sprite": "Sprites/UI/TickBadge"})],
                 active=False),
        ],
    }


# The catalogue: the colours with their prices, and the templates of the cars, drivers and trails.
COLORS = ["#E8403AFF", "#FFC93CFF", "#3A8DDEFF", "#4CC26BFF", "#FF8A3DFF", "#FF6FB5FF",
          "#9B6BDEFF", "#F4F4F4FF", "#2B2F4AFF", "#2EC4B6FF", "#8A5A3CFF", "#B8F03AFF"]
COLOR_COSTS = [0, 300, 300, 500, 500, 750, 750, 1000, 1250, 1500, 2000, 2500]
CARS = ["Hatchback", "Pickup", "Van", "Taxi", "Sports", "Jeep", "Bus", "Police"]
DRIVERS = ["Driver00", "Driver01", "Driver02", "Driver03", "Driver04", "Driver05", "Driver06", "Driver07", "Driver08", "Driver09", "Driver10", "Driver11", "Driver12", "Driver13"]
TRAILS = ["Skid", "Flames", "Sparkles", "Rainbow", "Smoke", "Hearts"]

TAB_COMPONENTS = {
    "Colors": lambda: {"type": "ColorsTab", "_colors": COLORS, "_costs": COLOR_COSTS,
                       "_pictures": pictures("Colors", ["Color%02d" % i for i in range(len(COLORS))])},
    "Cars": lambda: {"type": "CarsTab", "_skins": [{"template": "Prefabs/Cars/" + c} for c in CARS],
                     "_pictures": pictures("Cars", CARS)},
    "Drivers": lambda: {"type": "DriversTab", "_skins": [{"template": "Prefabs/Humans/" + d} for d in DRIVERS],
                        "_pictures": pictures("Drivers", DRIVERS)},
    "Trails": lambda: {"type": "TrailsTab", "_skins": [{"template": "Prefabs/Trails/" + t} for t in TRAILS],
                       "_pictures": pictures("Trails", TRAILS)},
}


def pictures(folder, names):
    """The pictures drawn by tools/shopicons for each template; a page lists them once all exist."""
    paths = ["Sprites/Shop/%s/%s" % (folder, n) for n in names]
    if all(os.path.exists(os.path.join("content", p + ".png")) for p in paths):
        return [{"sprite": p} for p in paths]
    return []


ITEM_TEMPLATES = {"Colors": "ColorItem", "Cars": "CarsItem", "Drivers": "DriversItem", "Trails": "TrailsItem"}


def page(name):
    tab_component = TAB_COMPONENTS[name]()
    tab_component["_skinsRoot"] = {"ref": "Card/Pages/" + name}
    tab_component["_itemTemplate"] = {"template": "Prefabs/UI/Shop/" + ITEM_TEMPLATES[name]}
    return node(name, [rect((0, 0), (1, 1), (0, -10), (-40, -20)), tab_component,
                       {"type": "GridLayoutGroup", "_cellSize": [220, 250], "_spacing": [18, 18],
                        "_constraint": "FixedColumnCount", "_constraintCount": 4, "_childAlignment": "UpperCenter",
                        "_padding": [0, 0, 10, 0]}], active=False)


def tab(name, index, key, x):
    return node(name, [rect((0, 1), (0, 1), (x, -50), (215, 96), (0.5, 0.5)),
                       image("#D9DFF2FF", ROUNDED, True, True),
                       {"type": "Toggle", "_isOn": index == 0, "_group": {"ref": "Card/Tabs"},
                        "_onValueChangedTargets": [{"ref": "Card/Tabs"}], "_onValueChangedMethods": ["ShopTabs.Selected"]}],
                [translated("Caption", fill((0, 2), (-16, -12)), 40, key, "#2B2F4AFF", HAPPY_FONT)])


def shop():
    pages = ["Colors", "Cars", "Drivers", "Trails"]
    keys = ["colors", "cars", "drivers", "trails"]
    card = node("Card", [centre((0, -10), (1000, 1660))], [
        node("Shadow", [fill((0, -14)), image("#00000055", ROUNDED, True)]),
        node("Panel", [fill(), image("#FFFFFFFF", ROUNDED, True)]),
        node("Header", [rect((0, 1), (1, 1), (0, 0), (0, 170), (0.5, 1)), image("#FF8A3DFF", ROUNDED, True)], [
            node("Band", [rect((0, 0), (1, 0), (0, 0), (0, 60), (0.5, 0)), image("#FF8A3DFF")]),
            translated("Title", fill((0, 0), (-300, -30)), 80, "shop"),
        ]),
        button("Close", centre((-80, -85), (120, 120), (1, 1)), ".", "ShopWindow.Hide", "#E8403AFF", "#A82A26FF",
               [node("Cross", [centre((0, 2), (110, 110)), label(84, text="X")])], "Card/Close"),
        node("Coins", [rect((0, 1), (0, 1), (190, -250), (300, 100)), image("#1B1F3BCC", ROUNDED, True), {"type": "MoneyHolder"}], [
            node("Value", [fill((45, 0), (-130, -10)), label(56, align="Right")]),
            coin("Coin", (56, 0), 84, (0, 0.5)),
        ]),
        button("FreeCoins", rect((1, 1), (1, 1), (-250, -250), (420, 110)), ".", "ShopWindow.GetFreeCoins", "#7B5CFFFF", "#5438C8FF",
               [node("Mark", [centre((58, 2), (78, 54), (0, 0.5)), image("#FFFFFFFF", {"sprite": "Sprites/Boosters/AdMark"})]),
                # Two lines where a language's words are long (Russian), rather than one too small to read.
                translated("Caption", fill((52, 2), (-140, -8)), 48, "free_coins", wrap=True)], "Card/FreeCoins"),
        node("Tabs", [rect((0, 1), (1, 1), (0, -330), (-40, 100), (0.5, 1)), {"type": "ToggleGroup"},
                      {"type": "ShopTabs", "_tabs": [{"ref": "Card/Pages/" + p} for p in pages],
                       "_toggles": [{"ref": "Card/Tabs/" + p} for p in pages],
                       # The page on screen stands out in the header's orange; the others stay pale.
                       "_selectedColor": "#FF8A3DFF"}],
             [tab(p, i, keys[i], 125 + i * 235) for i, p in enumerate(pages)]),
        node("Pages", [rect((0, 0), (1, 1), (0, -215), (-40, -470))], [page(p) for p in pages]),
        node("Notice", [rect((0.5, 0), (0.5, 0), (0, 90), (760, 110)), image("#E8403AF0", ROUNDED, True)],
             [node("Text", [fill((0, 2), (-40, -16)), label(52)])], active=False),
        node("Popup", [fill(), image("#0B1230B0", ROUNDED, True, True)], [
            node("Box", [centre((0, 0), (760, 760)), image("#FFFFFFFF", ROUNDED, True)], [
                node("Header", [rect((0, 1), (1, 1), (0, 0), (0, 140), (0.5, 1)), image("#FF8A3DFF", ROUNDED, True)],
                     [translated("Title", fill((0, 0), (-60, -24)), 70, "buy")]),
                node("Icon", [centre((0, 90), (260, 220)), dict(image("#FFFFFFFF"), _preserveAspect=True)]),
                node("Price", [centre((0, -90), (360, 100)), image("#2B2F4AFF", ROUNDED, True)], [
                    coin("Coin", (50, 0), 70, (0, 0.5)),
                    node("Cost", [fill((36, 2), (-110, -12)), label(60)]),
                ]),
                button("No", centre((-175, 110), (310, 140), (0.5, 0)), ".", "ShopWindow.HidePopup", "#AEB6D6FF", "#7C84A6FF",
                       [translated("Caption", fill((0, 4), (-30, -20)), 56, "close")], "Card/Popup/Box/No"),
                button("Yes", centre((175, 110), (310, 140), (0.5, 0)), ".", "ShopWindow.BuySkin", "#35C759FF", "#1F9A3FFF",
                       [translated("Caption", fill((0, 4), (-30, -20)), 56, "buy")], "Card/Popup/Box/Yes"),
            ]),
        ], active=False),
    ])
    return {
        "name": "Shop",
        "active": False,
        "components": [
            fill(),
            image("#0B1230C8", target=True),
            {"type": "ShopWindow",
             "ColorsTab": {"ref": "Card/Pages/Colors"}, "CarsTab": {"ref": "Card/Pages/Cars"},
             "DriversTab": {"ref": "Card/Pages/Drivers"}, "TrailsTab": {"ref": "Card/Pages/Trails"},
             "_colorTab": {"ref": "Card/Tabs/Colors"},
             "_buyPopupPanel": {"ref": "Card/Popup"},
             "_popupCost": {"ref": "Card/Popup/Box/Price/Cost"},
             "_popupIcon": {"ref": "Card/Popup/Box/Icon"},
             "_notice": {"ref": "Card/Notice"}},
        ],
        "children": [card],
    }


def write(path, value):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(value, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    write("content/Prefabs/UI/Shop/Shop.json", shop())
    for kind, component in KINDS.items():
        write(f"content/Prefabs/UI/Shop/{kind}Item.json", item(kind, component))

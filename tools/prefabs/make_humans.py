"""Writes the passenger rig, the drivers (looks on that rig), their material slots and the seated animation.

Run from anywhere: python3 tools/prefabs/make_humans.py
"""
import json
import os
from common import CONTENT, LAYER_HUMAN, obj, piece, write, material

SLOT = "Materials/Human/"
SLOTS = {
    "Skin": "#F1C27DFF", "Hair": "#4A2F1CFF", "Shirt": "#3A7BD5FF", "Pants": "#2E3440FF",
    "Shoes": "#1E1E22FF", "Hat": "#D9402BFF", "Accent": "#222222FF",
}


def slot(name):
    return SLOT + name


def bone(name, position, mass, collider, joint, visuals, children=(), rotation=None):
    comps = [{"type": "Rigidbody", "_mass": mass, "_angularDrag": 0.3}, collider]
    if joint is not None:
        comps.append(joint)
    return obj(name, position, rotation, None, comps, list(visuals) + list(children), layer=LAYER_HUMAN)


def capsule(radius, height, center):
    return {"type": "CapsuleCollider", "_radius": radius, "_height": height, "_direction": "Y", "_center": center}


def box(size, center):
    return {"type": "BoxCollider", "_size": size, "_center": center}


def joint(parent_path, axis, twist, swing):
    return {"type": "CharacterJoint", "_connectedBody": {"ref": parent_path}, "_axis": axis,
            "_lowTwistLimit": -twist, "_highTwistLimit": twist, "_swing1Limit": swing, "_swing2Limit": swing}


def arm(side, x):
    s = side
    base = "Model/Hips/Spine"
    hand = obj(s + "Hand", [0, -0.31, 0], None, None, None,
               [piece("Palm", "Box", slot("Skin"), [0, -0.04, 0], [0.08, 0.1, 0.06])])
    lower = bone(s + "LowerArm", [0, -0.3, 0], 1.5, capsule(0.055, 0.4, [0, -0.17, 0]),
                 joint(f"{base}/{s}UpperArm", [0, -1, 0], 10, 75),
                 [piece("Forearm", "Capsule", slot("Skin"), [0, -0.15, 0], [0.1, 0.15, 0.1]),
                  piece("Cuff", "Cylinder", slot("Shirt"), [0, -0.02, 0], [0.12, 0.08, 0.12])],
                 [hand], rotation=[-40, 0, 0])
    upper = bone(s + "UpperArm", [x, 0.38, 0], 2, capsule(0.065, 0.36, [0, -0.15, 0]),
                 joint(base, [0, -1, 0], 60, 80),
                 [piece("Sleeve", "Capsule", slot("Shirt"), [0, -0.15, 0], [0.13, 0.16, 0.13])],
                 [lower], rotation=[-50, 0, 0])
    return upper


def leg(side, x):
    s = side
    base = "Model/Hips"
    foot = obj(s + "Foot", [0, -0.52, 0], None, None, None,
               [piece("Shoe", "Box", slot("Shoes"), [0, -0.03, 0.06], [0.12, 0.09, 0.24])])
    lower = bone(s + "LowerLeg", [0, -0.5, 0], 3.5, capsule(0.07, 0.56, [0, -0.24, 0]),
                 joint(f"{base}/{s}UpperLeg", [0, -1, 0], 5, 70),
                 [piece("Shin", "Capsule", slot("Pants"), [0, -0.24, 0], [0.14, 0.24, 0.14])],
                 [foot], rotation=[90, 0, 0])
    upper = bone(s + "UpperLeg", [x, -0.04, 0], 5, capsule(0.085, 0.56, [0, -0.23, 0]),
                 joint(base, [0, -1, 0], 20, 60),
                 [piece("Thigh", "Capsule", slot("Pants"), [0, -0.23, 0], [0.17, 0.23, 0.17])],
                 [lower], rotation=[-90, 0, 0])
    return upper


def wear(name, parts):
    """An optional piece the drivers switch on by name; off in the rig."""
    return obj(name, None, None, None, None, parts, active=False)


def head():
    h = "Head"
    pieces = [
        piece("Face", "Sphere", slot("Skin"), [0, 0.14, 0], [0.28, 0.3, 0.28]),
        piece("Nose", "Sphere", slot("Skin"), [0, 0.12, 0.14], [0.06, 0.07, 0.07]),
        piece("EyeL", "Sphere", slot("Accent"), [-0.06, 0.17, 0.125], [0.04, 0.045, 0.03]),
        piece("EyeR", "Sphere", slot("Accent"), [0.06, 0.17, 0.125], [0.04, 0.045, 0.03]),
        wear("ShortHair", [piece("Top", "Sphere", slot("Hair"), [0, 0.2, -0.02], [0.3, 0.22, 0.3])]),
        wear("LongHair", [piece("Top", "Sphere", slot("Hair"), [0, 0.2, -0.02], [0.31, 0.23, 0.31]),
                          piece("Back", "Box", slot("Hair"), [0, 0.06, -0.1], [0.3, 0.3, 0.1])]),
        wear("Bun", [piece("Top", "Sphere", slot("Hair"), [0, 0.2, -0.02], [0.3, 0.2, 0.3]),
                     piece("Knot", "Sphere", slot("Hair"), [0, 0.3, -0.1], [0.13, 0.13, 0.13])]),
        wear("Mohawk", [piece("Crest", "Box", slot("Hair"), [0, 0.3, -0.02], [0.05, 0.1, 0.28])]),
        wear("Cap", [piece("Crown", "Sphere", slot("Hat"), [0, 0.23, -0.01], [0.31, 0.18, 0.31]),
                     piece("Peak", "Box", slot("Hat"), [0, 0.22, 0.16], [0.22, 0.025, 0.14])]),
        wear("Helmet", [piece("Shell", "Sphere", slot("Hat"), [0, 0.17, 0], [0.36, 0.36, 0.36]),
                        piece("Visor", "Box", slot("Accent"), [0, 0.16, 0.16], [0.24, 0.09, 0.04])]),
        wear("TopHat", [piece("Brim", "Cylinder", slot("Hat"), [0, 0.27, 0], [0.36, 0.02, 0.36]),
                        # Low enough to clear the roof of the taxi and the police car, the lowest cabins.
                        piece("Crown", "Cylinder", slot("Hat"), [0, 0.36, 0], [0.22, 0.18, 0.22])]),
        wear("Cowboy", [piece("Brim", "Cylinder", slot("Hat"), [0, 0.25, 0], [0.5, 0.02, 0.5]),
                        piece("Crown", "Cylinder", slot("Hat"), [0, 0.31, 0], [0.24, 0.12, 0.24])]),
        wear("Beanie", [piece("Crown", "Sphere", slot("Hat"), [0, 0.22, 0], [0.31, 0.22, 0.31]),
                        piece("Pompom", "Sphere", slot("Accent"), [0, 0.34, 0], [0.08, 0.08, 0.08])]),
        wear("Glasses", [piece("Lens", "Box", slot("Accent"), [0, 0.17, 0.14], [0.22, 0.05, 0.02])]),
        wear("Beard", [piece("Chin", "Sphere", slot("Hair"), [0, 0.05, 0.08], [0.22, 0.14, 0.16])]),
    ]
    return bone(h, [0, 0.46, 0], 4, {"type": "SphereCollider", "_radius": 0.14, "_center": [0, 0.14, 0]},
                joint("Model/Hips/Spine", [0, 1, 0], 45, 35), pieces)


def rig():
    spine = bone("Spine", [0, 0.1, 0], 10, box([0.36, 0.44, 0.22], [0, 0.21, 0]),
                 joint("Model/Hips", [0, 1, 0], 20, 25),
                 [piece("Torso", "Box", slot("Shirt"), [0, 0.22, 0], [0.38, 0.44, 0.24]),
                  piece("Neck", "Cylinder", slot("Skin"), [0, 0.45, 0], [0.1, 0.06, 0.1])],
                 [head(), arm("Left", -0.24), arm("Right", 0.24)])
    hips = bone("Hips", [0, 0, 0], 8, box([0.34, 0.2, 0.26], [0, 0.03, 0]), None,
                [piece("Pelvis", "Box", slot("Pants"), [0, 0.03, 0], [0.36, 0.2, 0.26])],
                [spine, leg("Left", -0.1), leg("Right", 0.1)])
    model = obj("Model", None, None, None,
                [{"type": "Animator", "Controller": {"animator": "Animations/Seated"}}, {"type": "HumanBodyHelper"}],
                [hips])
    presets = [
        {"Goal": "LeftFoot", "BreakForce": 1400},
        {"Goal": "RightFoot", "BreakForce": 1400},
        {"Goal": "LeftHand", "BreakForce": 1100},
        {"Goal": "RightHand", "BreakForce": 1100},
    ]
    return obj("Rig", None, None, None,
               [{"type": "Human", "_targets": presets, "_breakFallForce": 40}], [model], layer=LAYER_HUMAN)


# Fourteen drivers, each told apart by colours, what it wears and its build.
DRIVERS = [
    # skin, hair, shirt, pants, shoes, hat, accent, wear, build
    ("#F1C27DFF", "#4A2F1CFF", "#E8403AFF", "#2E3440FF", "#1E1E22FF", "#D9402BFF", "#222222FF", ["Cap"], 1.0),
    ("#8D5524FF", "#111111FF", "#FFC93CFF", "#3B5BA5FF", "#FFFFFFFF", "#333333FF", "#111111FF", ["ShortHair", "Glasses"], 1.0),
    ("#FFDBACFF", "#E2B33CFF", "#FF6FB5FF", "#FFFFFFFF", "#FF6FB5FF", "#FFFFFFFF", "#222222FF", ["LongHair"], 0.9),
    ("#C68642FF", "#2B1B10FF", "#4CC26BFF", "#6B4226FF", "#3B2A1AFF", "#8B5A2BFF", "#222222FF", ["Cowboy", "Beard"], 1.2),
    ("#E0AC69FF", "#000000FF", "#FFFFFFFF", "#1B1B1BFF", "#111111FF", "#F4F4F4FF", "#E8403AFF", ["Helmet"], 1.0),
    ("#F1C27DFF", "#B55239FF", "#9B6BDEFF", "#2E3440FF", "#9B6BDEFF", "#3A8DDEFF", "#FFFFFFFF", ["Beanie"], 1.05),
    ("#8D5524FF", "#1A1A1AFF", "#FF8A3DFF", "#1F6F5CFF", "#FFFFFFFF", "#333333FF", "#111111FF", ["Bun"], 0.9),
    ("#FFDBACFF", "#DDDDDDFF", "#2E3440FF", "#2E3440FF", "#111111FF", "#111111FF", "#C9A227FF", ["TopHat", "Beard"], 1.1),
    ("#C68642FF", "#3DDC84FF", "#222222FF", "#5A5A5AFF", "#E8403AFF", "#333333FF", "#111111FF", ["Mohawk"], 0.95),
    ("#E0AC69FF", "#4A2F1CFF", "#3A8DDEFF", "#F4F4F4FF", "#3A8DDEFF", "#FFC93CFF", "#222222FF", ["ShortHair"], 1.35),
    ("#F1C27DFF", "#111111FF", "#F4F4F4FF", "#E8403AFF", "#F4F4F4FF", "#E8403AFF", "#111111FF", ["Helmet"], 0.9),
    ("#8D5524FF", "#5B3A29FF", "#C9A227FF", "#3B2A1AFF", "#3B2A1AFF", "#4CC26BFF", "#111111FF", ["Cap", "Glasses"], 1.15),
    ("#FFDBACFF", "#FF6F3CFF", "#4CC26BFF", "#2E3440FF", "#111111FF", "#9B6BDEFF", "#222222FF", ["LongHair", "Glasses"], 1.0),
    ("#C68642FF", "#111111FF", "#1E3A8AFF", "#1E3A8AFF", "#111111FF", "#1E3A8AFF", "#C9A227FF", ["Cap"], 1.25),
]


def driver(i, look):
    skin, hair, shirt, pants, shoes, hat, accent, wears, build = look
    colours = dict(zip(["Skin", "Hair", "Shirt", "Pants", "Shoes", "Hat", "Accent"],
                       [skin, hair, shirt, pants, shoes, hat, accent]))
    return {
        "template": "Prefabs/Humans/Rig",
        "name": f"Driver{i:02d}",
        "components": [{
            "type": "HumanLook",
            "_colors": [{"Slot": {"material": slot(k)}, "Color": v} for k, v in colours.items()],
            "_wear": wears,
            "_build": build,
        }],
    }


SEATED = {
    "defaultState": "Sit",
    "clips": {
        "Sit": {
            "length": 2.4,
            "tracks": [
                {"path": "Hips/Spine", "property": "localEulerAngles", "keys": [
                    {"time": 0, "value": [0, 0, 0]},
                    {"time": 1.2, "value": [5, 0, 2], "ease": "InOutQuad"},
                    {"time": 2.4, "value": [0, 0, 0], "ease": "InOutQuad"}]},
                {"path": "Hips/Spine/Head", "property": "localEulerAngles", "keys": [
                    {"time": 0, "value": [0, 0, 0]},
                    {"time": 0.6, "value": [-6, 14, 0], "ease": "InOutQuad"},
                    {"time": 1.8, "value": [-2, -14, 0], "ease": "InOutQuad"},
                    {"time": 2.4, "value": [0, 0, 0], "ease": "InOutQuad"}]},
            ],
        }
    },
    "states": [{"name": "Sit", "clip": "Sit", "loop": True}],
}


def main():
    for name, colour in SLOTS.items():
        material(SLOT + name, colour)
    write("Prefabs/Humans/Rig.json", rig())
    for i, look in enumerate(DRIVERS):
        write(f"Prefabs/Humans/Driver{i:02d}.json", driver(i, look))
    path = os.path.join(CONTENT, "Animations", "Seated.animator.json")
    with open(path, "w") as f:
        f.write("// A passenger in its seat: breathes and looks about; hands, feet and hips are drawn onto the seat.\n")
        json.dump(SEATED, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()

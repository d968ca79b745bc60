"""Shared helpers for the prefab generators: objects, renderers, colliders, writing JSON."""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")

LAYER_CAR = 8
LAYER_HUMAN = 9


def r3(v):
    return [round(float(x), 4) for x in v]


def obj(name, position=None, rotation=None, scale=None, components=None, children=None, **extra):
    o = {"name": name}
    if position is not None:
        o["position"] = r3(position)
    if rotation is not None:
        o["rotation"] = r3(rotation)
    if scale is not None:
        o["scale"] = r3(scale) if isinstance(scale, (list, tuple)) else scale
    o.update(extra)
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def mesh(primitive, material):
    return {"type": "MeshRenderer", "Primitive": primitive, "SharedMaterial": {"material": material}}


def piece(name, primitive, material, position, scale, rotation=None, **extra):
    """A purely visual piece: one primitive with one shared material."""
    return obj(name, position, rotation, scale, [mesh(primitive, material)], **extra)


def write(path, data):
    full = os.path.join(CONTENT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def material(path, color, unlit=False, transparent=False):
    m = {"color": color}
    if unlit:
        m["unlit"] = True
    if transparent:
        m["transparent"] = True
    full = os.path.join(CONTENT, path + ".material.json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        f.write(json.dumps(m) + "\n")

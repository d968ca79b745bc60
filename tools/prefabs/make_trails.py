"""Writes the tyre trails: each a pool of marks that the rear wheels lay in a ring.

Run from anywhere: python3 tools/prefabs/make_trails.py
"""
from common import obj, piece, write, material

T = "Materials/Trails/"
POOL = 24


def particles(start, end, size, speed, lifetime, count, gravity=0.0, angle=25, end_size=1.0):
    return {"type": "ParticleSystem", "Duration": lifetime, "Looping": False, "PlayOnAwake": True,
            "StartLifetime": lifetime, "StartSpeed": speed, "StartSize": size, "Variation": 0.4,
            "StartColor": start, "EndColor": end, "EndSizeFactor": end_size, "GravityModifier": gravity,
            "EmissionRate": 0, "Bursts": [{"Time": 0, "Count": count}], "ShapeAngle": angle,
            "MaxParticles": count * 2}


# A mark faces along the tyre's rolling direction, so the +z of its effects points back along the
# track; tilted up, their particles spray up and back from the wheel instead of into the road.
SPRAY = [-60, 0, 0]


def spray(name, system):
    return obj(name, rotation=SPRAY, components=[system])


def mark_flat(material_path, size=(0.34, 0.01, 0.55)):
    return [piece("Mark", "Box", material_path, [0, 0, 0], list(size))]


def trail(name, make_item):
    items = [obj(f"Mark{i:02d}", components=[{"type": "TireTrackItem"}], children=make_item(i)) for i in range(POOL)]
    return obj(name, components=[{"type": "TireTrackCore",
                                  "_trackItems": [{"ref": f"Mark{i:02d}"} for i in range(POOL)]}],
               children=items)


RAINBOW = ["#FF3B30FF", "#FF9500FF", "#FFCC00FF", "#34C759FF", "#007AFFFF", "#AF52DEFF"]


def heart(i):
    m = T + "Heart"
    return [piece("LobeL", "Sphere", m, [-0.08, 0, 0.06], [0.2, 0.02, 0.2]),
            piece("LobeR", "Sphere", m, [0.08, 0, 0.06], [0.2, 0.02, 0.2]),
            piece("Point", "Box", m, [0, 0, -0.04], [0.2, 0.02, 0.2], [0, 45, 0]),
            spray("Puff", particles("#FF7AB8FF", "#FF2D7A00", 0.14, 1.2, 0.6, 2, -0.3, 15))]


def main():
    # Opaque, so that the overlapping marks of one track read as one unbroken line.
    material(T + "Skid", "#17171AFF")
    material(T + "Heart", "#FF5C9DFF", unlit=True)
    for i, colour in enumerate(RAINBOW):
        material(T + f"Rainbow{i}", colour, unlit=True)
    write("Prefabs/Trails/Skid.json", trail("Skid", lambda i: mark_flat(T + "Skid")))
    write("Prefabs/Trails/Rainbow.json", trail("Rainbow", lambda i: mark_flat(T + f"Rainbow{i % 6}", (0.34, 0.01, 0.5))))
    write("Prefabs/Trails/Flames.json", trail("Flames", lambda i: [spray("Flame",
        particles("#FFD23FFF", "#FF3B0000", 0.3, 2.0, 0.45, 4, -0.4, 15, 0.3))]))
    write("Prefabs/Trails/Sparkles.json", trail("Sparkles", lambda i: [spray("Sparkle",
        particles("#FFFBE0FF", "#FFC83C00", 0.22, 1.2, 0.8, 6, -0.1, 40, 0.4))]))
    write("Prefabs/Trails/Smoke.json", trail("Smoke", lambda i: [spray("Puff",
        particles("#DADADACC", "#9A9A9A00", 0.45, 0.8, 1.2, 2, -0.05, 30, 2.5))]))
    write("Prefabs/Trails/Hearts.json", trail("Hearts", heart))


if __name__ == "__main__":
    main()

"""Writes the car bodies: painted shell, glass, seats with their anchors, colliders sized to the body,
wheels, and the parts that tear off (doors, bumpers, a roof piece).

Run from anywhere: python3 tools/prefabs/make_cars.py
"""
from common import LAYER_CAR, obj, piece, write, material

PAINT = "Materials/CarPaint"
GLASS = "Materials/Glass"
WINDOW = "Materials/Cars/Window"   # tinted, see-through: the crew shows inside a closed car
TRIM = "Materials/Bumper"
INTERIOR = "Materials/Interior"
HEAD = "Materials/HeadLight"
TAIL = "Materials/TailLight"
TYRE = "Materials/Tyre"
RIM = "Materials/Rim"
CAR = "Materials/Cars/"

SEAT_Y = 1.05      # hips of a seated passenger, above the body's origin
BASE = 0.55        # underside of the shell
FLOOR_Y = 0.65     # top of the floor an open car's crew puts its feet on
WALL = 0.12        # thickness of an open car's sides
PILLAR = 0.1       # thickness of a closed cabin's pillars and sills
WHEEL_Y = 0.75
WHEEL_R = 0.54


def box(name, material, position, size, **extra):
    return piece(name, "Box", material, position, size, **extra)


def seat(name, x, z, front):
    """A seat: where the hips go and the four anchors, with a cushion (and a steering wheel for the driver)."""
    hand_y, hand_z = (0.42, 0.5) if front else (0.36, 0.42)
    anchors = [
        obj("Seat"),
        obj("LeftHand", [-0.2, hand_y, hand_z]),
        obj("RightHand", [0.2, hand_y, hand_z]),
        # The feet rest on the floor, a little ahead of the knees.
        obj("LeftFoot", [-0.15, FLOOR_Y + 0.08 - SEAT_Y, 0.78]),
        obj("RightFoot", [0.15, FLOOR_Y + 0.08 - SEAT_Y, 0.78]),
        box("Cushion", INTERIOR, [0, -0.1, 0], [0.6, 0.12, 0.6]),
        # The cushion stands on the floor.
        box("SeatBase", INTERIOR, [0, (FLOOR_Y - SEAT_Y - 0.16) / 2, 0], [0.5, SEAT_Y - 0.16 - FLOOR_Y, 0.5]),
        box("Backrest", INTERIOR, [0, 0.3, -0.33], [0.6, 0.7, 0.12]),
    ]
    return obj(name, [x, SEAT_Y, z], children=anchors)


def places(names):
    return {"type": "Places", "list": [
        {k: {"ref": f"Seats/{n}/{k}"} for k in ("Seat", "LeftHand", "RightHand", "LeftFoot", "RightFoot")}
        for n in names]}


def wheel_collider(name, x, z):
    # On the car's layer, so that the wheel's ray passes through the passengers and the debris.
    return obj(name, [x, WHEEL_Y, z], [0, 180, 0], layer=LAYER_CAR, components=[{
        "type": "WheelCollider", "_radius": WHEEL_R, "_suspensionDistance": 0.375, "_spring": 35000, "_damper": 4500}])


def wheel(name, x, z, rear, size):
    s = size
    return obj(name, [x, WHEEL_Y, z], components=[{
        "type": "Wheel", "_targetWheel": {"ref": f"WheelColliders/Collider {name[-2:]}"}, "_rearWheel": rear,
        "_width": 0.42 * s}], children=[
        piece("Tyre", "Cylinder", TYRE, [0, 0, 0], [1.08 * s, 0.42 * s, 1.08 * s], [0, 0, 90]),
        piece("Rim", "Cylinder", RIM, [0, 0, 0], [0.621 * s, 0.48 * s, 0.621 * s], [0, 0, 90]),
        piece("Hub", "Cylinder", TRIM, [0, 0, 0], [0.189, 0.54 * s, 0.189], [0, 0, 90]),
    ])


def part(name, position, mass, collider_size, collider_center, visuals, joint, force, broken_rotation,
         forced=False, new_force=False):
    """A breakable part: its own body, hung on a configurable joint that the part connects to the car."""
    comps = [
        {"type": "Rigidbody", "_mass": mass, "_angularDrag": 0.2},
        {"type": "BoxCollider", "_size": collider_size, "_center": collider_center},
        dict({"type": "ConfigurableJoint"}, **joint),
        {"type": "BreakDetail", "_root": {"ref": f"Parts/{name}"}, "_breakForce": force,
         "_breakRotationOffset": broken_rotation, "_rotationOffset": [0, 0, 0],
         "_forcedBreak": forced, "_newForceMult": new_force},
    ]
    return obj(name, position, components=comps, children=visuals, layer=LAYER_CAR)


def door(side, w, z, h, length):
    sign = -1 if side == "L" else 1
    x = sign * (w / 2 + 0.04)
    y = BASE + h / 2 + 0.05
    hinge = z + length / 2
    visuals = [box("Panel", PAINT, [0, 0, -length / 2], [0.06, h * 0.85, length]),
               box("Handle", TRIM, [sign * 0.04, h * 0.2, -length + 0.2], [0.03, 0.05, 0.18])]
    return part("Door" + side, [x, y, hinge], 2, [0.08, h * 0.85, length], [0, 0, -length / 2], visuals,
                {"_anchor": [0, 0, 0], "_axis": [0, 1, 0], "_angularXMotion": "Limited",
                 "_lowAngularXLimit": -70, "_highAngularXLimit": 70,
                 "_angularYMotion": "Locked", "_angularZMotion": "Locked"},
                900, [0, -sign * 40, 0])


def bumper(name, w, z, front):
    sign = 1 if front else -1
    visuals = [box("Bar", TRIM, [0, 0, 0], [w * 0.96, 0.26, 0.24])]
    return part(name, [0, BASE + 0.12, z + sign * 0.12], 1.5, [w * 0.96, 0.26, 0.24], [0, 0, 0], visuals,
                {"_anchor": [0, 0, -sign * 0.12], "_axis": [1, 0, 0], "_angularXMotion": "Limited",
                 "_lowAngularXLimit": -30, "_highAngularXLimit": 30,
                 "_angularYMotion": "Limited", "_angularYLimit": 20, "_angularZMotion": "Limited", "_angularZLimit": 20},
                750, [sign * 18, 0, 0])


def roof_piece(name, position, visuals, size):
    return part(name, position, 1, size, [0, 0, 0], visuals,
                {"_anchor": [0, 0, 0], "_angularXMotion": "Locked", "_angularYMotion": "Locked",
                 "_angularZMotion": "Locked"},
                8000, [0, 25, 10], forced=True)


def cabin(top, cz, cl, ch, cw):
    """A closed car's cabin: roof, pillars and sills in paint around tinted glass that shows the crew inside."""
    lo, hi, roof = top + ch * 0.24, top + ch * 0.86, top + ch
    mid, glass_h = (lo + hi) / 2, hi - lo
    front, back = cz + cl / 2, cz - cl / 2
    side = (cw - PILLAR) / 2
    pieces = [
        box("Roof", PAINT, [0, (hi + roof) / 2, cz], [cw, roof - hi, cl]),
        box("SillL", PAINT, [-side, (top + lo) / 2, cz], [PILLAR, lo - top, cl]),
        box("SillR", PAINT, [side, (top + lo) / 2, cz], [PILLAR, lo - top, cl]),
        box("SillFront", PAINT, [0, (top + lo) / 2, front - PILLAR / 2], [cw, lo - top, PILLAR]),
        box("SillBack", PAINT, [0, (top + lo) / 2, back + PILLAR / 2], [cw, lo - top, PILLAR]),
    ]
    for n, x in (("L", -side), ("R", side)):
        for end, z in (("Front", front - PILLAR / 2), ("Back", back + PILLAR / 2)):
            pieces.append(box(f"Pillar{end}{n}", PAINT, [x, mid, z], [PILLAR, glass_h, PILLAR]))
    pieces += [
        box("SideWindowL", WINDOW, [-(cw / 2 - 0.02), mid, cz], [0.03, glass_h, cl - 2 * PILLAR]),
        box("SideWindowR", WINDOW, [cw / 2 - 0.02, mid, cz], [0.03, glass_h, cl - 2 * PILLAR]),
        box("Windshield", WINDOW, [0, mid, front - 0.02], [cw - 2 * PILLAR, glass_h, 0.03]),
        box("RearWindow", WINDOW, [0, mid, back + 0.02], [cw - 2 * PILLAR, glass_h, 0.03]),
    ]
    return obj("Cabin", children=pieces)


def open_shell(W, h, L, cz, cl):
    """An open car's shell is a tub: the crew sits down inside it, seen from above, its feet on the floor."""
    top = BASE + h
    wall_h = top - FLOOR_Y
    wall_y = FLOOR_Y + wall_h / 2
    front, back = cz + cl / 2, cz - cl / 2
    return obj("Body", children=[
        box("Underbody", PAINT, [0, (BASE + FLOOR_Y) / 2, 0], [W, FLOOR_Y - BASE, L]),
        box("SideL", PAINT, [-(W - WALL) / 2, wall_y, 0], [WALL, wall_h, L]),
        box("SideR", PAINT, [(W - WALL) / 2, wall_y, 0], [WALL, wall_h, L]),
        box("Front", PAINT, [0, wall_y, (front + L / 2) / 2], [W, wall_h, L / 2 - front]),
        box("Back", PAINT, [0, wall_y, (back - L / 2) / 2], [W, wall_h, back + L / 2]),
    ])


def body(shape):
    name = shape["name"]
    L, W, h = shape["length"], shape["width"], shape["height"]
    cz, cl, ch, cw = shape["cabin"]
    open_top = shape.get("open_top", False)
    top = BASE + h
    if open_top:
        shell = open_shell(W, h, L, cz, cl)
    else:
        shell = box("Body", PAINT, [0, BASE + h / 2, 0], [W, h, L])
    parts_v = []
    if not open_top:
        parts_v.append(cabin(top, cz, cl, ch, cw))
    else:
        parts_v += [box("Windshield", GLASS, [0, top + 0.3, cz + cl / 2], [cw * 0.9, 0.55, 0.06]),
                    box("Floor", INTERIOR, [0, FLOOR_Y - 0.02, cz], [W - 2 * WALL, 0.04, cl])]
    parts_v += [
        box("HeadLightL", HEAD, [-W * 0.33, BASE + h * 0.62, L / 2 + 0.01], [0.42, 0.18, 0.06]),
        box("HeadLightR", HEAD, [W * 0.33, BASE + h * 0.62, L / 2 + 0.01], [0.42, 0.18, 0.06]),
        box("TailLightL", TAIL, [-W * 0.36, BASE + h * 0.62, -L / 2 - 0.01], [0.34, 0.16, 0.06]),
        box("TailLightR", TAIL, [W * 0.36, BASE + h * 0.62, -L / 2 - 0.01], [0.34, 0.16, 0.06]),
    ]
    parts_v += shape.get("extras", [])
    # The driver's steering wheel.
    s0 = shape["seats"][0]
    parts_v.append(piece("SteeringWheel", "Torus", TRIM, [s0[1], SEAT_Y + 0.44, s0[2] + 0.56], [0.42, 0.42, 0.42], [70, 0, 0]))

    seat_names = [f"Seat{i}" for i in range(len(shape["seats"]))]
    seats = [seat(n, x, z, front) for n, (front, x, z) in zip(seat_names, shape["seats"])]

    # A roof piece sits inside the roof collider: a car on its roof lies on its own roof, not on the piece.
    roof_h = shape.get("roof_collider_h", ch) + shape.get("roof_extra", 0.0)
    colliders = [
        # A little above the shell's middle: the car rests on its wheels with its weight a touch forward.
        obj("Chassis", [0, BASE + h / 2 + 0.05, 0], tag="Car", layer=LAYER_CAR,
            components=[{"type": "BoxCollider", "_size": [W, h + 0.09, L + 0.3]}]),
        obj("Roof", [0, top + roof_h / 2 + shape.get("roof_lift", 0.0), cz], tag="FailBody", layer=LAYER_CAR,
            components=[{"type": "BoxCollider", "_size": [cw, roof_h, cl]}]),
    ]
    wx, wz, ws = W / 2, shape["wheelbase"], shape.get("wheel_size", 1.0)
    wheel_cols = [wheel_collider(f"Collider {n}", x, z) for n, x, z in
                  (("FL", -wx, wz), ("FR", wx, wz), ("RL", -wx, -wz), ("RR", wx, -wz))]
    wheels = [wheel(f"Wheel {n}", x, z, n[0] == "R", ws) for n, x, z in
              (("FL", -wx, wz), ("FR", wx, wz), ("RL", -wx, -wz), ("RR", wx, -wz))]
    dz, dl = shape["door"]
    breakables = [door("L", W, dz, h, dl), door("R", W, dz, h, dl),
                  bumper("FrontBumper", W, L / 2, True), bumper("RearBumper", W, -L / 2, False)]
    if "roof_piece" in shape:
        breakables.append(shape["roof_piece"](top + ch, cz))

    roof_top = top + roof_h + shape.get("roof_lift", 0.0)
    return obj(name, components=[
        {"type": "CarBody", "places": {"ref": "."}, "_colorSkinId": shape["color"],
         "_engineSound": {"sound": "Sounds/EngineLoop"}, "_massMult": shape["mass_mult"],
         "_fallDetectorLength": round(roof_top + 2.4, 2), "ExperimentalRotationFix": False},
        places(seat_names),
    ], children=[
        shell,
        obj("Trim", children=parts_v),
        obj("Colliders", children=colliders),
        obj("Seats", children=seats),
        obj("Parts", children=breakables),
        obj("WheelColliders", children=wheel_cols),
        obj("Wheels", children=wheels),
    ])


def rack(top, cz):
    return roof_piece("RoofRack", [0, top + 0.08, cz], [
        box("RailL", TRIM, [-0.7, 0, 0], [0.08, 0.1, 2.0]), box("RailR", TRIM, [0.7, 0, 0], [0.08, 0.1, 2.0]),
        box("Cross", TRIM, [0, 0, 0.5], [1.5, 0.06, 0.08]), box("Cross2", TRIM, [0, 0, -0.5], [1.5, 0.06, 0.08])],
        [1.5, 0.12, 2.0])


def taxi_sign(top, cz):
    return roof_piece("TaxiSign", [0, top + 0.17, cz], [
        box("Sign", CAR + "TaxiSign", [0, 0, 0], [0.8, 0.3, 0.34]),
        box("Checker", CAR + "Checker", [0, -0.08, 0], [0.82, 0.08, 0.36])], [0.8, 0.3, 0.34])


def light_bar(top, cz):
    return roof_piece("LightBar", [0, top + 0.1, cz], [
        box("Base", TRIM, [0, -0.03, 0], [1.4, 0.08, 0.32]),
        box("Red", CAR + "PoliceRed", [-0.38, 0.06, 0], [0.56, 0.16, 0.28]),
        box("Blue", CAR + "PoliceBlue", [0.38, 0.06, 0], [0.56, 0.16, 0.28])], [1.4, 0.2, 0.32])


def spoiler(top, cz):
    return roof_piece("Spoiler", [0, 1.6, -2.1], [
        box("Wing", TRIM, [0, 0.18, 0], [2.0, 0.08, 0.5]),
        box("StrutL", TRIM, [-0.7, 0, 0], [0.08, 0.32, 0.12]), box("StrutR", TRIM, [0.7, 0, 0], [0.08, 0.32, 0.12])],
        [2.0, 0.4, 0.5])


def roll_bar(top, cz):
    return roof_piece("RollBar", [0, top + 0.45, cz - 0.1], [
        box("PostL", TRIM, [-1.0, 0, 0], [0.1, 0.9, 0.1]), box("PostR", TRIM, [1.0, 0, 0], [0.1, 0.9, 0.1]),
        box("Top", TRIM, [0, 0.45, 0], [2.1, 0.1, 0.1])], [2.1, 0.9, 0.1])


def light_pod(top, cz):
    return roof_piece("Vent", [0, top + 0.1, cz], [box("Hatch", TRIM, [0, 0, 0], [1.0, 0.12, 1.2])], [1.0, 0.12, 1.2])


FOUR = [(True, -0.5, -0.05), (True, 0.5, -0.05), (False, -0.5, -1.15), (False, 0.5, -1.15)]
TWO = [(True, -0.5, -0.2), (True, 0.5, -0.2)]

CARS = [
    dict(name="Hatchback", length=4.8, width=2.4, height=0.75, cabin=(-0.3, 2.7, 0.84, 2.1), seats=FOUR,
         wheelbase=1.575, door=(-0.05, 1.25), color=0, mass_mult=1.0, roof_lift=0.08,
         extras=[box("Hood", PAINT, [0, 1.32, 1.45], [2.25, 0.1, 1.7])]),
    dict(name="Pickup", length=5.2, width=2.4, height=0.75, cabin=(0.35, 1.7, 0.8, 2.16), seats=TWO[:1] + [(True, 0.5, -0.2)],
         wheelbase=1.75, door=(0.0, 1.2), color=2, mass_mult=0.95, roof_piece=rack, roof_extra=0.16,
         extras=[box("BedL", PAINT, [-1.14, 1.52, -1.45], [0.12, 0.45, 2.2]),
                 box("BedR", PAINT, [1.14, 1.52, -1.45], [0.12, 0.45, 2.2]),
                 box("Tailgate", PAINT, [0, 1.52, -2.55], [2.4, 0.45, 0.12]),
                 box("BedFloor", INTERIOR, [0, 1.31, -1.45], [2.2, 0.04, 2.2])]),
    dict(name="Van", length=5.2, width=2.5, height=0.8, cabin=(-0.35, 4.3, 1.05, 2.4), seats=FOUR,
         wheelbase=1.75, door=(-0.05, 1.2), color=4, mass_mult=0.85, roof_piece=light_pod, roof_extra=0.18,
         extras=[box("Stripe", TRIM, [0, 1.45, -0.35], [2.53, 0.12, 4.32])]),
    dict(name="Taxi", length=5.0, width=2.4, height=0.75, cabin=(-0.45, 2.8, 0.78, 2.16), seats=FOUR,
         wheelbase=1.65, door=(-0.05, 1.25), color=1, mass_mult=1.0, roof_piece=taxi_sign, roof_extra=0.34,
         extras=[box("CheckerL", CAR + "Checker", [-1.21, 1.0, -0.2], [0.02, 0.12, 3.2]),
                 box("CheckerR", CAR + "Checker", [1.21, 1.0, -0.2], [0.02, 0.12, 3.2]),
                 box("Hood", PAINT, [0, 1.32, 1.55], [2.25, 0.1, 1.6])]),
    dict(name="Sports", length=4.9, width=2.45, height=0.62, cabin=(-0.3, 2.3, 0.75, 2.1), seats=TWO,
         wheelbase=1.6, door=(-0.2, 1.3), color=5, mass_mult=1.2, open_top=True, roof_collider_h=0.85,
         roof_piece=spoiler, wheel_size=1.05,
         extras=[box("Nose", PAINT, [0, 1.12, 1.6], [2.3, 0.1, 1.6]),
                 box("StripeL", TRIM, [-0.3, 1.19, 1.2], [0.18, 0.02, 2.4]),
                 box("StripeR", TRIM, [0.3, 1.19, 1.2], [0.18, 0.02, 2.4])]),
    dict(name="Jeep", length=4.7, width=2.5, height=0.85, cabin=(-0.5, 2.8, 0.8, 2.3), seats=FOUR,
         wheelbase=1.55, door=(-0.05, 1.15), color=3, mass_mult=0.9, open_top=True, roof_piece=roll_bar, roof_extra=0.4,
         wheel_size=1.12,
         extras=[obj("Spare", [0, 1.1, -2.45], children=[
             piece("Tyre", "Cylinder", TYRE, [0, 0, 0], [1.0, 0.36, 1.0], [90, 0, 0]),
             piece("Rim", "Cylinder", RIM, [0, 0, 0], [0.55, 0.4, 0.55], [90, 0, 0])]),
             box("Grille", TRIM, [0, 1.0, 2.36], [1.4, 0.5, 0.04])]),
    dict(name="Bus", length=6.6, width=2.5, height=0.8, cabin=(-0.2, 6.0, 1.05, 2.46),
         seats=[(True, -0.5, 1.9), (True, 0.5, 0.6), (False, -0.5, -0.7), (False, 0.5, -2.0)],
         wheelbase=2.3, door=(0.8, 1.1), color=1, mass_mult=0.7,
         extras=[box("Stripe", TRIM, [0, 1.42, -0.2], [2.53, 0.1, 6.02]),
                 box("Sign", CAR + "TaxiSign", [0, 2.3, 2.76], [1.6, 0.22, 0.04])]),
    dict(name="Police", length=5.0, width=2.4, height=0.75, cabin=(-0.45, 2.8, 0.78, 2.16), seats=TWO,
         wheelbase=1.65, door=(-0.2, 1.25), color=7, mass_mult=1.05, roof_piece=light_bar, roof_extra=0.22,
         extras=[box("Hood", PAINT, [0, 1.32, 1.55], [2.25, 0.1, 1.6]),
                 box("BandL", CAR + "Checker", [-1.21, 0.95, 0.0], [0.02, 0.2, 4.6]),
                 box("BandR", CAR + "Checker", [1.21, 0.95, 0.0], [0.02, 0.2, 4.6])]),
]


def main():
    material(WINDOW, "#A8DCF560", transparent=True)
    material(CAR + "TaxiSign", "#FFD23FFF", unlit=True)
    material(CAR + "Checker", "#1C1C1EFF")
    material(CAR + "PoliceRed", "#FF2D2DFF", unlit=True)
    material(CAR + "PoliceBlue", "#2D6BFFFF", unlit=True)
    for shape in CARS:
        write(f"Prefabs/Cars/{shape['name']}.json", body(shape))


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the level files of zones 2 to 5 (content/Levels/<zone>/Level_<zone>_<location>.json).

Each level is laid out here in a few lines: its blocks, its gaps and fail zones, its aim and its
props. Rings and coins that mark a level's good line are put on the arc the throw really flies:
the launcher's ballistics are computed the same way as the game computes them (the launch speed
for the level's elevation, from the car's pad to the aim point). Run from the repository root:

    python3 tools/levels/make_levels.py

then record the level trees again (see docs/HOWTO-add-a-level.md) and run the level check.
"""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(__file__), '..', '..', 'content', 'Levels')
G = 9.81
# The car's origin rests this far above the surface it stands on; the aim point is put as far
# above the surface the throw should land on.
CAR_LIFT = 0.3


def r(v):
    return round(v, 3)


def vec(*v):
    return [r(x) for x in v]


class Arc:
    """The throw from a pad to an aim point at an elevation, as the launcher flies it."""

    def __init__(self, start, target, angle):
        self.start, self.target, self.angle = start, target, math.radians(angle)
        dx, dz = target[0] - start[0], target[2] - start[2]
        self.distance = math.hypot(dx, dz)
        self.dir = (dx / self.distance, dz / self.distance)
        y_offset = start[1] - target[1]
        cos, sin = math.cos(self.angle), math.sin(self.angle)
        self.speed = self.distance * math.sqrt(G) * math.sqrt(1 / cos) / math.sqrt(2 * self.distance * sin + 2 * y_offset * cos)
        self.vh, self.vy = self.speed * cos, self.speed * sin
        self.time = self.distance / self.vh

    def at(self, share):
        """The point reached after this share of the horizontal distance."""
        t = self.time * share
        h = self.vh * t
        return (self.start[0] + self.dir[0] * h, self.start[1] + self.vy * t - G * t * t / 2, self.start[2] + self.dir[1] * h)

    def at_z(self, z):
        return self.at((z - self.start[2]) / (self.target[2] - self.start[2]))

    def apex_share(self):
        return min(0.95, (self.vy / G) / self.time)


class Level:
    def __init__(self, zone, location, theme, goals, humans=2, bonus=False):
        self.zone, self.location, self.theme = zone, location, theme
        self.goals, self.humans, self.bonus = goals, humans, bonus
        self.city, self.fails, self.extra = [], [], []
        self.car = None
        self.aim = None
        self.parking = None
        self.hint = None
        self.names = {}

    def name(self, base):
        n = self.names.get(base, 0) + 1
        self.names[base] = n
        return base if n == 1 else f'{base}{n}'

    # Placement -------------------------------------------------------------------------------
    def block(self, template, center, size, rotation=None):
        o = {'template': f'Prefabs/Level/{template}', 'position': vec(*center), 'scale': vec(*size)}
        if rotation:
            o['rotation'] = vec(*rotation)
        self.city.append(o)
        return o

    def slab(self, template, x0, x1, z0, z1, top, bottom=None):
        """A box from x0..x1, z0..z1 whose top is at `top` (down to `bottom`, default 6 below)."""
        bottom = top - 6 if bottom is None else bottom
        return self.block(template, ((x0 + x1) / 2, (top + bottom) / 2, (z0 + z1) / 2), (x1 - x0, top - bottom, z1 - z0))

    def prop(self, template, at, rotation=None, scale=None, name=None, components=None, children=None):
        o = {'template': f'Prefabs/Level/{template}', 'position': vec(*at)}
        if name:
            o['name'] = name
        if rotation:
            o['rotation'] = vec(*rotation)
        if scale is not None:
            o['scale'] = scale if isinstance(scale, (int, float)) else vec(*scale)
        if components:
            o['components'] = components
        if children:
            o['children'] = children
        self.city.append(o)
        return o

    def fail(self, name, center, size):
        self.fails.append({'template': 'Prefabs/Level/FailZone', 'name': name, 'position': vec(*center),
                           'components': [{'type': 'BoxCollider', '_size': vec(*size)}]})

    def standard_fails(self, far_z, width=80, below=-30):
        self.fail('Below', (0, below, far_z / 2), (400, 10, 400))
        self.fail('OffLeft', (-width / 2 - 10, 0, far_z / 2), (20, 120, far_z + 200))
        self.fail('OffRight', (width / 2 + 10, 0, far_z / 2), (20, 120, far_z + 200))
        self.fail('OffEnd', (0, 0, far_z + 10), (width + 40, 120, 20))

    def set_car(self, x, surface, z=0.0):
        self.car = (x, surface + CAR_LIFT, z)

    def set_aim(self, z_min, z_max, surface, angle, x=0.0, offset=1.0):
        self.aim = dict(x=x, y=surface + CAR_LIFT, z_min=z_min, z_max=z_max, angle=angle, offset=offset)

    def set_parking(self, x, surface, z):
        # The parking object sits a little under a metre above its pad.
        self.parking = (x, surface + 0.97, z)

    def arc_to(self, z, surface=None, x=None):
        """The throw the level's aim gives at z (landing on `surface`, default the aim's)."""
        a = self.aim
        y = a['y'] if surface is None else surface + CAR_LIFT
        return Arc(self.car, (a['x'] if x is None else x, y, z), a['angle'])

    def coins_on(self, arc, shares, lift=0.0):
        for s in shares:
            x, y, z = arc.at(s)
            self.prop('Coin', (x, y + lift, z))

    def rings_on(self, arc, shares):
        for s in shares:
            x, y, z = arc.at(s)
            self.prop('Ring', (x, y, z))

    def trampoline(self, at, target, angle, name=None):
        name = name or self.name('Trampoline')
        tx, ty, tz = target
        rel = (tx - at[0], ty + CAR_LIFT - at[1], tz - at[2])
        return self.prop('Trampoline', at, name=name,
                         components=[{'type': 'Trampoline', '_targetPoint': {'ref': f'City/{name}/Target'}, '_throwAngle': angle}],
                         children=[{'name': 'Target', 'position': vec(*rel)}])

    def fan(self, at, power=None, column=None):
        comps = []
        if power is not None:
            comps.append({'type': 'Fan', '_powerMult': power})
        if column is not None:
            comps.append({'type': 'BoxCollider', '_isTrigger': True, '_size': vec(*column), '_center': vec(0, column[1] / 2 + 0.5, 0)})
        return self.prop('Fan', at, components=comps or None)

    def glass(self, at, size, material=None):
        comps = None
        if material:
            comps = [{'type': 'MeshRenderer', 'SharedMaterial': {'material': f'Materials/Level/{material}'}}]
        return self.prop('Glass', at, scale=size, components=comps)

    def set_hint(self, z):
        self.hint = z

    # Output ----------------------------------------------------------------------------------
    def write(self):
        t = self.theme
        a = self.aim
        children = [
            {'template': 'Prefabs/Car/Car', 'name': 'Car', 'position': vec(*self.car)},
            {'name': 'Aim', 'components': [{'type': 'CarAim', '_minThrowPoint': vec(a['x'], a['y'], a['z_min']),
                                            '_maxThrowPoint': vec(a['x'], a['y'], a['z_max']), '_throwAngle': a['angle'],
                                            '_normalZoneOffset': a['offset']}]},
            {'template': 'Prefabs/Level/Parking', 'position': vec(*self.parking)},
        ]
        if self.hint is not None:
            children.append({'name': 'ThrowHint', 'position': vec(a['x'], a['y'], self.hint), 'components': [{'type': 'ThrowHint'}]})
        children.append({'name': 'FailZones', 'children': self.fails})
        children.append({'name': 'City', 'children': self.city})
        name = f'Level_{self.zone}_{self.location}'
        level = {
            'name': name,
            'components': [
                {'type': 'Location', '_flipsCount': dict(zip(('Bronze', 'Silver', 'Gold'), self.goals)),
                 '_fogSettings': {'Color': t['fog'], 'StartDistance': t['fog_start'], 'EndDistance': t['fog_end']},
                 '_isBonus': self.bonus, '_humansCount': self.humans},
                {'type': 'SceneAmbience', 'SkyColor': t['sky'], 'AmbientColor': t['ambient']},
            ],
            'children': children,
        }
        folder = os.path.join(ROOT, str(self.zone))
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, name + '.json'), 'w') as f:
            f.write(f'// Written by tools/levels/make_levels.py: change the level there and run it again.\n')
            f.write(json.dumps(level, indent=1, ensure_ascii=False))
            f.write('\n')


# Zones ---------------------------------------------------------------------------------------
CANYON = dict(sky='#F4C28EFF', ambient='#8C7466FF', fog='#F2CFA8FF', fog_start=80, fog_end=240)
NEON = dict(sky='#0E1230FF', ambient='#4A4C7AFF', fog='#1B1F46FF', fog_start=60, fog_end=210)
FAIR = dict(sky='#9FE3FFFF', ambient='#8C8A9AFF', fog='#FFE6F4FF', fog_start=80, fog_end=240)
FROST = dict(sky='#CFE6FFFF', ambient='#97A3BAFF', fog='#EAF4FFFF', fog_start=60, fog_end=200)


def canyon_dressing(lv, z0, z1, side=14):
    """Canyon walls on both sides, cacti on the mesas, the gorge floor far below."""
    lv.block('GorgeFloor', (0, -14, (z0 + z1) / 2), (120, 1, z1 - z0 + 80))
    for i, z in enumerate(range(int(z0), int(z1), 18)):
        h = 10 + (i * 7) % 9
        lv.block('CanyonWall', (-side - 5, h / 2 - 8, z + 9), (10, h + 16, 18))
        lv.block('CanyonWall', (side + 5, (h + 4) / 2 - 8, z), (10, h + 20, 18))


def zone2():
    z = 2
    # 2_0: the first gorge, coins along the good line. Thrown steeply (58°), so that a spin held from
    # the launch has its four gold flips in well before the car reaches the parking.
    lv = Level(z, 0, CANYON, (1, 2, 4))
    lv.slab('Mesa', -10, 10, -24, 8, 4, -14)
    lv.slab('Mesa', -10, 10, 36, 84, 4, -14)
    lv.block('Asphalt', (0, 4.02, -8), (6, 0.06, 30))
    lv.block('Asphalt', (0, 4.02, 60), (6, 0.06, 46))
    lv.set_car(0, 4)
    lv.set_aim(12, 64, 4, 58)
    lv.set_parking(0, 4, 48)
    arc = lv.arc_to(48)
    lv.coins_on(arc, [0.3, 0.4, 0.5, 0.6, 0.7])
    canyon_dressing(lv, -30, 100)
    for p in [(-6, 4, -16), (7, 4, -4), (-7, 4, 70), (6, 4, 78)]:
        lv.prop('Cactus', p)
    lv.fail('Gorge', (0, -6, 22), (120, 4, 28))
    lv.standard_fails(100)
    lv.write()

    # 2_1: the far mesa is out of reach; the fans in the gorge carry the car up onto it.
    lv = Level(z, 1, CANYON, (1, 2, 3))
    lv.slab('Mesa', -10, 10, -24, 6, 4, -14)
    lv.slab('Mesa', -10, 10, 50, 90, 8, -14)
    lv.set_car(0, 4)
    lv.set_aim(12, 44, 4, 45)
    lv.set_parking(0, 8, 60)
    lv.slab('CanyonWall', -3, 3, 35, 41, -4, -14)
    lv.fan((0, -4, 38), power=0.6, column=(6, 24, 6))
    lv.set_hint(40)
    canyon_dressing(lv, -30, 100)
    lv.fail('Gorge', (0, -7, 28), (120, 4, 44))
    lv.standard_fails(100)
    lv.write()

    # 2_2: down from the high mesa onto a ledge, two rings on the way.
    lv = Level(z, 2, CANYON, (1, 2, 3))
    lv.slab('Mesa', -10, 10, -24, 6, 18, -14)
    lv.slab('Sandstone', -9, 9, 40, 70, 2, -14)
    lv.set_car(0, 18)
    lv.set_aim(10, 66, 2, 35)
    lv.set_parking(0, 2, 52)
    arc = lv.arc_to(52)
    lv.rings_on(arc, [0.35, 0.7])
    lv.coins_on(arc, [0.5, 0.55, 0.6])
    canyon_dressing(lv, -30, 100)
    lv.fail('Gorge', (0, -8, 23), (120, 4, 34))
    lv.standard_fails(100)
    lv.write()

    # 2_3: the parking hides behind a rock pillar; the trampoline on the ledge in the gorge throws the
    # car high over it.
    lv = Level(z, 3, CANYON, (2, 3, 4))
    lv.slab('Mesa', -10, 10, -24, 6, 4, -14)
    lv.slab('Sandstone', -5, 5, 18, 28, 1, -14)
    lv.slab('Mesa', -10, 10, 46, 84, 4, -14)
    lv.slab('CanyonWall', -8, 8, 34, 40, 20, 4)
    lv.set_car(0, 4)
    lv.set_aim(10, 32, 1.6, 50)
    lv.set_parking(0, 4, 62)
    lv.trampoline((0, 1, 23), (0, 4, 62), 70)
    lv.set_hint(23)
    bounce = Arc((0, 2.6, 23), (0, 4.3, 62), 70)
    lv.coins_on(bounce, [bounce.apex_share() - 0.1, bounce.apex_share(), bounce.apex_share() + 0.1])
    lv.prop('Cactus', (6, 4, 74))
    lv.prop('Cactus', (-6, 4, 78))
    canyon_dressing(lv, -30, 100)
    lv.fail('Gorge', (0, -6, 26), (120, 4, 40))
    lv.fail('PillarTop', (0, 21.5, 37), (16, 3, 6))
    lv.standard_fails(100)
    lv.write()

    # 2_4 bonus: a long arc over the widest gorge, coins all the way.
    lv = Level(z, 4, CANYON, (1, 2, 4), bonus=True)
    lv.slab('Mesa', -10, 10, -24, 6, 8, -14)
    lv.slab('Mesa', -10, 10, 58, 90, 4, -14)
    lv.set_car(0, 8)
    lv.set_aim(14, 80, 4, 50)
    lv.set_parking(0, 4, 68)
    arc = lv.arc_to(68)
    lv.coins_on(arc, [0.15 + 0.07 * i for i in range(11)])
    lv.rings_on(arc, [0.5])
    canyon_dressing(lv, -30, 110)
    lv.fail('Gorge', (0, -6, 32), (120, 4, 50))
    lv.standard_fails(110)
    lv.write()


def tower(lv, x, z, w, d, top, steel=False, lit=True, bottom=-20):
    lv.slab('TowerSteel' if steel else 'TowerNight', x - w / 2, x + w / 2, z - d / 2, z + d / 2, top, bottom)
    if lit:
        for y in range(int(bottom) + 6, int(top) - 1, 4):
            lv.block('NeonCyan' if (y // 4) % 3 else 'NeonYellow', (x, y, z - d / 2 - 0.06), (w * 0.8, 0.35, 0.1))
    lv.block('NeonPink', (x, top + 0.1, z - d / 2 + 0.2), (w, 0.2, 0.2))


def neon_skyline(lv, z0, z1):
    for i, z in enumerate(range(int(z0), int(z1), 14)):
        h = 18 + (i * 11) % 22
        tower(lv, -22, z, 10, 10, h, steel=i % 2 == 0)
        tower(lv, 22, z + 7, 10, 10, h + 6, steel=i % 2 == 1)
    lv.block('NightStreet', (0, -20.5, (z0 + z1) / 2), (140, 1, z1 - z0 + 60))


def zone3():
    z = 3
    # 3_0: across the street from roof to roof, through a glass billboard.
    lv = Level(z, 0, NEON, (1, 2, 3))
    tower(lv, 0, -6, 14, 28, 10, lit=False)
    tower(lv, 0, 48, 14, 26, 10, steel=True, lit=False)
    lv.set_car(0, 10)
    lv.set_aim(12, 58, 10, 50)
    lv.set_parking(0, 10, 46)
    arc = lv.arc_to(46)
    x, y, gz = arc.at(0.3)
    lv.glass((0, y, gz), (7, 5, 0.2))
    lv.block('NeonPink', (0, y - 2.7, gz), (7.4, 0.3, 0.3))
    lv.coins_on(arc, [0.55, 0.65, 0.75])
    neon_skyline(lv, -20, 100)
    lv.fail('Street', (0, -12, 21), (140, 4, 26))
    lv.standard_fails(100)
    lv.write()

    # 3_1: from a low roof up onto a tower: the trampoline on the kiosk's roof between them does the
    # climb, coins on the way in, a ring on the way up.
    lv = Level(z, 1, NEON, (1, 2, 3))
    lv.slab('Rooftop', -8, 8, -20, 8, 0, -20)
    lv.slab('Rooftop', -5, 5, 20, 30, 2, -20)
    lv.block('NeonPink', (0, 2.1, 19.8), (10, 0.2, 0.2))
    tower(lv, 0, 48, 14, 24, 14, steel=True)
    lv.set_car(0, 0)
    lv.set_aim(10, 34, 2.6, 50)
    lv.set_parking(0, 14, 48)
    lv.trampoline((0, 2, 25), (0, 14, 48), 70)
    lv.set_hint(25)
    lv.coins_on(lv.arc_to(25), [0.4, 0.55, 0.7])
    bounce = Arc((0, 3.6, 25), (0, 14.3, 48), 70)
    lv.rings_on(bounce, [0.45])
    neon_skyline(lv, -20, 100)
    lv.fail('Street', (0, -12, 22), (140, 4, 28))
    lv.fail('TowerFront', (0, 4, 35.5), (14, 16, 0.6))
    lv.standard_fails(100)
    lv.write()

    # 3_2: the parking is on the neighbouring tower, off to the side, behind a glass pane.
    lv = Level(z, 2, NEON, (2, 3, 4))
    tower(lv, 0, -6, 14, 28, 12, lit=False)
    tower(lv, 8, 50, 12, 22, 12, steel=True, lit=False)
    lv.set_car(0, 12)
    lv.set_aim(12, 62, 12, 55, x=8)
    lv.set_parking(8, 12, 50)
    arc = lv.arc_to(50)
    x, y, gz = arc.at(0.28)
    lv.glass((x, y, gz), (6, 5, 0.2))
    lv.rings_on(arc, [0.6])
    neon_skyline(lv, -20, 100)
    lv.fail('Street', (0, -12, 24), (140, 4, 30))
    lv.standard_fails(100)
    lv.write()

    # 3_3: a long throw through two panes of a glass walkway and a ring.
    lv = Level(z, 3, NEON, (1, 2, 3))
    tower(lv, 0, -6, 14, 28, 8, lit=False)
    tower(lv, 0, 64, 14, 22, 8, steel=True, lit=False)
    lv.set_car(0, 8)
    lv.set_aim(12, 74, 8, 45)
    lv.set_parking(0, 8, 64)
    arc = lv.arc_to(64)
    for s in (0.22, 0.32):
        x, y, gz = arc.at(s)
        lv.glass((0, y, gz), (6, 5, 0.2))
    lv.rings_on(arc, [0.55])
    lv.coins_on(arc, [0.7, 0.78, 0.86])
    neon_skyline(lv, -20, 110)
    lv.fail('Street', (0, -12, 30), (140, 4, 42))
    lv.standard_fails(110)
    lv.write()

    # 3_4 bonus: a row of neon rings and coins between two towers.
    lv = Level(z, 4, NEON, (1, 2, 4), bonus=True)
    tower(lv, 0, -6, 14, 28, 10, lit=False)
    tower(lv, 0, 60, 14, 26, 6, steel=True, lit=False)
    lv.set_car(0, 10)
    lv.set_aim(12, 72, 6, 52)
    lv.set_parking(0, 6, 60)
    arc = lv.arc_to(60)
    lv.rings_on(arc, [0.2, 0.4, 0.6, 0.8])
    lv.coins_on(arc, [0.3, 0.5, 0.7, 0.9])
    neon_skyline(lv, -20, 110)
    lv.fail('Street', (0, -12, 28), (140, 4, 40))
    lv.standard_fails(110)
    lv.write()


def fair_dressing(lv, z0, z1, ponds=()):
    """The fair's lawn (open where its ponds are), balloons, a popcorn stand and tents."""
    edges = [z0] + [e for p in ponds for e in p] + [z1]
    for a, b in zip(edges[::2], edges[1::2]):
        lv.slab('Lawn', -60, 60, a, b, 0, -2)
    for a, b in ponds:
        pond(lv, a, b)
    for i, z in enumerate(range(int(z0) + 10, int(z1), 16)):
        lv.prop('Balloon', (-12 - (i % 3), 0, z))
        lv.prop('Balloon', (12 + (i % 2), 0, z + 8))
    # The stand by the entrance pops once it is tapped.
    lv.prop('PopcornStand', (-10, 4.5, -8), components=[{'type': 'PopcornPopper', 'popEnabled': False}])
    lv.prop('Tent', (-26, 0, 30), scale=1.4)
    lv.prop('Tent', (26, 0, 55), scale=1.2)
    lv.prop('FerrisWheel', (21, 13, z1 - 8), rotation=(0, 15, 0))
    # Candy-striped rails along both sides of the midway.
    for i, z in enumerate(range(int(z0), int(z1), 4)):
        for x in (-16, 16):
            lv.block('CandyPink' if i % 2 else 'TentWhite', (x, 0.4, z + 2), (0.5, 0.8, 4))


def pond(lv, z0, z1):
    """A pond across the fair's lawn: water to look at, a fail zone under it to fall into."""
    lv.block('Pond', (0, -0.6, (z0 + z1) / 2), (120, 0.4, z1 - z0))
    lv.block('Pond', (0, -6, (z0 + z1) / 2), (120, 1, z1 - z0))
    lv.fail(lv.name('Pond'), (0, -4, (z0 + z1) / 2), (120, 3, z1 - z0))


def zone4():
    z = 4
    # 4_0: the trampoline on its island is the only way over the big tent.
    lv = Level(z, 0, FAIR, (1, 2, 3))
    fair_dressing(lv, -30, 100, [(8, 36)])
    lv.slab('Boardwalk', -6, 6, -14, 6, 1.5, -0.5)
    lv.slab('Boardwalk', -5, 5, 18, 28, 0.6, -1.5)
    lv.prop('Tent', (0, 0, 44), scale=[1.3, 1.6, 1.3])
    lv.slab('Boardwalk', -6, 6, 52, 72, 0.6, -0.5)
    lv.set_car(0, 1.5)
    lv.set_aim(10, 32, 1.2, 50)
    lv.set_parking(0, 0.6, 62)
    lv.trampoline((0, 0.6, 23), (0, 0.6, 62), 65)
    lv.set_hint(23)
    lv.standard_fails(100)
    lv.write()

    # 4_1: two trampolines, one after the other.
    lv = Level(z, 1, FAIR, (1, 2, 4))
    fair_dressing(lv, -30, 110, [(8, 78)])
    lv.slab('Boardwalk', -6, 6, -14, 6, 1.5, -0.5)
    lv.slab('Boardwalk', -5, 5, 17, 27, 0.6, -1.5)
    lv.slab('Boardwalk', -5, 5, 43, 53, 0.6, -1.5)
    lv.slab('Boardwalk', -6, 6, 80, 98, 0.6, -0.5)
    lv.set_car(0, 1.5)
    lv.set_aim(10, 32, 1.2, 50)
    lv.set_parking(0, 0.6, 88)
    lv.trampoline((0, 0.6, 22), (0, 0.6, 48), 55)
    lv.trampoline((0, 0.6, 48), (0, 0.6, 88), 55)
    lv.set_hint(22)
    lv.standard_fails(110)
    lv.write()

    # 4_2: over the tent, through the rings, onto the lot by the popcorn stands.
    lv = Level(z, 2, FAIR, (2, 3, 5))
    fair_dressing(lv, -30, 100, [(8, 46)])
    lv.slab('Boardwalk', -6, 6, -14, 6, 1.5, -0.5)
    lv.prop('Tent', (0, 0, 28))
    lv.slab('Boardwalk', -7, 7, 48, 70, 0.6, -0.5)
    lv.set_car(0, 1.5)
    lv.set_aim(12, 66, 0.6, 62)
    lv.set_parking(0, 0.6, 56)
    arc = lv.arc_to(56)
    lv.rings_on(arc, [0.35, 0.75])
    lv.prop('PopcornStand', (7, 5.1, 52))
    lv.prop('PopcornStand', (-7, 5.1, 60), components=[{'type': 'PopcornPopper', 'popEnabled': False}])
    lv.fail('TentTop', (0, 10.5, 28), (8, 1, 8))
    lv.standard_fails(100)
    lv.write()

    # 4_3: the trampoline throws the car up onto the roller-coaster's station.
    lv = Level(z, 3, FAIR, (2, 3, 4))
    fair_dressing(lv, -30, 100, [(8, 40)])
    lv.slab('Boardwalk', -6, 6, -14, 6, 1.5, -0.5)
    lv.slab('Boardwalk', -5, 5, 26, 36, 0.6, -1.5)
    lv.slab('CandyPink', -7, 7, 44, 66, 12, 0)
    lv.slab('CandyMint', -7.2, 7.2, 43.8, 66.2, 0.2, 0)
    for px in (-6, 6):
        lv.block('TentWhite', (px, 6, 42), (0.6, 12, 0.6))
    lv.set_car(0, 1.5)
    lv.set_aim(10, 38, 1.2, 45)
    lv.set_parking(0, 12, 56)
    lv.trampoline((0, 0.6, 31), (0, 12, 56), 70)
    lv.set_hint(31)
    lv.fail('StationFront', (0, 5, 43.4), (14, 12, 0.6))
    lv.standard_fails(100)
    lv.write()

    # 4_4 bonus: coins all along the trampoline's arc.
    lv = Level(z, 4, FAIR, (1, 2, 4), bonus=True)
    fair_dressing(lv, -30, 110, [(8, 70)])
    lv.slab('Boardwalk', -6, 6, -14, 6, 1.5, -0.5)
    lv.slab('Boardwalk', -5, 5, 20, 30, 0.6, -1.5)
    lv.slab('Boardwalk', -6, 6, 72, 92, 0.6, -0.5)
    lv.set_car(0, 1.5)
    lv.set_aim(10, 36, 1.2, 50)
    lv.set_parking(0, 0.6, 82)
    lv.trampoline((0, 0.6, 25), (0, 0.6, 82), 55)
    bounce = Arc((0, 2.2, 25), (0, 0.9, 82), 55)
    lv.coins_on(bounce, [0.15 + 0.1 * i for i in range(8)])
    lv.set_hint(25)
    lv.standard_fails(110)
    lv.write()


def frost_dressing(lv, z0, z1):
    for i, z in enumerate(range(int(z0), int(z1), 9)):
        lv.prop('SnowPine', (-13 - (i * 5) % 7, 0, z), scale=1.2 + (i % 3) * 0.2)
        lv.prop('SnowPine', (13 + (i * 3) % 6, 0, z + 4), scale=1.1 + (i % 2) * 0.3)
    lv.block('SlateRock', (-30, 6, (z0 + z1) / 2), (20, 40, z1 - z0))
    lv.block('SlateRock', (30, 8, (z0 + z1) / 2), (20, 44, z1 - z0))


def zone5():
    z = 5
    # 5_0: the ski jump: down from the slope over the crevasse, rings on the way.
    lv = Level(z, 0, FROST, (1, 2, 3))
    lv.slab('Snow', -10, 10, -24, 6, 14, -10)
    lv.slab('Snow', -12, 12, 40, 90, 2, -10)
    lv.block('Ice', (0, 14.1, -4), (5, 0.2, 18), rotation=None)
    lv.set_car(0, 14)
    lv.set_aim(12, 70, 2, 40)
    lv.set_parking(0, 2, 54)
    arc = lv.arc_to(54)
    lv.rings_on(arc, [0.3, 0.6])
    lv.coins_on(arc, [0.45, 0.75])
    frost_dressing(lv, -20, 100)
    lv.fail('Crevasse', (0, -6, 23), (120, 4, 34))
    lv.standard_fails(100)
    lv.write()

    # 5_1: warm vents in the crevasse lift the car onto the high ledge.
    lv = Level(z, 1, FROST, (1, 2, 3))
    lv.slab('Snow', -10, 10, -24, 6, 4, -10)
    lv.slab('Snow', -12, 12, 50, 90, 10, -10)
    lv.set_car(0, 4)
    lv.set_aim(12, 42, 4, 50)
    lv.set_parking(0, 10, 60)
    lv.slab('SlateRock', -3, 3, 33, 39, -2, -10)
    lv.fan((0, -2, 36), power=0.6, column=(6, 24, 6))
    lv.set_hint(38)
    frost_dressing(lv, -20, 100)
    lv.fail('Crevasse', (0, -6, 28), (120, 4, 44))
    lv.standard_fails(100)
    lv.write()

    # 5_2: a flat throw through a wall of ice panes.
    lv = Level(z, 2, FROST, (1, 2, 3))
    lv.slab('Snow', -10, 10, -24, 6, 6, -10)
    lv.slab('Snow', -12, 12, 36, 80, 6, -10)
    lv.set_car(0, 6)
    lv.set_aim(12, 66, 6, 52)
    lv.set_parking(0, 6, 50)
    arc = lv.arc_to(50)
    for s in (0.2, 0.3):
        x, y, gz = arc.at(s)
        lv.glass((0, y, gz), (6, 5, 0.3), material='IcePane')
    lv.coins_on(arc, [0.5, 0.6])
    frost_dressing(lv, -20, 100)
    lv.fail('Crevasse', (0, -6, 21), (120, 4, 30))
    lv.standard_fails(100)
    lv.write()

    # 5_3: a trampoline on an ice floe sends the car up to the cliff top.
    lv = Level(z, 3, FROST, (2, 3, 4))
    lv.slab('Snow', -10, 10, -24, 6, 2, -10)
    lv.block('FrozenLake', (0, -0.6, 26), (120, 0.4, 40))
    lv.fail('Lake', (0, -1.5, 26), (120, 1.6, 40))
    lv.slab('Ice', -5, 5, 20, 30, 0.6, -2)
    lv.slab('SlateRock', -10, 10, 46, 80, 14, -10)
    lv.slab('Snow', -10.2, 10.2, 45.8, 80.2, 14.3, 14)
    lv.set_car(0, 2)
    lv.set_aim(10, 36, 1.2, 48)
    lv.set_parking(0, 14.3, 58)
    lv.trampoline((0, 0.6, 25), (0, 14.3, 58), 68)
    lv.set_hint(25)
    lv.fail('CliffFace', (0, 6, 45.4), (20, 16, 0.6))
    frost_dressing(lv, -20, 100)
    lv.standard_fails(100)
    lv.write()

    # 5_4 bonus: the long downhill flight, coins and rings all the way.
    lv = Level(z, 4, FROST, (1, 2, 4), bonus=True)
    lv.slab('Snow', -10, 10, -24, 6, 20, -10)
    lv.slab('Snow', -12, 12, 56, 96, 2, -10)
    lv.set_car(0, 20)
    lv.set_aim(14, 84, 2, 42)
    lv.set_parking(0, 2, 70)
    arc = lv.arc_to(70)
    lv.coins_on(arc, [0.12 + 0.08 * i for i in range(10)])
    lv.rings_on(arc, [0.35, 0.65])
    frost_dressing(lv, -20, 110)
    lv.fail('Crevasse', (0, -6, 31), (120, 4, 50))
    lv.standard_fails(110)
    lv.write()


if __name__ == '__main__':
    zone2()
    zone3()
    zone4()
    zone5()

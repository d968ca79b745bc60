#!/usr/bin/env python3
"""Draws the shop pictures of the six tyre trails into content/Sprites/Shop/Trails (256 x 216 PNGs,
the shape of the picture's place on a shop tile):
a piece of road seen from behind and above, with its thickness and its shadow, two rear tyres in
front and the trail they leave curving away into the distance, fading as it gets older. Each
picture is painted back to front in layers, every pixel sampled 4x4. Run from the repository root.
"""
import math
import os
import struct
import zlib

OUT = os.path.join("content", "Sprites", "Shop", "Trails")
SIZE = 256
# The picture's height: as wide as the tile's place for it (190 x 150); the road is painted in a
# square and the rows around it are kept.
HEIGHT = 216
SUB = 4

# The road in perspective: v runs from the far edge (0) to the near edge (1), u across it (-1..1).
Y_FAR, Y_NEAR = 40.0, 182.0
HW_FAR, HW_NEAR = 62.0, 98.0
TRACK = 0.34      # the tyres' distance from the middle of the curve, road units
BAND = 0.105      # half the width of one tyre's mark, road units
V_START, V_END = 0.04, 0.80
V_TYRES = 0.86


def lerp(a, b, t):
    return a + (b - a) * t


def clamp01(t):
    return 0.0 if t < 0.0 else 1.0 if t > 1.0 else t


def smooth(e0, e1, x):
    t = clamp01((x - e0) / (e1 - e0))
    return t * t * (3 - 2 * t)


def hexc(s, a=1.0):
    s = s.lstrip("#")
    return (int(s[0:2], 16) / 255, int(s[2:4], 16) / 255, int(s[4:6], 16) / 255, a)


def mix(c1, c2, t):
    return tuple(lerp(a, b, t) for a, b in zip(c1, c2))


def half_width(v):
    return lerp(HW_FAR, HW_NEAR, v)


def scale(v):
    return half_width(v) / HW_NEAR


def to_screen(u, v):
    return 128.0 + u * half_width(v), lerp(Y_FAR, Y_NEAR, v)


def to_road(x, y):
    v = (y - Y_FAR) / (Y_NEAR - Y_FAR)
    return (x - 128.0) / half_width(v), v


def bend(v):
    """The middle of the two marks: a gentle S from the far end to the tyres."""
    return 0.30 * math.sin(math.pi * (1.25 * v - 0.15)) * (1 - 0.6 * v)


def age_fade(v):
    """Older marks (far) fade out."""
    return smooth(V_START, V_START + 0.28, v)


class Canvas:
    def __init__(self, size):
        self.size = size
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(size * size)]

    def paint(self, box, sample):
        """Composites sample(x, y) -> (r, g, b, a) or None over the pixels of box (x0, y0, x1, y1)."""
        x0, y0, x1, y1 = box
        x0, y0 = max(0, int(math.floor(x0))), max(0, int(math.floor(y0)))
        x1, y1 = min(self.size - 1, int(math.ceil(x1))), min(self.size - 1, int(math.ceil(y1)))
        n = SUB * SUB
        for y in range(y0, y1 + 1):
            for x in range(x0, x1 + 1):
                r = g = b = a = 0.0
                for j in range(SUB):
                    for i in range(SUB):
                        c = sample(x + (i + 0.5) / SUB, y + (j + 0.5) / SUB)
                        if c is not None and c[3] > 0:
                            r += c[0] * c[3]
                            g += c[1] * c[3]
                            b += c[2] * c[3]
                            a += c[3]
                if a <= 0:
                    continue
                r, g, b, a = r / n, g / n, b / n, a / n
                p = self.px[y * self.size + x]
                k = 1 - a
                p[0] = r + p[0] * k
                p[1] = g + p[1] * k
                p[2] = b + p[2] * k
                p[3] = a + p[3] * k

    def rows(self, height, margin=8):
        """The rows to keep: the painted ones in the middle, clear rows and columns around them (the
        texture's smaller levels blend its opposite edges)."""
        def painted(k):
            return self.px[k][3] > 0.002
        rows = [y for y in range(self.size) if any(painted(y * self.size + x) for x in range(self.size))]
        cols = [x for x in range(self.size) if any(painted(y * self.size + x) for y in range(self.size))]
        top, bottom = rows[0], rows[-1]
        assert bottom - top + 1 <= height - 2 * margin, f"the picture is {bottom - top + 1} rows high, more than {height - 2 * margin}"
        assert cols[0] >= margin and cols[-1] < self.size - margin, f"the picture spans columns {cols[0]} to {cols[-1]}"
        start = max(0, min(self.size - height, (top + bottom + 1 - height) // 2))
        return start, start + height

    def write(self, path, rows):
        raw = bytearray()
        for y in range(*rows):
            raw.append(0)
            for x in range(self.size):
                r, g, b, a = self.px[y * self.size + x]
                if a > 0:
                    r, g, b = r / a, g / a, b / a
                raw += bytes(int(round(clamp01(c) * 255)) for c in (r, g, b, a))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.size, rows[1] - rows[0], 8, 6, 0, 0, 0))
        data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(data)


# ---- shapes -----------------------------------------------------------------------------------

def in_road(x, y, grow=0.0, radius=16.0):
    """Inside the road's rounded trapezoid, grown by grow pixels."""
    corners = [to_screen(-1, 0), to_screen(1, 0), to_screen(1, 1), to_screen(-1, 1)]
    # Distance to the trapezoid shrunk by the corner radius, against the radius: rounded corners.
    cx = sum(c[0] for c in corners) / 4
    cy = sum(c[1] for c in corners) / 4
    inner = [(cx + (px - cx) * 0.86, cy + (py - cy) * 0.78) for px, py in corners]
    return distance_to_polygon(x, y, inner) <= radius * 2.2 + grow


def distance_to_polygon(x, y, pts):
    inside = True
    best = 1e9
    n = len(pts)
    for k in range(n):
        ax, ay = pts[k]
        bx, by = pts[(k + 1) % n]
        ex, ey = bx - ax, by - ay
        t = clamp01(((x - ax) * ex + (y - ay) * ey) / (ex * ex + ey * ey))
        dx, dy = x - (ax + ex * t), y - (ay + ey * t)
        best = min(best, math.hypot(dx, dy))
        if ex * (y - ay) - ey * (x - ax) < 0:
            inside = False
    return -best if inside else best


def rounded_rect(x, y, cx, cy, hw, hh, r):
    qx = abs(x - cx) - (hw - r)
    qy = abs(y - cy) - (hh - r)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r <= 0


def heart(x, y, cx, cy, size):
    """A heart lying on the road: its point towards the viewer, squashed by the view."""
    px = (x - cx) / size
    py = -(y - cy) / (size * 0.62)
    # The classic implicit heart, (x² + y² − 1)³ − x² y³ ≤ 0, its point down on the screen.
    q = px * px + py * py - 1
    return q * q * q - px * px * py * py * py <= 0


def star(x, y, cx, cy, r):
    """A four-pointed sparkle."""
    dx, dy = abs(x - cx), abs(y - cy)
    if dx + dy > r:
        return False
    return (dx / r) ** 0.5 + (dy / r) ** 0.5 <= 1.0


def flame(x, y, cx, cy, w, h):
    """A flame tongue standing on (cx, cy): round at the foot, pointed at the top."""
    t = (cy - y) / h          # 0 at the foot, 1 at the tip
    if t < -0.25 or t > 1:
        return False
    if t < 0:
        return math.hypot((x - cx) / w, t / 0.25) <= 1
    half = w * (1 - t) ** 0.8 * (1 + 0.5 * math.sin(t * math.pi))
    sway = 0.18 * w * math.sin(t * 2.6)
    return abs(x - cx - sway) <= half


# ---- layers -----------------------------------------------------------------------------------

ASPHALT_FAR = hexc("#566189")
ASPHALT_NEAR = hexc("#6A77A3")
SIDE = hexc("#3B4266")
EDGE_LINE = hexc("#F3F5FB")


def draw_road(cv):
    # The shadow on the shop tile, soft towards its edge.
    corners = [to_screen(-1, 0), to_screen(1, 0), to_screen(1, 1), to_screen(-1, 1)]

    def shadow(x, y):
        d = distance_to_polygon(x, y - 18, corners)
        return (0.12, 0.14, 0.25, 0.28 * (1 - smooth(-14, 8, d)))
    cv.paint((0, 0, 255, 255), shadow)

    # Its thickness: the road shifted down, darker.
    cv.paint((0, 30, 255, 225), lambda x, y: SIDE if in_road(x, y - 16) else None)

    def top(x, y):
        if not in_road(x, y):
            return None
        u, v = to_road(x, y)
        c = mix(ASPHALT_FAR, ASPHALT_NEAR, clamp01(v))
        # A little grain so the surface does not read as one flat colour.
        grain = (math.sin(x * 12.9898 + y * 78.233) * 43758.5453) % 1.0
        c = mix(c, hexc("#8690B0"), 0.06 * grain)
        # The edge lines, just inside the road's sides.
        if 0.02 < v < 0.98 and 0.80 < abs(u) < 0.88:
            c = mix(c, EDGE_LINE, 0.85)
        return c
    cv.paint((0, 20, 255, 215), top)


def track_offset(x, y):
    """For a point on the road: (its road v, its signed distance across each of the two marks)."""
    u, v = to_road(x, y)
    m = bend(v)
    return v, (u - (m - TRACK), u - (m + TRACK))


def draw_band(cv, colour_at):
    """Two continuous marks; colour_at(v, d) gives the colour at road v, across-distance d (−1..1)."""
    def sample(x, y):
        v, ds = track_offset(x, y)
        if v < V_START or v > V_END:
            return None
        for d in ds:
            if abs(d) <= BAND:
                c = colour_at(v, d / BAND)
                if c is not None:
                    # The mark starts just behind the tyre and fades with age.
                    end = 1 - smooth(V_END - 0.03, V_END, v)
                    return (c[0], c[1], c[2], c[3] * age_fade(v) * end)
        return None
    cv.paint((0, Y_FAR - 2, 255, Y_NEAR + 2), sample)


def stamps(step, start=V_START + 0.02, end=V_END - 0.02):
    """Points along both marks, from the far end to the tyres: (x, y, v, side)."""
    out = []
    v = start
    while v <= end:
        for side, off in ((0, -TRACK), (1, TRACK)):
            x, y = to_screen(bend(v) + off, v)
            out.append((x, y, v, side))
        v += step * (0.6 + 0.4 * scale(v))
    return out


def draw_tyres(cv):
    for off in (-TRACK, TRACK):
        cx, cy = to_screen(bend(V_TYRES) + off, V_TYRES)
        s = scale(V_TYRES)
        hw, hh = 0.15 * half_width(V_TYRES), 30 * s
        top_y = cy - hh * 1.35
        # A contact shadow under the tyre.
        cv.paint((cx - hw * 1.6, cy - 8, cx + hw * 1.6, cy + 10),
                 lambda x, y, cx=cx, cy=cy, hw=hw: (0.08, 0.09, 0.15, 0.45)
                 if ((x - cx) / (hw * 1.45)) ** 2 + ((y - cy - 1) / 6.5) ** 2 <= 1 else None)

        def tyre(x, y, cx=cx, hw=hw, hh=hh, top_y=top_y):
            cy2 = top_y + hh
            if not rounded_rect(x, y, cx, cy2, hw, hh, hw * 0.55):
                return None
            t = (x - (cx - hw)) / (2 * hw)
            # Rounded rubber: lit from the upper left, darker towards the right.
            c = mix(hexc("#4A4E5E"), hexc("#1E2029"), smooth(0.15, 1.0, t))
            # Tread grooves across the back of the tyre.
            if 0.18 < t < 0.82 and (y - top_y) % 9 < 2.2:
                c = mix(c, hexc("#121318"), 0.7)
            # A highlight along the left flank.
            if 0.12 < t < 0.24 and top_y + 6 < y < top_y + 2 * hh - 6:
                c = mix(c, hexc("#8A90A8"), 0.55)
            return c
        cv.paint((cx - hw - 1, top_y - 1, cx + hw + 1, top_y + 2 * hh + 1), tyre)


# ---- the six trails ---------------------------------------------------------------------------

def skid(cv):
    dark, light = hexc("#1B1D25", 0.92), hexc("#2F3240", 0.85)

    def at(v, d):
        # Chevron tread pressed into the mark.
        phase = (v * 34 + abs(d) * 1.6) % 1.0
        return dark if phase < 0.58 else light
    draw_band(cv, at)


def rainbow(cv):
    stripes = [hexc(c) for c in ("#FF4D5E", "#FF9A3C", "#FFD93D", "#4CD27A", "#3DA5FF", "#8B5CFF")]

    def at(v, d):
        k = min(5, int((d + 1) / 2 * 6))
        c = stripes[k]
        # A gloss in the middle of every stripe.
        f = ((d + 1) / 2 * 6) % 1.0
        return mix(c, (1, 1, 1, 1), 0.28 * (1 - abs(f - 0.5) * 2) ** 2)
    draw_band(cv, at)


def flames(cv):
    glow = hexc("#FF7A1F")
    draw_band(cv, lambda v, d: (glow[0], glow[1], glow[2], 0.55 * (1 - d * d)))
    for x, y, v, side in stamps(0.075):
        s = scale(v) * (0.45 + 0.55 * age_fade(v))
        w, h = 0.13 * half_width(v), 46 * s * (0.8 + 0.3 * ((side + int(v * 40)) % 2))
        fade = age_fade(v)
        for c, k in ((hexc("#E8381C"), 1.0), (hexc("#FF8A1F"), 0.72), (hexc("#FFE14D"), 0.42)):
            col = (c[0], c[1], c[2], fade)
            cv.paint((x - w * 2, y - h * 1.1, x + w * 2, y + w),
                     lambda px, py, x=x, y=y, w=w * k, h=h * k, col=col: col if flame(px, py, x, y, w, h) else None)


def sparkles(cv):
    glow = hexc("#FFE27A")
    draw_band(cv, lambda v, d: (glow[0], glow[1], glow[2], 0.42 * (1 - d * d)))
    for n, (x, y, v, side) in enumerate(stamps(0.06)):
        s = scale(v)
        jitter = ((n * 37) % 11 - 5) * 1.6 * s
        r = (11 + (n * 5) % 9) * s
        fade = age_fade(v)
        cx, cy = x + jitter, y - 6 * s - ((n * 13) % 7) * s
        cv.paint((cx - r * 1.6, cy - r * 1.6, cx + r * 1.6, cy + r * 1.6),
                 lambda px, py, cx=cx, cy=cy, r=r, fade=fade: (1.0, 0.86, 0.35, 0.35 * fade)
                 if math.hypot(px - cx, py - cy) <= r * 0.75 else None)
        cv.paint((cx - r, cy - r, cx + r, cy + r),
                 lambda px, py, cx=cx, cy=cy, r=r, fade=fade: mix(hexc("#FFFFFF", fade), hexc("#FFD23F", fade),
                                                                   smooth(0, r, abs(px - cx) + abs(py - cy)))
                 if star(px, py, cx, cy, r) else None)


def smoke(cv):
    for n, (x, y, v, side) in enumerate(stamps(0.12, start=0.16)):
        old = 1 - v
        s = scale(v)
        fade = age_fade(v)
        for k, (ox, oy, rr) in enumerate(((-0.5, 0.1, 0.8), (0.45, 0.0, 0.72), (0.0, -0.45, 0.9))):
            # Older smoke has grown and risen.
            r = (11 + 17 * old) * s * rr
            cx = x + ox * r * 1.1
            cy = y - (4 + 16 * old) * s + oy * r

            def puff(px, py, cx=cx, cy=cy, r=r, fade=fade):
                d = math.hypot(px - cx, py - cy) / r
                if d > 1:
                    return None
                # Lit from the upper left: the puff's round shape.
                nx, ny = (px - cx) / r, (py - cy) / r
                light = clamp01(0.55 - 0.45 * nx - 0.55 * ny)
                c = mix(hexc("#A9AFC2"), hexc("#FFFFFF"), light)
                return (c[0], c[1], c[2], (0.88 - 0.45 * d * d) * fade)
            cv.paint((cx - r, cy - r, cx + r, cy + r), puff)


def hearts(cv):
    for n, (x, y, v, side) in enumerate(stamps(0.13)):
        size = 0.15 * half_width(v) * (0.85 + 0.3 * ((n * 7) % 3) / 2)
        fade = age_fade(v)
        for colour, k, dy in ((hexc("#C2255C"), 1.0, 2.5 * scale(v)), (hexc("#FF5C9E"), 0.86, 0.0)):
            col = (colour[0], colour[1], colour[2], fade)
            cv.paint((x - size * 1.4, y - size * 1.2, x + size * 1.4, y + size * 1.4),
                     lambda px, py, x=x, y=y + dy, s=size * k, col=col: col if heart(px, py, x, y, s) else None)
        hx, hy, hr = x - size * 0.38, y - size * 0.22, size * 0.2
        cv.paint((hx - hr, hy - hr, hx + hr, hy + hr),
                 lambda px, py, hx=hx, hy=hy, hr=hr, fade=fade: (1, 1, 1, 0.8 * fade)
                 if ((px - hx) / hr) ** 2 + ((py - hy) / (hr * 0.7)) ** 2 <= 1 else None)


TRAILS = {"Skid": skid, "Flames": flames, "Sparkles": sparkles, "Rainbow": rainbow, "Smoke": smoke, "Hearts": hearts}


if __name__ == "__main__":
    import sys
    names = sys.argv[1:] or list(TRAILS)
    os.makedirs(OUT, exist_ok=True)
    for name in names:
        cv = Canvas(SIZE)
        draw_road(cv)
        TRAILS[name](cv)
        draw_tyres(cv)
        path = os.path.join(OUT, name + ".png")
        cv.write(path, cv.rows(HEIGHT))
        print(path)

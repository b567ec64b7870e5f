#!/usr/bin/env python3
"""Makes the sample OBJ models of content/media/models, with their MTL libraries and PNG textures.

- caisse: a textured crate (one material, no "o" statement, so it is shown in place over its code);
- maison: a house of three objects (walls and roof textured from a tex/ subfolder, a plain-coloured chimney);
- globe: a UV sphere with an equirectangular texture, its library named globe.obj.mtl (the "<mtl>" naming).

And the app's own treasure chest, in assets/models/coffre: a hollow wooden box bound with iron, a gold lock plate,
a heap of gold inside and a barrel lid as an object of its own ("Couvercle"), whose back lower edge is the hinge.
"""
import math
import os
import struct
import sys
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "media", "models")
CHEST = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "models", "coffre")


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b); rows from the top."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(bytes(pixel(x, y)))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(v)))


def wood(x, y):
    """Crate planks: horizontal boards with grain, a dark frame and a cross brace."""
    n = 128
    frame = x < 10 or y < 10 or x >= n - 10 or y >= n - 10
    brace = abs(x - y) < 7 or abs(x - (n - 1 - y)) < 7
    board = (y // 24) % 2
    grain = 18 * math.sin(x * 0.35 + math.sin(y * 0.7) * 2.0)
    base = (150, 100, 55) if board else (165, 112, 62)
    if frame or brace:
        base = (110, 70, 35)
    seam = y % 24 == 0
    k = 0.6 if seam else 1.0
    return (clamp((base[0] + grain) * k), clamp((base[1] + grain * 0.7) * k), clamp((base[2] + grain * 0.4) * k))


def bricks(x, y):
    row = y // 16
    offset = 16 if row % 2 else 0
    mortar = y % 16 < 2 or (x + offset) % 32 < 2
    if mortar:
        return (215, 210, 200)
    shade = ((x + offset) // 32 * 37 + row * 53) % 30
    return (180 - shade, 80 - shade // 2, 60 - shade // 3)


def tiles(x, y):
    row = y // 12
    offset = 8 if row % 2 else 0
    edge = y % 12 < 2 or (x + offset) % 16 < 1
    return (90, 30, 25) if edge else (160 - (row % 3) * 10, 55, 40)


def earth(width, height):
    def pixel(x, y):
        lon = x / width * 2 * math.pi
        lat = (0.5 - y / height) * math.pi
        if abs(lat) > 1.25:
            return (240, 246, 250)  # ice caps
        land = math.sin(lon * 2.0) * math.cos(lat * 3.0) + 0.6 * math.sin(lon * 5.0 + lat * 4.0) + 0.3 * math.cos(lon * 9.0 - lat * 7.0)
        grid = (x % (width // 12) == 0) or (y % (height // 6) == 0)
        if land > 0.55:
            green = 120 + int(40 * math.sin(lon * 13 + lat * 11))
            c = (70, green, 60) if abs(lat) < 0.9 else (150, 140, 110)
        else:
            c = (30, 90 + int(30 * math.cos(lat)), 170)
        return tuple(clamp(v * 0.8 + 40) for v in c) if grid else c
    return pixel


def chest_wood(x, y):
    """Vertical boards with grain, framed and crossed by iron bands with rivets."""
    n = 128
    band = x < 9 or x >= n - 9 or y < 9 or y >= n - 9 or abs(y - n // 2) < 5
    if band:
        rivet = (x % 21 in (4, 5, 6)) and (y % 59 in (3, 4, 5) or abs(y - n // 2) < 2)
        shade = 95 if rivet else 62 + (x * 3 + y) % 9
        return (shade, shade, shade + 6)
    board = x // 22
    grain = 16 * math.sin(y * 0.3 + math.sin(x * 0.9 + board) * 2.5)
    base = (128, 78, 40) if board % 2 else (142, 88, 46)
    k = 0.55 if x % 22 == 0 else 1.0
    return (clamp((base[0] + grain) * k), clamp((base[1] + grain * 0.6) * k), clamp((base[2] + grain * 0.3) * k))


class Obj:
    def __init__(self):
        self.lines = []
        self.v = 0
        self.vt = 0
        self.vn = 0

    def quad_box(self, name, material, x0, y0, z0, x1, y1, z1, uv_repeat=1.0):
        """An axis-aligned box, each face mapped to the whole texture (repeated uv_repeat times)."""
        if name:
            self.lines.append(f"o {name}")
        self.lines.append(f"usemtl {material}")
        faces = [
            [(x0, y0, z1), (x1, y0, z1), (x1, y1, z1), (x0, y1, z1)],  # front
            [(x1, y0, z0), (x0, y0, z0), (x0, y1, z0), (x1, y1, z0)],  # back
            [(x0, y0, z0), (x0, y0, z1), (x0, y1, z1), (x0, y1, z0)],  # left
            [(x1, y0, z1), (x1, y0, z0), (x1, y1, z0), (x1, y1, z1)],  # right
            [(x0, y1, z1), (x1, y1, z1), (x1, y1, z0), (x0, y1, z0)],  # top
            [(x0, y0, z0), (x1, y0, z0), (x1, y0, z1), (x0, y0, z1)],  # bottom
        ]
        r = uv_repeat
        for face in faces:
            for p in face:
                self.lines.append("v %.4f %.4f %.4f" % p)
            for uv in [(0, 0), (r, 0), (r, r), (0, r)]:
                self.lines.append("vt %.4f %.4f" % uv)
            a = self.v + 1
            t = self.vt + 1
            self.lines.append(f"f {a}/{t} {a + 1}/{t + 1} {a + 2}/{t + 2} {a + 3}/{t + 3}")
            self.v += 4
            self.vt += 4

    def roof(self, name, material, x0, x1, z0, z1, y0, y1):
        """A gable roof: two sloped faces and two gable triangles."""
        self.lines.append(f"o {name}")
        self.lines.append(f"usemtl {material}")
        zm = (z0 + z1) / 2
        pts = [(x0, y0, z1), (x1, y0, z1), (x1, y1, zm), (x0, y1, zm), (x1, y0, z0), (x0, y0, z0)]
        for p in pts:
            self.lines.append("v %.4f %.4f %.4f" % p)
        for uv in [(0, 0), (2, 0), (2, 1), (0, 1), (1, 1)]:
            self.lines.append("vt %.4f %.4f" % uv)
        v = self.v
        t = self.vt
        self.lines.append(f"f {v + 1}/{t + 1} {v + 2}/{t + 2} {v + 3}/{t + 3} {v + 4}/{t + 4}")
        self.lines.append(f"f {v + 5}/{t + 1} {v + 6}/{t + 2} {v + 4}/{t + 3} {v + 3}/{t + 4}")
        self.lines.append(f"f {v + 2}/{t + 1} {v + 5}/{t + 2} {v + 3}/{t + 5}")
        self.lines.append(f"f {v + 6}/{t + 1} {v + 1}/{t + 2} {v + 4}/{t + 5}")
        self.v += 6
        self.vt += 5

    def sphere(self, name, material, radius, stacks, slices):
        self.lines.append(f"o {name}")
        self.lines.append(f"usemtl {material}")
        for i in range(stacks + 1):
            lat = math.pi / 2 - i * math.pi / stacks
            for j in range(slices + 1):
                lon = j * 2 * math.pi / slices
                x = radius * math.cos(lat) * math.cos(lon)
                y = radius * math.sin(lat)
                z = -radius * math.cos(lat) * math.sin(lon)
                self.lines.append("v %.4f %.4f %.4f" % (x, y + radius, z))
                self.lines.append("vn %.4f %.4f %.4f" % (x / radius, y / radius, z / radius))
                self.lines.append("vt %.4f %.4f" % (j / slices, 1 - i / stacks))
        row = slices + 1
        for i in range(stacks):
            for j in range(slices):
                a = self.v + i * row + j + 1
                b = a + row
                self.lines.append(f"f {a}/{a}/{a} {b}/{b}/{b} {b + 1}/{b + 1}/{b + 1} {a + 1}/{a + 1}/{a + 1}")
        self.v += (stacks + 1) * row
        self.vt += (stacks + 1) * row

    def face(self, points, uvs, normal):
        """One polygon with its own corners, seen from the side its normal points to (corners counter-clockwise)."""
        for p in points:
            self.lines.append("v %.4f %.4f %.4f" % p)
        for uv in uvs:
            self.lines.append("vt %.4f %.4f" % uv)
        self.lines.append("vn %.4f %.4f %.4f" % normal)
        self.vn += 1
        corners = " ".join(f"{self.v + i + 1}/{self.vt + i + 1}/{self.vn}" for i in range(len(points)))
        self.lines.append(f"f {corners}")
        self.v += len(points)
        self.vt += len(uvs)

    def open_box(self, x0, y0, z0, x1, y1, z1, inside=False):
        """A box without its top, facing out, or facing in (the inside of a hollow box)."""
        faces = [
            ([(x0, y0, z1), (x1, y0, z1), (x1, y1, z1), (x0, y1, z1)], (0, 0, 1)),
            ([(x1, y0, z0), (x0, y0, z0), (x0, y1, z0), (x1, y1, z0)], (0, 0, -1)),
            ([(x0, y0, z0), (x0, y0, z1), (x0, y1, z1), (x0, y1, z0)], (-1, 0, 0)),
            ([(x1, y0, z1), (x1, y0, z0), (x1, y1, z0), (x1, y1, z1)], (1, 0, 0)),
            ([(x0, y0, z0), (x1, y0, z0), (x1, y0, z1), (x0, y0, z1)], (0, -1, 0)),
        ]
        uvs = [(0, 0), (1, 0), (1, 1), (0, 1)]
        for points, normal in faces:
            if inside:
                self.face(points[::-1], uvs[::-1], tuple(-c for c in normal))
            else:
                self.face(points, uvs, normal)

    def top(self, x0, z0, x1, z1, y):
        self.face([(x0, y, z1), (x1, y, z1), (x1, y, z0), (x0, y, z0)], [(0, 0), (1, 0), (1, 1), (0, 1)], (0, 1, 0))

    def ball(self, cx, cy, cz, r, stacks=6, slices=10):
        """A small sphere of flat facets."""
        def at(i, j):
            lat = math.pi / 2 - i * math.pi / stacks
            lon = j * 2 * math.pi / slices
            return (math.cos(lat) * math.cos(lon), math.sin(lat), -math.cos(lat) * math.sin(lon))
        for i in range(stacks):
            for j in range(slices):
                ring = [at(i, j), at(i + 1, j), at(i + 1, j + 1), at(i, j + 1)]
                n = tuple(sum(c) / 4 for c in zip(*ring))
                pts = [(cx + r * p[0], cy + r * p[1], cz + r * p[2]) for p in ring]
                self.face(pts, [(0, 0), (0, 1), (1, 1), (1, 0)], n)

    def barrel_lid(self, x0, x1, y, radius, segments=12):
        """Half a cylinder along x over the box's top, its two end caps and its flat underside."""
        def arc(k):
            a = k * math.pi / segments
            return (radius * math.cos(a), y + radius * math.sin(a), math.sin(a), math.cos(a))
        for k in range(segments):
            z0, y0, ny0, nz0 = arc(k)
            z1, y1, ny1, nz1 = arc(k + 1)
            v0, v1 = k / segments, (k + 1) / segments
            normal = (0, (ny0 + ny1) / 2, (nz0 + nz1) / 2)
            self.face([(x0, y0, z0), (x1, y0, z0), (x1, y1, z1), (x0, y1, z1)], [(0, v0), (1, v0), (1, v1), (0, v1)], normal)
            for x, sign in ((x1, 1), (x0, -1)):
                centre = (x, y, 0.0)
                pa, pb = (x, y0, z0), (x, y1, z1)
                tri = [centre, pb, pa] if sign > 0 else [centre, pa, pb]
                uv = [(0.5, 0.0)] + [(0.5 + p[2] / (2 * radius), (p[1] - y) / radius) for p in tri[1:]]
                self.face(tri, uv, (sign, 0, 0))
        self.face([(x0, y, -radius), (x1, y, -radius), (x1, y, radius), (x0, y, radius)], [(0, 0), (1, 0), (1, 1), (0, 1)], (0, -1, 0))

    def save(self, path, mtllib, header):
        with open(path, "w", newline="\n") as f:
            f.write(f"# {header}\n# Made by scripts/make-models.py\nmtllib {mtllib}\n")
            f.write("\n".join(self.lines) + "\n")


def save_mtl(path, materials):
    with open(path, "w", newline="\n") as f:
        f.write("# Made by scripts/make-models.py\n")
        for name, kd, texture in materials:
            f.write(f"\nnewmtl {name}\nKa 0.2 0.2 0.2\nKd {kd[0]:.3f} {kd[1]:.3f} {kd[2]:.3f}\nKs 0.05 0.05 0.05\nNs 10\nd 1\nillum 2\n")
            if texture:
                f.write(f"map_Kd {texture}\n")


def main():
    caisse = os.path.join(ROOT, "caisse")
    os.makedirs(caisse, exist_ok=True)
    write_png(os.path.join(caisse, "caisse.png"), 128, 128, wood)
    crate = Obj()
    crate.quad_box(None, "bois", -0.5, 0.0, -0.5, 0.5, 1.0, 0.5)
    crate.save(os.path.join(caisse, "caisse.obj"), "caisse.mtl", "Caisse en bois / wooden crate")
    save_mtl(os.path.join(caisse, "caisse.mtl"), [("bois", (1, 1, 1), "caisse.png")])

    maison = os.path.join(ROOT, "maison")
    write_png(os.path.join(maison, "tex", "murs.png"), 128, 128, bricks)
    write_png(os.path.join(maison, "tex", "toit.png"), 128, 128, tiles)
    house = Obj()
    house.quad_box("murs", "briques", -1.0, 0.0, -0.75, 1.0, 1.2, 0.75, uv_repeat=2.0)
    house.roof("toit", "tuiles", -1.1, 1.1, -0.85, 0.85, 1.2, 2.0)
    house.quad_box("cheminee", "pierre", 0.45, 1.4, -0.35, 0.7, 2.2, -0.1)
    house.save(os.path.join(maison, "maison.obj"), "maison.mtl", "Maison / house")
    save_mtl(os.path.join(maison, "maison.mtl"), [
        ("briques", (1, 1, 1), "tex/murs.png"),
        ("tuiles", (1, 1, 1), "tex/toit.png"),
        ("pierre", (0.45, 0.45, 0.5), None),
    ])

    globe = os.path.join(ROOT, "globe")
    write_png(os.path.join(globe, "terre.png"), 256, 128, earth(256, 128))
    sphere = Obj()
    sphere.sphere("globe", "terre", 1.0, 16, 32)
    sphere.save(os.path.join(globe, "globe.obj"), "globe.obj.mtl", "Globe terrestre / globe")
    save_mtl(os.path.join(globe, "globe.obj.mtl"), [("terre", (1, 1, 1), "terre.png")])

    make_chest()
    return 0


def make_chest():
    """The chest of the treasure game: 1.2 wide, 0.8 deep, its base 0.7 high, the lid's hinge at y 0.7, z -0.4."""
    os.makedirs(CHEST, exist_ok=True)
    write_png(os.path.join(CHEST, "coffre.png"), 128, 128, chest_wood)
    chest = Obj()
    w, d, h, t = 0.6, 0.4, 0.7, 0.06
    chest.lines.append("o Coffre")
    chest.lines.append("usemtl bois")
    chest.open_box(-w, 0.0, -d, w, h, d)
    chest.lines.append("usemtl dedans")
    chest.open_box(-w + t, t, -d + t, w - t, h, d - t, inside=True)
    chest.lines.append("usemtl fer")
    chest.top(-w, d - t, w, d, h)
    chest.top(-w, -d, w, -d + t, h)
    chest.top(-w, -d + t, -w + t, d - t, h)
    chest.top(w - t, -d + t, w, d - t, h)
    chest.lines.append("o Serrure")
    chest.lines.append("usemtl or")
    chest.open_box(-0.09, 0.42, d, 0.09, 0.64, d + 0.03)
    chest.top(-0.09, d, 0.09, d + 0.03, 0.64)
    chest.lines.append("o Tresor")
    chest.lines.append("usemtl or")
    chest.top(-w + t, -d + t, w - t, d - t, 0.5)
    for i, (x, z) in enumerate([(-0.35, -0.12), (-0.1, 0.1), (0.18, -0.08), (0.38, 0.12), (0.0, -0.2), (-0.3, 0.18), (0.3, -0.22)]):
        chest.ball(x, 0.5, z, 0.1 + 0.02 * (i % 3))
    chest.lines.append("o Couvercle")
    chest.lines.append("usemtl bois")
    chest.barrel_lid(-w, w, h, d)
    chest.save(os.path.join(CHEST, "coffre.obj"), "coffre.mtl", "Coffre au trésor / treasure chest")
    save_mtl(os.path.join(CHEST, "coffre.mtl"), [
        ("bois", (1, 1, 1), "coffre.png"),
        ("dedans", (0.5, 0.4, 0.35), "coffre.png"),
        ("fer", (0.32, 0.32, 0.36), None),
        ("or", (1.0, 0.78, 0.22), None),
    ])


if __name__ == "__main__":
    sys.exit(main())

#!/usr/bin/env python3
"""Writes a textured relief model (OBJ, MTL and a PNG texture) of about a given size.

The same script makes the large sample model of content/ and the files that bench/ and the tests import:
faces as triangles, quads or hexagons, with or without normals and texture coordinates, cut into groups,
objects and materials.

    scripts/make-large-model.py --out content/media/models/large --name relief --megabytes 4
    scripts/make-large-model.py --out /tmp/objbench --name quads-20 --megabytes 20 --faces quad --groups 8 --materials 4
"""
import argparse
import math
import os
import struct
import zlib


def height(x, z):
    """A hilly island: a few waves under a round falloff, deterministic."""
    r = math.hypot(x, z)
    island = max(0.0, 1.0 - r * r)
    waves = (0.35 * math.sin(3.1 * x + 0.7) * math.cos(2.3 * z - 0.4)
             + 0.18 * math.sin(7.3 * x * z + 1.1)
             + 0.09 * math.cos(11.0 * x - 5.0 * z)
             + 0.05 * math.sin(23.0 * z + 13.0 * x))
    return island * (0.45 + waves) - 0.05


def normal(x, z, e=1e-3):
    dx = (height(x + e, z) - height(x - e, z)) / (2 * e)
    dz = (height(x, z + e) - height(x, z - e)) / (2 * e)
    n = (-dx, 1.0, -dz)
    length = math.sqrt(sum(c * c for c in n))
    return tuple(c / length for c in n)


def write_png(path, size):
    """Colours by height: sea, sand, grass, rock, snow, with a little banding to show texture filtering."""
    rows = []
    for j in range(size):
        z = 1.0 - 2.0 * (j + 0.5) / size  # top row of the picture is v = 1, the far edge (z = 1)
        row = bytearray([0])
        for i in range(size):
            x = -1.0 + 2.0 * (i + 0.5) / size
            h = height(x, z)
            if h < 0.0:
                c = (30, 80, 160)
            elif h < 0.04:
                c = (220, 205, 150)
            elif h < 0.35:
                g = int(110 + 200 * h)
                c = (60, min(255, g), 50)
            elif h < 0.6:
                c = (120, 110, 100)
            else:
                c = (245, 245, 250)
            if (i // 16 + j // 16) % 2 == 0:
                c = tuple(max(0, v - 12) for v in c)
            row += bytes(c)
        rows.append(bytes(row))
    raw = zlib.compress(b"".join(rows), 9)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", raw))
        f.write(chunk(b"IEND", b""))


def write_obj(f, n, args, mtl_name):
    """An n × n grid of cells over [-1, 1]²; returns nothing, streams to f."""
    uvs = not args.no_uvs
    normals = not args.no_normals
    f.write("# relief model, %d x %d cells\n" % (n, n))
    if mtl_name:
        f.write("mtllib %s\n" % mtl_name)
    step = 2.0 / n
    for j in range(n + 1):
        z = -1.0 + j * step
        lines = []
        for i in range(n + 1):
            x = -1.0 + i * step
            lines.append("v %.5f %.5f %.5f\n" % (x, height(x, z), z))
        f.write("".join(lines))
    if uvs:
        for j in range(n + 1):
            f.write("".join("vt %.5f %.5f\n" % (i / n, j / n) for i in range(n + 1)))
    if normals:
        for j in range(n + 1):
            z = -1.0 + j * step
            f.write("".join("vn %.4f %.4f %.4f\n" % normal(-1.0 + i * step, z) for i in range(n + 1)))

    def corner(i, j):
        k = j * (n + 1) + i + 1
        if uvs and normals:
            return "%d/%d/%d" % (k, k, k)
        if uvs:
            return "%d/%d" % (k, k)
        if normals:
            return "%d//%d" % (k, k)
        return str(k)

    bands = max(args.groups, args.objects, 1)
    band_rows = max(1, math.ceil(n / bands))
    for j in range(n):
        if j % band_rows == 0:
            b = j // band_rows
            if args.objects > 1 and b % max(1, bands // args.objects) == 0:
                f.write("o part_%d\n" % (b * args.objects // bands))
            if args.groups > 1:
                f.write("g band_%d\n" % b)
            f.write("usemtl %s\n" % material_name(b % max(1, args.materials)))
            f.write("s 1\n")
        lines = []
        if args.faces == "hex":
            # Two cells become one hexagon (counter-clockwise seen from above, y up); an odd last cell stays a quad.
            for i in range(0, n - 1, 2):
                ring = [(i, j), (i, j + 1), (i + 1, j + 1), (i + 2, j + 1), (i + 2, j), (i + 1, j)]
                lines.append("f " + " ".join(corner(a, c) for a, c in ring) + "\n")
            if n % 2:
                i = n - 1
                lines.append("f %s %s %s %s\n" % (corner(i, j), corner(i, j + 1), corner(i + 1, j + 1), corner(i + 1, j)))
        else:
            for i in range(n):
                a, b, c, d = corner(i, j), corner(i, j + 1), corner(i + 1, j + 1), corner(i + 1, j)
                if args.faces == "quad":
                    lines.append("f %s %s %s %s\n" % (a, b, c, d))
                else:
                    lines.append("f %s %s %s\nf %s %s %s\n" % (a, b, c, a, c, d))
        f.write("".join(lines))


def material_name(k):
    return "relief" if k == 0 else "relief_%d" % k


def write_mtl(path, args, texture):
    with open(path, "w", newline="\n") as f:
        for k in range(max(1, args.materials)):
            shade = 1.0 - 0.1 * (k % 4)
            f.write("newmtl %s\nKa 0 0 0\nKd %.2f %.2f %.2f\nd 1\n" % (material_name(k), shade, shade, shade))
            if texture:
                f.write("map_Kd %s\n" % texture)
            f.write("\n")


def bytes_per_cell(args):
    """Measures a small grid, to pick the resolution that gives the asked size."""
    import io
    small = 64
    buf = io.StringIO()
    write_obj(buf, small, args, "x.mtl")
    return len(buf.getvalue().encode()) / (small * small)


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--out", required=True, help="folder to write into (created)")
    p.add_argument("--name", default="relief", help="base name of the .obj, .mtl and .png")
    p.add_argument("--megabytes", type=float, default=4.0, help="approximate size of the OBJ")
    p.add_argument("--faces", choices=["tri", "quad", "hex"], default="tri")
    p.add_argument("--no-normals", action="store_true")
    p.add_argument("--no-uvs", action="store_true")
    p.add_argument("--groups", type=int, default=1, help="'g' bands of rows")
    p.add_argument("--objects", type=int, default=1, help="'o' objects (bands of groups)")
    p.add_argument("--materials", type=int, default=1, help="materials, used in turn by the bands")
    p.add_argument("--texture-size", type=int, default=512, help="PNG side in pixels; 0 for no MTL and no texture")
    args = p.parse_args()

    os.makedirs(args.out, exist_ok=True)
    n = max(2, int(math.sqrt(args.megabytes * 1e6 / bytes_per_cell(args))))
    texture = args.name + ".png" if args.texture_size > 0 else None
    mtl = args.name + ".mtl" if args.texture_size > 0 else None
    if texture:
        write_png(os.path.join(args.out, texture), args.texture_size)
        write_mtl(os.path.join(args.out, mtl), args, texture)
    obj_path = os.path.join(args.out, args.name + ".obj")
    with open(obj_path, "w", newline="\n", buffering=1 << 20) as f:
        write_obj(f, n, args, mtl)
    print("%s: %d x %d cells, %.1f MB" % (obj_path, n, n, os.path.getsize(obj_path) / 1e6))


if __name__ == "__main__":
    main()

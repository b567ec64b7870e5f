#!/usr/bin/env python3
"""Writes seeds the fuzzer has not seen: a folder a parser, a file a seed, drawn from a number.

None is taken from content/ or the test fixtures: descriptors of every kind with other values and languages, small
models of the shapes make-large-model.py writes plus the OBJ statements the samples never use, material libraries
with texture options, rich texts, course, chest and results codes, scripted inputs and box requests.

    bench/Ombrel.Fuzz/held-out-seeds.py --out /tmp/ombrel-held-out --seed 7
    dotnet run -c Release --project bench/Ombrel.Fuzz -- 1000000 "" /tmp/ombrel-held-out
"""
import argparse
import os
import random
import subprocess
import sys
import tempfile
import urllib.parse

TEXTS = [
    "Die Photosynthese wandelt Lichtenergie in chemische Energie um.",
    "Η φωτοσύνθεση μετατρέπει το φως σε χημική ενέργεια.",
    "التمثيل الضوئي يحول الضوء إلى طاقة",
    "光合成は光のエネルギーを化学エネルギーに変える。",
    "Ça déménage : l'œuf, la forêt, « guillemets » et l'été — fin…",
    "Emoji 🌋🦉 and a lone tab\tin the middle",
    "x" * 300,
    "",
]


def number(rng):
    return rng.choice(["0", "-0", "1e3", "-2.5", "3,5", "12345678901234567890", ".5", "5.", "NaN", "-Infinity", "0x10", " 7 ", str(rng.uniform(-500, 500))])


def descriptor(rng):
    kind = rng.choice(["ImageSeule", "ImageEtQCM", "ImageEtSon", "ImageEtQCMEtSon", "LivreSeul", "Videoseule", "3Dseul", ""])
    parts = [f"<{kind}>"] if kind else []
    for tag in ["PosX", "PosY", "PosZ", "PosC", "PosU", "PosV", "PosW", "Tra"]:
        if rng.random() < 0.8:
            parts.append(f"<{tag}>{number(rng)}</{tag}>")
    media = {
        "img": "{box}/media/images/" + rng.choice(["cycle-eau.jpg", "inconnue.png", "../../etc/passwd", "a b.jpg", ""]),
        "son": "{box}/media/sounds/" + rng.choice(["merle.mp3", "vide.ogg", "%2e%2e/x"]),
        "vid": "http://127.0.0.1:1/" + rng.choice(["v.mp4", "", "?a=b"]),
        "3DD": "{box}/media/models/" + rng.choice(["globe/globe.obj", "x.obj", ""]),
    }
    for tag, value in media.items():
        if rng.random() < 0.4:
            parts.append(f"<{tag}>{value}</{tag}>")
    if rng.random() < 0.6:
        parts.append(f"<texte>{rich(rng)}</texte>")
    if rng.random() < 0.5:
        parts.append(f"<question>{rng.choice(TEXTS)}</question>")
        for i in range(1, rng.randint(1, 5)):
            parts.append(f"<rep{i}>{rng.choice(TEXTS)[:40]}</rep{i}>")
        parts.append(f"<bonnerep>{rng.choice(['1', '4', '0', '9', 'deux'])}</bonnerep>")
    if kind == "LivreSeul":
        for i in range(1, rng.randint(2, 6)):
            parts.append(f"<page{i}>{rich(rng)}</page{i}>")
    if kind == "3Dseul":
        for tag in ["sca", "3RX", "3RY", "3RZ", "3TX"]:
            parts.append(f"<{tag}>{number(rng)}</{tag}>")
        parts += rng.sample(["<VR1>", "<LEF>", "<mtl>", "<RHS>", "<GPG>"], 2)
    if rng.random() < 0.2:
        parts.append(f"<{rng.choice(['PosX', 'img', 'texte'])}>")  # a tag left open
    if rng.random() < 0.2:
        rng.shuffle(parts)
    return ("\n" if rng.random() < 0.5 else "").join(parts)


def rich(rng):
    pieces = []
    for _ in range(rng.randint(1, 8)):
        text = rng.choice(TEXTS)[: rng.randint(0, 80)]
        tag = rng.choice(["b", "i", "u", "color=#1a237e", "color=red", "size=50%", "size=300%", "sprite=0", "unknown", "b><i", ""])
        if tag:
            pieces.append(f"<{tag}>{text}</{tag.split('=')[0]}>" if rng.random() < 0.8 else f"<{tag}>{text}")
        else:
            pieces.append(text)
    return rng.choice([" ", "\n", "\n\n", ""]).join(pieces)


def small_models(rng):
    """Models written by make-large-model.py at a few KB, in its four shapes, plus statements the samples never use."""
    script = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "scripts", "make-large-model.py")
    shapes = [["--faces", "tri"], ["--faces", "quad", "--no-uvs"], ["--faces", "hex", "--no-normals", "--objects", "3"], ["--faces", "quad", "--groups", "5", "--materials", "3"]]
    models = []
    with tempfile.TemporaryDirectory() as tmp:
        for i, shape in enumerate(shapes):
            subprocess.run([sys.executable, script, "--out", tmp, "--name", f"m{i}", "--megabytes", "0.004", "--texture-size", "0"] + shape,
                           check=True, stdout=subprocess.DEVNULL)
            with open(os.path.join(tmp, f"m{i}.obj"), encoding="utf-8") as f:
                models.append(f.read()[:4000])
    extra = [
        "v 0 0 0 1\nv 1 0 0 0.5\nv 0 1 0 1 0 0\nvp 0.5 0.5\nl 1 2 3\np 1\nf 1 2 3\n",
        "o a\ns 1\nv 0 0 0\nv 1 0 0\nv 1 1 0\nf -3 -2 -1\ns off\ng\nf 1/1/1 2/2/2 3/3/3\n",
        "mtllib a.mtl b.mtl\nusemtl\nv 0 0 0\nv 1 0 0\\\n  \nv 1 1 0\nf 1 2 3 1 2\ncurv 0 1 1 2\nend\n",
        "# only comments\n#\n\n\t\n",
        "v 1e38 1e38 1e38\nv -1e38 0 0\nv 0 1e-45 0\nf 1 2 3\nf 0 1 2\nf 4 5 6\n",
    ]
    return models + extra


def mtl(rng):
    lines = []
    for i in range(rng.randint(1, 4)):
        name = rng.choice([f"mat{i}", "with space", "é", ""])
        lines.append(f"newmtl {name}")
        lines.append(f"Kd {rng.random():.2f} {rng.random():.2f} {rng.random():.2f}")
        lines.append(rng.choice(["Ka 0 0 0", "Ks 1 1 1", "Ns 96", "illum 2", "d 0.5", "Tr 0.2", "Ni 1.45"]))
        option = rng.choice(["", "-s 2 2 1 ", "-o 0.5 0.5 ", "-clamp on ", "-bm 0.3 ", "-blendu off -blendv on ", "-mm 0 1 ", "-s "])
        texture = rng.choice(["tex.png", "dir/tex file.jpg", "C:\\tex.png", ""])
        lines.append(f"map_Kd {option}{texture}")
    return "\n".join(lines) + "\n"


def course(rng):
    answers = ";".join(rng.choice(["A", "B", "c", "d", "paris", "", "Ré", "x" * 30]) for _ in range(rng.randint(0, 12))) + ";"
    feedback = ";".join(rng.choice(["Bravo", "Non", "", "Presque ; pas"]) for _ in range(rng.randint(0, 12)))
    fields = [rng.choice(["c-9", "REF 2", "é", ""]), rng.choice(["Les Hiboux", "🦉", "", "a|b"]), answers, feedback,
              rng.choice(["on", "off", "1"]), rng.choice(["on", "off"]), rng.choice(["on", "off"]), rng.choice(["C3", ""]), rng.choice(["on", "off"])]
    return "|".join(fields[: rng.randint(5, 9)])


def chest(rng):
    answer = rng.choice(["trésor", "1789", "deux mots", "", "%", "a|b"])
    feedback = rng.choice(["Bien joué !", "https://example.test/suite?x=1&y=2", "", "http://", "ftp://x"])
    return urllib.parse.quote_plus(answer) + "|" + urllib.parse.quote_plus(feedback) if rng.random() < 0.8 else answer + "|" + feedback


def results(rng):
    n = rng.randint(0, 15)
    marks = ";".join(rng.choice(["0", "1", "2", "-1", ""]) for _ in range(n)) + ";"
    answers = ";".join(rng.choice(["A", "D", "lyon", "", "é"]) for _ in range(n)) + ";"
    times = ";".join(str(rng.randint(0, 100000)) for _ in range(n)) + ";"
    return "|".join(["R", marks, answers, str(rng.randint(-5, 99999)), rng.choice(["Renards", "", "|"]), times, rng.choice(["C1", ""])])


def script(rng):
    lines = []
    for _ in range(rng.randint(1, 12)):
        frame = rng.choice([str(rng.randint(0, 5000)), "-1", "1e3", "", "99999999999"])
        action = rng.choice(["tap 10 20", "type Bonjour à tous", "key Escape", "key F11", "drag 0 0 540 960", "rdrag 5 5 6 6",
                             "wheel 3", "tap", "type", "hold A", "release A", "key", "# note"])
        lines.append(f"{frame} {action}")
    return "\n".join(lines) + "\n"


def box(rng):
    path = rng.choice(["/media/models/globe/globe.obj", "/creator/data/OMB-/OMB-inconnu", "/augmentation/%2e%2e%2f", "/augmentation/OMB-lecture",
                       "/media/../codes/OMB-texte.txt", "/jeu/", "/sheet/", "/media/sounds/", "/jeudonneslive/jeu.php?course=&team=&data=",
                       "/pdf/examples/export.php?data=" + urllib.parse.quote(results(rng)), "//media//images//volcan.jpg", "/media/images/volcan.jpg?x=%00"])
    rng_range = rng.choice(["", "bytes=0-", "bytes=5-2", "bytes=-0", "bytes=0-1,3-4,6-", "items=0-5", "bytes=99999999999-"])
    return path + "\n" + rng_range


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--out", required=True)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--count", type=int, default=24, help="seeds a parser")
    args = parser.parse_args()
    rng = random.Random(args.seed)
    makers = {"descriptor": descriptor, "mtl": mtl, "rich": rich, "course": course, "chest": chest, "results": results, "script": script, "box": box}
    for key, make in makers.items():
        folder = os.path.join(args.out, key)
        os.makedirs(folder, exist_ok=True)
        for i in range(args.count):
            with open(os.path.join(folder, f"{i:03}.txt"), "w", encoding="utf-8") as f:
                f.write(make(rng))
    folder = os.path.join(args.out, "obj")
    os.makedirs(folder, exist_ok=True)
    for i, model in enumerate(small_models(rng)):
        with open(os.path.join(folder, f"{i:03}.obj"), "w", encoding="utf-8") as f:
            f.write(model)


if __name__ == "__main__":
    main()

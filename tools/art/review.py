"""Review pictures of the portrait played in the real app: before and after sheets of art fixes,
the wardrobe sheet (every catalogue item worn in turn), the portrait in windows of several
shapes and the dress-up menu's texts in English and Thai. It drives the app's wardrobe demo with a script of key presses and screenshots.

    /usr/bin/python3 tools/art/review.py --after APP_DIR [--before APP_DIR] [--before-shapes APP_DIR]
        [--before-text APP_DIR] [--out art/review]

APP_DIR is a built app folder (the one holding Quillbloom.Desktop.dll). The fix sheets compare
--before with --after; for art changes alone, --before is the after app with the earlier
pictures in its Assets/Resources. The window shapes compare --before-shapes (default --before)
with --after, and --before-text (default --before) the menu's Thai texts. Without --before only the wardrobe sheet and the window shapes of the after app
are made. Needs xvfb-run (or a
display), dotnet and Debian's python3-pil.
"""

import argparse
import json
import os
import re
import shutil
import subprocess
import tempfile

from PIL import Image, ImageDraw, ImageFont

HERE = os.path.dirname(os.path.abspath(__file__))
FONT = os.path.join(HERE, "..", "..", "src", "Quillbloom", "Assets", "Fonts", "NotoSans-Regular.ttf")
SIZES = [(540, 960), (1080, 1920)]

# Fix sheets: name, what the portrait wears (names of catalogue items, worn together in this
# order; the wardrobe's order must be kept), crop in fractions of the window (left, top, right,
# bottom), caption.
FIXES = [
    ("collar-shadow", [], (0.22, 0.62, 0.78, 0.82), "the collar's shadow lies on the shirt under its wings"),
    ("eye-corners", [], (0.2, 0.32, 0.8, 0.46), "eye whites end inside the lash line, with a closing inner-corner stroke"),
    ("cardigan", ["ZLcardigan"], (0.2, 0.6, 0.8, 0.86), "the cardigan rises to the neck over the collar; no flat bar"),
    ("jacket", ["ZLjacket"], (0.2, 0.6, 0.8, 0.86), "the jacket's neckline and lapels start at the neck"),
    ("sailor", ["t_sailor"], (0.2, 0.6, 0.8, 0.86), "the sailor top's insert is finished, with a neckerchief knot"),
    ("beanie", ["ctbeanie"], (0.08, 0.08, 0.92, 0.6), "the beanie's brim wraps the head and sits on the hair"),
    ("hat-hair", ["ctband"], (0.08, 0.1, 0.92, 0.62), "under a hat the side locks end in strands, as hair does"),
    ("earrings", ["earing1"], (0.04, 0.36, 0.5, 0.66), "earrings show between the strands of the default side lock"),
    ("earrings-short-hair", ["bh8", "b_01", "earing1"], (0.04, 0.3, 0.5, 0.62), "earrings on short hair"),
]

# Items whose white-on-white reading is compared at the default portrait's size.
WHITES = ["BOW", "BOW2", "BOWtails", "overalls", "ZLcardigan", "ZLjacket", "chsf", "ctband", "ctbeanie",
          "ctpuff", "ctcr", "eearbear", "eearbunny", "eearcat", "eearfox", "hdphones", "hedevil", "hesheep"]

# Window shapes: 9:21 portrait, the reference 9:16, a landscape 3:2 and 16:9.
SHAPES = [(411, 960), (540, 960), (900, 600), (1280, 720)]


def font(size):
    try:
        return ImageFont.truetype(FONT, size)
    except OSError:
        return ImageFont.load_default()


def run_app(app, lines, size, workdir, demo="wardrobe", language=None):
    script = os.path.join(workdir, "script.txt")
    with open(script, "w") as fh:
        fh.write("\n".join(["frames 3"] + lines + ["quit"]) + "\n")
    data = tempfile.mkdtemp(dir=workdir)
    if language is not None:
        # A stored language, and the tutorial already seen.
        entries = {"Lang": {"type": "int", "value": language}, "intro": {"type": "int", "value": 1}}
        with open(os.path.join(data, "settings.json"), "w") as fh:
            json.dump({"format": "quillbloom-settings", "version": 1, "entries": entries}, fh)
    log = os.path.join(workdir, "log.txt")
    dll = next(os.path.join(app, n) for n in ("Quillbloom.Desktop.dll", "Quillbloom.dll") if os.path.exists(os.path.join(app, n)))
    cmd = ["dotnet", dll] + (["--demo", demo] if demo else []) + [ "--script", script,
           "--fixed-dt", "0.0416667", "--seed", "1", "--data-dir", data, "--log", log,
           "--size", f"{size[0]}x{size[1]}"]
    if not os.environ.get("DISPLAY"):
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 2000x2100x24"] + cmd
    subprocess.run(cmd, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=600)
    with open(log) as fh:
        return fh.read()


def wardrobe_order(app, workdir):
    """The item names in the order the wardrobe demo puts them on."""
    log = run_app(app, ["key Tab", "frames 1"] * 160, (270, 480), workdir)
    return re.findall(r"wearing (\S+) as ", log)


def dress_lines(order, names, shot):
    """Tab presses that put on `names` (in wardrobe order), keeping each on, then a shot."""
    lines, at = [], 0
    for i, name in enumerate(names):
        target = order.index(name) + 1
        while at < target:
            lines += ["key Tab", "frames 1"]
            at += 1
        if i < len(names) - 1:
            lines += ["key Enter", "frames 1"]
    return lines + ["frames 2", f"shot {shot}"]


def labelled(img, text, width):
    out = Image.new("RGB", (width, img.height + 40), (34, 36, 44))
    out.paste(img, ((width - img.width) // 2, 40))
    ImageDraw.Draw(out).text((10, 8), text, fill=(235, 235, 240), font=font(22))
    return out


def row(images, gap=12, bg=(255, 255, 255)):
    w = sum(i.width for i in images) + gap * (len(images) - 1)
    h = max(i.height for i in images)
    out = Image.new("RGB", (w, h), bg)
    x = 0
    for i in images:
        out.paste(i, (x, 0))
        x += i.width + gap
    return out


def column(images, gap=12, bg=(255, 255, 255)):
    w = max(i.width for i in images)
    h = sum(i.height for i in images) + gap * (len(images) - 1)
    out = Image.new("RGB", (w, h), bg)
    y = 0
    for i in images:
        out.paste(i, (0, y))
        y += i.height + gap
    return out


def fix_sheets(before, after, order, out, work):
    for name, items, crop, caption in FIXES:
        cols = []
        for label, app in (("before", before), ("after", after)):
            shots = []
            for size in SIZES:
                shot = os.path.join(work, f"{name}-{label}-{size[0]}.png")
                run_app(app, dress_lines(order, items, shot) if items else ["frames 2", f"shot {shot}"], size, work)
                img = Image.open(shot).convert("RGB")
                w, h = img.size
                part = img.crop((int(crop[0] * w), int(crop[1] * h), int(crop[2] * w), int(crop[3] * h)))
                scale = 520 / part.width
                shots.append(labelled(part.resize((520, int(part.height * scale))), f"{label}, {size[0]} x {size[1]}", 540))
            cols.append(column(shots))
        sheet = column([labelled(Image.new("RGB", (1, 1), (34, 36, 44)), caption, 1100), row(cols, 20)], 0)
        sheet.save(os.path.join(out, f"fix-{name}.png"))


def whites_sheet(before, after, order, out, work):
    cells = []
    for name in WHITES:
        pair = []
        for label, app in (("before", before), ("after", after)):
            shot = os.path.join(work, f"white-{name}-{label}.png")
            run_app(app, dress_lines(order, [name], shot), (540, 960), work)
            pair.append(Image.open(shot).convert("RGB").resize((270, 480)))
        cells.append(labelled(row(pair, 4), name, 560))
    rows = [row(cells[i:i + 3], 12) for i in range(0, len(cells), 3)]
    column(rows).save(os.path.join(out, "fix-white-on-white.png"))


def wardrobe_sheet(app, order, out, work):
    lines = []
    for i in range(len(order)):
        lines += ["key Tab", "frames 2", f"shot {os.path.join(work, f'ward-{i:03}.png')}"]
    run_app(app, lines, (540, 960), work)
    cells = [labelled(Image.open(os.path.join(work, f"ward-{i:03}.png")).convert("RGB").resize((180, 320)), n, 190)
             for i, n in enumerate(order)]
    rows = [row(cells[i:i + 12], 4) for i in range(0, len(cells), 12)]
    column(rows, 4).save(os.path.join(out, "wardrobe.png"))


def shapes_sheet(apps, order, out, work):
    lines = []
    for label, app in apps:
        for background in (False, True):
            shots = []
            for size in SHAPES:
                shot = os.path.join(work, f"shape-{label}-{background}-{size[0]}.png")
                script = (dress_lines(order, ["bgclouds"], shot) if background else ["frames 2", f"shot {shot}"])
                run_app(app, script, size, work)
                img = Image.open(shot).convert("RGB")
                k = 480 / img.height
                shots.append(labelled(img.resize((int(img.width * k), 480)), f"{size[0]} x {size[1]}", int(img.width * k)))
            lines.append(labelled(row(shots, 16), label + (", with a background picture" if background else ""),
                                  sum(s.width for s in shots) + 16 * 3))
    column(lines).save(os.path.join(out, "window-shapes.png"))


def text_sheet(before, after, out, work):
    """The dress-up menu in English and in Thai, before and after (Thai is language 5)."""
    cols = []
    for label, app, language in (("English", after, 0), ("Thai, before", before, 5), ("Thai, after", after, 5)):
        shots = []
        for size in SIZES:
            shot = os.path.join(work, f"text-{language}-{label[-5:]}-{size[0]}.png")
            run_app(app, ["doubletap %d %d" % (size[0] // 2, size[1] // 2), "wait 2.5", f"shot {shot}"], size, work,
                    demo=None, language=language)
            img = Image.open(shot).convert("RGB")
            w, h = img.size
            part = img.crop((0, int(0.53 * h), w, int(0.93 * h)))
            scale = 520 / part.width
            shots.append(labelled(part.resize((520, int(part.height * scale))), f"{label}, {size[0]} x {size[1]}", 540))
        cols.append(column(shots))
    caption = "Thai labels look as large as the other scripts at one font size"
    column([labelled(Image.new("RGB", (1, 1), (34, 36, 44)), caption, 1660), row(cols, 20)], 0).save(
        os.path.join(out, "fix-thai-text-size.png"))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--after", required=True)
    ap.add_argument("--before")
    ap.add_argument("--before-shapes")
    ap.add_argument("--before-text")
    ap.add_argument("--out", default=os.path.join(HERE, "..", "..", "art", "review"))
    args = ap.parse_args()
    os.makedirs(args.out, exist_ok=True)
    work = tempfile.mkdtemp(prefix="qb-review-")
    try:
        order = wardrobe_order(args.after, work)
        if args.before:
            fix_sheets(args.before, args.after, order, args.out, work)
            whites_sheet(args.before, args.after, order, args.out, work)
            shapes_sheet([("before", args.before_shapes or args.before), ("after", args.after)], order, args.out, work)
            text_sheet(args.before_text or args.before, args.after, args.out, work)
        else:
            shapes_sheet([("after", args.after)], order, args.out, work)
        wardrobe_sheet(args.after, order, args.out, work)
    finally:
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()

"""Contact sheets: every sprite of a folder on a checkerboard, with its name under it."""

import os

from PIL import Image, ImageDraw, ImageFont

CELL = 220
LABEL = 34
COLUMNS = 6
FONT_PATH = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Quillbloom", "Assets",
                         "Fonts", "NotoSans-Regular.ttf")

# Sheets of the face folders show each sprite in the colour the portrait starts with, so that
# white-on-white parts can be judged; the rest show the sprite as it is.
FOLDER_TINT = {
    "ebrows": (120, 84, 79),
    "b_": (120, 84, 79),
    "bh": (120, 84, 79),
    "l_ps": (237, 140, 148),
    "n_se": (255, 226, 211),
    "ey": (255, 226, 211),
}


def sheet_path(art, folder):
    return os.path.join(art, f"contact-sheet-{folder}.png")


def checker(w, h, a=(168, 172, 180), b=(150, 154, 162), step=16):
    img = Image.new("RGB", (w, h), a)
    d = ImageDraw.Draw(img)
    for y in range(0, h, step):
        for x in range((y // step) % 2 * step, w, 2 * step):
            d.rectangle([x, y, x + step - 1, y + step - 1], fill=b)
    return img


def tint(img, rgb):
    r, g, b, a = img.split()
    r = r.point(lambda v: v * rgb[0] // 255)
    g = g.point(lambda v: v * rgb[1] // 255)
    b = b.point(lambda v: v * rgb[2] // 255)
    return Image.merge("RGBA", (r, g, b, a))


def contact_sheet(art, res, folder):
    src = os.path.join(res, folder)
    if not os.path.isdir(src):
        return None
    names = sorted((f[:-4] for f in os.listdir(src) if f.endswith(".png")), key=str.upper)
    if not names:
        return None
    rows = (len(names) + COLUMNS - 1) // COLUMNS
    sheet = checker(COLUMNS * CELL, rows * (CELL + LABEL))
    draw = ImageDraw.Draw(sheet)
    try:
        font = ImageFont.truetype(FONT_PATH, 17)
    except OSError:
        font = ImageFont.load_default()
    for i, name in enumerate(names):
        img = Image.open(os.path.join(src, name + ".png")).convert("RGBA")
        w, h = img.size
        if folder in FOLDER_TINT:
            img = tint(img, FOLDER_TINT[folder])
        scale = min((CELL - 12) / w, (CELL - 12) / h, 1.0)
        thumb = img.resize((max(1, round(w * scale)), max(1, round(h * scale))), Image.LANCZOS)
        cx, cy = (i % COLUMNS) * CELL, (i // COLUMNS) * (CELL + LABEL)
        sheet.paste(thumb, (cx + (CELL - thumb.width) // 2, cy + (CELL - thumb.height) // 2), thumb)
        draw.rectangle([cx, cy + CELL, cx + CELL - 1, cy + CELL + LABEL - 1], fill=(40, 42, 48))
        label = f"{i} {name}  {w}x{h}"
        tw = draw.textlength(label, font=font)
        draw.text((cx + (CELL - tw) / 2, cy + CELL + 7), label, fill=(240, 240, 240), font=font)
    out = sheet_path(art, folder)
    sheet.quantize(colors=256, method=Image.Quantize.MEDIANCUT, dither=Image.Dither.NONE).save(
        out, optimize=True)
    return out

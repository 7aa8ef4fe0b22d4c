"""Rasterises art/<folder>/<name>.svg to Assets/Resources/<folder>/<name>.png at one pixel per
canvas unit, bleeds edge colours into transparent pixels, and renders the review sheets."""

import argparse
import os
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

import numpy as np
from PIL import Image

import sheets
import preview

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
ART = os.path.join(ROOT, "art")
RES = os.path.join(ROOT, "src", "Quillbloom", "Assets", "Resources")
NOT_SPRITES = {"preview", "icon"}

# The app's icon: art/icon/quillbloom.svg, with a simpler drawing of the same face for the
# sizes at which line art and small shapes would blur into each other.
ICON_SOURCES = os.path.join(ART, "icon")
ICON_OUT = os.path.join(ROOT, "src", "Quillbloom", "Assets", "Icon")
ICON_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
ICON_SMALL_UP_TO = 24


def sprite_folders():
    return sorted(
        d for d in os.listdir(ART)
        if os.path.isdir(os.path.join(ART, d)) and d not in NOT_SPRITES and not d.startswith(".")
    )


def svgs_in(folder):
    src = os.path.join(ART, folder)
    return sorted(f[:-4] for f in os.listdir(src) if f.endswith(".svg"))


def bleed(rgba):
    """Gives every fully transparent pixel the colour of the nearest visible edge, so that
    bilinear filtering and tinting never pull in black."""
    a = rgba[..., 3]
    # Nearly transparent pixels carry unreliable colour (it was divided by a tiny alpha), so
    # they take the bleed colour too; only clearly visible pixels are colour sources.
    known = a >= 8
    if known.all():
        return rgba
    if not known.any():
        out = rgba.copy()
        out[..., :3] = 255
        return out
    rgb = rgba[..., :3].astype(np.float32)
    w = (a.astype(np.float32) / 255.0) * known
    acc = rgb * w[..., None]
    # Push-pull: average visible colour over ever coarser blocks, then fill holes from the
    # coarsest level that has data. Cheap and gives smooth edge colours everywhere.
    levels = [(acc, w)]
    while max(levels[-1][1].shape) > 1:
        c, ww = levels[-1]
        h2, w2 = (c.shape[0] + 1) // 2 * 2, (c.shape[1] + 1) // 2 * 2
        cp = np.zeros((h2, w2, 3), np.float32)
        wp = np.zeros((h2, w2), np.float32)
        cp[: c.shape[0], : c.shape[1]] = c
        wp[: ww.shape[0], : ww.shape[1]] = ww
        c2 = cp.reshape(h2 // 2, 2, w2 // 2, 2, 3).sum(axis=(1, 3))
        w2_ = wp.reshape(h2 // 2, 2, w2 // 2, 2).sum(axis=(1, 3))
        levels.append((c2, w2_))
    fill_c, fill_w = levels[-1]
    colour = fill_c / np.maximum(fill_w, 1e-6)[..., None]
    for c, ww in reversed(levels[:-1]):
        up = np.repeat(np.repeat(colour, 2, axis=0), 2, axis=1)[: c.shape[0], : c.shape[1]]
        here = c / np.maximum(ww, 1e-6)[..., None]
        has = ww > 1e-6
        colour = np.where(has[..., None], here, up)
    out = rgba.copy()
    fill = ~known
    out[..., :3][fill] = np.clip(np.rint(colour[fill]), 0, 255).astype(np.uint8)
    return out


def rasterise(folder, name):
    svg = os.path.join(ART, folder, name + ".svg")
    png = os.path.join(RES, folder, name + ".png")
    os.makedirs(os.path.dirname(png), exist_ok=True)
    with tempfile.NamedTemporaryFile(suffix=".png", delete=False) as tmp:
        tmp_path = tmp.name
    try:
        subprocess.run(["rsvg-convert", "--format=png", "-o", tmp_path, svg], check=True,
                       capture_output=True)
        img = Image.open(tmp_path).convert("RGBA")
        arr = bleed(np.array(img))
        Image.fromarray(arr, "RGBA").save(png, optimize=True)
    except subprocess.CalledProcessError as e:
        raise RuntimeError(f"{svg}: {e.stderr.decode(errors='replace').strip()}") from e
    finally:
        os.unlink(tmp_path)
    return f"{folder}/{name}"


def icon_source(size):
    name = "quillbloom-small.svg" if size <= ICON_SMALL_UP_TO else "quillbloom.svg"
    return os.path.join(ICON_SOURCES, name)


def icon_path(size):
    return os.path.join(ICON_OUT, f"quillbloom-{size}.png")


def render_icons(everything):
    """Renders the icon at every size the window and the desktop's icon theme use; returns how many."""
    os.makedirs(ICON_OUT, exist_ok=True)
    done = 0
    for size in ICON_SIZES:
        svg, png = icon_source(size), icon_path(size)
        if not everything and os.path.exists(png) and os.path.getmtime(png) >= os.path.getmtime(svg):
            continue
        try:
            subprocess.run(["rsvg-convert", "--format=png", "-w", str(size), "-h", str(size), "-o", png, svg],
                           check=True, capture_output=True)
        except subprocess.CalledProcessError as e:
            raise RuntimeError(f"{svg}: {e.stderr.decode(errors='replace').strip()}") from e
        img = Image.open(png).convert("RGBA")
        Image.fromarray(bleed(np.array(img)), "RGBA").save(png, optimize=True)
        done += 1
    return done


def stale(folder, name, everything):
    svg = os.path.join(ART, folder, name + ".svg")
    png = os.path.join(RES, folder, name + ".png")
    return everything or not os.path.exists(png) or os.path.getmtime(svg) > os.path.getmtime(png)


def main():
    ap = argparse.ArgumentParser(description=__doc__)
    ap.add_argument("folders", nargs="*", help="only these art folders (default: all)")
    ap.add_argument("--all", action="store_true", help="rasterise every SVG, not only changed ones")
    ap.add_argument("--no-sheets", action="store_true", help="skip the contact sheets")
    ap.add_argument("--no-preview", action="store_true", help="skip the portrait previews")
    ap.add_argument("--no-icon", action="store_true", help="skip the app icon")
    args = ap.parse_args()

    folders = args.folders or sprite_folders()
    for f in folders:
        if not os.path.isdir(os.path.join(ART, f)):
            sys.exit(f"no such art folder: {f}")
    jobs = [(f, n) for f in folders for n in svgs_in(f) if stale(f, n, args.all)]
    failed = []
    with ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
        for fut in [pool.submit(rasterise, f, n) for f, n in jobs]:
            try:
                fut.result()
            except RuntimeError as e:
                failed.append(str(e))
    print(f"rasterised {len(jobs) - len(failed)} of {len(jobs)} changed sprites")
    for msg in failed:
        print("FAILED " + msg, file=sys.stderr)

    if not args.no_icon and not args.folders:
        print(f"rendered the icon at {render_icons(args.all)} sizes")

    changed = {f for f, _ in jobs}
    if not args.no_sheets:
        for f in folders:
            if f in changed or args.all or not os.path.exists(sheets.sheet_path(ART, f)):
                sheets.contact_sheet(ART, RES, f)
    if not args.no_preview:
        preview.render_all(ART, RES)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())

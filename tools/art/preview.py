"""Composes the portrait from the committed PNGs the way art/LAYOUT.md lays it out, at the
neutral pose, so that the parts can be judged together."""

import math
import os
import random

from PIL import Image

CANVAS = (1080, 1920)
HEAD = (726, 779.12)

SKIN = (1, 0.886, 0.827)
HAIR = (0.47, 0.33, 0.31)
LIPS = (0.93, 0.55, 0.58)
IRIS = (0.45, 0.55, 0.86)
WHITE = (1, 1, 1)
CAMERA = (0.86, 0.88, 0.93)


def head_anchor(x, y):
    return (0.5 + x / HEAD[0], 0.5 + y / HEAD[1])


class Node:
    """A rect transform as the engine has it, reduced to what the neutral pose needs: no
    rotation but the turn over the vertical axis and the tilt about the horizontal one."""

    def __init__(self, name, parent=None, anchor=(0.5, 0.5), pivot=(0.5, 0.5), size=(0, 0),
                 pos=(0, 0), sprite=None, tint=WHITE, mirror=None, tilt=0.0, natural=False,
                 stretch=False, alpha=1.0):
        self.name, self.parent, self.children = name, parent, []
        self.anchor, self.pivot, self.size, self.pos = anchor, pivot, size, pos
        self.sprite, self.tint, self.mirror, self.tilt = sprite, tint, mirror, tilt
        self.natural, self.stretch, self.alpha = natural, stretch, alpha
        if parent:
            parent.children.append(self)

    def add(self, name, **kw):
        return Node(name, self, **kw)

    def find(self, name):
        if self.name == name:
            return self
        for c in self.children:
            hit = c.find(name)
            if hit:
                return hit
        return None


def build(picks):
    """The portrait tree of LAYOUT.md. `picks` maps a slot to (folder, sprite name)."""
    root = Node("canvas", size=CANVAS)
    player = root.add("Player", stretch=True)
    bgh = player.add("bgHolder", stretch=True)
    bgh.add("bg", stretch=True, sprite=picks.get("bg"), tint=WHITE)
    bust = player.add("bust", pos=(0, -313.8))
    if not picks.get("hidehair"):
        bust.add("hair", pivot=(0.5, 1), pos=(0, 953.8), sprite=picks["hair"], tint=picks["hairc"],
                 natural=True)
    body = bust.add("body", size=(1264, 878), pos=(0, -207.2), sprite=("portrait", "body"),
                    tint=picks["skin"])
    outfit = body.add("outfit", pos=(0, -255.5))
    outfit.add("clothes", sprite=picks["clothes"], natural=True)
    head = bust.add("head", size=HEAD, pos=(0, 543.8), sprite=("portrait", "head"),
                    tint=picks["skin"], tilt=5)
    head.add("ear1", anchor=head_anchor(126.3, -311.85), size=(240, 250), pos=(288.5, 271.85),
             sprite=("portrait", "ear"), tint=picks["skin"], mirror=True)
    head.add("ear2", anchor=head_anchor(-111.3, -311.85), size=(240, 250), pos=(-303.5, 271.85),
             sprite=("portrait", "ear"), tint=picks["skin"], mirror=False)
    chin = head.add("chin", pivot=(0.5, 1), size=(640, 244.4), pos=(0, -140),
                    sprite=("portrait", "chin"), tint=picks["skin"])
    if picks.get("beard"):
        chin.add("beard", size=(680, 380), pos=(0, -20), sprite=picks["beard"], tint=picks["hairc"])
    for side, sx in (("L", -1), ("R", 1)):
        eye = head.add("eye" + side, anchor=head_anchor(0, 89), pos=(sx * 170.5, -119),
                       sprite=picks["white"], natural=True, mirror=sx < 0, tilt=7.5)
        eye.add("iris", pos=(-5.65, 11.2), sprite=picks["iris"], tint=picks["irisc"],
                natural=True, mirror=False)
        eye.add("eyelid", pos=(0, 34), sprite=picks["eyelid"], natural=True)
        eye.add("lashes", sprite=picks["lashes"], tint=picks["skin"], natural=True)
        eye.add("brow", pos=(8, 81), sprite=picks["brow"], tint=picks["hairc"], natural=True)
    head.add("blush", anchor=head_anchor(0, -30), pos=(0, -100), sprite=("portrait", "blush"),
             natural=True, alpha=picks.get("blush", 1.0))
    head.add("nose", anchor=head_anchor(0, 112.5), size=(352, 304), pos=(0, -234.5),
             sprite=picks["nose"], tint=picks["skin"], tilt=8.45)
    mouth = head.add("mouth", anchor=head_anchor(0, 153.8), size=(240, 132), pos=(0, -438.8),
                     tilt=9)
    mouth.add("lips", sprite=picks["lips"], tint=picks["lipsc"], natural=True)
    bangs = head.add("bangs", pivot=(0.5, 1), pos=(0, 410), sprite=picks["bangs"],
                     tint=picks["hairc"], natural=True, tilt=4.97)
    bangs.add("shine", anchor=(0.5, 1), pivot=(0.5, 1), pos=(0, -36),
              sprite=("portrait", "bangs_shine"), natural=True)
    for ex in picks.get("extras", ()):
        place_extra(root, ex)
    top = root.add("Top", stretch=True)
    top.add("watermark", anchor=(0, 0), pivot=(0, 0), size=(559.8, 1146.5), pos=(282.7, 78),
            sprite=("portrait", "watermark"))
    return root


BLUSH_ANCHOR = head_anchor(0, -30)


def place_extra(root, ex):
    """An extra layer as the portrait clones it: (template, parent, position, sprite, pair
    posX or None, draw position 'last' / 'first' / 'before:NAME' / 'after:NAME', turned)."""
    template, parent_name, pos, sprite, pair, where, turned = ex
    parent = root.find(parent_name)
    if parent is None:
        return
    anchor, pivot = ((0.5, 0.5), (0.5, 0.5)) if template != "blush" else (BLUSH_ANCHOR, (0.5, 0.5))
    made = []
    if pair is None:
        made.append(Node(sprite[1], None, anchor=anchor, pivot=pivot, pos=pos, sprite=sprite,
                         natural=True, mirror=None if not turned else "flip"))
    else:
        for sx in (-1, 1):
            made.append(Node(sprite[1] + str(sx), None, anchor=anchor, pivot=(0, pivot[1]),
                             pos=(sx * pair, pos[1]), sprite=sprite, natural=True,
                             mirror="flip" if sx < 0 else None))
    for n in made:
        n.parent = parent
        if where == "first":
            parent.children.insert(0, n)
        elif where.startswith("before:") or where.startswith("after:"):
            ref = where.split(":", 1)[1]
            idx = next((i for i, c in enumerate(parent.children) if c.name == ref), len(parent.children))
            parent.children.insert(idx + (1 if where.startswith("after:") else 0), n)
        else:
            parent.children.append(n)


class Composer:
    def __init__(self, res, scale=1.0):
        self.res, self.scale, self.cache = res, scale, {}
        w, h = round(CANVAS[0] * scale), round(CANVAS[1] * scale)
        self.img = Image.new("RGBA", (w, h), tuple(round(c * 255) for c in CAMERA) + (255,))

    def load(self, sprite):
        if sprite not in self.cache:
            path = os.path.join(self.res, sprite[0], sprite[1] + ".png")
            self.cache[sprite] = Image.open(path).convert("RGBA") if os.path.exists(path) else None
        return self.cache[sprite]

    def draw(self, node, origin=(0.0, 0.0), m=(1.0, 1.0), prect=None):
        """origin: world position of the parent's pivot; m: the parent's axis scales (x sign
        carries the turn over); prect: the parent's rect relative to its pivot."""
        img = self.load(node.sprite) if node.sprite else None
        size = node.size
        if node.natural and img is not None:
            size = img.size
        if prect is None:
            prect = (-CANVAS[0] / 2, -CANVAS[1] / 2, CANVAS[0], CANVAS[1])
        px, py, pw, ph = prect
        if node.stretch:
            size = (pw, ph)
            ref = (px + pw * node.pivot[0], py + ph * node.pivot[1])
        else:
            ref = (px + pw * node.anchor[0], py + ph * node.anchor[1])
        local = (ref[0] + node.pos[0], ref[1] + node.pos[1])
        world = (origin[0] + m[0] * local[0], origin[1] + m[1] * local[1])
        mx = m[0]
        if node.mirror is True:
            mx = -abs(m[0])
        elif node.mirror is False:
            mx = abs(m[0])
        elif node.mirror == "flip":
            mx = -m[0]
        my = m[1] * math.cos(math.radians(node.tilt))
        rect = (-node.pivot[0] * size[0], -node.pivot[1] * size[1], size[0], size[1])
        if img is not None and size[0] > 0 and size[1] > 0:
            self.paste(img, world, (mx, my), rect, node.tint, node.alpha)
        for c in node.children:
            self.draw(c, world, (mx, my), rect)

    def paste(self, img, world, m, rect, tint, alpha):
        x0, y0, w, h = rect
        xs = [world[0] + m[0] * x0, world[0] + m[0] * (x0 + w)]
        ys = [world[1] + m[1] * y0, world[1] + m[1] * (y0 + h)]
        left, right = min(xs), max(xs)
        bottom, top = min(ys), max(ys)
        s = self.scale
        pw, ph = max(1, round((right - left) * s)), max(1, round((top - bottom) * s))
        part = img.resize((pw, ph), Image.LANCZOS)
        if m[0] < 0:
            part = part.transpose(Image.FLIP_LEFT_RIGHT)
        if tint != WHITE or alpha != 1.0:
            r, g, b, a = part.split()
            r = r.point(lambda v: round(v * tint[0]))
            g = g.point(lambda v: round(v * tint[1]))
            b = b.point(lambda v: round(v * tint[2]))
            a = a.point(lambda v: round(v * alpha))
            part = Image.merge("RGBA", (r, g, b, a))
        sx = round((left + CANVAS[0] / 2) * s)
        sy = round((CANVAS[1] / 2 - top) * s)
        layer = Image.new("RGBA", self.img.size, (0, 0, 0, 0))
        layer.paste(part, (sx, sy))
        self.img = Image.alpha_composite(self.img, layer)


def default_picks():
    return {
        "hair": ("portrait", "backhair"), "hairc": HAIR, "skin": SKIN,
        "clothes": ("portrait", "clothes"), "white": ("portrait", "eyewhite"),
        "iris": ("portrait", "iris"), "irisc": IRIS, "eyelid": ("portrait", "eyelid"),
        "lashes": ("portrait", "eyelash"), "brow": ("portrait", "brow"),
        "nose": ("portrait", "nose"), "lips": ("portrait", "lips"), "lipsc": LIPS,
        "bangs": ("portrait", "bangs"),
    }


def compose(res, picks, scale=1.0):
    c = Composer(res, scale)
    c.draw(build(picks))
    return c.img


def names(res, folder):
    d = os.path.join(res, folder)
    if not os.path.isdir(d):
        return []
    return sorted((f[:-4] for f in os.listdir(d) if f.endswith(".png")), key=str.upper)


PALETTES = [
    ((1, 0.886, 0.827), (0.47, 0.33, 0.31), (0.93, 0.55, 0.58), (0.45, 0.55, 0.86)),
    ((0.96, 0.80, 0.70), (0.16, 0.14, 0.18), (0.80, 0.40, 0.42), (0.40, 0.30, 0.22)),
    ((0.78, 0.58, 0.45), (0.95, 0.85, 0.55), (0.70, 0.35, 0.35), (0.30, 0.62, 0.45)),
    ((1, 0.92, 0.88), (0.95, 0.62, 0.75), (0.95, 0.50, 0.62), (0.62, 0.38, 0.80)),
    ((0.55, 0.38, 0.30), (0.25, 0.20, 0.22), (0.62, 0.30, 0.32), (0.55, 0.35, 0.20)),
    ((1, 0.90, 0.84), (0.55, 0.75, 0.95), (0.90, 0.55, 0.60), (0.85, 0.35, 0.30)),
    ((0.92, 0.76, 0.64), (0.85, 0.42, 0.25), (0.85, 0.45, 0.45), (0.35, 0.55, 0.35)),
    ((0.98, 0.86, 0.78), (0.90, 0.90, 0.92), (0.85, 0.50, 0.58), (0.50, 0.72, 0.90)),
]


def variety(res, count=8, seed=7):
    """Several portraits that walk through the catalogue, for judging how parts combine."""
    rnd = random.Random(seed)
    cats = {k: names(res, f) for k, f in
            (("bangs", "b_"), ("hair", "bh"), ("brow", "ebrows"), ("lashes", "ey"),
             ("lips", "l_ps"), ("nose", "n_se"), ("bg", "bg"))}
    tiles = []
    for i in range(count):
        p = default_picks()
        skin, hair, lips, iris = PALETTES[i % len(PALETTES)]
        p.update(skin=skin, hairc=hair, lipsc=lips, irisc=iris)
        folder = {"bangs": "b_", "hair": "bh", "brow": "ebrows", "lashes": "ey", "lips": "l_ps",
                  "nose": "n_se", "bg": "bg"}
        for k, lst in cats.items():
            if lst:
                p[k] = (folder[k], lst[(i * 3 + rnd.randrange(len(lst))) % len(lst)])
        tiles.append(compose(res, p, scale=1 / 3))
    w, h = tiles[0].size
    cols = 4
    rows = (len(tiles) + cols - 1) // cols
    sheet = Image.new("RGBA", (cols * w, rows * h), (255, 255, 255, 255))
    for i, t in enumerate(tiles):
        sheet.paste(t, ((i % cols) * w, (i // cols) * h))
    return sheet


def render_all(art, res):
    out = os.path.join(art, "preview")
    os.makedirs(out, exist_ok=True)
    if not os.path.exists(os.path.join(res, "portrait", "head.png")):
        return
    neutral = compose(res, default_picks())
    neutral.convert("RGB").save(os.path.join(out, "neutral.png"), optimize=True)
    neutral.crop((120, 260, 960, 1180)).convert("RGB").save(os.path.join(out, "face.png"),
                                                             optimize=True)
    blink = default_picks()
    blink["lashes"] = ("portrait", "eyelash_blink")
    compose(res, blink).crop((220, 600, 860, 900)).convert("RGB").save(
        os.path.join(out, "blink.png"), optimize=True)
    variety(res).convert("RGB").save(os.path.join(out, "variety.png"), optimize=True)
    dressed(res).convert("RGB").save(os.path.join(out, "dressed.png"), optimize=True)


# Accessories placed by the rules the portrait applies when they are put on, to check that
# the layout's landing spots and the accessory pictures agree.
DRESSED = [
    [("blush", "head", (0, 0.83), ("clothes", "glasses_circle"), None, "last", False),
     ("brow", "ear1", (96.8, -102.5), ("guy", "earing1"), None, "last", True),
     ("brow", "ear2", (96.8, -102.5), ("guy", "earing1"), None, "last", True),
     ("clothes", "outfit", (-7.8, 486.5), ("clothes", "choker"), None, "before:clothes", False),
     ("blush", "head", (0, -124.67), ("xtra", "freckles"), None, "after:nose", False),
     ("blush", "head", (320.5, 170.4), ("xtra", "hrclip"), None, "after:bangs", False),
     ("blush", "head", (0, 336.5), ("xtra", "flower"), None, "last", False)],
    [("blush", "head", (0, 587.2), ("guy", "ctbeanie"), 0, "last", False),
     ("blush", "nose", (0, -111.4), ("guy", "mUstache"), None, "last", False),
     ("clothes", "outfit", (0, 284.2), ("guy", "chsf"), None, "last", False),
     ("brow", "ear2", (59.8, -13.2), ("guy", "EARRING3"), None, "last", False),
     ("blush", "head", (0, -121), ("xtra", "msk"), 0, "before:bangs", False)],
    [("blush", "head", (121.5, 485.8), ("xtra", "eearcat"), 121.5, "last", False),
     ("blush", "head", (22.3, -31.5), ("xtra", "UEye"), 22.3, "before:eyeL", False),
     ("blush", "head", (65, 22.9), ("xtra", "bronzer"), 65, "before:chin", False),
     ("blush", "nose", (0, 24.8), ("xtra", "bDaid"), 0, "last", False),
     ("blush", "head", (0, 452.1), ("xtra", "hdphones"), 0, "before:bangs", False),
     ("clothes", "outfit", (0, 0), ("clothes", "overalls"), None, "last", False)],
]


def dressed(res):
    tiles = []
    for i, extras in enumerate(DRESSED):
        p = default_picks()
        p["extras"] = extras
        if i == 1:
            p["beard"] = ("guy", "bEard")
            p["hidehair"] = True
        tiles.append(compose(res, p, scale=0.5).crop((0, 60, 540, 760)))
    w, h = tiles[0].size
    sheet = Image.new("RGBA", (w * len(tiles), h), (255, 255, 255, 255))
    for i, t in enumerate(tiles):
        sheet.paste(t, (i * w, 0))
    return sheet

"""Eyebrows, noses and lips."""

import math
import os

from svg import LINE, S1, S2, WHITE, Frame, P, blur, curve, doc, lin, rad, ribbon, write

ART = None
NOSE_INK = "#b98a80"


def put(folder, name, text):
    write(os.path.join(ART, folder, name + ".svg"), text)


def brow(points, widths, outline=True, strands=0, blunt=False):
    """A right eyebrow along `points` (brow coordinates: origin at the sprite centre, which sits
    at eye + (8, 81)); the stroke runs about 35 above the origin."""
    fr = Frame(110, 65)
    # A short, narrow lead-in rounds the brow's inner end.
    (x0, y0), (x1, y1) = points[0], points[1]
    lead = (x0 - (x1 - x0) * 0.08, y0 - (y1 - y0) * 0.08)
    points = [lead] + list(points)
    widths = [widths[0] * 0.45] + list(widths)
    pts = fr(points)
    d = ribbon(pts, widths, steps=12)
    body = [P(d, fill=WHITE)]
    # A darker lower edge gives the brow its weight.
    lower = ribbon(fr([(x, y - w * 0.28) for (x, y), w in zip(points, widths)]),
                   [w * 0.35 for w in widths], steps=12)
    body.append(P(lower, fill=S2))
    for k in range(strands):
        t = (k + 0.5) / strands
        i = min(int(t * (len(points) - 1)), len(points) - 2)
        u = t * (len(points) - 1) - i
        x = points[i][0] * (1 - u) + points[i + 1][0] * u
        y = points[i][1] * (1 - u) + points[i + 1][1] * u
        w = widths[i] * (1 - u) + widths[i + 1] * u
        s = ribbon(fr([(x - 6, y - w * 0.4), (x + 2, y + w * 0.1), (x + 10, y + w * 0.45)]),
                   [0.6, 2.0, 0.5], steps=4)
        body.append(P(s, fill=S2, opacity=0.9))
    if outline:
        body.append(P(d, stroke=LINE, sw=2))
    return doc(220, 130, body, blur("b", 1))


BROWS = {
    "eb_0": ([(-84, 26), (-40, 40), (10, 46), (58, 42), (96, 30)], [13, 14, 12, 8, 2.5]),
    "eb_1": ([(-84, 22), (-40, 40), (16, 54), (60, 50), (98, 28)], [12, 13, 11, 7, 2]),
    "eb_2": ([(-86, 30), (-40, 38), (12, 40), (60, 38), (96, 30)], [22, 22, 19, 14, 5]),
    "eb_3": ([(-80, 28), (-30, 48), (24, 58), (66, 48), (98, 22)], [6, 6.5, 5.5, 4, 1.5]),
    "eb_4": ([(-84, 46), (-44, 46), (6, 40), (56, 32), (94, 22)], [13, 13, 11, 8, 2.5]),
    "eb_5": ([(-84, 14), (-44, 28), (8, 42), (56, 48), (96, 42)], [15, 15, 13, 9, 3]),
    "eb_6": ([(-78, 34), (-64, 38), (-50, 39), (-36, 36)], [12, 24, 24, 10]),
    "eb_7": ([(-86, 28), (-42, 42), (10, 48), (58, 44), (98, 32)], [16, 16, 14, 9, 3]),
    "eb_8": ([(-84, 34), (-30, 38), (30, 38), (96, 32)], [6, 6, 5, 2]),
}


def nose(kind):
    """Noses are tinted with a shade of the skin, so they are drawn in their own warm tones at
    soft alpha. Nose coordinates: origin 11.7 below the 352 x 304 sprite centre; the tip is at
    y -48 from there."""
    fr = Frame(176, 152)
    body = []
    defs = blur("b", 3) + blur("b1", 1.2)
    ink = NOSE_INK

    def rib(pts, ws, a=0.85, col=None):
        body.append(P(ribbon(fr(pts), ws), fill=col or ink, opacity=a))

    def soft(pts, a=0.35):
        body.append(P(curve(fr(pts)), fill=ink, opacity=a, extra='filter="url(#b)"'))

    if kind == "n_0":  # small anime tip
        rib([(-8, -40), (2, -48), (14, -44)], [1, 4, 1])
        soft([(6, -10), (16, -30), (14, -46), (4, -44), (4, -26)], 0.25)
    elif kind == "n_1":  # button nose with nostrils
        rib([(-20, -42), (0, -52), (20, -42)], [1, 3.5, 1], 0.7)
        rib([(-24, -54), (-16, -58)], [2, 4], 0.8)
        rib([(16, -58), (24, -54)], [4, 2], 0.8)
        soft([(4, -20), (18, -36), (22, -48), (10, -46)], 0.28)
    elif kind == "n_2":  # straight bridge line
        rib([(10, 40), (14, 0), (14, -34), (6, -48), (-6, -48)], [0.5, 2.5, 3.5, 3, 1], 0.7)
        soft([(12, 40), (24, 0), (22, -40), (12, -36), (10, 0)], 0.25)
    elif kind == "n_3":  # pointed
        rib([(8, 20), (16, -20), (20, -44), (4, -50), (-8, -46)], [0.5, 2, 4, 3, 1], 0.8)
    elif kind == "n_4":  # wide, soft
        rib([(-40, -44), (-30, -54), (-12, -56)], [1, 4, 1], 0.7)
        rib([(12, -56), (30, -54), (40, -44)], [1, 4, 1], 0.7)
        rib([(-10, -60), (0, -62), (10, -60)], [1, 3, 1], 0.5)
        soft([(-40, -30), (0, -38), (40, -30), (30, -50), (0, -56), (-30, -50)], 0.22)
    elif kind == "n_5":  # tiny hook
        rib([(12, -28), (16, -44), (4, -50)], [1, 4, 1.5], 0.85)
    elif kind == "n_6":  # upturned
        rib([(4, -36), (14, -46), (2, -54), (-12, -50)], [1, 3.5, 3.5, 1], 0.8)
        rib([(-18, -56), (-12, -58)], [2.5, 3.5], 0.7)
        soft([(2, 10), (16, -20), (20, -42), (8, -40), (6, -10)], 0.2)
    elif kind == "n_7":  # fuller, with the bridge shaded
        soft([(-14, 60), (-20, 0), (-26, -40), (-10, -30), (-8, 10), (-6, 60)], 0.22)
        rib([(-36, -44), (-40, -54), (-26, -60), (-10, -58)], [1, 3, 3.5, 1], 0.75)
        rib([(10, -58), (26, -60), (40, -54), (36, -44)], [1, 3.5, 3, 1], 0.75)
        rib([(-6, -62), (0, -63), (6, -62)], [1, 2.5, 1], 0.6)
        soft([(20, 40), (30, -10), (34, -40), (24, -36), (18, 0)], 0.3)
    elif kind == "n_8":  # "L" line
        rib([(8, -4), (10, -40), (-6, -48)], [0.5, 3, 1], 0.8)
    # Clones hung under the nose keep the blush's anchors, whose reference point lies 11.7
    # below the nose rectangle's centre; the drawing sits that much lower to match them.
    return doc(352, 304, ['<g transform="translate(0 11.7)">', *body, "</g>"], defs)


def lips(kind):
    """Lips, tinted by the lips colour (main tone white). Lips coordinates: origin at the
    sprite centre on the mouth line; the sprite is 132 tall."""
    w = {"l_1": 240, "l_6": 250, "l_4": 180, "l_8": 180}.get(kind, 220)
    fr = Frame(w / 2, 66)
    body = []
    defs = blur("b", 2) + blur("b1", 1)

    def fill(pts, col, a=1.0, **kw):
        body.append(P(curve(fr(pts)), fill=col, opacity=a, **kw))

    def line(pts, ws, a=1.0, col=LINE):
        body.append(P(ribbon(fr(pts), ws), fill=col, opacity=a))

    def shine(x, y, rx, ry):
        X, Y = fr.pt(x, y)
        body.append(f'<ellipse cx="{X}" cy="{Y}" rx="{rx}" ry="{ry}" fill="#ffffff" opacity="0.9" filter="url(#b1)"/>')

    if kind == "l_0":  # soft small smile
        fill([(-42, 2), (-20, 12), (-6, 10), (0, 7), (6, 10), (20, 12), (42, 2), (20, 4), (0, 3), (-20, 4)], S1)
        fill([(-38, 0), (-18, -16), (0, -20), (18, -16), (38, 0), (18, -2), (0, -3), (-18, -2)], WHITE)
        fill([(-26, -6), (0, -18), (26, -6), (0, -12)], S1, 0.6)
        line([(-46, 6), (-30, 0), (0, -1), (30, 0), (46, 6)], [1, 3, 3.5, 3, 1])
        shine(8, -10, 7, 3)
    elif kind == "l_1":  # full, glossy
        fill([(-66, 0), (-40, 18), (-14, 22), (0, 17), (14, 22), (40, 18), (66, 0), (30, 4), (0, 3), (-30, 4)], S1)
        fill([(-62, 0), (-34, -26), (0, -34), (34, -26), (62, 0), (30, -4), (0, -5), (-30, -4)], WHITE)
        fill([(-40, -14), (0, -32), (40, -14), (0, -22)], S1, 0.7)
        line([(-68, 2), (-40, -2), (0, -3), (40, -2), (68, 2)], [1, 3.5, 4, 3.5, 1])
        body.append(P(curve(fr([(-62, 0), (-34, -26), (0, -34), (34, -26), (62, 0), (30, -4), (0, -5), (-30, -4)])), stroke=LINE, sw=2, opacity=0.45))
        shine(-14, -18, 12, 4); shine(16, 12, 8, 3)
    elif kind == "l_2":  # thin line
        line([(-40, 2), (-20, -1), (0, 0), (20, -1), (40, 2)], [1, 2.5, 3, 2.5, 1])
        fill([(-14, -10), (0, -13), (14, -10), (0, -8)], S1, 0.9)
    elif kind == "l_3":  # open smile
        fill([(-48, 6), (-24, -6), (0, -9), (24, -6), (48, 6), (30, -20), (0, -34), (-30, -20)], "#5f5f5f")
        fill([(-22, -22), (0, -32), (22, -22), (0, -18)], S2)
        line([(-50, 8), (-26, -4), (0, -6), (26, -4), (50, 8)], [1, 3, 3.5, 3, 1])
        line([(-32, -22), (0, -36), (32, -22)], [1, 2.2, 1], 0.7)
    elif kind == "l_4":  # pout
        fill([(-26, 0), (-14, 14), (0, 10), (14, 14), (26, 0), (0, 2)], S1)
        fill([(-24, -2), (-14, -18), (0, -22), (14, -18), (24, -2), (0, -4)], WHITE)
        line([(-28, 0), (0, -2), (28, 0)], [1, 3, 1])
        body.append(P(curve(fr([(-24, -2), (-14, -18), (0, -22), (14, -18), (24, -2), (0, -4)])), stroke=LINE, sw=2, opacity=0.5))
        shine(6, -12, 6, 3)
    elif kind == "l_5":  # cat mouth
        line([(-36, 8), (-22, -6), (-8, -4), (0, 4)], [1, 3, 3, 1])
        line([(0, 4), (8, -4), (22, -6), (36, 8)], [1, 3, 3, 1])
        fill([(-12, -10), (0, -14), (12, -10), (0, -7)], S1, 0.8)
    elif kind == "l_6":  # wide closed grin
        line([(-70, 14), (-50, 0), (-20, -10), (0, -12), (20, -10), (50, 0), (70, 14)], [1, 3, 3.5, 4, 3.5, 3, 1])
        fill([(-30, -18), (0, -26), (30, -18), (0, -20)], S1, 0.8)
        line([(-76, 18), (-68, 12)], [1, 2], 0.6)
        line([(68, 12), (76, 18)], [2, 1], 0.6)
    elif kind == "l_7":  # smirk
        line([(-40, -2), (-16, -4), (10, -1), (34, 10), (44, 20)], [1, 3, 3.5, 3, 1])
        fill([(-10, -12), (8, -14), (22, -8), (6, -8)], S1, 0.8)
    elif kind == "l_8":  # surprised "o"
        fill([(0, 18), (-16, 6), (-18, -12), (0, -24), (18, -12), (16, 6)], "#5f5f5f")
        fill([(-8, -14), (0, -20), (8, -14), (0, -11)], S2)
        body.append(P(curve(fr([(0, 20), (-18, 6), (-20, -12), (0, -26), (20, -12), (18, 6)])), stroke=LINE, sw=3))
    return doc(w, 132, body, defs)


def run(art):
    global ART
    ART = art
    for name, (pts, ws) in BROWS.items():
        put("ebrows", name, brow(pts, ws, strands=6 if name in ("eb_7", "eb_2") else 0))
    put("portrait", "brow", brow(*BROWS["eb_0"]))
    for k in ["n_0", "n_1", "n_2", "n_3", "n_4", "n_5", "n_6", "n_7", "n_8"]:
        put("n_se", k, nose(k))
    put("portrait", "nose", nose("n_0"))
    for k in ["l_0", "l_1", "l_2", "l_3", "l_4", "l_5", "l_6", "l_7", "l_8"]:
        put("l_ps", k, lips(k))
    put("portrait", "lips", lips("l_0"))

"""Eye whites, irises, eyelids, eyelashes (with the closed shapes) and the eye overlays."""

import math
import os

from svg import LINE, S1, S2, WHITE, Frame, P, blur, curve, doc, lin, rad, ribbon, sample, write

# Right eye, coordinates around the eye white's centre (y up).
TOP = [(-88, -6), (-72, 28), (-38, 53), (8, 62), (52, 52), (82, 30), (94, 12)]
BOTTOM = [(94, 12), (84, -18), (50, -44), (2, -53), (-44, -44), (-74, -24), (-88, -6)]
LASH_INK = "#3a2f33"
LASH_SOFT = "#6d5c61"
LID = "#9c6f7d"

ART = None


def put(folder, name, text):
    write(os.path.join(ART, folder, name + ".svg"), text)


def opening(grow=0.0):
    pts = TOP + BOTTOM[1:-1]
    if grow:
        pts = [(x * (1 + grow / 90), y * (1 + grow / 55)) for x, y in pts]
    return pts


def eyewhite():
    fr = Frame(100, 70)
    # The inner corner stays inside the lash line's inner end (x -88), so no white point shows
    # past it, open or half closed.
    d = curve(fr([(x * 0.94 if x < -60 else x, y) for x, y in opening(2)]))
    defs = (f'<clipPath id="w"><path d="{d}"/></clipPath>' + blur("b", 5))
    body = [
        P(d, fill=WHITE),
        '<g clip-path="url(#w)">',
        P(curve(fr([(-100, 70), (100, 70), (100, 18), (50, 34), (0, 40), (-50, 30), (-100, 10)])),
          fill=S1, extra='filter="url(#b)"'),
        P(curve(fr([(70, 30), (100, 30), (100, -30), (80, -10)])), fill=S1, extra='filter="url(#b)"'),
        "</g>",
        P(curve(fr(BOTTOM[1:-1]), closed=False), stroke=S2, sw=2.5),
    ]
    return doc(200, 140, body, defs)


def iris():
    fr = Frame(57.5, 52)
    cx, cy = 57.5, 52
    defs = (lin("ig", 0, 2, 0, 102, [(0, "#7e7e7e", 1), (0.45, "#c8c8c8", 1), (0.8, "#f4f4f4", 1),
                                     (1, "#ffffff", 1)])
            + rad("pg", cx, cy - 4, 30, [(0, "#2c2c2c", 1), (0.75, "#404040", 1), (1, "#5a5a5a", 1)])
            + blur("b", 1.2) + blur("b3", 3))
    body = [
        f'<ellipse cx="{cx}" cy="{cy}" rx="55" ry="50" fill="url(#ig)"/>',
    ]
    for k in range(22):
        a = math.radians(k * 360 / 22 + 4)
        x1, y1 = cx + 24 * math.cos(a), cy + 26 * math.sin(a)
        x2, y2 = cx + 50 * math.cos(a), cy + 45 * math.sin(a)
        body.append(f'<line x1="{x1:.1f}" y1="{y1:.1f}" x2="{x2:.1f}" y2="{y2:.1f}" '
                    f'stroke="#9a9a9a" stroke-width="2" stroke-linecap="round" opacity="0.45"/>')
    body += [
        f'<ellipse cx="{cx}" cy="{cy - 4}" rx="24" ry="28" fill="url(#pg)"/>',
        P(curve([(4, 40), (20, 12), (57, 2), (95, 12), (111, 40), (90, 30), (57, 24), (24, 30)]),
          fill="#4a4a4a", opacity=0.75, extra='filter="url(#b)"'),
        P(curve([(22, 78), (57, 94), (93, 78), (80, 90), (57, 99), (34, 90)]), fill=WHITE,
          opacity=0.9, extra='filter="url(#b3)"'),
        f'<ellipse cx="{cx}" cy="{cy}" rx="54" ry="49" fill="none" stroke="#4a4a4a" stroke-width="3"/>',
        f'<ellipse cx="38" cy="34" rx="13" ry="10" fill="#ffffff" transform="rotate(-20 38 34)"/>',
        f'<circle cx="78" cy="70" r="5" fill="#ffffff"/>',
    ]
    return doc(115, 104, body, defs)


def eyelid():
    # 230 x 130, centred on eye (0, 34).
    fr = Frame(115, 65 + 34)
    defs = lin("ls", 0, fr.pt(0, 66)[1], 0, fr.pt(0, 30)[1],
               [(0, LID, 0.55), (1, LID, 0)]) + blur("b", 2.5)
    band = [(-86, -2), (-70, 32), (-38, 58), (8, 68), (52, 57), (84, 34), (96, 14), (60, 26),
            (8, 36), (-40, 30)]
    crease = ribbon(fr([(-62, 66), (-20, 84), (30, 88), (72, 72), (98, 48)]), [0.8, 2.6, 3.2, 2.6, 0.8])
    body = [
        P(curve(fr(band)), fill="url(#ls)", extra='filter="url(#b)"'),
        P(crease, fill=LID, opacity=0.75),
    ]
    return doc(230, 130, body, defs)


def upper_band(thick, flick=(122, 34), flick2=None, lift=0.0, inner=6.5, top=None):
    """The upper lash line as one shape: its lower edge follows the top of the eye opening,
    its upper edge rises with the thickness towards the outer corner and sweeps into a flick."""
    base = top or TOP
    low = [(x, y - 1) for x, y in base]
    n = len(low)
    up = []
    for i, (x, y) in enumerate(low):
        t = i / (n - 1)
        # Thickest a little before the outer corner, then easing into the flick.
        w = inner + (thick - inner) * min(1.0, (t / 0.8)) ** 0.85
        if t > 0.8:
            w *= 1.0 - (t - 0.8) * 1.6
        up.append((x - 2 * t, y + w + lift * t))
    fx, fy = flick
    # The upper edge runs on into the flick; the lower edge meets it there in a point.
    outline = low + [(fx, fy)] + [((up[-1][0] + fx) / 2, (up[-1][1] + fy) / 2 + 2)] + up[::-1]
    shapes = [_poly_smooth(outline, sharp={0, n})]
    if flick2:
        a = low[-1]
        end = (a[0] + (flick2[0] - a[0]) * 0.7, a[1] + (flick2[1] - a[1]) * 0.7)
        shapes.append(ribbon([(a[0] - 8, a[1] + 2), ((a[0] + end[0]) / 2, (a[1] + end[1]) / 2 - 1), end],
                             [thick * 0.35, thick * 0.22, 0.6]))
    return shapes


def _poly_smooth(pts, sharp=()):
    """A closed path through pts, smooth except at the indices in `sharp`."""
    n = len(pts)
    d = f"M{pts[0][0]:.1f},{pts[0][1]:.1f}"
    for i in range(n):
        p0, p1, p2, p3 = pts[i - 1], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        t1 = (0, 0) if i in sharp else ((p2[0] - p0[0]) / 6, (p2[1] - p0[1]) / 6)
        t2 = (0, 0) if (i + 1) % n in sharp else ((p3[0] - p1[0]) / 6, (p3[1] - p1[1]) / 6)
        c1 = (p1[0] + t1[0], p1[1] + t1[1])
        c2 = (p2[0] - t2[0], p2[1] - t2[1])
        d += f" C{c1[0]:.1f},{c1[1]:.1f} {c2[0]:.1f},{c2[1]:.1f} {p2[0]:.1f},{p2[1]:.1f}"
    return d + " Z"


def lash_doc(shapes, soft=(), lid=None, extra_defs=""):
    fr = Frame(130, 110)
    body = []
    if lid:
        body.append(P(curve(fr(lid)), fill=WHITE))
    for s in soft:
        body.append(P(_frame_path(s, fr), fill=LASH_SOFT, opacity=0.9))
    for s in shapes:
        body.append(P(_frame_path(s, fr), fill=LASH_INK))
    return doc(260, 220, body, extra_defs)


def _frame_path(d, fr):
    # Ribbons are built in part coordinates; shift them into the sprite.
    out = []
    for tok in d.split(" "):
        if "," in tok:
            head = tok[0] if tok[0] in "MLC" else ""
            x, y = tok[len(head):].split(",")
            X, Y = fr.pt(float(x), float(y))
            out.append(f"{head}{X:.1f},{Y:.1f}")
        else:
            out.append(tok)
    return " ".join(out)


def hairs(points, length, angle0, angle1, width=3.0):
    out = []
    n = len(points)
    for i, (x, y) in enumerate(points):
        a = math.radians(angle0 + (angle1 - angle0) * i / max(1, n - 1))
        L = length * (0.7 + 0.3 * math.sin(math.pi * (i + 1) / (n + 1)))
        mid = (x + math.cos(a) * L * 0.5 + 2, y + math.sin(a) * L * 0.5)
        end = (x + math.cos(a) * L, y + math.sin(a) * L + 3)
        out.append(ribbon([(x, y), mid, end], [width, width * 0.6, 0.5], steps=5))
    return out


def inner_corner():
    """The short line that closes the eye's inner corner, from the upper lash line's inner end
    along the lower edge of the opening."""
    return [ribbon([(-90, -5), (-86, -13), (-79, -20), (-70, -26)], [3.2, 2.6, 1.6, 0.5])]


def lower_line(x0=-46, x1=90, w=2.6, dy=0.0):
    pts = [p for p in BOTTOM[::-1] if x0 <= p[0] <= x1 + 6]
    pts = [(x, y - 1 + dy) for x, y in pts]
    return [ribbon(pts, [0.6] + [w] * (len(pts) - 2) + [w * 1.3])]


def lashes(style):
    """Open lash shapes, from soft to dramatic."""
    s = style
    shapes, soft = [], []
    if s == "soft":
        shapes += upper_band(14, (116, 26))
        shapes += lower_line(-60, 88, 2.2)
    elif s == "natural":
        shapes += upper_band(25, (128, 38), (116, 10), inner=8)
        shapes += lower_line(-70, 90, 2.6)
        shapes += hairs([(96, 10), (88, -12)], 16, -10, -40, 3)
    elif s == "wing":
        shapes += upper_band(22, (142, 50), None, lift=4)
        shapes += lower_line(0, 92, 2.4)
    elif s == "dramatic":
        shapes += upper_band(24, (132, 42), (124, 14))
        shapes += hairs([(20, 74), (46, 68), (70, 56), (88, 42)], 26, 100, 30, 4)
        shapes += lower_line(-50, 92, 3)
        shapes += hairs([(30, -52), (55, -45), (76, -32)], 16, -100, -60, 3)
    elif s == "doll":
        shapes += upper_band(19, (122, 30), (114, 6))
        shapes += lower_line(-60, 92, 3.2)
        shapes += hairs([(-20, -54), (10, -55), (40, -50), (64, -40), (82, -26)], 20, -95, -60, 3.2)
    elif s == "thin":
        shapes += upper_band(9, (108, 22), inner=3)
        shapes += lower_line(-30, 86, 1.6)
    elif s == "cat":
        shapes += upper_band(22, (148, 60), (130, 22), lift=8)
        shapes += [ribbon([(10, -52), (50, -44), (84, -20), (112, 4), (128, 18)], [0.6, 2.4, 3, 2.6, 0.6])]
    elif s == "round":
        top = [(-86, -2), (-70, 34), (-36, 60), (8, 68), (52, 58), (80, 34), (90, 12)]
        shapes += upper_band(18, (114, 18), top=top)
        shapes += lower_line(-60, 90, 3.4)
    elif s == "lashy":
        shapes += upper_band(20, (126, 36), (118, 14))
        shapes += hairs([(-40, 60), (-10, 70), (20, 74), (48, 68), (72, 56), (90, 40)], 24, 110, 25, 3.5)
        shapes += lower_line(-30, 92, 2.6)
    shapes += inner_corner()
    soft += [ribbon([(-70, 26), (-36, 50), (8, 58), (50, 48), (80, 28)], [1, 3, 3.5, 3, 1])]
    return lash_doc(shapes, soft)


def closed(kind):
    """Closed-eye lashes: the lid (white, it takes the skin tint) covers the opening."""
    lid = opening(7)
    if kind == "half":
        # The upper lid has come half way down.
        lid = TOP + [(90, 6), (50, 10), (0, 12), (-50, 8), (-86, -4)]
        lid = [(x * 1.06, y + (8 if y > 20 else 4)) for x, y in lid]
        line = [(-88, -6), (-50, 8), (0, 12), (50, 10), (92, 8)]
        shapes = [ribbon(line + [(120, 22)], [3, 8, 12, 15, 16, 1])]
        shapes += lower_line(-20, 88, 2.4)
        shapes += inner_corner()
        return lash_doc(shapes, lid=lid)
    if kind == "blink":
        line = [(-86, -6), (-50, -26), (0, -34), (50, -26), (92, -6)]
        shapes = [ribbon(line + [(116, 6)], [3, 7, 10, 12, 12, 1])]
        shapes += hairs([(70, -18), (88, -8)], 14, -80, -40, 3)
        return lash_doc(shapes, lid=lid)
    if kind == "happy":
        line = [(-84, -14), (-48, 18), (0, 34), (50, 20), (90, -8)]
        shapes = [ribbon(line + [(108, -20)], [3, 10, 14, 14, 10, 1])]
        shapes += [ribbon([(80, 6), (100, 18), (116, 20)], [6, 4, 1])]
        return lash_doc(shapes, lid=lid)
    if kind == "squint":
        shapes = [ribbon([(86, 44), (20, 20), (-58, 4)], [1, 12, 4]),
                  ribbon([(-58, 0), (20, -16), (86, -34)], [4, 11, 1])]
        return lash_doc(shapes, lid=lid)
    raise ValueError(kind)


def se(kind):
    """Eye overlays in their own colours, centred on the iris."""
    w, h = 130, 120
    fr = Frame(w / 2, h / 2)
    body = []
    defs = blur("b", 1.5) + blur("b4", 4)
    if kind == "se1":
        body += [f'<ellipse cx="{fr.pt(-20, 22)[0]}" cy="{fr.pt(-20, 22)[1]}" rx="17" ry="13" fill="#ffffff" transform="rotate(-25 {fr.pt(-20, 22)[0]} {fr.pt(-20, 22)[1]})"/>',
                 f'<circle cx="{fr.pt(22, -20)[0]}" cy="{fr.pt(22, -20)[1]}" r="7" fill="#ffffff"/>',
                 f'<circle cx="{fr.pt(-4, 30)[0]}" cy="{fr.pt(-4, 30)[1]}" r="4" fill="#ffffff"/>']
    elif kind == "se4":
        for (x, y, r) in ((-18, 18, 18), (20, -18, 9), (26, 24, 6)):
            pts = []
            for k in range(8):
                a = math.radians(90 + k * 45)
                rr = r if k % 2 == 0 else r * 0.32
                pts.append((x + rr * math.cos(a), y + rr * math.sin(a)))
            body.append(P(curve(fr(pts), tension=0.3), fill="#fffbe8"))
    elif kind == "se5":
        heart = [(0, -26), (-22, -4), (-30, 14), (-20, 28), (-6, 26), (0, 16), (6, 26), (20, 28),
                 (30, 14), (22, -4)]
        body.append(P(curve(fr([(x, y - 2) for x, y in heart]), tension=0.8), fill="#ff5d8f", opacity=0.95))
        body.append(f'<ellipse cx="{fr.pt(-12, 16)[0]}" cy="{fr.pt(-12, 16)[1]}" rx="6" ry="4" fill="#ffffff"/>')
    elif kind == "se6":
        cx, cy = fr.pt(0, 4)
        body.append(f'<ellipse cx="{cx}" cy="{cy}" rx="38" ry="36" fill="none" stroke="#ffffff" stroke-width="5" opacity="0.8" stroke-dasharray="34 14"/>')
        body.append(f'<circle cx="{fr.pt(-18, 22)[0]}" cy="{fr.pt(-18, 22)[1]}" r="8" fill="#ffffff"/>')
    elif kind == "Se":
        body.append(P(curve(fr([(-44, -18), (-10, -36), (30, -32), (48, -12), (24, -22), (-14, -24)])),
                      fill="#ffffff", opacity=0.8, extra='filter="url(#b)"'))
        body.append(f'<ellipse cx="{fr.pt(-16, 22)[0]}" cy="{fr.pt(-16, 22)[1]}" rx="14" ry="18" fill="#ffffff"/>')
        body.append(f'<circle cx="{fr.pt(14, 30)[0]}" cy="{fr.pt(14, 30)[1]}" r="6" fill="#ffffff"/>')
    return doc(w, h, body, defs)


def xe(kind):
    w, h = 120, 110
    cx, cy = 60, 55
    if kind == "xe":
        defs = rad("g", cx, cy, 52, [(0, "#9fe8ff", 0.0), (0.55, "#7fd8ff", 0.25), (0.9, "#bff0ff", 0.5), (1, "#bff0ff", 0)])
    else:
        defs = rad("g", cx, cy + 22, 46, [(0, "#ffd27a", 0.6), (0.7, "#ff9a6a", 0.25), (1, "#ff9a6a", 0)], sy=0.7)
    body = [f'<ellipse cx="{cx}" cy="{cy}" rx="56" ry="52" fill="url(#g)"/>']
    return doc(w, h, body, defs)


def run(art):
    global ART
    ART = art
    put("portrait", "eyewhite", eyewhite())
    put("portrait", "iris", iris())
    put("portrait", "eyelid", eyelid())
    put("portrait", "eyelash", lashes("natural"))
    put("portrait", "eyelash_half", closed("half"))
    put("portrait", "eyelash_blink", closed("blink"))
    put("eye", "w_hites", eyewhite())
    put("eye", "iris", iris())
    put("eye", "eyelid", eyelid())
    for k in ("se1", "se4", "se5", "se6", "Se"):
        put("eye", k, se(k))
    for k in ("xe", "xe2"):
        put("eye", k, xe(k))
    for i, style in enumerate(["natural", "soft", "wing", "dramatic", "doll", "thin", "cat", "round", "lashy"]):
        put("ey", f"e_{i}", lashes(style))
    put("ey", "e_hpy", closed("happy"))
    put("ey", "e_sq", closed("squint"))

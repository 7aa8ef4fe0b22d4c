"""Bangs, their shine, and back hair. Coordinates are head coordinates (origin at the head
centre, y up); both kinds of sprite hang from the hair top at head y 410."""

import math
import os

from svg import LINE, S1, S2, S3, WHITE, Frame, P, blur, curve, doc, f, lin, mirror, ribbon, sample, write

ART = None


def put(folder, name, text):
    write(os.path.join(ART, folder, name + ".svg"), text)


def bow_segment(a, b, k):
    dx, dy = b[0] - a[0], b[1] - a[1]
    nx, ny = -dy, dx
    c1 = (a[0] + dx / 3 + nx * k, a[1] + dy / 3 + ny * k)
    c2 = (a[0] + 2 * dx / 3 + nx * k * 0.7, a[1] + 2 * dy / 3 + ny * k * 0.7)
    return c1, c2


def silhouette(fr, outer, edge, bow=0.12, round_notch=0.16):
    """outer: points from the left end of the lower edge over the top to its right end (head
    coordinates); edge: the lower edge from right to left. Lock ends (points lower than both
    neighbours) stay sharp; the notches between locks are rounded."""
    pts = fr(outer)
    d = curve(pts, closed=False)
    seq = [outer[-1]] + edge + [outer[0]]

    def seg(a, b, k):
        nonlocal d
        c1, c2 = bow_segment(a, b, k)
        C1, C2, Pp = fr.pt(*c1), fr.pt(*c2), fr.pt(*b)
        d += f" C{f(C1[0])},{f(C1[1])} {f(C2[0])},{f(C2[1])} {f(Pp[0])},{f(Pp[1])}"

    cur = seq[0]
    for i in range(1, len(seq)):
        p = seq[i]
        nxt = seq[i + 1] if i + 1 < len(seq) else None
        prev = seq[i - 1]
        notch = nxt is not None and p[1] > prev[1] and p[1] > nxt[1]
        if notch:
            a = (p[0] + (prev[0] - p[0]) * round_notch, p[1] + (prev[1] - p[1]) * round_notch)
            b = (p[0] + (nxt[0] - p[0]) * round_notch, p[1] + (nxt[1] - p[1]) * round_notch)
            seg(cur, a, bow)
            A, N, B = fr.pt(*a), fr.pt(*p), fr.pt(*b)
            d += f" C{f(N[0])},{f(N[1])} {f(N[0])},{f(N[1])} {f(B[0])},{f(B[1])}"
            cur = b
        else:
            seg(cur, p, bow)
            cur = p
    return d + " Z"


def lock_shading(fr, edge):
    """Cel shadow and strand lines along each lock: a shadow on the lock's right flank (light
    from the upper left) from the notch up towards the crown, and a fine strand line."""
    out = []
    for i in range(1, len(edge) - 1):
        p, a, b = edge[i], edge[i - 1], edge[i + 1]
        if not (p[1] < a[1] and p[1] < b[1]) or p[1] > 260:
            continue
        x, y = p
        root = (x * 0.62, 352 - abs(x) * 0.32)
        mid = (x * 0.8 + root[0] * 0.2 + 4, y + (root[1] - y) * 0.4)
        out.append(P(ribbon(fr([(x + 3, y + 10), (mid[0] + 10, mid[1]), (root[0] + 14, root[1])]),
                            [1, 16, 0.5]), fill=S1, opacity=0.9))
        out.append(P(ribbon(fr([(x + 2, y + 22), (mid[0] + 4, mid[1] + 10), (root[0] + 6, root[1] - 40)]),
                            [0.5, 6, 0.5]), fill=S2, opacity=0.7))
        out.append(P(ribbon(fr([(x - 6, y + 30), (mid[0] - 8, mid[1] + 20), (root[0] - 10, root[1] - 60)]),
                            [0.4, 2, 0.4]), fill=LINE, opacity=0.45))
    return out


CAP = [(0, 410), (130, 399), (245, 357), (326, 284), (372, 192), (388, 92), (386, -8)]


def bangs(W, H, edge_right, side=None, cap=CAP, sym=True, edge_left=None, bow=0.12,
          strands=None, waves=0.0):
    """Symmetric bangs from the right half of their lower edge (from the side lock's tip
    inwards to x = 0); `side` extends the cap down the cheek to the side lock's tip."""
    fr = Frame(W / 2, 410)
    right_outer = cap + (side or [])
    if waves:
        right_outer = [(x + waves * math.sin(y / 40.0) * (1 if y < 150 else 0), y) for x, y in right_outer]
    left_outer = mirror(right_outer)[::-1]
    outer = left_outer + right_outer[1:]
    if edge_left is None:
        edge_left = [(-x, y) for x, y in edge_right[::-1]]
        edge = edge_right + edge_left[1:]
    else:
        edge = edge_right + edge_left
    edge = edge[1:]  # the first point is the outer contour's last
    d = silhouette(fr, outer, edge[:-1], bow)
    return _finish(fr, W, H, d, [outer[-1]] + edge)


def zig(points):
    return points


# Lower edges, right half: side tip, then alternate notch / tip inwards, ending on x = 0.
STYLES = {
    # straight full fringe with side locks to the jaw
    # (each side lock parts at the ear lobe into two tapering strands of different lengths,
    # so an earring shows between them, and the hair ends as hair does under a hat, which
    # hides the back hair)
    "b_0": dict(W=840, H=760, side=[(380, -120), (376, -236), (368, -342)],
                edge=[(368, -342), (322, -116), (258, -282), (284, -60),
                      (300, 150), (272, 100),
                      (246, 166), (204, 90), (168, 160), (124, 104), (90, 168), (46, 86),
                      (0, 156)]),
    # the same fringe with short side locks
    "b_01": dict(W=840, H=560, side=[(376, -60), (352, -130)],
                 edge=[(352, -130), (304, -40), (300, 150), (272, 100), (246, 166), (204, 90),
                       (168, 160), (124, 104), (90, 168), (46, 86), (0, 156)]),
    # swept to one side
    "b_1": dict(W=840, H=700, side=[(378, -100), (356, -220), (338, -280)], asym=True,
                edge=[(338, -280), (290, -150), (296, 130), (262, 96), (226, 156), (160, 80),
                      (112, 160), (30, 70), (-30, 164), (-120, 104), (-172, 190), (-240, 150),
                      (-294, 200), (-292, -150), (-338, -280)]),
    # centre part, curtain bangs
    "b_2": dict(W=820, H=720, side=[(376, -110), (356, -230), (340, -300)],
                edge=[(340, -300), (292, -160), (290, 60), (252, 140), (210, 104), (150, 196),
                      (70, 236), (22, 246), (0, 268)]),
    # wide and fluffy
    "b_3": dict(W=900, H=700, cap=[(0, 410), (140, 404), (270, 366), (360, 292), (414, 196),
                                   (432, 90), (430, -10)],
                side=[(426, -110), (404, -220), (380, -270)], bow=0.2,
                edge=[(380, -270), (330, -130), (332, 110), (290, 96), (262, 150), (222, 86),
                      (186, 150), (140, 82), (104, 148), (56, 90), (0, 140)]),
    # short choppy anime locks
    "b_4": dict(W=820, H=600, side=[(378, -60), (360, -150)],
                edge=[(360, -150), (310, -30), (310, 170), (282, 120), (256, 176), (214, 96),
                      (176, 184), (136, 80), (96, 178), (52, 90), (0, 170)]),
    # wispy see-through fringe
    "b_5": dict(W=820, H=640, side=[(376, -100), (352, -200)], bow=0.06,
                edge=[(352, -200), (300, -80), (300, 160), (274, 100), (254, 190), (224, 110),
                      (200, 200), (160, 96), (136, 206), (100, 100), (70, 210), (30, 104),
                      (0, 210)]),
    # long side-swept lock over one eye
    "b_6": dict(W=840, H=780, side=[(378, -140), (360, -250), (344, -340)], asym=True,
                edge=[(344, -340), (294, -200), (298, 150), (262, 110), (232, 166), (190, 100),
                      (154, 176), (120, -60), (60, 40), (-20, 140), (-90, 196), (-150, 142),
                      (-210, 214), (-296, 190), (-292, -140), (-340, -300)]),
    # forehead bared, hair swept back
    "b_7": dict(W=800, H=520, cap=[(0, 410), (130, 400), (245, 358), (322, 290), (366, 200),
                                   (380, 100), (376, 0)],
                side=[(360, -90)], bow=0.08,
                edge=[(360, -90), (318, 20), (310, 150), (256, 214), (170, 246), (80, 258),
                      (24, 254), (0, 244)]),
    # blunt micro fringe
    "b_8": dict(W=820, H=600, side=[(376, -80), (350, -170)], bow=0.05,
                edge=[(350, -170), (300, -60), (300, 200), (250, 196), (230, 214), (180, 192),
                      (160, 212), (110, 190), (90, 210), (40, 190), (0, 208)]),
    # soft waves
    "b_9": dict(W=860, H=760, side=[(386, -110), (396, -200), (366, -290), (380, -340)], waves=8,
                bow=0.18,
                edge=[(380, -340), (320, -230), (306, 140), (270, 100), (238, 150), (196, 96),
                      (166, 160), (120, 94), (84, 150), (40, 96), (0, 146)]),
    # curly fringe
    "b_91": dict(W=880, H=700, side=[(400, -90), (412, -180), (390, -260)], bow=0.3,
                 cap=[(0, 412), (140, 404), (262, 364), (350, 290), (400, 196), (416, 92),
                      (410, -10)],
                 edge=[(390, -260), (340, -180), (326, 120), (290, 110), (262, 140), (230, 112),
                       (200, 146), (164, 110), (130, 148), (96, 110), (62, 146), (28, 112),
                       (0, 146)]),
    # curly fringe with long ringlets at the sides
    "b_911": dict(W=880, H=900, side=[(404, -120), (420, -230), (398, -330), (416, -420),
                                      (392, -480)], bow=0.3,
                  cap=[(0, 412), (140, 404), (262, 364), (350, 290), (400, 196), (416, 92),
                       (410, -10)],
                  edge=[(392, -480), (346, -380), (330, 120), (290, 110), (262, 140), (230, 112),
                        (200, 146), (164, 110), (130, 148), (96, 110), (62, 146), (28, 112),
                        (0, 146)]),
    # braided crown: a short fringe under a band of plaits
    "b_912": dict(W=840, H=620, side=[(378, -90), (358, -190)], braid=True,
                  edge=[(358, -190), (306, -80), (304, 170), (262, 136), (230, 176), (186, 126),
                        (150, 176), (104, 124), (66, 174), (24, 126), (0, 170)]),
    # M-shaped fringe with long side locks
    "b_920": dict(W=840, H=880, side=[(378, -150), (360, -280), (344, -420)],
                  edge=[(344, -420), (296, -260), (300, 130), (270, 90), (240, 140), (190, 60),
                        (140, 150), (96, 110), (60, 170), (30, 120), (0, 200)]),
    # asymmetric part with long wavy side locks
    "b_923": dict(W=860, H=900, side=[(386, -150), (398, -260), (372, -360), (384, -440)],
                  asym=True, bow=0.16,
                  edge=[(384, -440), (320, -320), (304, 140), (262, 92), (214, 164), (140, 66),
                        (90, 172), (10, 88), (-60, 192), (-130, 120), (-200, 212), (-250, 170),
                        (-304, 206), (-316, -300), (-380, -420)]),
}


def make_bangs(name):
    s = dict(STYLES[name])
    W, H = s.pop("W"), s.pop("H")
    edge = s.pop("edge")
    asym = s.pop("asym", False)
    braid = s.pop("braid", False)
    side = s.pop("side", None)
    cap = s.pop("cap", CAP)
    bow = s.pop("bow", 0.12)
    waves = s.pop("waves", 0.0)
    if asym:
        fr = Frame(W / 2, 410)
        right_outer = cap + side
        left_side = [(-x, y) for x, y in side]
        left_side[-1] = edge[-1]
        outer = mirror(cap)[::-1][:-1] + [(0, 410)]
        outer = left_side[::-1] + mirror(cap)[::-1][:-1] + cap + side
        # Outer runs from the left tip over the top to the right tip; the edge goes back.
        d = silhouette(fr, outer, edge[1:-1], bow)
        text = _finish(fr, W, H, d, [outer[-1]] + edge[1:-1] + [outer[0]])
    else:
        text = bangs(W, H, edge, side=side, cap=cap, bow=bow, waves=waves)
    if braid:
        text = text.replace("</svg>", _braid(W) + "</svg>")
    return text


def _finish(fr, W, H, d, edge):
    top = fr.pt(0, 300)[1]
    low = fr.pt(0, 90)[1]
    defs = (f'<clipPath id="bc"><path d="{d}"/></clipPath>' + blur("b", 3)
            + lin("dg", 0, top, 0, low, [(0, S1, 0), (1, S1, 1)])
            + lin("sg", 0, fr.pt(0, 60)[1], 0, fr.pt(0, -400)[1], [(0, S1, 0.6), (1, S2, 0.9)]))
    cx, cy = fr.pt(-60, 120)
    shade = [
        f'<rect x="0" y="{f(top)}" width="{f(W)}" height="{f(H)}" fill="url(#dg)"/>',
        f'<rect x="0" y="{f(fr.pt(0, 60)[1])}" width="{f(W)}" height="{f(H)}" fill="url(#sg)"/>',
        f'<path d="M0,0 H{f(W)} V{f(H)} H0 Z M{f(cx - 420)},{f(cy)} a420,330 0 1,0 840,0 a420,330 0 1,0 -840,0 Z" '
        f'fill="{S1}" fill-rule="evenodd" opacity="0.85" filter="url(#b)"/>',
    ]
    body = [P(d, fill=WHITE), '<g clip-path="url(#bc)">', *shade, *lock_shading(fr, edge), "</g>",
            P(d, stroke=LINE, sw=3.5)]
    return doc(W, H, body, defs)


def _braid(W):
    fr = Frame(W / 2, 410)
    out = []
    pts = sample([(-330, 210), (-200, 300), (0, 336), (200, 300), (330, 210)], 3)
    for i, (x, y) in enumerate(pts[:-1]):
        nx, ny = pts[i + 1]
        cx, cy = fr.pt((x + nx) / 2, (y + ny) / 2)
        ang = math.degrees(math.atan2(-(ny - y), nx - x))
        out.append(f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="30" ry="20" fill="#ffffff" stroke="{LINE}" '
                   f'stroke-width="3" transform="rotate({f(ang + (25 if i % 2 else -25))} {f(cx)} {f(cy)})"/>')
        out.append(f'<ellipse cx="{f(cx)}" cy="{f(cy + 6)}" rx="18" ry="6" fill="{S1}" '
                   f'transform="rotate({f(ang + (25 if i % 2 else -25))} {f(cx)} {f(cy)})"/>')
    return "".join(out)


def shine():
    # 560 x 190; its top is 36 below the bangs' top (head y 374). An arc of highlight across
    # the crown ("angel ring"), broken into soft pieces that taper to points hanging down.
    fr = Frame(280, 374)
    defs = blur("b", 2.2)
    body = []

    def ring(x):
        return 268 + 50 * math.cos(x / 262.0 * 1.35)

    pieces = ((-250, -170, 26), (-150, -50, 34), (-28, 84, 36), (104, 196, 32), (212, 258, 22))
    for x0, x1, depth in pieces:
        xm = (x0 + x1) / 2
        top = [(x0, ring(x0) + 4), (xm, ring(xm) + 10), (x1, ring(x1) + 4)]
        low = [(x1, ring(x1) - 2), (x1 - (x1 - x0) * 0.3, ring(xm) - depth * 0.55),
               (xm + 6, ring(xm) - depth), (x0 + (x1 - x0) * 0.3, ring(xm) - depth * 0.6),
               (x0, ring(x0) - 2)]
        body.append(P(curve(fr(top + low), tension=0.9), fill=WHITE, opacity=0.26,
                      extra='filter="url(#b)"'))
        body.append(P(ribbon(fr([(x0 + 10, ring(x0) + 1), (xm, ring(xm) + 4), (x1 - 10, ring(x1) + 1)]),
                             [0.8, 5, 0.8]), fill=WHITE, opacity=0.75))
    return doc(560, 190, body, defs)


def backhair(W, H, outer, bottom, inner=None, extras=(), curls=0.0, asym_outer=None):
    """outer: right half of the outline from the crown down the outside; bottom: the lower
    edge from the outer end inwards to x = 0 (sharp where locks end)."""
    fr = Frame(W / 2, 410)
    right = outer
    left = asym_outer if asym_outer is not None else mirror(outer)
    full_outer = left[::-1] + right[1:]
    if asym_outer is None:
        edge = bottom[1:] + [(-x, y) for x, y in bottom[::-1]][1:-1]
    else:
        edge = bottom[1:-1]
    d = silhouette(fr, full_outer, edge, 0.14 + curls)
    defs = (f'<clipPath id="hc"><path d="{d}"/></clipPath>' + blur("b", 14) + blur("b2", 3))
    body = [P(d, fill=WHITE), '<g clip-path="url(#hc)">',
            P(curve(fr([(-220, 160), (0, 220), (220, 160), (240, -300), (200, -1200), (-200, -1200),
                        (-240, -300)])), fill=S2, opacity=0.8, extra='filter="url(#b)"'),
            P(curve(fr([(200, 420), (380, 320), (520, 0), (520, -1200), (380, -1200), (400, -200),
                        (340, 200)])), fill=S1, extra='filter="url(#b2)"')]
    for side in (-1, 1):
        for k, (ox, y0, y1) in enumerate(((-18, 120, -420), (-40, 40, -640), (-62, -60, -760))):
            pts = [(side * (o[0] + ox), o[1]) for o in outer if y1 - 60 < o[1] < y0 + 120]
            if len(pts) < 3:
                continue
            body.append(P(ribbon(fr(pts), [0.4] + [2.6] * (len(pts) - 2) + [0.4]), fill=LINE,
                          opacity=0.4))
            body.append(P(ribbon(fr([(x - side * 10, y) for x, y in pts]),
                                 [0.5] + [10] * (len(pts) - 2) + [0.5]), fill=S1, opacity=0.8))
    body.append("</g>")
    body.extend(extras)
    body.append(P(d, stroke=LINE, sw=4))
    return doc(W, H, body, defs)


def lock_ends(x_out, y_out, y_end, n, depth, seed=1, spread=0.45):
    """A lower edge from the outer end (x_out, y_out) inwards to x = 0: n lock ends of varying
    length, sharp, with the gaps between them higher up."""
    pts = [(x_out, y_out)]
    for i in range(1, n * 2 + 1):
        t = i / (n * 2)
        x = x_out * (1 - t)
        y = y_out + (y_end - y_out) * t
        if i % 2 == 1:
            vary = 1 + spread * math.sin(i * 2.3 + seed)
            pts.append((x + 6, y - depth * vary))
        else:
            pts.append((x, y + depth * 0.25))
    pts[-1] = (0, pts[-1][1])
    return pts


def wavy(points, amp, period, start=None, phase=0.0):
    """Resamples a right-hand outline and pushes it in and out, for waves and curls below
    head y `start`."""
    out = []
    line = sample(points, 6)
    for x, y in line:
        if start is None or y < start:
            x += amp * math.sin((y / period) * 2 * math.pi + phase)
        out.append((x, y))
    return out[::3] + [out[-1]]


def make_backhair(name):
    if name in ("bh0", "backhair"):
        W, H = 840, 1230
        out = [(0, 398), (170, 387), (305, 335), (385, 232), (416, 100), (418, -60), (410, -260),
               (398, -480), (380, -690), (352, -780)]
        return backhair(W, H, out, lock_ends(352, -780, -740, 5, 48))
    if name == "bh1":  # bob, curled in at the ends
        W, H = 900, 860
        out = [(0, 398), (180, 388), (320, 342), (405, 244), (440, 112), (446, -40), (434, -200),
               (410, -320), (372, -402)]
        bottom = [(372, -402), (320, -380), (290, -424), (230, -396), (170, -428), (100, -400),
                  (0, -420)]
        return backhair(W, H, out, bottom, curls=0.05)
    if name == "bh2":  # long straight
        W, H = 885, 1324
        out = [(0, 398), (170, 387), (305, 337), (388, 236), (424, 100), (432, -100), (430, -400),
               (422, -650), (404, -840), (376, -890)]
        return backhair(W, H, out, lock_ends(376, -890, -850, 6, 50, seed=3))
    if name == "bh3":  # long, wavy, full
        W, H = 1048, 1509
        base = [(0, 398), (180, 388), (330, 340), (425, 240), (470, 100), (482, -80), (486, -300),
                (484, -560), (476, -820), (450, -1040)]
        out = wavy(base, 26, 300, start=60)
        return backhair(W, H, out, lock_ends(out[-1][0], out[-1][1], -1040, 6, 56, seed=5), curls=0.1)
    if name == "bh4":  # short hair with two side buns
        W, H = 999, 1120
        out = [(0, 398), (160, 388), (290, 350), (370, 262), (404, 130), (410, -40), (398, -200),
               (370, -320)]
        buns = []
        fr = Frame(W / 2, 410)
        for sx in (-1, 1):
            bun = [(sx * (392 + 104 * math.cos(a / 12 * 2 * math.pi)) + sx * 6 * math.sin(a * 3.1),
                    300 + 100 * math.sin(a / 12 * 2 * math.pi)) for a in range(12)]
            d = curve(fr(bun))
            buns.append(P(d, fill=WHITE))
            buns.append(f'<g clip-path="url(#bun{sx + 1})">' + P(curve(fr([(sx * 300, 250), (sx * 392, 196), (sx * 500, 250), (sx * 500, 190), (sx * 300, 190)])), fill=S1)
                        + P(ribbon(fr([(sx * 330, 350), (sx * 400, 372), (sx * 460, 330)]), [1, 4, 1]), fill=LINE, opacity=0.5)
                        + P(ribbon(fr([(sx * 318, 280), (sx * 400, 296), (sx * 476, 262)]), [1, 4, 1]), fill=LINE, opacity=0.5) + "</g>")
            buns.append(P(d, stroke=LINE, sw=4))
            buns.insert(0, f'<clipPath id="bun{sx + 1}"><path d="{d}"/></clipPath>')
        text = backhair(W, H, out, lock_ends(370, -320, -300, 4, 40, seed=2))
        return text.replace('<g clip-path="url(#hc)">', "".join(buns) + '<g clip-path="url(#hc)">', 1)
    if name == "bh5":  # curly, medium
        W, H = 950, 1230
        base = [(0, 398), (170, 390), (316, 352), (410, 262), (452, 140), (455, 0), (450, -200),
                (440, -420), (420, -640)]
        out = wavy(base, 16, 110, start=180)
        bottom = [out[-1], (380, -610), (350, -680), (300, -640), (250, -700), (190, -650),
                  (120, -700), (60, -660), (0, -690)]
        return backhair(W, H, out, bottom, curls=0.25)
    if name == "bh6":  # twin tails
        W, H = 1027, 1502
        tail = [(330, 330), (420, 300), (478, 200), (500, 40), (490, -160), (498, -380),
                (484, -600), (462, -820), (430, -980), (392, -1080)]
        out = [(0, 398), (160, 388), (290, 352)] + wavy(tail, 14, 260, start=100)
        bottom = [out[-1], (368, -1000), (340, -1070), (318, -900), (330, -640), (350, -380),
                  (368, -140), (330, 40), (280, -80), (220, -260), (0, -290)]
        fr = Frame(W / 2, 410)
        ties = []
        for sx in (-1, 1):
            cx, cy = fr.pt(sx * 340, 316)
            ties.append(f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="24" ry="32" fill="{S1}" stroke="{LINE}" stroke-width="3" transform="rotate({-sx * 30} {f(cx)} {f(cy)})"/>')
        return backhair(W, H, out, bottom, extras=ties, curls=0.04)
    if name == "bh7":  # high ponytail swinging to one side
        W, H = 1000, 1400
        right = [(0, 398), (160, 392), (260, 390), (380, 368), (462, 282), (492, 110)] + wavy(
            [(492, 110), (482, -150), (456, -400), (430, -640), (392, -860), (344, -990)], 14, 280)[1:]
        left = [(0, 398), (-160, 388), (-290, 346), (-372, 250), (-410, 120), (-414, -60),
                (-406, -250), (-380, -350)]
        bottom = [right[-1], (312, -900), (290, -970), (300, -700), (320, -420), (300, -190),
                  (200, -250), (0, -320), (-200, -350), (-380, -350)]
        return backhair(W, H, right, bottom, asym_outer=left)
    if name == "bh8":  # pixie
        W, H = 820, 760
        out = [(0, 398), (160, 388), (290, 346), (370, 250), (398, 120), (396, -20), (378, -150),
               (340, -236)]
        return backhair(W, H, out, lock_ends(340, -236, -220, 4, 44, seed=4))
    if name == "bh9":  # big curls
        W, H = 1060, 1100
        base = [(0, 400), (180, 392), (330, 366), (440, 290), (505, 170), (516, 20), (508, -150),
                (490, -330), (455, -480), (400, -600)]
        out = wavy(base, 18, 120, start=300)
        bottom = [out[-1], (350, -590), (300, -650), (240, -610), (180, -670), (110, -620),
                  (50, -670), (0, -640)]
        return backhair(W, H, out, bottom, curls=0.3)
    raise ValueError(name)


def run(art):
    global ART
    ART = art
    for name in STYLES:
        put("b_", name, make_bangs(name))
    put("portrait", "bangs", make_bangs("b_0"))
    put("portrait", "bangs_shine", shine())
    for name in ["bh0", "bh1", "bh2", "bh3", "bh4", "bh5", "bh6", "bh7", "bh8", "bh9"]:
        put("bh", name, make_backhair(name))
    put("portrait", "backhair", make_backhair("backhair"))

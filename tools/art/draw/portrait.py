"""The portrait's own pictures: head, chin, ears, body, default clothes, blush, watermark."""

from svg import (LINE, S1, S2, S3, WHITE, Frame, P, blur, curve, doc, lin, mirror, rad, ribbon,
                 write)

# Right half of the face outline in head coordinates (y up), from the crown to the chin.
CROWN = [(0, 386), (110, 376), (215, 340), (296, 270), (340, 176), (352, 60), (346, -30),
         (333, -105), (318, -140)]
JAW = [(318, -140), (300, -192), (262, -258), (196, -320), (112, -366), (44, -382), (0, -384.4)]
JAW_UNDER = [(318, -140), (300, -192), (258, -250), (190, -300), (100, -336), (0, -348)]


def full(right):
    """Closes a right-half outline (top to bottom at x = 0) with its mirror."""
    left = mirror(right[1:-1])[::-1]
    return right + left


def shade_light(fr, cid):
    # The cel edge of the side shadow: everything outside this ellipse is in shadow (light
    # from the upper left).
    cx, cy = fr.pt(-35, 30)
    return f'<ellipse cx="{cx}" cy="{cy}" rx="345" ry="440" fill="{WHITE}" clip-path="url(#{cid})"/>'


def head():
    fr = Frame(363, 389.56)
    outline = full(CROWN + JAW_UNDER[1:])
    d = curve(fr(outline))
    defs = f'<clipPath id="hc"><path d="{d}"/></clipPath>' + blur("soft", 9)
    hairline = fr([(-330, 230), (-200, 215), (-90, 200), (0, 196), (90, 200), (200, 215),
                   (330, 230), (330, 420), (-330, 420)])
    body = [
        P(d, fill=S1),
        shade_light(fr, "hc"),
        f'<g clip-path="url(#hc)"><path d="{curve(hairline)}" fill="{S1}" opacity="0.6" filter="url(#soft)"/></g>',
        P(d, stroke=LINE, sw=4),
    ]
    write_sprite("portrait", "head", doc(726, 779, body, defs))


def chin():
    # Chin coordinates: the sprite's top edge is head y -140.
    fr = Frame(320, -140)
    shape = full(JAW)
    top = [(-318, -140)]
    d = curve(fr(JAW + mirror(JAW[:-1])[::-1][:-1]), closed=True)
    # JAW runs top-right to the chin; close along the top edge.
    pts = JAW + mirror(JAW[1:-1])[::-1] + [(-318, -140)]
    d = curve(fr(pts)) if False else _jaw_path(fr)
    defs = (f'<clipPath id="cc"><path d="{d}"/></clipPath>'
            + lin("fade", 0, 0, 0, 48, [(0, "#fff", 0), (1, "#fff", 1)])
            + '<mask id="m"><rect width="640" height="245" fill="url(#fade)"/></mask>')
    line = curve(fr(JAW), closed=False) + " " + curve(fr(mirror(JAW)), closed=False)
    lip_shadow = ribbon(fr([(-38, -332), (0, -338), (38, -332)]), [1, 5, 1])
    body = [
        '<g mask="url(#m)">',
        P(d, fill=S1),
        shade_light(fr, "cc"),
        P(lip_shadow, fill=S1, opacity=0.8),
        P(line, stroke=LINE, sw=4),
        "</g>",
    ]
    write_sprite("portrait", "chin", doc(640, 244.4, body, defs))


def _jaw_path(fr):
    right = JAW
    left = mirror(JAW[:-1])[::-1]
    pts = fr(right + left)
    # The top edge is straight and sits beyond the fade, so a polyline closes it.
    return curve(pts, closed=False) + f" L{pts[0][0]},{pts[0][1] - 20} L{pts[-1][0]},{pts[-1][1] - 20} Z"


def ear():
    # Left-hand ear in ear coordinates: origin at the centre of the 240 x 250 ear rectangle,
    # which is head (-414.8, -40); the lobe (earring point) is (96.8, -102.5).
    fr = Frame(120, 125)
    outer = [(76, 100), (56, 118), (26, 119), (1, 102), (-11, 66), (-12, 22), (-4, -20),
             (13, -55), (37, -83), (62, -104), (84, -118), (100, -123), (113, -114)]
    root = [(108, -92), (95, -58), (84, -10), (77, 50)]
    d = curve(fr(outer + root))
    concha = curve(fr([(46, 74), (22, 60), (14, 20), (22, -26), (46, -56), (70, -62), (80, -30),
                       (74, 20), (64, 60)]))
    fold = ribbon(fr([(56, 96), (24, 84), (6, 50), (4, 6), (14, -34), (38, -66), (64, -90)]),
                  [1.5, 3.5, 4, 3.5, 3, 2.5, 1])
    antihelix = ribbon(fr([(58, 70), (36, 58), (30, 24), (38, -14), (56, -40)]), [1, 3, 3.2, 2.5, 1])
    tragus = ribbon(fr([(84, 8), (72, -8), (70, -30), (80, -44)]), [1, 3, 3, 1])
    defs = f'<clipPath id="ec"><path d="{d}"/></clipPath>' + blur("b", 2)
    body = [
        P(d, fill=WHITE),
        f'<g clip-path="url(#ec)">',
        P(curve(fr([(118, 110), (70, 100), (60, 40), (64, -40), (96, -100), (130, -120)])),
          fill=S1, extra='filter="url(#b)"'),
        P(concha, fill=S1),
        P(curve(fr([(52, 44), (34, 30), (34, -6), (52, -34), (70, -40), (72, 0), (66, 30)])), fill=S2),
        "</g>",
        P(fold, fill=LINE, opacity=0.55),
        P(antihelix, fill=LINE, opacity=0.8),
        P(tragus, fill=LINE, opacity=0.7),
        P(curve(fr(outer), closed=False), stroke=LINE, sw=4),
    ]
    write_sprite("portrait", "ear", doc(240, 250, body, defs))


def body():
    # Body coordinates: world coordinates; the sprite's top edge is world y -82.
    fr = Frame(632, -82)
    # The shoulders round into the arms inside the picture, so a wide window shows the whole
    # bust; below the picture the torso goes on in "body_low".
    right = [(0, -60), (92, -60), (93, -150), (98, -262), (130, -344), (250, -412), (420, -454),
             (536, -484), (584, -508), (602, -546), (605, -620), (604, -800), (603, -1000),
             (602, -1100), (300, -1100), (0, -1100)]
    pts = right + mirror(right[1:-1])[::-1]
    d = curve(fr(pts), tension=0.9)
    neck_r = [(92, -82), (93, -150), (98, -262), (130, -344), (250, -412), (420, -454),
              (536, -484), (584, -508), (602, -546), (605, -620), (604, -800), (603, -1000)]
    shadow = fr([(-120, -70), (-96, -112), (-50, -168), (0, -186), (50, -168), (96, -112),
                 (120, -70)])
    collar_l = ribbon(fr([(-40, -392), (-110, -402), (-190, -396)]), [1, 4, 1])
    collar_r = ribbon(fr([(40, -392), (110, -402), (190, -396)]), [1, 4, 1])
    defs = f'<clipPath id="bc"><path d="{d}"/></clipPath>' + blur("s", 3)
    neck_side = curve(fr([(60, -60), (92, -60), (94, -200), (104, -290), (70, -250), (58, -150)]))
    body = [
        P(d, fill=WHITE),
        '<g clip-path="url(#bc)">',
        P(neck_side, fill=S1),
        P(curve(fr([(120, -330), (260, -400), (430, -446), (640, -520), (640, -600), (300, -480),
                    (150, -380)])), fill=S1, extra='filter="url(#s)"'),
        P(curve(shadow), fill=S2),
        "</g>",
        P(collar_l, fill=LINE, opacity=0.35),
        P(collar_r, fill=LINE, opacity=0.35),
        P(curve(fr(neck_r), closed=False), stroke=LINE, sw=4),
        P(curve(fr(mirror(neck_r)), closed=False), stroke=LINE, sw=4),
    ]
    write_sprite("portrait", "body", doc(1264, 878, body, defs))


BODY_LOW = 720


def body_low():
    # The torso below the body's picture: its top is world y -952 (8 units over the body's
    # foot), for windows taller than the canvas. Arms and torso go straight on down.
    fr = Frame(632, -952)
    right = [(0, -940), (602, -940), (600, -1300), (596, -952 - BODY_LOW - 40), (0, -952 - BODY_LOW - 40)]
    pts = right + mirror(right[1:-1])[::-1]
    d = "M" + " L".join(f"{x},{y}" for x, y in fr(pts)) + " Z"
    side = "M" + " L".join(f"{x},{y}" for x, y in fr([(602, -940), (600, -1300), (596, -952 - BODY_LOW - 40)]))
    body = [
        P(d, fill=WHITE),
        P(side, stroke=LINE, sw=4),
        P("M" + " L".join(f"{x},{y}" for x, y in fr(mirror([(602, -940), (600, -1300), (596, -952 - BODY_LOW - 40)]))), stroke=LINE, sw=4),
    ]
    write_sprite("portrait", "body_low", doc(1264, BODY_LOW, body, ""))


def clothes():
    # World coordinates; the sprite is centred on world (0, -776.5), 1264 x 1747: it reaches
    # world y -1650, below the foot of any window up to three times as tall as it is wide.
    # The shoulders round into the arms inside the picture, for windows wider than the canvas.
    fr = Frame(632, 97)
    right = [(118, -322), (250, -402), (420, -446), (540, -472), (592, -494), (618, -532),
             (623, -600), (622, -760), (618, -1100), (614, -1500), (612, -1700)]
    neck = [(-118, -322), (-92, -352), (-50, -380), (0, -390), (50, -380), (92, -352), (118, -322)]
    pts = right + [(-x, y) for x, y in right[::-1][:-1]] + neck
    d = curve(fr(pts), tension=0.85)
    lobe = [(2, -392), (50, -382), (92, -354), (118, -324), (150, -334), (196, -378), (204, -428),
            (176, -466), (118, -480), (58, -466), (20, -436)]
    lobe_d = curve(fr(lobe))
    lobe_l = curve(fr(mirror(lobe)))
    defs = (f'<clipPath id="cl"><path d="{d}"/></clipPath>' + blur("s", 2)
            + f'<clipPath id="lr"><path d="{lobe_d}"/></clipPath>'
            + f'<clipPath id="ll"><path d="{lobe_l}"/></clipPath>')
    folds = [
        ribbon(fr([(300, -700), (322, -820), (312, -960)]), [1, 5, 1]),
        ribbon(fr([(-290, -720), (-312, -860), (-300, -990)]), [1, 4, 1]),
        ribbon(fr([(470, -560), (455, -700), (470, -840)]), [1, 4, 1]),
        ribbon(fr([(-470, -570), (-450, -700), (-462, -820)]), [1, 3, 1]),
    ]
    # The collar's shadow falls on the shirt right under the collar's wings (light from the
    # upper left), so it shows as a thin crescent along their lower edges.
    shadow_r = curve(fr([(x + 5, y - 12) for x, y in lobe]))
    shadow_l = curve(fr([(x + 5, y - 12) for x, y in mirror(lobe)]))
    body = [
        P(d, fill=WHITE),
        '<g clip-path="url(#cl)">',
        P(curve(fr([(430, -452), (560, -482), (660, -530), (660, -1680), (520, -1680), (540, -960),
                    (500, -700), (470, -560)]), tension=0.8), fill=S1),
        P(curve(fr([(-660, -560), (-600, -620), (-580, -900), (-600, -1680), (-660, -1680)])),
          fill=S1, opacity=0.6),
        P(shadow_r, fill=S1, extra='filter="url(#s)"'),
        P(shadow_l, fill=S1, extra='filter="url(#s)"'),
        P(curve(fr([(-150, -320), (0, -396), (150, -320), (100, -300), (0, -330), (-100, -300)])),
          fill=S2),
        "</g>",
        *[P(x, fill=LINE, opacity=0.5) for x in folds],
        P(d, stroke=LINE, sw=4),
        P(lobe_d, fill=WHITE), P(lobe_l, fill=WHITE),
        f'<g clip-path="url(#lr)">' + P(curve(fr([(0, -440), (80, -470), (200, -440), (220, -500),
                                                    (0, -500)])), fill=S1) + "</g>",
        f'<g clip-path="url(#ll)">' + P(curve(fr([(0, -440), (-80, -470), (-200, -440),
                                                    (-220, -500), (0, -500)])), fill=S1) + "</g>",
        P(lobe_d, stroke=LINE, sw=3), P(lobe_l, stroke=LINE, sw=3),
        f'<circle cx="{fr.pt(0, -520)[0]}" cy="{fr.pt(0, -520)[1]}" r="9" fill="{S1}" stroke="{LINE}" stroke-width="3"/>',
        f'<circle cx="{fr.pt(0, -600)[0]}" cy="{fr.pt(0, -600)[1]}" r="9" fill="{S1}" stroke="{LINE}" stroke-width="3"/>',
    ]
    write_sprite("portrait", "clothes", doc(1264, 1747, body, defs))


def blush():
    # Centred on head (0, -130); own pink, soft.
    fr = Frame(310, 75)
    body = []
    defs = ""
    for side in (-1, 1):
        cx, cy = fr.pt(side * 190, 0)
        defs += rad(f"g{side + 1}", cx, cy, 80, [(0, "#f29a9f", 0.55), (0.6, "#f29a9f", 0.3),
                                                  (1, "#f29a9f", 0)], sy=0.55)
        body.append(f'<ellipse cx="{cx}" cy="{cy}" rx="90" ry="50" fill="url(#g{side + 1})"/>')
        for k in range(3):
            x = side * (160 + k * 24)
            hatch = ribbon(fr([(x + 10, 16), (x - 8, -14)]), [1, 3.5, 1], steps=4)
            body.append(P(hatch, fill="#e07b86", opacity=0.55))
    write_sprite("portrait", "blush", doc(620, 150, body, defs))


def watermark():
    # 560 x 1147; the mark sits in the lower right corner.
    fr = Frame(500, 1100)
    feather = curve(fr([(-40, -20), (-20, 20), (10, 70), (30, 110), (36, 120), (26, 80), (6, 30),
                        (-24, -6)]))
    vane = curve(fr([(-30, -10), (-52, 30), (-40, 80), (0, 118), (36, 122), (44, 86), (30, 40),
                     (0, 6)]))
    petals = []
    for k in range(5):
        import math
        a = math.radians(90 + k * 72)
        cx, cy = 34 * math.cos(a) - 46, 34 * math.sin(a) - 40
        x, y = fr.pt(cx, cy)
        petals.append(f'<ellipse cx="{x}" cy="{y}" rx="17" ry="24" fill="#ffffff" '
                      f'transform="rotate({-k * 72} {x} {y})"/>')
    ccx, ccy = fr.pt(-46, -40)
    defs = blur("sh", 3)
    mark = [P(vane, fill=WHITE), P(feather, fill="#ffd9e2")] + petals + [
        f'<circle cx="{ccx}" cy="{ccy}" r="11" fill="#ffc9d6"/>']
    body = ['<g transform="translate(500 1100) scale(0.5) translate(-500 -1100)">',
            '<g opacity="0.5" filter="url(#sh)" transform="translate(2,3)">'
            + "".join(m.replace("#ffffff", "#40303a").replace("#ffd9e2", "#40303a").replace("#ffc9d6", "#40303a") for m in mark) + "</g>",
            '<g opacity="0.7">' + "".join(mark) + "</g>", "</g>"]
    write_sprite("portrait", "watermark", doc(559.8, 1146.5, body, defs))


ART = None


def write_sprite(folder, name, text):
    import os
    write(os.path.join(ART, folder, name + ".svg"), text)


def run(art):
    global ART
    ART = art
    head()
    chin()
    ear()
    body()
    body_low()
    clothes()
    blush()
    watermark()

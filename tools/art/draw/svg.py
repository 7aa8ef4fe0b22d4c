"""Small drawing kit for the face and hair sprites: smooth closed and open curves through
points, tapered ribbons, and SVG documents."""

import math

LINE = "#5f5f5f"
S1 = "#e2e2e2"
S2 = "#c4c4c4"
S3 = "#a6a6a6"
WHITE = "#ffffff"


def f(v):
    return f"{v:.1f}".rstrip("0").rstrip(".") if abs(v - round(v)) > 1e-9 else str(int(round(v)))


def curve(pts, closed=True, tension=1.0):
    """Catmull-Rom spline through pts as cubic Beziers (smooth, no corners)."""
    n = len(pts)
    if n < 2:
        return ""
    d = [f"M{f(pts[0][0])},{f(pts[0][1])}"]
    rng = range(n) if closed else range(n - 1)
    for i in rng:
        p0 = pts[(i - 1) % n] if closed or i > 0 else pts[0]
        p1 = pts[i]
        p2 = pts[(i + 1) % n]
        p3 = pts[(i + 2) % n] if closed or i + 2 < n else pts[-1]
        t = tension / 6.0
        c1 = (p1[0] + (p2[0] - p0[0]) * t, p1[1] + (p2[1] - p0[1]) * t)
        c2 = (p2[0] - (p3[0] - p1[0]) * t, p2[1] - (p3[1] - p1[1]) * t)
        d.append(f"C{f(c1[0])},{f(c1[1])} {f(c2[0])},{f(c2[1])} {f(p2[0])},{f(p2[1])}")
    if closed:
        d.append("Z")
    return " ".join(d)


def sample(pts, steps=12):
    """Points along the Catmull-Rom curve of an open point list."""
    out = []
    n = len(pts)
    for i in range(n - 1):
        p0 = pts[i - 1] if i > 0 else pts[0]
        p1, p2 = pts[i], pts[i + 1]
        p3 = pts[i + 2] if i + 2 < n else pts[-1]
        for s in range(steps):
            t = s / steps
            t2, t3 = t * t, t * t * t
            out.append(tuple(0.5 * ((2 * p1[k]) + (-p0[k] + p2[k]) * t
                                    + (2 * p0[k] - 5 * p1[k] + 4 * p2[k] - p3[k]) * t2
                                    + (-p0[k] + 3 * p1[k] - 3 * p2[k] + p3[k]) * t3)
                           for k in (0, 1)))
    out.append(pts[-1])
    return out


def ribbon(pts, widths, steps=10):
    """A filled, tapered stroke along the curve through pts; widths are given per point
    (interpolated in between). Returns a closed path."""
    line = sample(pts, steps)
    m = len(line)
    wl = []
    for j in range(m):
        u = j / (m - 1) * (len(widths) - 1)
        i = min(int(u), len(widths) - 2)
        t = u - i
        wl.append(widths[i] * (1 - t) + widths[i + 1] * t)
    left, right = [], []
    for j in range(m):
        a = line[max(j - 1, 0)]
        b = line[min(j + 1, m - 1)]
        dx, dy = b[0] - a[0], b[1] - a[1]
        ln = math.hypot(dx, dy) or 1.0
        nx, ny = -dy / ln, dx / ln
        h = wl[j] / 2
        left.append((line[j][0] + nx * h, line[j][1] + ny * h))
        right.append((line[j][0] - nx * h, line[j][1] - ny * h))
    poly = left + right[::-1]
    return "M" + " L".join(f"{f(x)},{f(y)}" for x, y in poly) + " Z"


def mirror(pts, cx=0.0):
    return [(2 * cx - x, y) for x, y in pts]


def P(d, fill="none", stroke=None, sw=None, opacity=None, extra=""):
    s = f'<path d="{d}" fill="{fill}"'
    if stroke:
        s += f' stroke="{stroke}" stroke-width="{f(sw or 3)}" stroke-linecap="round" stroke-linejoin="round"'
    if opacity is not None:
        s += f' opacity="{f(opacity)}"'
    return s + f"{' ' + extra if extra else ''}/>"


def doc(w, h, body, defs=""):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{f(w)}" height="{f(h)}" '
            f'viewBox="0 0 {f(w)} {f(h)}">\n' + (f"<defs>{defs}</defs>\n" if defs else "")
            + "\n".join(body) + "\n</svg>\n")


def blur(id_, sd):
    return (f'<filter id="{id_}" x="-30%" y="-30%" width="160%" height="160%">'
            f'<feGaussianBlur stdDeviation="{f(sd)}"/></filter>')


def lin(id_, x1, y1, x2, y2, stops):
    s = "".join(f'<stop offset="{f(o)}" stop-color="{c}" stop-opacity="{f(a)}"/>' for o, c, a in stops)
    return (f'<linearGradient id="{id_}" gradientUnits="userSpaceOnUse" x1="{f(x1)}" y1="{f(y1)}" '
            f'x2="{f(x2)}" y2="{f(y2)}">{s}</linearGradient>')


def rad(id_, cx, cy, r, stops, fx=None, fy=None, sx=1.0, sy=1.0):
    s = "".join(f'<stop offset="{f(o)}" stop-color="{c}" stop-opacity="{f(a)}"/>' for o, c, a in stops)
    tr = ""
    if sx != 1.0 or sy != 1.0:
        tr = f' gradientTransform="translate({f(cx)},{f(cy)}) scale({f(sx)},{f(sy)}) translate({f(-cx)},{f(-cy)})"'
    fxy = f' fx="{f(fx)}" fy="{f(fy)}"' if fx is not None else ""
    return (f'<radialGradient id="{id_}" gradientUnits="userSpaceOnUse" cx="{f(cx)}" cy="{f(cy)}" '
            f'r="{f(r)}"{fxy}{tr}>{s}</radialGradient>')


class Frame:
    """Maps part coordinates (origin at a chosen point, y up) to SVG pixels of a sprite."""

    def __init__(self, ox, oy):
        self.ox, self.oy = ox, oy

    def __call__(self, pts):
        return [(self.ox + x, self.oy - y) for x, y in pts]

    def pt(self, x, y):
        return (self.ox + x, self.oy - y)


def write(path, text):
    """Writes the file only when its content changes, so the rasteriser's newer-than test
    redoes only what changed."""
    import os
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if os.path.exists(path):
        with open(path) as fh:
            if fh.read() == text:
                return
    with open(path, "w") as fh:
        fh.write(text)

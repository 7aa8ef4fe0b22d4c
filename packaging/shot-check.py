"""Checks what a run of the installed app left: a screenshot that is not blank and a save slot in
the settings store. Standard library only, so a bare machine can run it.

usage: shot-check.py SHOT.png SETTINGS.json SLOT_NAME"""

import json
import struct
import sys
import zlib
from collections import Counter


def read_png(path):
    """The pixels of an 8-bit RGB or RGBA PNG as rows of (r, g, b) tuples."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise ValueError(f"{path}: only 8-bit RGB or RGBA without interlacing is read here")
    bpp = 3 if colour == 2 else 4
    raw = zlib.decompress(b"".join(idat))
    stride = width * bpp
    rows, previous = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = previous[i]
            c = previous[i - bpp] if i >= bpp else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append([tuple(line[x:x + 3]) for x in range(0, stride, bpp)])
        previous = line
    return width, height, rows


def main():
    shot, settings, name = sys.argv[1:4]
    width, height, rows = read_png(shot)
    # Every fourth pixel each way is plenty to tell a drawn frame from an empty one.
    sample = Counter(px for row in rows[::4] for px in row[::4])
    total = sum(sample.values())
    common, count = sample.most_common(1)[0]
    print(f"{shot}: {width}x{height}, {len(sample)} colours in the sample, the commonest {common} on {100 * count / total:.0f} %")
    if len(sample) < 64 or count > 0.9 * total:
        sys.exit(f"{shot} looks blank")

    with open(settings, encoding="utf-8") as f:
        entries = json.load(f)["entries"]
    slots = [k for k, v in entries.items() if k.startswith("SAVE") and k[4:].isdigit() and v.get("value") == name]
    if not slots:
        sys.exit(f"{settings} holds no slot named {name!r}")
    slot = slots[0][4:]
    record = [k for k in entries if k.startswith(slot) and not k.startswith(slot + "NOTES") and k != slot]
    if not record:
        sys.exit(f"slot {slot} ({name!r}) has a name but no portrait record")
    print(f"slot {slot} is named {name!r} and holds a record of {len(record)} entries")


if __name__ == "__main__":
    main()

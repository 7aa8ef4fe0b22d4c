#!/usr/bin/python3
"""Cuts the shipped UI fonts down to the characters Quillbloom needs.

Sources are Debian's fonts-noto-core and fonts-noto-cjk packages. Each face keeps the
texts the UI shows (every string of the app's string table, src/Quillbloom/Strings) plus the
common characters of its script, so that names typed by users render with the shipped fonts too.

Run with Debian's Python, which has python3-fonttools:

    /usr/bin/python3 tools/fonts/subset_fonts.py
    /usr/bin/python3 tools/fonts/subset_fonts.py --list-texts   # print the texts as JSON, change nothing
"""

import argparse
import glob
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.normpath(os.path.join(HERE, "..", ".."))
OUT = os.path.join(REPO, "src", "Quillbloom", "Assets", "Fonts")
STRINGS = os.path.join(REPO, "src", "Quillbloom", "Strings")

NOTO = "/usr/share/fonts/truetype/noto"
CJK = "/usr/share/fonts/opentype/noto"
NOTO_COPYRIGHT = "/usr/share/doc/fonts-noto-core/copyright"
CJK_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"


def span(first, last):
    return set(range(first, last + 1))


ASCII = span(0x20, 0x7E)
LATIN = (ASCII | span(0xA0, 0xFF) | span(0x100, 0x17F)
         | span(0x2000, 0x206F)    # general punctuation
         | span(0x20A0, 0x20BF)    # currency signs
         | {0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2665, 0xFFFD})
GREEK = span(0x370, 0x3FF)
CYRILLIC = span(0x400, 0x4FF)
THAI = span(0xE00, 0xE7F) | {0x25CC, 0x200B, 0x200C, 0x200D}
KANA = span(0x3040, 0x30FF)
CJK_PUNCTUATION = span(0x3000, 0x303F)
FULL_WIDTH = span(0xFF00, 0xFFEF)
CJK_COMMON = ASCII | CJK_PUNCTUATION | FULL_WIDTH | {0x00B7, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026}


def double_byte(codec, first_lead, last_lead):
    """Every character a two-byte EUC-style codec maps in the given lead-byte rows."""
    chars = set()
    for lead in range(first_lead, last_lead + 1):
        for trail in range(0xA1, 0xFF):
            try:
                chars.add(ord(bytes([lead, trail]).decode(codec)))
            except UnicodeDecodeError:
                pass
    return chars


# GB 2312 level 1 (rows 16-55): the 3,755 most common simplified Han characters.
GB2312_LEVEL1 = double_byte("gb2312", 0xB0, 0xD7)
# JIS X 0208 level 1 (rows 16-47): 2,965 kanji, close to the school list of everyday kanji.
JIS_LEVEL1 = double_byte("euc_jp", 0xB0, 0xCF)


def is_cjk(cp):
    return (0x2E80 <= cp <= 0x9FFF or 0xF900 <= cp <= 0xFAFF or 0xFF00 <= cp <= 0xFFEF
            or 0x20000 <= cp <= 0x3FFFF)


def is_thai(cp):
    return 0xE00 <= cp <= 0xE7F


ESCAPES = {"n": "\n", "t": "\t", "r": "\r", "0": "\0", "\\": "\\", '"': '"', "'": "'",
           "a": "\a", "b": "\b", "f": "\f", "v": "\v", "e": "\x1b"}


def csharp_strings(source):
    """The values of the C# string literals in source, in order; comments are skipped."""
    texts = []
    i, n = 0, len(source)
    while i < n:
        c = source[i]
        if source.startswith("//", i):
            i = source.find("\n", i)
            i = n if i < 0 else i
        elif source.startswith("/*", i):
            end = source.find("*/", i + 2)
            i = n if end < 0 else end + 2
        elif c == "'":
            # A character literal: skip it whole, so a quote inside it starts no string.
            i += 1
            while i < n and source[i] != "'":
                i += 2 if source[i] == "\\" else 1
            i += 1
        elif source.startswith('@"', i):
            value, i = [], i + 2
            while i < n:
                if source.startswith('""', i):
                    value.append('"')
                    i += 2
                elif source[i] == '"':
                    i += 1
                    break
                else:
                    value.append(source[i])
                    i += 1
            texts.append("".join(value))
        elif c == '"':
            value, i = [], i + 1
            while i < n and source[i] != '"':
                if source[i] == "\n":
                    sys.exit("a string literal runs past the end of its line")
                if source[i] != "\\":
                    value.append(source[i])
                    i += 1
                    continue
                kind = source[i + 1]
                if kind in ESCAPES:
                    value.append(ESCAPES[kind])
                    i += 2
                elif kind in "uxU":
                    digits = 8 if kind == "U" else 4
                    if kind == "x":
                        j = i + 2
                        while j < n and j < i + 6 and source[j] in "0123456789abcdefABCDEF":
                            j += 1
                        code, i = source[i + 2:j], j
                    else:
                        code, i = source[i + 2:i + 2 + digits], i + 2 + digits
                    value.append(chr(int(code, 16)))
                else:
                    sys.exit(f"unknown escape \\{kind} in a string literal")
            i += 1
            texts.append("".join(value))
        else:
            i += 1
    return texts


def ui_texts():
    """Every text of the app's string table, in file and line order, without repeats."""
    texts = []
    for path in sorted(glob.glob(os.path.join(STRINGS, "*.cs"))):
        with open(path, encoding="utf-8") as f:
            texts.extend(csharp_strings(f.read()))
    if not texts:
        sys.exit(f"no texts found under {os.path.relpath(STRINGS, REPO)}")
    return list(dict.fromkeys(texts))


def read_texts():
    return {ord(c) for text in ui_texts() for c in text}


def faces(ui):
    ui_cjk = {c for c in ui if is_cjk(c)}
    ui_thai = {c for c in ui if is_thai(c)}
    ui_rest = ui - ui_cjk - ui_thai
    latin = LATIN | GREEK | CYRILLIC | ui_rest
    thai = THAI | ASCII | ui_thai
    sc = CJK_COMMON | GB2312_LEVEL1 | ui_cjk
    jp = CJK_COMMON | KANA | JIS_LEVEL1 | ui_cjk
    # The bold CJK faces cover the UI's own texts and kana; the rasteriser emboldens the
    # regular face for other Han characters, which keeps the shipped fonts to a few MB.
    sc_bold = CJK_COMMON | ui_cjk
    jp_bold = CJK_COMMON | KANA | ui_cjk
    # (output file, source file, face index in a collection or None, characters)
    return [
        ("NotoSans-Regular.ttf", f"{NOTO}/NotoSans-Regular.ttf", None, latin),
        ("NotoSans-Bold.ttf", f"{NOTO}/NotoSans-Bold.ttf", None, latin),
        ("NotoSans-Italic.ttf", f"{NOTO}/NotoSans-Italic.ttf", None, latin),
        ("NotoSans-BoldItalic.ttf", f"{NOTO}/NotoSans-BoldItalic.ttf", None, latin),
        ("NotoSansThai-Regular.ttf", f"{NOTO}/NotoSansThai-Regular.ttf", None, thai),
        ("NotoSansThai-Bold.ttf", f"{NOTO}/NotoSansThai-Bold.ttf", None, thai),
        ("NotoSansSC-Regular.otf", f"{CJK}/NotoSansCJK-Regular.ttc", "Noto Sans CJK SC", sc),
        ("NotoSansSC-Bold.otf", f"{CJK}/NotoSansCJK-Bold.ttc", "Noto Sans CJK SC Bold", sc_bold),
        ("NotoSansJP-Regular.otf", f"{CJK}/NotoSansCJK-Regular.ttc", "Noto Sans CJK JP", jp),
        ("NotoSansJP-Bold.otf", f"{CJK}/NotoSansCJK-Bold.ttc", "Noto Sans CJK JP Bold", jp_bold),
    ]


def face_index(path, full_name):
    from fontTools.ttLib import TTCollection
    for i, font in enumerate(TTCollection(path).fonts):
        if font["name"].getDebugName(4) == full_name:
            return i
    sys.exit(f"{full_name} not found in {path}")


def options():
    from fontTools import subset
    o = subset.Options()
    # Horizontal text only: vertical alternates would pull in thousands of extra glyphs.
    o.layout_features = [f for f in o.layout_features if f not in ("vert", "vrt2", "vkrn", "vpal", "valt")]
    o.drop_tables += ["vhea", "vmtx", "VORG", "BASE", "DSIG"]
    o.hinting = False
    o.name_IDs = ["*"]
    o.name_languages = ["*"]
    o.notdef_outline = True
    o.glyph_names = False
    o.recalc_bounds = True
    return o


def subset_face(out_name, source, collection_face, chars):
    from fontTools import subset
    from fontTools.ttLib import TTFont
    number = face_index(source, collection_face) if collection_face else 0
    font = TTFont(source, fontNumber=number, lazy=False, recalcTimestamp=False)
    cmap = font.getBestCmap()
    wanted = {c for c in chars if c in cmap}
    subsetter = subset.Subsetter(options())
    subsetter.populate(unicodes=wanted)
    subsetter.subset(font)
    path = os.path.join(OUT, out_name)
    font.save(path)
    return wanted, os.path.getsize(path)


def license_text():
    """The OFL text from the Debian copyright file, with both packages' copyright lines."""
    with open(CJK_COPYRIGHT, encoding="utf-8") as f:
        lines = f.read().split("\n")
    start = lines.index("License: SIL-1.1", lines.index("License: SIL-1.1") + 1) + 1
    body = []
    for line in lines[start:]:
        if line and not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    header = [
        "Noto Sans, Noto Sans Thai: Copyright 2010, 2012-2020 Google Inc.; 2015-2020 Google LLC.",
        "Noto Sans CJK SC, Noto Sans CJK JP: Copyright 2010-2012 Google Corporation.",
        "The files in this folder are subsets of these fonts (tools/fonts/subset_fonts.py),",
        "taken from Debian's fonts-noto-core and fonts-noto-cjk packages.",
        "",
        "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
        "This license is copied below, and is also available with a FAQ at:",
        "http://scripts.sil.org/OFL",
        "",
    ]
    return "\n".join(header + body).rstrip() + "\n"


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--list-texts", action="store_true",
                        help="print the UI texts the faces keep, as a JSON list, and stop")
    args = parser.parse_args()
    if args.list_texts:
        json.dump(ui_texts(), sys.stdout, ensure_ascii=False, indent=1)
        print()
        return

    os.makedirs(OUT, exist_ok=True)
    ui = read_texts()
    covered = set()
    total = 0
    for out_name, source, collection_face, chars in faces(ui):
        kept, size = subset_face(out_name, source, collection_face, chars)
        covered |= kept
        total += size
        print(f"{out_name:28} {len(kept):6} characters {size / 1024:8.0f} KiB")
    with open(os.path.join(OUT, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write(license_text())
    print(f"{'total':28} {'':17} {total / 1024:8.0f} KiB")
    missing = sorted(c for c in ui if c not in covered and c >= 0x20)
    if missing:
        print("UI characters no shipped face has:", " ".join(f"U+{c:04X}" for c in missing))


if __name__ == "__main__":
    main()

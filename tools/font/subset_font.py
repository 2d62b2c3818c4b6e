#!/usr/bin/python3
"""Builds content/Assets/03.Fonts/GameFont.ttf: Noto Sans CJK SC Bold, cut down to the
characters the game can show, with its CFF outlines turned into TrueType (glyf) ones.

raylib reads fonts with stb_truetype, which cannot open .ttc collections and is most
reliable with quadratic glyf outlines, so we pull the SC face out of Debian's collection
and convert it here. Also writes GameFont.chars.txt (the kept codepoints, one line) so the
engine can ask LoadFontEx for exactly these glyphs, and OFL.txt beside the font.

Rerun:  /usr/bin/python3 tools/font/subset_font.py
Needs:  fonts-noto-cjk, python3-fonttools
"""
import os
import re
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SOURCE_FACE = "Noto Sans CJK SC Bold"
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"
OUT_DIR = os.path.join(ROOT, "content", "Assets", "03.Fonts")
OUT_FONT = os.path.join(OUT_DIR, "GameFont.ttf")
OUT_CHARS = os.path.join(OUT_DIR, "GameFont.chars.txt")
OUT_LICENCE = os.path.join(OUT_DIR, "OFL.txt")
EXTRA = os.path.join(ROOT, "tools", "font", "extra-chars.txt")

CONTENT_EXTS = {".json", ".prefab", ".scene", ".anim", ".txt"}
# Punctuation and symbols the UI may use even if no text has them yet.
PUNCTUATION = "（），。！？：；、“”‘’《》…—·「」【】～×÷±−→←↑↓★☆●○%°"
# Curve-to-quadratic tolerance in font units (1000/em): invisible at game sizes.
MAX_ERR = 1.0


def cs_string_chars(text):
    """Non-ASCII characters inside string and char literals of C# source, skipping comments."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif text.startswith('"""', i) or re.match(r'\$+"""', text[i:i + 8]):
            # Raw string: closes with a run of at least as many quotes.
            k = text.find('"', i)
            q = len(re.match(r'"+', text[k:]).group())
            end = text.find('"' * q, k + q)
            end = n if end < 0 else end
            out.append(text[k + q:end])
            i = end + q
        elif c in "@$" and re.match(r'[@$]{1,2}"', text[i:i + 3]):
            k = text.find('"', i)
            verbatim = "@" in text[i:k]
            j = k + 1
            while j < n:
                if verbatim and text.startswith('""', j):
                    j += 2
                elif not verbatim and text[j] == "\\":
                    j += 2
                elif text[j] == '"':
                    break
                else:
                    j += 1
            out.append(text[k + 1:j])
            i = j + 1
        elif c == '"' or c == "'":
            j = i + 1
            while j < n and text[j] != c and text[j] != "\n":
                j += 2 if text[j] == "\\" else 1
            out.append(text[i + 1:j])
            i = j + 1
        else:
            i += 1
    return {ch for s in out for ch in s if ord(ch) > 126}


def gather_chars():
    chars = {chr(c) for c in range(0x20, 0x7F)}
    chars |= set(PUNCTUATION)
    fonts_dir = os.path.normpath(OUT_DIR)
    for base, dirs, files in os.walk(os.path.join(ROOT, "content")):
        if os.path.normpath(base).startswith(fonts_dir):
            continue  # our own output must not feed itself
        for f in files:
            if os.path.splitext(f)[1].lower() in CONTENT_EXTS:
                with open(os.path.join(base, f), encoding="utf-8", errors="replace") as fh:
                    chars |= {ch for ch in fh.read() if ord(ch) > 126}
    for base, dirs, files in os.walk(os.path.join(ROOT, "src")):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for f in files:
            if f.endswith(".cs"):
                with open(os.path.join(base, f), encoding="utf-8", errors="replace") as fh:
                    chars |= cs_string_chars(fh.read())
    with open(EXTRA, encoding="utf-8") as fh:
        chars |= {ch for ch in fh.read() if ord(ch) >= 0x20}
    chars.discard("\ufffd")
    chars.discard("\ufeff")
    return chars


def open_face():
    for f in TTCollection(SOURCE).fonts:
        if f["name"].getDebugName(4) == SOURCE_FACE:
            return f
    sys.exit(f"{SOURCE_FACE} not found in {SOURCE}")


def cff_to_glyf(font):
    """Replace the CFF table by glyf/loca with quadratic outlines."""
    order = font.getGlyphOrder()
    glyphset = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(None)
        # CFF contours run counter-clockwise; TrueType wants clockwise outer contours.
        glyphset[name].draw(Cu2QuPen(pen, MAX_ERR, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    for tag in ("CFF ", "VORG"):
        if tag in font:
            del font[tag]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for attr in ("maxZones",):
        setattr(maxp, attr, 1)
    for attr in ("maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                 "maxStackElements", "maxSizeOfInstructions", "maxComponentElements",
                 "maxComponentDepth", "maxPoints", "maxContours", "maxCompositePoints",
                 "maxCompositeContours"):
        setattr(maxp, attr, 0)
    font["head"].glyphDataFormat = 0
    post = font["post"]
    post.formatType = 3.0  # no glyph names: saves space, nothing reads them
    post.extraNames = []
    post.mapping = {}
    # TrueType rasterisers expect lsb == xMin.
    hmtx = font["hmtx"]
    for name in order:
        g = glyf.glyphs[name]
        g.recalcBounds(glyf)
        adv, _ = hmtx[name]
        hmtx[name] = (adv, getattr(g, "xMin", 0) if g.numberOfContours else 0)
    font.sfntVersion = "\x00\x01\x00\x00"


def write_licence(copyright_line):
    # Debian's copyright file carries the full OFL text as an indented stanza.
    lines, take = [], False
    with open(LICENCE_SOURCE, encoding="utf-8") as fh:
        for line in fh:
            line = line.rstrip("\n")
            if take and not line.startswith(" "):
                if lines:
                    break
                take = False
            if take:
                s = line[1:]
                lines.append("" if s == "." else s)
            if line.strip() == "License: SIL-1.1":
                take = True
    text = "\n".join(lines).strip("\n")
    if "SIL OPEN FONT LICENSE" not in text:
        sys.exit("could not find the OFL text in " + LICENCE_SOURCE)
    with open(OUT_LICENCE, "w", encoding="utf-8") as fh:
        fh.write(copyright_line + "\n\n" + text + "\n")


def verify(path, chars):
    font = TTFont(path)
    if "glyf" not in font or "CFF " in font:
        sys.exit("verify: no glyf table")
    cmap = font.getBestCmap()
    glyf = font["glyf"]
    bad = []
    for ch in chars:
        name = cmap.get(ord(ch))
        if name is None:
            bad.append((ch, "unmapped"))
        elif not ch.isspace() and glyf[name].numberOfContours == 0:
            bad.append((ch, "empty"))
    if bad:
        sys.exit(f"verify: {len(bad)} bad codepoints, e.g. {bad[:10]}")


def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    wanted = gather_chars()
    font = open_face()
    have = font.getBestCmap()
    missing = sorted(ch for ch in wanted if ord(ch) not in have)
    if missing:
        print("not in the source font, dropped:", " ".join(f"U+{ord(c):04X}" for c in missing))
    kept = sorted(ch for ch in wanted if ord(ch) in have)

    # The collection face must be saved alone before subsetting (shared tables).
    copyright_line = font["name"].getDebugName(0) or ""
    opts = subset.Options()
    opts.layout_features = []  # raylib does no shaping or kerning
    opts.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "vhea", "vmtx", "VORG", "DSIG"]
    opts.hinting = False
    opts.desubroutinize = True
    opts.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    opts.notdef_outline = True
    opts.recalc_bounds = True
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=[ord(c) for c in kept])
    sub.subset(font)
    cff_to_glyf(font)
    font.recalcTimestamp = False  # keep the source's date so reruns give the same bytes
    font.save(OUT_FONT)

    verify(OUT_FONT, kept)
    with open(OUT_CHARS, "w", encoding="utf-8") as fh:
        fh.write("".join(kept) + "\n")
    write_licence(copyright_line)
    size = os.path.getsize(OUT_FONT)
    print(f"kept {len(kept)} codepoints; {os.path.relpath(OUT_FONT, ROOT)} {size / 1e6:.2f} MB")


if __name__ == "__main__":
    main()

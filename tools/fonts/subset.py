#!/usr/bin/env python3
"""Cuts the shipped interface font down to the characters the game can show.

Reads every text table (src/Quillory/Content/texts*.json), adds the fixed ranges the code itself
draws (printable ASCII, Latin-1, Latin Extended-A, common punctuation, kana and CJK punctuation),
subsets the regular and bold faces of the source family to that set, and converts the cubic (CFF)
outlines to quadratic TrueType outlines, which every TrueType rasteriser reads.

Usage: subset.py SOURCE_DIR OUT_DIR TABLES_DIR
"""
import glob
import json
import os
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

FACES = [("Mplus1-Regular.otf", "Mplus1-Regular.ttf"), ("Mplus1-Bold.otf", "Mplus1-Bold.ttf")]

# Characters drawn by code rather than by the tables (numbers, signs, names typed by players).
FIXED_RANGES = [
    (0x20, 0x7E),      # printable ASCII
    (0xA0, 0xFF),      # Latin-1 supplement
    (0x100, 0x17F),    # Latin Extended-A
    (0x2010, 0x2027),  # dashes, quotes, bullet, ellipsis
    (0x2030, 0x203A),  # per mille, primes, single guillemets
    (0x20AC, 0x20AC),  # euro sign
    (0x2122, 0x2122),  # trade mark
    (0x2212, 0x2212),  # minus
    (0x3000, 0x303F),  # CJK punctuation
    (0x3040, 0x309F),  # hiragana
    (0x30A0, 0x30FF),  # katakana
    (0xFF01, 0xFF5E),  # full-width forms
]


def table_chars(tables_dir):
    chars = set()
    for path in sorted(glob.glob(os.path.join(tables_dir, "texts*.json"))):
        with open(path, encoding="utf-8") as f:
            doc = json.load(f)
        chars.update(doc.get("language", ""))
        for text in doc.get("terms", {}).values():
            chars.update(text)
    return {ord(c) for c in chars if ord(c) >= 0x20}


def to_truetype(font):
    """Replaces CFF outlines by quadratic glyf outlines (max error 1 unit)."""
    order = font.getGlyphOrder()
    glyphs = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyphs)
        glyphs[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for attr in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                 "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, attr, 0)
    maxp.maxZones = 1
    font["head"].glyphDataFormat = 0
    font["head"].indexToLocFormat = 0
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = order
    font.sfntVersion = "\x00\x01\x00\x00"
    font.recalcBBoxes = True


def main():
    src_dir, out_dir, tables_dir = sys.argv[1:4]
    table_only = table_chars(tables_dir)
    wanted = set(table_only)
    for lo, hi in FIXED_RANGES:
        wanted.update(range(lo, hi + 1))
    os.makedirs(out_dir, exist_ok=True)
    for src_name, out_name in FACES:
        # Keep the source timestamps so that a rebuild from the same tables gives the same bytes.
        font = TTFont(os.path.join(src_dir, src_name), recalcTimestamp=False)
        have = set(font.getBestCmap())
        missing = sorted(c for c in table_only if c not in have)
        options = subset.Options()
        options.layout_features = ["kern", "palt", "liga"]
        options.hinting = False
        options.name_IDs = ["*"]
        options.name_languages = ["*"]
        options.notdef_outline = True
        options.glyph_names = False
        sub = subset.Subsetter(options)
        sub.populate(unicodes=sorted(wanted & have))
        sub.subset(font)
        to_truetype(font)
        out = os.path.join(out_dir, out_name)
        font.save(out)
        print(f"{out}: {len(font.getBestCmap())} characters, {os.path.getsize(out)} bytes")
        if missing:
            print("  table characters not in the source face: " + " ".join(f"U+{c:04X}" for c in missing[:40]))


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Builds the bundled CJK font subset (Regular and Bold) from Noto Sans CJK.

Character set:
  * fixed Unicode ranges (Latin, punctuation, common symbols, CJK punctuation, kana, full-width forms)
  * the kanji/hanzi lists beside this script (joyo.txt, jinmeiyo.txt, hanzi.txt)
  * app-chars.txt: characters the app's own texts need beyond those (kept up to date by this script)
  * every non-ASCII character found in the repository's content/ text files and src/ C# files
  * every character of every double-quoted text in the documents given with --texts-from

After subsetting, every double-quoted text of those documents must map to real glyphs in both
weights; a missing or empty glyph fails the build. Output is deterministic: the same inputs give
byte-identical fonts (no timestamps are touched).
"""
import argparse
import os
import re
import sys
import unicodedata

from fontTools import subset
from fontTools.pens.boundsPen import BoundsPen
from fontTools.ttLib import TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))

FAMILY = "CharaAlarm Sans"
PS_FAMILY = "CharaAlarmSans"

# (source collection, face index inside it, style name, output file)
WEIGHTS = [
    ("NotoSansCJK-Regular.ttc", "Regular", "CharaSans-Regular.otf"),
    ("NotoSansCJK-Bold.ttc", "Bold", "CharaSans-Bold.otf"),
]
# Face 0 of the collections is the Japanese one: Japanese glyph forms are the default here.
FACE_INDEX = 0

RANGES = [
    (0x0020, 0x007E),  # Basic Latin
    (0x00A0, 0x00FF),  # Latin-1 Supplement
    (0x2000, 0x206F),  # General Punctuation
    (0x20A0, 0x20BF),  # Currency Symbols
    (0x2100, 0x218F),  # Letterlike Symbols, Number Forms
    (0x2190, 0x21FF),  # Arrows
    (0x2460, 0x24FF),  # Enclosed Alphanumerics
    (0x2500, 0x25FF),  # Box Drawing, Block Elements, Geometric Shapes
    (0x2600, 0x26FF),  # Miscellaneous Symbols (stars, notes, weather)
    (0x3000, 0x303F),  # CJK Symbols and Punctuation
    (0x3040, 0x309F),  # Hiragana
    (0x30A0, 0x30FF),  # Katakana
    (0x31F0, 0x31FF),  # Katakana Phonetic Extensions
    (0xFF00, 0xFFEF),  # Halfwidth and Fullwidth Forms
]
LISTS = ["joyo.txt", "jinmeiyo.txt", "hanzi.txt"]
APP_CHARS = "app-chars.txt"
SCAN = [("content", (".json", ".txt", ".csv", ".tsv", ".xml", ".yaml", ".yml", ".md")), ("src", (".cs",))]
QUOTED = re.compile(r'"([^"\n]*)"')


def read_list(path):
    chars = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                chars.update(c for c in line if c not in "\r\n")
    return chars


def scan_repository():
    chars = set()
    for folder, exts in SCAN:
        root = os.path.join(REPO, folder)
        for dirpath, dirnames, filenames in os.walk(root):
            dirnames[:] = sorted(d for d in dirnames if d not in ("bin", "obj", "fonts"))
            for name in sorted(filenames):
                if name.endswith(exts):
                    with open(os.path.join(dirpath, name), encoding="utf-8", errors="ignore") as f:
                        chars.update(c for c in f.read() if ord(c) > 0x7E)
    return chars


def quoted_texts(paths):
    texts = []
    for path in paths:
        with open(path, encoding="utf-8") as f:
            texts.extend(QUOTED.findall(f.read()))
    return texts


def printable(chars):
    # Control and format characters are never drawn, so they do not belong in the font.
    return {c for c in chars if unicodedata.category(c) not in ("Cc", "Cf", "Cs", "Co", "Cn")}


def rename(font, style):
    ps_name = f"{PS_FAMILY}-{style}"
    full_name = FAMILY if style == "Regular" else f"{FAMILY} {style}"
    name = font["name"]
    version = name.getDebugName(5) or ""
    replacements = {
        1: FAMILY,
        2: style,
        3: f"{version.split(';')[0].replace('Version ', '')};{ps_name};subset",
        4: full_name,
        5: f"{version.split(';')[0]}; subset of Noto Sans CJK JP",
        6: ps_name,
        16: FAMILY,
        17: style,
    }
    for record in list(name.names):
        if record.nameID in replacements:
            record.string = replacements[record.nameID]
        elif record.nameID in (7, 18, 20, 21, 22, 25):
            # Trademark and naming records would still carry the original family name.
            name.names.remove(record)
    cff = font["CFF "].cff
    old = cff.fontNames[0]
    cff.fontNames[0] = ps_name
    top = cff[ps_name] if ps_name in cff else cff.topDictIndex[0]
    top.FullName = full_name
    top.FamilyName = FAMILY
    if hasattr(top, "FontName"):
        top.FontName = ps_name
    if hasattr(top, "FDArray"):
        for fd in top.FDArray:
            if hasattr(fd, "FontName"):
                fd.FontName = fd.FontName.replace(old, ps_name)


def check_texts(font, texts, label):
    cmap = font.getBestCmap()
    glyphs = font.getGlyphSet()
    failures = []
    for text in texts:
        for c in printable(text):
            glyph = cmap.get(ord(c))
            if glyph is None or glyph == ".notdef":
                failures.append((text, c, "no glyph"))
                continue
            if unicodedata.category(c) != "Zs":
                pen = BoundsPen(glyphs)
                glyphs[glyph].draw(pen)
                if pen.bounds is None:
                    failures.append((text, c, "empty glyph"))
    for text, c, why in failures:
        print(f"{label}: {why} for U+{ord(c):04X} {c!r} in {text!r}", file=sys.stderr)
    return not failures


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--source-dir", default="/usr/share/fonts/opentype/noto")
    parser.add_argument("--out-dir", default=os.path.join(REPO, "content", "fonts"))
    parser.add_argument("--texts-from", nargs="*", default=[],
                        help="documents whose double-quoted texts must be covered")
    args = parser.parse_args()

    chars = set()
    for lo, hi in RANGES:
        chars.update(chr(cp) for cp in range(lo, hi + 1))
    for name in LISTS:
        chars |= read_list(os.path.join(HERE, name))
    base = set(chars)

    app_path = os.path.join(HERE, APP_CHARS)
    app_chars = read_list(app_path) if os.path.exists(app_path) else set()
    texts = quoted_texts(args.texts_from)
    for text in texts:
        app_chars.update(text)
    app_chars.update(scan_repository())
    app_chars = printable(app_chars) - base

    # Keep only what the source font can draw; the rest is reported, and is fatal only when a
    # quoted text needs it (the check below).
    probe = TTFont(os.path.join(args.source_dir, WEIGHTS[0][0]), fontNumber=FACE_INDEX, lazy=True)
    source_cmap = probe.getBestCmap()
    missing = sorted(c for c in app_chars if ord(c) not in source_cmap)
    for c in missing:
        print(f"note: the source font has no glyph for U+{ord(c):04X} {c!r}; left out", file=sys.stderr)
    app_chars -= set(missing)
    with open(app_path, "w", encoding="utf-8", newline="\n") as f:
        f.write("# Characters the app's own texts use beyond the ranges and lists; maintained by subset_font.py.\n")
        f.write("".join(sorted(app_chars)) + "\n")
    chars = printable(chars | app_chars)
    print(f"{len(chars)} characters requested ({len(app_chars)} from the app's texts)")

    os.makedirs(args.out_dir, exist_ok=True)
    ok = True
    for source, style, out_name in WEIGHTS:
        options = subset.Options()
        options.font_number = FACE_INDEX
        options.name_IDs = ["*"]
        options.name_languages = [0x0409]
        options.notdef_outline = True
        options.recalc_timestamp = False
        # Skia draws glyphs straight from cmap without shaping, so the per-language (locl) and
        # vertical alternates would only double the glyph count; keep the features a shaper
        # would use for horizontal text.
        options.layout_features = ["ccmp", "liga", "kern", "palt"]
        font = subset.load_font(os.path.join(args.source_dir, source), options, lazy=False)
        subsetter = subset.Subsetter(options)
        subsetter.populate(unicodes=sorted(ord(c) for c in chars))
        subsetter.subset(font)
        rename(font, style)
        out_path = os.path.join(args.out_dir, out_name)
        font.save(out_path, reorderTables=True)
        font.close()

        check = TTFont(out_path)
        covered = sum(1 for c in chars if ord(c) in check.getBestCmap())
        print(f"{out_name}: {os.path.getsize(out_path)} bytes, {covered}/{len(chars)} characters, "
              f"{len(check.getGlyphOrder())} glyphs")
        ok &= check_texts(check, texts, out_name)
        check.close()
    if not ok:
        sys.exit("some quoted texts would show missing glyphs with the bundled font")
    if texts:
        print(f"all {len(texts)} quoted texts render with the bundled font alone")


if __name__ == "__main__":
    main()

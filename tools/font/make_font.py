#!/usr/bin/python3
"""Cut the game's font from Noto Sans CJK: the characters the UI and the players draw.

Takes every text cell of assets/text/texts.tsv (all columns but the key),
tools/font/extra_chars.txt, the ranges of tools/font/ranges.txt (Latin, Hangul,
kana, punctuation...) and the JIS X 0208 list tools/font/jis0208.txt (the kanji),
subsets the Bold weight (and Regular) and writes assets/fonts/vantics-bold.otf,
vantics-regular.otf, codepoints.txt (everything the font draws), atlas-start.txt
(the text table's and extra_chars.txt's characters: what the game puts into its
glyph atlas at start; the rest is added when a text needs it) and OFL.txt.

Raylib rasterises the font with stb_truetype, which reads only the cmap, the
outlines and the horizontal metrics, so layout and vertical tables are dropped
to keep the files small.
"""

import argparse
import os
import sys
import unicodedata

from fontTools import subset
from fontTools.pens.boundsPen import BoundsPen
from fontTools.ttLib import TTFont

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from compose_latin import Composer  # noqa: E402

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
NOTO_DIR = "/usr/share/fonts/opentype/noto"
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"

# Face 0 of the collection is the Japanese one: its cmap gives Japanese forms
# for kanji, and hangul is the same in every face, so it suits both languages.
DEFAULT_FACE = 0

WEIGHTS = [("Bold", "vantics-bold.otf", True), ("Regular", "vantics-regular.otf", False)]

DROP_TABLES = ["GSUB", "GPOS", "GDEF", "BASE", "JSTF", "vhea", "vmtx", "VORG", "DSIG"]


def fail(msg):
    print("make_font: error: " + msg, file=sys.stderr)
    sys.exit(1)


def describe(cp):
    return "U+%04X %s %s" % (cp, chr(cp) if cp > 0x20 else "' '", unicodedata.name(chr(cp), "?"))


def read_texts(path):
    """Code points used by the texts, each with the first key that uses it."""
    used = {}
    with open(path, encoding="utf-8", newline="") as f:
        lines = f.read().split("\n")
    for lineno, line in enumerate(lines[1:], start=2):
        line = line.rstrip("\r")
        if not line:
            continue
        cells = line.split("\t")
        for cell in cells[1:]:
            for ch in cell:
                used.setdefault(ord(ch), "%s (line %d)" % (cells[0], lineno))
    bad = [cp for cp in used if unicodedata.category(chr(cp)) in ("Cc", "Cf", "Cs", "Co", "Cn")]
    if bad:
        fail("texts.tsv holds control or unassigned characters:\n  "
             + "\n  ".join("%s in %s" % (describe(cp), used[cp]) for cp in sorted(bad)))
    return used


def read_extra(path):
    cps = set()
    with open(path, encoding="utf-8") as f:
        for line in f.read().split("\n"):
            line = line.rstrip("\r")
            if line.startswith("#"):
                continue
            cps.update(ord(ch) for ch in line)
    return cps


# What the game's glyph atlas draws for a character the font lacks (U+25A1 WHITE SQUARE).
PLACEHOLDER = 0x25A1

# Never put into the font from a range: controls, format characters, separators,
# private use, unassigned, and combining marks (the renderer has no mark placement).
SKIP_CATEGORIES = ("Cc", "Cf", "Cs", "Co", "Cn", "Zl", "Zp", "Mn", "Me")
# The Hangul fillers are letters that draw nothing: a name of them would look empty.
SKIP = {0x115F, 0x1160, 0x3164, 0xFFA0}


def wanted(cp):
    return cp not in SKIP and unicodedata.category(chr(cp)) not in SKIP_CATEGORIES


def read_ranges(path):
    """The 'must' and 'may' code points of ranges.txt."""
    must, may = set(), set()
    with open(path, encoding="utf-8") as f:
        for lineno, line in enumerate(f.read().split("\n"), start=1):
            line = line.strip()
            if not line or line.startswith("#"):
                continue
            parts = line.split(None, 2)
            if len(parts) < 2 or parts[0] not in ("must", "may"):
                fail("%s line %d: expected 'must|may FIRST[..LAST] note'" % (path, lineno))
            first, _, last = parts[1].partition("..")
            try:
                lo, hi = int(first, 16), int(last or first, 16)
            except ValueError:
                fail("%s line %d: bad code point range %r" % (path, lineno, parts[1]))
            target = must if parts[0] == "must" else may
            target.update(cp for cp in range(lo, hi + 1) if wanted(cp))
    return must, may - must


def read_charset(path):
    """The letters (kanji and kana) and the other characters on the non-comment lines of
    a list such as jis0208.txt: the letters are required, the symbols are not."""
    cps = set()
    with open(path, encoding="utf-8") as f:
        for line in f.read().split("\n"):
            if line.startswith("#"):
                continue
            cps.update(ord(ch) for ch in line.rstrip("\r"))
    cps = {cp for cp in cps if wanted(cp)}
    letters = {cp for cp in cps if unicodedata.category(chr(cp)) == "Lo"}
    return letters, cps - letters


def missing_glyphs(font, cps):
    """Code points the face can't really draw: unmapped, mapped to .notdef, or
    (for anything but whitespace) mapped to an empty outline."""
    cmap = font.getBestCmap()
    glyphs = font.getGlyphSet()
    notdef = font.getGlyphOrder()[0]
    missing = []
    for cp in sorted(cps):
        name = cmap.get(cp)
        if name is None or name == notdef:
            missing.append(cp)
            continue
        if unicodedata.category(chr(cp)) == "Zs":
            continue
        pen = BoundsPen(glyphs)
        glyphs[name].draw(pen)
        if pen.bounds is None:
            missing.append(cp)
    return missing


# Characters the source font has no glyph for but that read the same as one it has:
# the subset maps them onto that glyph (the needle's "˚" shows as the degree sign).
ALIASES = {0x02DA: 0x00B0}


# The block whose missing letters are composed from the face's own letters and accents.
COMPOSE_RANGE = range(0x0100, 0x0180)


def composable(font, cps):
    c = Composer(font)
    return {cp for cp in cps if cp in COMPOSE_RANGE and c.recipe(cp) is not None}


def cut(src, face, cps, out_path, aliases=None, composed=frozenset()):
    aliases = aliases or {}
    # Keep the source timestamp so a rerun on the same inputs gives identical bytes.
    font = TTFont(src, fontNumber=face, lazy=False, recalcTimestamp=False)
    # Variation-sequence glyphs would ride along with their base characters;
    # Raylib never asks for them.
    font["cmap"].tables = [t for t in font["cmap"].tables if t.format != 14]
    opts = subset.Options()
    opts.layout_features = []
    opts.drop_tables += DROP_TABLES
    opts.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]  # keep copyright and licence
    opts.name_languages = [0x0409]
    opts.hinting = False  # stb_truetype ignores hints
    opts.notdef_outline = True  # a missing glyph should show as a box, not vanish
    opts.glyph_names = False
    # Subroutines stay: with thousands of Hangul and kanji they share most of their
    # outlines, and stb_truetype reads them.
    opts.desubroutinize = False
    sub = subset.Subsetter(opts)
    real = set(cps) - set(aliases) - set(composed)
    sub.populate(unicodes=sorted(real))
    sub.subset(font)
    for table in font["cmap"].tables:
        for alias, target in aliases.items():
            if target in table.cmap:
                table.cmap[alias] = table.cmap[target]
    if composed:
        c = Composer(font)
        recipes = {cp: c.recipe(cp) for cp in composed}
        lost = sorted(cp for cp, r in recipes.items() if r is None)
        if lost:
            fail("%s: can no longer compose %s" % (out_path, [hex(cp) for cp in lost]))
        c.add(recipes)
    font.save(out_path)
    font.close()

    # Read the result back: the subsetter must not have lost anything.
    out = TTFont(out_path)
    lost = missing_glyphs(out, cps)
    extra = set(out.getBestCmap()) - set(cps)
    if lost or extra:
        fail("%s: subset lost %s / gained %s" % (out_path, [hex(c) for c in lost], [hex(c) for c in extra]))
    version = out["name"].getDebugName(5)
    copyright_ = out["name"].getDebugName(0)
    out.close()
    return version, copyright_


def ofl_text(copyright_):
    """The SIL OFL 1.1 text from Debian's copyright file, un-indented."""
    with open(DEBIAN_COPYRIGHT, encoding="utf-8") as f:
        lines = f.read().split("\n")
    # The first "License: SIL-1.1" line belongs to a Files paragraph; the text
    # itself follows the one that starts an indented block.
    starts = [i for i, l in enumerate(lines[:-1])
              if l == "License: SIL-1.1" and lines[i + 1].startswith(" ")]
    if not starts:
        fail("no 'License: SIL-1.1' text in " + DEBIAN_COPYRIGHT)
    start = starts[0]
    body = []
    for line in lines[start + 1:]:
        if not line.startswith(" "):
            break
        line = line[1:]
        body.append("" if line == "." else line)
    if not any("SIL OPEN FONT LICENSE Version 1.1" in l for l in body):
        fail("unexpected licence text in " + DEBIAN_COPYRIGHT)
    head = ("The font files in this folder are subsets of Noto Sans CJK.\n"
            "%s\n\n" % copyright_)
    return head + "\n".join(body).rstrip() + "\n"


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--texts", default=os.path.join(REPO, "assets/text/texts.tsv"))
    ap.add_argument("--extra", default=os.path.join(REPO, "tools/font/extra_chars.txt"))
    ap.add_argument("--ranges", default=os.path.join(REPO, "tools/font/ranges.txt"))
    ap.add_argument("--charset", default=os.path.join(REPO, "tools/font/jis0208.txt"))
    ap.add_argument("--out", default=os.path.join(REPO, "assets/fonts"))
    ap.add_argument("--face", type=int, default=DEFAULT_FACE, help="face index in the .ttc")
    ap.add_argument("--no-regular", action="store_true", help="cut only the Bold weight")
    args = ap.parse_args()

    used = read_texts(args.texts)
    listed = read_extra(args.extra)
    extra = listed - set(used)
    must, may = read_ranges(args.ranges)
    letters, symbols = read_charset(args.charset)
    must |= letters
    may |= symbols
    must -= set(used)
    may -= must | set(used)
    extra -= must
    may -= extra

    weights = [w for w in WEIGHTS if w[2] or not args.no_regular]
    sources = {w: os.path.join(NOTO_DIR, "NotoSansCJK-%s.ttc" % w) for w, _, _ in weights}
    for path in sources.values():
        if not os.path.exists(path):
            fail(path + " not found (apt-get install fonts-noto-cjk)")

    # A glyph missing in any weight drops the character, so both cuts share one
    # code point list.
    missing = set()
    for w, _, _ in weights:
        font = TTFont(sources[w], fontNumber=args.face, lazy=True)
        missing.update(missing_glyphs(font, set(used) | extra | must | may))
        font.close()
    text_missing = sorted(cp for cp in missing if cp in used)
    if text_missing:
        fail("the font can't draw these characters from texts.tsv:\n  "
             + "\n  ".join("%s in %s" % (describe(cp), used[cp]) for cp in text_missing))
    must_missing = sorted(missing & must)
    if must_missing:
        fail("the font can't draw these required characters (ranges.txt / jis0208.txt):\n  "
             + "\n  ".join(describe(cp) for cp in must_missing))
    # Latin letters the face lacks but can compose from its own letters and accents.
    composed = set(missing & may)
    for w, _, _ in weights:
        font = TTFont(sources[w], fontNumber=args.face, lazy=True)
        composed &= composable(font, composed)
        font.close()
    missing -= composed
    if composed:
        print("make_font: %d Latin letters composed: %s" % (len(composed), "".join(chr(c) for c in sorted(composed))))
    aliases = {a: t for a, t in ALIASES.items() if a in extra and a in missing and t not in missing}
    missing -= set(aliases)
    extra |= set(aliases.values())
    dropped = sorted(missing & extra)
    for cp in dropped:
        print("make_font: dropped from extra_chars.txt (no glyph): " + describe(cp))
    print("make_font: %d optional range characters have no glyph and are left out" % len(missing & may))

    # The atlas draws a character the font lacks as this box, so it is there from the start.
    start = sorted((set(used) | listed | set(aliases.values()) | {PLACEHOLDER}) - missing)
    extra |= must | may
    cps = sorted((set(used) | extra) - missing)
    os.makedirs(args.out, exist_ok=True)
    copyright_ = None
    for w, name, _ in weights:
        out_path = os.path.join(args.out, name)
        version, copyright_ = cut(sources[w], args.face, cps, out_path, aliases, composed)
        print("make_font: %s  %d bytes  (%s)" % (out_path, os.path.getsize(out_path), version))

    with open(os.path.join(args.out, "codepoints.txt"), "w", encoding="ascii", newline="\n") as f:
        f.write("".join("%d\n" % cp for cp in cps))
    with open(os.path.join(args.out, "atlas-start.txt"), "w", encoding="ascii", newline="\n") as f:
        f.write("".join("%d\n" % cp for cp in start))
    with open(os.path.join(args.out, "OFL.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write(ofl_text(copyright_))
    print("make_font: %d code points (%d from the texts, %d at start)" % (len(cps), len(used), len(start)))


if __name__ == "__main__":
    main()

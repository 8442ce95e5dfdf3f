"""Latin Extended-A letters the source face lacks, composed from its own letters and accents.

Noto Sans CJK has only 30 of the block's 128 letters, but it has every Latin-1 letter, so the
accents can be taken from them (the acute of é, the caron of ě, the breve of ă...) and set on
the bare letter the way the face sets them itself: centred, and as far above the letter's top
(or below its baseline) as in the letter they came from. What no source letter shows (the
ogonek, the stroke of Ł, Ħ, Ŧ, the eng, the kra, ligatures) stays out.
"""

import unicodedata

from fontTools.pens.boundsPen import BoundsPen
from fontTools.pens.recordingPen import RecordingPen
from fontTools.pens.t2CharStringPen import T2CharStringPen
from fontTools.pens.transformPen import TransformPen

# Combining mark -> (capital source, its base), (small source, its base), where the accent is.
ACCENTS = {
    0x0300: (("À", "A"), ("à", "a"), "above"),
    0x0301: (("Á", "A"), ("á", "a"), "above"),
    0x0302: (("Â", "A"), ("â", "a"), "above"),
    0x0303: (("Ã", "A"), ("ã", "a"), "above"),
    0x0304: (("Ā", "A"), ("ā", "a"), "above"),
    0x0306: (("Ă", "A"), ("ă", "a"), "above"),
    0x0307: (None, ("i", None), "above"),      # the dot of i
    0x0308: (("Ä", "A"), ("ä", "a"), "above"),
    0x030A: (("Å", "A"), ("å", "a"), "above"),
    0x030B: (("Á", "A"), ("á", "a"), "double"),  # two acutes
    0x030C: (("Ě", "E"), ("ě", "e"), "above"),
    0x0327: (None, ("\u00b8", None), "below"),  # the spacing cedilla, where the face put it
}
# Letters with a descender have no room for an accent below.
DESCENDERS = set("gjpqy")
# Letters whose caron is a hook at the right of the stem, as the face would draw it.
CARON_HOOK = set("dlLt")
# A letter taller than this share of the capital height takes the capital's accent.
TALL = 0.85


def _contours(glyphset, name):
    rec = RecordingPen()
    glyphset[name].draw(rec)
    out, cur = [], []
    for op, args in rec.value:
        cur.append((op, args))
        if op in ("closePath", "endPath"):
            out.append(cur)
            cur = []
    if cur:
        out.append(cur)
    return out


def _bounds(glyphset, contours):
    pen = BoundsPen(glyphset)
    for c in contours:
        for op, args in c:
            getattr(pen, op)(*args)
    return pen.bounds


class Composer:
    def __init__(self, font):
        self.font = font
        self.cmap = font.getBestCmap()
        self.gs = font.getGlyphSet()
        cap = self._box("H")
        self.cap_height = cap[3] if cap else 700

    def _name(self, ch):
        return self.cmap.get(ord(ch))

    def _box(self, ch):
        name = self._name(ch)
        return _bounds(self.gs, _contours(self.gs, name)) if name else None

    def _accent(self, mark, capital):
        """The accent's contours and its gap to the top (or bottom) of the letter it came from."""
        cap_src, small_src, where = ACCENTS[mark]
        src = cap_src if capital and cap_src else small_src
        letter, base = src
        name = self._name(letter)
        if name is None:
            return None
        contours = _contours(self.gs, name)
        if base is None and where == "below":
            return contours, None, where
        if base is None:
            # The dot of i: its highest contour.
            contours.sort(key=lambda c: _bounds(self.gs, [c])[1])
            stem, dot = contours[:-1], contours[-1:]
            sb = _bounds(self.gs, stem)
            return dot, sb, where
        bb = self._box(base)
        if bb is None:
            return None
        if where == "below":
            acc = [c for c in contours if _bounds(self.gs, [c])[3] <= 20]
        else:
            acc = [c for c in contours if _bounds(self.gs, [c])[1] >= bb[3] - 10]
        if not acc or len(acc) == len(contours):
            return None
        return acc, bb, where

    def recipe(self, cp):
        """(base name, [(contours, dx, dy)]) for cp, or None when it can't be composed."""
        if cp == 0x0131:
            # Dotless i: i without its dot.
            name = self._name("i")
            if name is None:
                return None
            contours = _contours(self.gs, name)
            contours.sort(key=lambda c: _bounds(self.gs, [c])[1])
            return name, [], contours[:-1]
        d = unicodedata.decomposition(chr(cp)).split()
        if len(d) != 2 or d[0].startswith("<"):
            return None
        base_ch, mark = chr(int(d[0], 16)), int(d[1], 16)
        base_name = self._name(base_ch)
        if base_name is None or mark not in ACCENTS:
            return None
        if ACCENTS[mark][2] == "below" and base_ch in DESCENDERS:
            return None
        tb = self._box(base_ch)
        if tb is None:
            return None
        if mark == 0x030C and base_ch in CARON_HOOK:
            q = self._name("\u2019")
            if q is None:
                return None
            qc = _contours(self.gs, q)
            qb = _bounds(self.gs, qc)
            # Just right of the stem, level with its top.
            dx = tb[2] + (20 if base_ch != "t" else 0) - qb[0]
            dy = min(tb[3], self.cap_height) - qb[3]
            return base_name, [(qc, dx, dy)]
        capital = tb[3] > self.cap_height * TALL
        acc = self._accent(mark, capital)
        if acc is None:
            return None
        contours, sb, where = acc
        ab = _bounds(self.gs, contours)
        cx = (tb[0] + tb[2]) / 2 - (ab[0] + ab[2]) / 2
        if where == "below":
            return base_name, [(contours, cx, 0)]
        dy = tb[3] - sb[3]
        if where == "double":
            w = (ab[2] - ab[0]) * 0.42
            return base_name, [(contours, cx - w, dy), (contours, cx + w, dy)]
        return base_name, [(contours, cx, dy)]

    def add(self, recipes):
        """Adds one glyph per (cp, recipe) to the CID-keyed CFF, hmtx and cmap."""
        font = self.font
        top = font["CFF "].cff.topDictIndex[0]
        cs = top.CharStrings
        order = font.getGlyphOrder()
        gid = {n: i for i, n in enumerate(order)}
        next_cid = max(int(n[3:]) for n in order if n.startswith("cid")) + 1
        for cp, recipe in sorted(recipes.items()):
            base_name, parts = recipe[0], recipe[1]
            base_contours = recipe[2] if len(recipe) > 2 else _contours(self.gs, base_name)
            fd = top.FDSelect[gid[base_name]]
            private = top.FDArray[fd].Private
            pen = T2CharStringPen(width=None, glyphSet=None)
            for contours, dx, dy in [(base_contours, 0, 0)] + parts:
                tp = TransformPen(pen, (1, 0, 0, 1, dx, dy))
                for c in contours:
                    for op, args in c:
                        getattr(tp, op)(*args)
            charstring = pen.getCharString(private=private, globalSubrs=top.GlobalSubrs)
            name = "cid%05d" % next_cid
            next_cid += 1
            order.append(name)
            top.charset.append(name)
            cs.charStringsIndex.append(charstring)
            cs.charStrings[name] = len(cs.charStringsIndex) - 1
            top.FDSelect.append(fd)
            adv = font["hmtx"].metrics[base_name][0]
            rec = RecordingPen()
            charstring.draw(rec)
            bp = BoundsPen(None)
            rec.replay(bp)
            adv = max(adv, int(round(bp.bounds[2])) + 40) if bp.bounds else adv
            font["hmtx"].metrics[name] = (adv, int(round(bp.bounds[0])) if bp.bounds else 0)
            for table in font["cmap"].tables:
                if table.isUnicode():
                    table.cmap[cp] = name
            gid[name] = len(order) - 1
        font.setGlyphOrder(order)

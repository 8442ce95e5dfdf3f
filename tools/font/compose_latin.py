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


def mark_of(cp):
    d = unicodedata.decomposition(chr(cp)).split()
    return int(d[1], 16) if len(d) == 2 and not d[0].startswith("<") else None


def reversed_contour(contour):
    """A mirrored contour runs the other way round; turn it back so it fills, not cuts."""
    from fontTools.pens.recordingPen import RecordingPen as _R
    from fontTools.pens.reverseContourPen import ReverseContourPen
    rec = _R()
    pen = ReverseContourPen(rec)
    for op, args in contour:
        getattr(pen, op)(*args)
    return rec.value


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
        if cp in (0x0141, 0x0142):
            return self._stroked("L" if cp == 0x0141 else "l")
        if mark_of(cp) == 0x0328:
            return self._ogonek(cp)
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

    def _stroked(self, ch):
        """Ł and ł: the letter with a slanted bar across its stem, as thick as the stem."""
        name = self._name(ch)
        stem = self._box("l")
        if name is None or stem is None:
            return None
        b = self._box(ch)
        w = stem[2] - stem[0]                      # the stem's width
        cx = stem[0] + w / 2 if ch == "l" else b[0] + w / 2
        cy = (self.cap_height * 0.45 if ch == "L" else stem[3] * 0.55)
        half, t, rise = w * 1.05, w * 0.3, w * 0.45
        bar = [[("moveTo", ((cx - half, cy - rise - t),)), ("lineTo", ((cx + half, cy + rise - t),)),
                ("lineTo", ((cx + half, cy + rise + t),)), ("lineTo", ((cx - half, cy - rise + t),)),
                ("closePath", ())]]
        # The bar reaches left of the stem: the letter moves right by what sticks out.
        shift = max(0, b[0] - (cx - half) + 10)
        return name, [(bar, shift, 0)], [[(op, tuple((x + shift, y) for x, y in args)) for op, args in c]
                                         for c in _contours(self.gs, name)]

    def _ogonek(self, cp):
        """Ą, ę...: the face has no ogonek; a mirrored cedilla hangs from the letter's right foot."""
        base_ch = chr(int(unicodedata.decomposition(chr(cp)).split()[0], 16))
        name, ced = self._name(base_ch), self._name("\u00b8")
        if name is None or ced is None or base_ch in DESCENDERS:
            return None
        tb = self._box(base_ch)
        cc = _contours(self.gs, ced)
        cb = _bounds(self.gs, cc)
        mirrored = [[(op, tuple((-x, y) for x, y in args)) for op, args in c] for c in cc]
        mirrored = [list(reversed_contour(c)) for c in mirrored]
        # Its top on the baseline, its right edge a little inside the letter's right side.
        right = tb[2] - (tb[2] - tb[0]) * (0.12 if base_ch not in "eE" else 0.3)
        dx = right - (-cb[0])
        return name, [(mirrored, dx, -cb[3] + 30)]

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

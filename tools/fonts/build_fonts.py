#!/usr/bin/env python3
"""Builds the game font "Brambleton Rounded" (assets/Fonts/BrambletonRounded-*.ttf).

Fredoka, the game's rounded font, has Latin-1 and a few more letters. This script
  1. adds to Fredoka the letters of Latin Extended-A (and the Romanian comma letters)
     as composites of its own letters and accents, placed at its mark anchors, so
     Polish, Czech, Hungarian, Romanian and Croatian keep Fredoka's look;
  2. copies Greek, Cyrillic, the rest of Latin, general punctuation and a few symbols
     from M PLUS Rounded 1c (also rounded), scaled so that x-height and cap height
     match Fredoka's, without hinting;
  3. names the result "Brambleton Rounded" (both fonts are under the SIL Open Font
     License 1.1 and neither has a reserved font name).

Inputs are the npm packages @expo-google-fonts/fredoka@0.4.1 and
@expo-google-fonts/m-plus-rounded-1c@0.4.4, unpacked with `npm pack`:

    mkdir -p /tmp/fonts && cd /tmp/fonts
    npm pack @expo-google-fonts/fredoka@0.4.1 @expo-google-fonts/m-plus-rounded-1c@0.4.4
    for f in *.tgz; do mkdir -p "${f%.tgz}" && tar xzf "$f" -C "${f%.tgz}"; done
    python3 tools/fonts/build_fonts.py /tmp/fonts assets/Fonts

Needs fontTools (Debian: python3-fonttools). The game does not need this script to
build or run; the built fonts are committed.
"""
import copy
import sys
import unicodedata
from pathlib import Path

from fontTools.ttLib import TTFont
from fontTools.ttLib.tables._g_l_y_f import Glyph, GlyphComponent, GlyphCoordinates

FREDOKA = "expo-google-fonts-fredoka-0.4.1/package/{w}/Fredoka_{w}.ttf"
MPLUS = "expo-google-fonts-m-plus-rounded-1c-0.4.4/package/{w}/MPLUSRounded1c_{w}.ttf"
# Fredoka weight -> the M PLUS weight that looks as heavy beside it (its strokes read thinner).
WEIGHTS = {"500Medium": ("700Bold", "Medium"), "700Bold": ("900Black", "Bold")}
# M PLUS is drawn larger: x-height 520 and caps 730 against Fredoka's 490 and 690.
MPLUS_SCALE = 0.945

MARKS = {  # combining mark -> Fredoka's glyph for it
    0x0300: "gravecomb", 0x0301: "acutecomb", 0x0302: "uni0302", 0x0303: "tildecomb",
    0x0304: "uni0304", 0x0306: "uni0306", 0x0307: "uni0307", 0x0308: "uni0308",
    0x030A: "uni030A", 0x030B: "uni030B", 0x030C: "uni030C", 0x0327: "uni0327",
    0x0328: "uni0328", 0x0326: "comma",
}
ABOVE = {0x0300, 0x0301, 0x0302, 0x0303, 0x0304, 0x0306, 0x0307, 0x0308, 0x030A, 0x030B, 0x030C}

# Blocks taken from M PLUS where Fredoka (with the composites) has nothing.
MPLUS_RANGES = [
    (0x0100, 0x024F),  # Latin Extended-A and -B
    (0x0370, 0x03FF),  # Greek
    (0x0400, 0x052F),  # Cyrillic and its supplement
    (0x1E00, 0x1EFF),  # Latin Extended Additional
    (0x2000, 0x206F),  # General Punctuation
    (0x20A0, 0x20CF),  # Currency Symbols
    (0x2100, 0x214F),  # Letterlike Symbols (No.)
    (0x2190, 0x2193),  # arrows
    (0x25A0, 0x25A1),  # squares: U+25A1 is drawn for letters no font has
]


def bounds(font, name):
    g = font["glyf"][name]
    g.recalcBounds(font["glyf"])
    if not hasattr(g, "xMin"):
        return 0, 0, 0, 0
    return g.xMin, g.xMax, g.yMin, g.yMax


def anchors(font):
    """Mark-to-base anchors: {(glyph, class): (x, y)} for bases and {glyph: (class, x, y)} for marks."""
    base, mark = {}, {}
    for lookup in font["GPOS"].table.LookupList.Lookup:
        if lookup.LookupType != 4:
            continue
        for st in lookup.SubTable:
            for i, m in enumerate(st.MarkCoverage.glyphs):
                r = st.MarkArray.MarkRecord[i]
                mark[m] = (r.Class, r.MarkAnchor.XCoordinate, r.MarkAnchor.YCoordinate)
            for i, b in enumerate(st.BaseCoverage.glyphs):
                for cls, a in enumerate(st.BaseArray.BaseRecord[i].BaseAnchor):
                    if a is not None:
                        base[(b, cls)] = (a.XCoordinate, a.YCoordinate)
    return base, mark


def composite(parts):
    g = Glyph()
    g.numberOfContours = -1
    g.components = []
    for name, x, y in parts:
        c = GlyphComponent()
        c.glyphName, c.x, c.y, c.flags = name, int(round(x)), int(round(y)), 0
        g.components.append(c)
    g.components[0].flags = 0x0200  # USE_MY_METRICS: the first part's advance and side bearing
    return g


def add_glyph(font, name, glyph, advance, lsb, codepoints=()):
    font["glyf"][name] = glyph
    font["hmtx"][name] = (int(round(advance)), int(round(lsb)))
    order = font.getGlyphOrder()
    if name not in order:
        order.append(name)
        font.setGlyphOrder(order)
    for t in font["cmap"].tables:
        if t.isUnicode():
            for cp in codepoints:
                if cp <= 0xFFFF or t.format == 12:
                    t.cmap[cp] = name


def build_composites(font):
    cmap = font.getBestCmap()
    base_anchor, mark_anchor = anchors(font)
    # Where a mark has no anchor, take it from a composite the designer made (cedilla from c-cedilla).
    cx, cy = base_anchor.get(("c", 1), (252, 0))
    ccedilla = font["glyf"][cmap[0xE7]].components
    mark_anchor.setdefault("uni0327", (1, cx - ccedilla[1].x, 0))
    cmin, cmax, _, cymax = bounds(font, "comma")
    mark_anchor.setdefault("comma", (1, (cmin + cmax) / 2, cymax + 40))
    added = []
    for cp in list(range(0x0100, 0x0180)) + [0x0218, 0x0219, 0x021A, 0x021B]:
        if cp in cmap:
            continue
        parts = unicodedata.decomposition(chr(cp)).split()
        if not parts or parts[0].startswith("<"):
            continue
        base_cp, *marks = (int(p, 16) for p in parts)
        if base_cp not in cmap or any(m not in MARKS for m in marks):
            continue
        base = cmap[base_cp]
        if base == "i" and marks[0] in ABOVE:
            base = "dotlessi"
        pieces = [(base, 0, 0)]
        bx0, bx1, by0, by1 = bounds(font, base)
        for m in marks:
            mname = MARKS[m]
            if m == 0x030C and chr(base_cp) in "dLlt":
                # Slovak and Czech d, l, L, t carry the caron as an apostrophe beside the stem.
                qx0, qx1, qy0, qy1 = bounds(font, "quoteright")
                x = bx1 - qx0 - (40 if chr(base_cp) == "t" else -10)
                if chr(base_cp) == "L":
                    x = bx0 + 150 - qx0
                top = 690 if chr(base_cp) == "L" else 708
                pieces.append(("quoteright", x, top - qy1))
                continue
            cls_above = m in ABOVE
            mcls, mx, my = mark_anchor[mname]
            key = (base, 4 if cls_above else (5 if m == 0x0328 else 1))
            if key not in base_anchor and base == "i" and m == 0x0328:
                key = ("dotlessi", 5)
            if key in base_anchor:
                ax, ay = base_anchor[key]
            elif cls_above:
                ax, ay = (bx0 + bx1) / 2, max(500, by1 + 10)
            elif m == 0x0328:
                ax, ay = bx1 - 40, 10
            else:
                ax, ay = (bx0 + bx1) / 2, 0
            if m == 0x0326 or (m == 0x0327 and chr(base_cp) in "GKLNRgklnr"):
                ay = 0
            pieces.append((mname, ax - mx, ay - my))
        adv, lsb = font["hmtx"][base]
        name = "uni%04X" % cp
        add_glyph(font, name, composite(pieces), adv, lsb, [cp])
        added.append(cp)
    # D with stroke is drawn as Eth; the small one is d with a short bar over its stem.
    cmap = font.getBestCmap()
    if 0x0110 not in cmap:
        for t in font["cmap"].tables:
            if t.isUnicode():
                t.cmap[0x0110] = cmap[0xD0]
        added.append(0x0110)
    if 0x0111 not in cmap:
        dx0, dx1, _, _ = bounds(font, "d")
        hx0, hx1, hy0, hy1 = bounds(font, "hyphen")
        bar = Glyph()
        bar.numberOfContours = -1
        c = GlyphComponent()
        c.glyphName, c.flags = "hyphen", 0
        c.transform = [[0.62, 0], [0, 0.85]]
        c.x = int(round(dx1 - 95 - (hx0 + hx1) / 2 * 0.62))
        c.y = int(round(585 - (hy0 + hy1) / 2 * 0.85))
        d = GlyphComponent()
        d.glyphName, d.x, d.y, d.flags = "d", 0, 0, 0x0200
        bar.components = [d, c]
        adv, lsb = font["hmtx"]["d"]
        add_glyph(font, "dcroat", bar, adv, lsb, [0x0111])
        added.append(0x0111)
    # The soft hyphen shows as a hyphen where a line breaks at it.
    for t in font["cmap"].tables:
        if t.isUnicode():
            t.cmap.setdefault(0x00AD, cmap[0x2D])
    return added


def copy_from(font, donor, scale):
    """Copies the donor's glyphs for code points in MPLUS_RANGES that the font lacks, scaled, unhinted."""
    cmap, dcmap = font.getBestCmap(), donor.getBestCmap()
    dglyf, glyf = donor["glyf"], font["glyf"]
    names = {}  # donor glyph name -> name in the font

    def bring(dname):
        if dname in names:
            return names[dname]
        g = copy.deepcopy(dglyf[dname])
        new = "mplus." + dname
        names[dname] = new
        if g.isComposite():
            for c in g.components:
                c.glyphName = bring(c.glyphName)
                c.x, c.y = int(round(c.x * scale)), int(round(c.y * scale))
        elif g.numberOfContours > 0:
            g.coordinates = GlyphCoordinates([(int(round(x * scale)), int(round(y * scale))) for x, y in g.coordinates])
        if hasattr(g, "program"):
            from fontTools.ttLib.tables import ttProgram
            g.program = ttProgram.Program()
            g.program.fromBytecode(b"")
        adv, lsb = donor["hmtx"][dname]
        add_glyph(font, new, g, adv * scale, lsb * scale)
        return new

    count = 0
    for lo, hi in MPLUS_RANGES:
        for cp in range(lo, hi + 1):
            if cp in cmap or cp not in dcmap:
                continue
            name = bring(dcmap[cp])
            for t in font["cmap"].tables:
                if t.isUnicode():
                    t.cmap[cp] = name
            count += 1
    return count


# Spaces by their width in ems; the narrow no-break space groups digits in French numbers.
SPACES = {0x2000: 0.5, 0x2001: 1.0, 0x2002: 0.5, 0x2003: 1.0, 0x2004: 1 / 3, 0x2005: 0.25, 0x2006: 1 / 6,
          0x2008: None, 0x2009: 0.2, 0x200A: 0.1, 0x202F: 0.2, 0x205F: 0.22}


def add_spaces(font):
    """Blank glyphs for the spaces neither font has; returns how many."""
    cmap = font.getBestCmap()
    upem = font["head"].unitsPerEm
    added = 0
    for cp, ems in SPACES.items():
        if cp in cmap:
            continue
        width = font["hmtx"][cmap[0x2E]][0] if ems is None else ems * upem
        g = Glyph()
        g.numberOfContours = 0
        add_glyph(font, "uni%04X" % cp, g, width, 0, [cp])
        added += 1
    return added


def rename(font, style):
    family = "Brambleton Rounded"
    full = family + " " + style
    ps = "BrambletonRounded-" + style
    copyright = ("Copyright 2016 The Fredoka Project Authors (https://github.com/hafontia/Fredoka-One); "
                 "Copyright 2021 The M+ FONTS Project Authors (https://github.com/coz-m/MPLUS_FONTS)")
    values = {
        0: copyright, 1: family, 2: style if style == "Bold" else "Regular", 3: "1.000;" + ps, 4: full,
        5: "Version 1.000; Fredoka with Latin Extended-A composites and Greek and Cyrillic from M PLUS Rounded 1c",
        6: ps, 13: "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
        14: "https://openfontlicense.org", 16: family, 17: style,
    }
    name = font["name"]
    name.names = [n for n in name.names if n.nameID not in values and n.nameID not in (21, 22, 25)]
    for nid, text in values.items():
        name.setName(text, nid, 3, 1, 0x409)
        name.setName(text, nid, 1, 0, 0)
    if "STAT" in font:
        del font["STAT"]


def main():
    src, out = Path(sys.argv[1]), Path(sys.argv[2])
    for weight, (mweight, style) in WEIGHTS.items():
        font = TTFont(src / FREDOKA.format(w=weight))
        donor = TTFont(src / MPLUS.format(w=mweight))
        composed = build_composites(font)
        copied = copy_from(font, donor, MPLUS_SCALE)
        copied += add_spaces(font)
        rename(font, style)
        font["OS/2"].recalcUnicodeRanges(font)
        target = out / ("BrambletonRounded-%s.ttf" % style)
        font.save(target)
        print(f"{target}: {len(composed)} composites, {copied} code points from M PLUS and blank spaces, "
              f"{len(font.getBestCmap())} code points in all")


if __name__ == "__main__":
    main()

#!/usr/bin/python3
"""Writes tools/font/jis0208.txt: every character of JIS X 0208 (symbols, kana, Greek,
Cyrillic, box drawing and the level 1 and level 2 kanji), 94 to a line in row order.

The list is committed, so the font does not depend on the codec tables of whichever
Python regenerates it; rerun this only to check or rebuild the list.
"""

import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "jis0208.txt")


def main():
    lines = ["# JIS X 0208, one row (ku) per line, from Python's EUC-JP codec: tools/font/make_jis0208.py.",
             "# Rows 1-8 symbols, digits, Latin, kana, Greek, Cyrillic, box drawing; 16-47 level 1 kanji; 48-84 level 2."]
    total = 0
    for row in range(1, 95):
        chars = []
        for cell in range(1, 95):
            try:
                chars.append(bytes([0xA0 + row, 0xA0 + cell]).decode("euc_jp"))
            except UnicodeDecodeError:
                pass
        if chars:
            lines.append("".join(chars))
            total += len(chars)
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print("make_jis0208: %d characters in %s" % (total, OUT))


if __name__ == "__main__":
    main()

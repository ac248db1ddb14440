#!/usr/bin/python3
# Writes the two Unicode tables the nickname rules read, from this machine's ICU (Debian's python3-icu):
#   skeletons.txt  the confusable prototype of each character (UTS #39 skeleton of the character alone)
#   scripts.txt    the script of every assigned character, in ranges, and the ranges of the default
#                  ignorable characters (invisible by definition)
# Run it again (from this folder) when ICU's Unicode version moves on: /usr/bin/python3 make-tables.py
import unicodedata
import icu

checker = icu.SpoofChecker()
header = "# Derived from the Unicode Character Database and Unicode Security Mechanisms data (Unicode %s, ICU %s)\n" \
         "# under the Unicode License v3 (https://www.unicode.org/license.txt) by make-tables.py.\n" % (icu.UNICODE_VERSION, icu.ICU_VERSION)

def chars():
    for cp in range(0x110000):
        if 0xD800 <= cp <= 0xDFFF:
            continue
        yield cp

with open("skeletons.txt", "w", encoding="ascii") as out:
    out.write(header)
    out.write("# code point, then the code points it looks like (NFD)\n")
    for cp in chars():
        c = chr(cp)
        if unicodedata.normalize("NFD", c) != c:
            continue  # the skeleton decomposes first: only characters that stay as they are need a prototype
        skeleton = checker.getSkeleton(0, c)
        if skeleton != c:
            out.write("%04X %s\n" % (cp, " ".join("%04X" % ord(x) for x in skeleton)))

def ranges(value_of):
    start, last, value = None, None, None
    for cp in chars():
        v = value_of(cp)
        if v is not None and v == value and last == cp - 1:
            last = cp
            continue
        if value is not None:
            yield start, last, value
        start, last, value = cp, cp, v
    if value is not None:
        yield start, last, value

with open("scripts.txt", "w", encoding="ascii") as out:
    out.write(header)
    out.write("# first, last, script (ISO 15924); Zyyy and Zinh belong to every script; unassigned code points are absent\n")
    def script(cp):
        if icu.Char.charType(cp) == icu.UCharCategory.UNASSIGNED:
            return None
        return icu.Script.getScript(cp).getShortName()
    for first, last, name in ranges(script):
        out.write("%04X %04X %s\n" % (first, last, name))
    out.write("# first, last, Ignorable: the default ignorable code points\n")
    def ignorable(cp):
        return "Ignorable" if icu.Char.hasBinaryProperty(cp, icu.UProperty.DEFAULT_IGNORABLE_CODE_POINT) else None
    for first, last, name in ranges(ignorable):
        out.write("%04X %04X %s\n" % (first, last, name))

#!/usr/bin/python3
"""Subsets the Noto fonts to the characters the game shows.

Keeps exactly the characters of src/CabinetMatch/Resources/Language/*.txt (and the names of
Config/NameConfig.json when present), plus printable ASCII and a fixed set of symbols and
script basics (tools/font_keep.txt). Works with an empty or partial language folder; rerun it
whenever a language file changes. Uses Debian's fontTools (pyftsubset), package python3-fonttools.
"""
import glob
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "CabinetMatch", "Resources")
OUT = os.path.join(RES, "Fonts")
NOTO = "/usr/share/fonts/truetype/noto"
CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
CJK_BOLD = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
CJK_LANGS = ("Chinese", "TraditionalChinese", "Japanese")
# The settings name every language in its own script, so the CJK faces keep those names too.
CJK_FILES = CJK_LANGS + ("LanguageNames",)

# Options shared by every subset: no hinting (small files), every layout feature (Arabic joining,
# kerning, localized CJK forms), the whole name table (it carries the licence), a visible .notdef box.
COMMON = ["--no-hinting", "--layout-features=*", "--name-IDs=*", "--name-languages=*",
          "--notdef-outline", "--drop-tables+=DSIG"]


def read(path):
    with open(path, encoding="utf-8") as f:
        return f.read()


def keep_chars():
    chars = {chr(c) for c in range(0x20, 0x7F)}
    keep = os.path.join(ROOT, "tools", "font_keep.txt")
    for line in read(keep).splitlines():
        line = line.strip()
        if not line or line.startswith("#"):
            continue
        if line.startswith("U+"):
            lo, _, hi = line[2:].partition("-")
            hi = hi[2:] if hi.startswith("U+") else hi
            chars.update(chr(c) for c in range(int(lo, 16), int(hi or lo, 16) + 1))
        else:
            chars.update(line)
    return chars


def language_chars(names=None):
    chars = set()
    for path in sorted(glob.glob(os.path.join(RES, "Language", "*.txt"))):
        if names is None or os.path.splitext(os.path.basename(path))[0] in names:
            chars.update(read(path))
    names_config = os.path.join(RES, "Config", "NameConfig.json")
    if os.path.exists(names_config):
        chars.update(read(names_config))
    return {c for c in chars if c >= " "}


def cjk_indices(collection):
    """Font numbers of the SC, TC and JP faces in a collection, found by their family names."""
    found = {}
    for i, font in enumerate(TTCollection(collection).fonts):
        family = font["name"].getDebugName(1) or ""
        for tag in ("SC", "TC", "JP"):
            if family == "Noto Sans CJK " + tag:
                found[tag] = i
    missing = [t for t in ("SC", "TC", "JP") if t not in found]
    if missing:
        sys.exit(f"subset_fonts: no face {missing} in {collection}")
    return found


def run(source, out_name, chars, extra=()):
    out = os.path.join(OUT, out_name)
    text_file = out + ".chars"
    with open(text_file, "w", encoding="utf-8") as f:
        f.write("".join(sorted(chars)))
    try:
        subset.main([source, f"--text-file={text_file}", f"--output-file={out}", *COMMON, *extra])
    finally:
        os.remove(text_file)
    print(f"{out_name}: {len(chars)} characters asked, {os.path.getsize(out) // 1024} KiB")


def main():
    sources = [f"{NOTO}/NotoSans-Regular.ttf", f"{NOTO}/NotoSans-Bold.ttf", f"{NOTO}/NotoSansArabic-Regular.ttf",
               f"{NOTO}/NotoSansArabic-Bold.ttf", CJK, CJK_BOLD]
    absent = [s for s in sources if not os.path.exists(s)]
    if absent:
        sys.exit(f"subset_fonts: missing {', '.join(absent)} (apt-get install fonts-noto-core fonts-noto-cjk)")
    os.makedirs(OUT, exist_ok=True)
    base = keep_chars() | language_chars()
    run(f"{NOTO}/NotoSans-Regular.ttf", "NotoSans-Regular.ttf", base)
    run(f"{NOTO}/NotoSans-Bold.ttf", "NotoSans-Bold.ttf", base)
    run(f"{NOTO}/NotoSansArabic-Regular.ttf", "NotoSansArabic-Regular.ttf", base)
    run(f"{NOTO}/NotoSansArabic-Bold.ttf", "NotoSansArabic-Bold.ttf", base)
    # The CJK faces cover Latin and Cyrillic too; keep them to the CJK languages' own texts.
    cjk = {chr(c) for c in range(0x20, 0x7F)} | language_chars(CJK_FILES) | cjk_keep()
    # Bold labels are the rule in the game, so every script has its bold cut from the same family.
    for collection, weight in ((CJK, "Regular"), (CJK_BOLD, "Bold")):
        for tag, index in cjk_indices(collection).items():
            run(collection, f"NotoSansCJK{tag.lower()}-{weight}.otf", cjk, [f"--font-number={index}"])


def cjk_keep():
    """CJK punctuation and the kana (every Japanese text needs them)."""
    ranges = [(0x3000, 0x303F), (0x3040, 0x309F), (0x30A0, 0x30FF), (0xFF01, 0xFF5E)]
    return {chr(c) for lo, hi in ranges for c in range(lo, hi + 1)}


if __name__ == "__main__":
    main()

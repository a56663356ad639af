#!/usr/bin/env python3
"""Regenerates the committed kanji/hanzi lists from the Unihan database.

The lists are committed so that building the font needs only the source font and fontTools;
run this again only to refresh them (Debian package unicode-data provides the Unihan files).

    joyo.txt      Jōyō kanji (kJoyoKanji), including the listed alternative forms
    jinmeiyo.txt  Jinmeiyō kanji for personal names (kJinmeiyoKanji)
    hanzi.txt     common simplified hanzi: level 1 (the first 3500) of the Tongyong Guifan
                  Hanzi Biao (kTGH) and level 1 of GB 2312 (rows 16-55 of kGB0)
"""
import bz2
import os
import sys

UNIHAN = os.environ.get("UNIHAN_DIR", "/usr/share/unicode")
HERE = os.path.dirname(os.path.abspath(__file__))


def code_point(token):
    return chr(int(token[2:], 16))


def read_mappings():
    path = os.path.join(UNIHAN, "Unihan_OtherMappings.txt.bz2")
    if not os.path.exists(path):
        sys.exit(f"{path} not found: install the Debian package unicode-data")
    with bz2.open(path, "rt", encoding="utf-8") as f:
        for line in f:
            if line.startswith("#") or not line.strip():
                continue
            cp, field, value = line.rstrip("\n").split("\t")
            yield code_point(cp), field, value


def write_list(name, chars, source):
    chars = sorted(chars)
    with open(os.path.join(HERE, name), "w", encoding="utf-8", newline="\n") as f:
        f.write(f"# {source}\n# {len(chars)} characters; lines starting with # are ignored.\n")
        for i in range(0, len(chars), 50):
            f.write("".join(chars[i:i + 50]) + "\n")
    print(f"{name}: {len(chars)} characters")


def main():
    joyo, jinmeiyo, hanzi = set(), set(), set()
    for ch, field, value in read_mappings():
        if field == "kJoyoKanji":
            joyo.add(ch)
            if value.startswith("U+"):
                joyo.add(code_point(value))
        elif field == "kJinmeiyoKanji":
            jinmeiyo.add(ch)
            for part in value.split():
                if ":" in part:
                    jinmeiyo.add(code_point(part.split(":")[1]))
        elif field == "kTGH":
            if any(int(v.split(":")[1]) <= 3500 for v in value.split()):
                hanzi.add(ch)
        elif field == "kGB0":
            if 16 <= int(value[:2]) <= 55:
                hanzi.add(ch)
    write_list("joyo.txt", joyo, "Jōyō kanji, from Unihan kJoyoKanji (Unicode 15.0)")
    write_list("jinmeiyo.txt", jinmeiyo - joyo, "Jinmeiyō kanji not in joyo.txt, from Unihan kJinmeiyoKanji (Unicode 15.0)")
    write_list("hanzi.txt", hanzi, "Common simplified hanzi: kTGH level 1 and GB 2312 level 1, from Unihan (Unicode 15.0)")


if __name__ == "__main__":
    main()

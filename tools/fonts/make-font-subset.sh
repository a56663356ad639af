#!/usr/bin/env bash
# Regenerates content/fonts/CharaSans-{Regular,Bold}.otf, a subset of Debian's Noto Sans CJK
# (SIL OFL 1.1) renamed "CharaAlarm Sans" as the licence asks of modified versions.
#
#   tools/fonts/make-font-subset.sh [DOCUMENT.md ...]
#
# Every double-quoted text in the given documents is added to the subset and must then render
# with real glyphs in both weights, or the script fails. Needs the Debian packages
# fonts-noto-cjk and python3-fonttools (installed when missing and running as root).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
src=/usr/share/fonts/opentype/noto
python=/usr/bin/python3

need=()
[ -f "$src/NotoSansCJK-Regular.ttc" ] && [ -f "$src/NotoSansCJK-Bold.ttc" ] || need+=(fonts-noto-cjk)
"$python" -c 'import fontTools.subset' 2>/dev/null || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
    if [ "$(id -u)" -eq 0 ]; then
        apt-get install -y --no-install-recommends "${need[@]}"
    else
        echo "missing: ${need[*]} (sudo apt-get install ${need[*]})" >&2
        exit 1
    fi
fi

args=(--source-dir "$src" --out-dir "$repo/content/fonts")
[ $# -gt 0 ] && args+=(--texts-from "$@")
"$python" "$here/subset_font.py" "${args[@]}"

# The licence travels with the fonts: the OFL text as Debian ships it, with the upstream notice.
{
    echo "CharaSans-Regular.otf and CharaSans-Bold.otf (family \"CharaAlarm Sans\") are modified"
    echo "versions (subsets) of Noto Sans CJK JP."
    echo
    echo "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'."
    echo "Noto is a trademark of Google Inc."
    echo
    echo "This Font Software is licensed under the SIL Open Font License, Version 1.1."
    echo
    awk 'prev == "" && /^License: SIL-1.1/{on=1; prev=$0; next} on && /^License:/{exit} on; {prev=$0}' /usr/share/doc/fonts-noto-cjk/copyright \
        | sed -e 's/^ //' -e 's/^\.$//'
} > "$repo/content/fonts/OFL.txt"

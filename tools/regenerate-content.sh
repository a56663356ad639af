#!/usr/bin/env bash
# Regenerates all of content/: pictures and picture catalogues, voices, bundled fonts; and the
# app icon for the desktop's icon theme in packaging/icons.
#
#   tools/regenerate-content.sh [DOCUMENT.md ...]
#
# The documents are passed on to the font generator: every double-quoted text in them must render
# with the bundled fonts. Without them the fonts keep the characters recorded in the committed
# tools/fonts/app-chars.txt, so a rerun gives the same fonts. Every step is deterministic.
# Needs the .NET SDK, espeak-ng, sox (with libsox-fmt-all), python3-fonttools and fonts-noto-cjk;
# see tools/README.md.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/.." && pwd)"
content="$repo/content"

for doc in "$@"; do
    [ -f "$doc" ] || { echo "regenerate-content: no such document: $doc" >&2; exit 2; }
done
command -v dotnet >/dev/null 2>&1 || { echo "regenerate-content: the .NET SDK (dotnet) is missing" >&2; exit 1; }

# The pictures first: their catalogues hold names the font must cover.
echo "== pictures (tools/ArtGen)"
dotnet run --project "$repo/tools/ArtGen" -- "$content"

echo "== desktop icons (tools/ArtGen icons)"
dotnet run --project "$repo/tools/ArtGen" -- icons "$repo/packaging/icons"

echo "== voices (tools/voices/make-voices.sh)"
"$repo/tools/voices/make-voices.sh" "$content"

echo "== fonts (tools/fonts/make-font-subset.sh)"
"$repo/tools/fonts/make-font-subset.sh" "$@"

du -sh -- "$content" | awk '{ print "content total: " $1 }'

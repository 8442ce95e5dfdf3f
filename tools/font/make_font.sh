#!/usr/bin/env bash
# Regenerates assets/fonts/ from assets/text/texts.tsv and extra_chars.txt.
# Needs the Debian packages python3-fonttools and fonts-noto-cjk; it uses the
# system Python on purpose so the result doesn't depend on a local venv.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
py=/usr/bin/python3

if ! "$py" -c 'import fontTools' 2>/dev/null; then
    echo "make_font.sh: fontTools missing: apt-get install python3-fonttools" >&2
    exit 1
fi
if [ ! -f /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc ]; then
    echo "make_font.sh: Noto Sans CJK missing: apt-get install fonts-noto-cjk" >&2
    exit 1
fi

exec "$py" "$here/make_font.py" "$@"

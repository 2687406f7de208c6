#!/usr/bin/env bash
# Rebuilds the shipped font files from the source family after a text table gained new characters.
# Needs the Debian packages fonts-mplus (the source faces) and python3-fonttools (installed if missing).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
src=/usr/share/fonts/opentype/mplus
py=/usr/bin/python3
if [ ! -f "$src/Mplus1-Regular.otf" ] || ! "$py" -c "import fontTools" 2>/dev/null; then
    apt-get install -y fonts-mplus python3-fonttools >/dev/null
fi
"$py" "$here/subset.py" "$src" "$repo/src/Quillory/Content/Fonts" "$repo/src/Quillory/Content"

#!/usr/bin/env bash
# Makes the media the player, viewer and benchmark tests use into a folder (default
# $TMPDIR/qorv-test-media): an H.264/AAC MP4, a VP8/Vorbis WebM, a one-hour silent video (64x36,
# 1 frame a second), a 720p 30 fps H.264 clip, a clip without a sound track, a phone video with a
# rotation flag, PDFs of 1 and 50 pages, and broken copies (a
# truncated MP4 and PDF, a text file named .mp4), and the PDFs of the viewer's outside cases (a
# password-protected one, one with a damaged page, a very tall page, an empty file, a web page
# named .pdf). Files already there are kept, so running it
# again is cheap. Needs ffmpeg and python3 (installed when missing).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages ffmpeg:ffmpeg python3:python3

OUT=${1:-${TMPDIR:-/tmp}/qorv-test-media}
mkdir -p "$OUT"
ff() { ffmpeg -loglevel error -nostdin -y "$@"; }
# make NAME COMMAND... — runs the command into a temporary name and renames it when it succeeds.
make() {
  local name=$1; shift
  [ -s "$OUT/$name" ] && return 0
  local tmp="$OUT/.tmp-$name"
  "$@" "$tmp"
  mv "$tmp" "$OUT/$name"
}

h264() { ff -f lavfi -i "testsrc2=size=640x360:rate=30:duration=6" -f lavfi -i "sine=frequency=440:duration=6" \
  -c:v libx264 -profile:v main -pix_fmt yuv420p -crf 26 -g 30 -c:a aac -b:a 64k -movflags +faststart -shortest -f mp4 "$1"; }
webm() { ff -f lavfi -i "testsrc=size=320x180:rate=25:duration=4" -f lavfi -i "sine=frequency=660:duration=4" \
  -c:v libvpx -b:v 300k -g 25 -c:a libvorbis -shortest -f webm "$1"; }
# One hour, one frame a second, no sound: a few kilobytes, for the time texts of long lessons.
hour() { ff -f lavfi -i "testsrc=size=64x36:rate=1:duration=3600" -c:v libx264 -pix_fmt yuv420p -crf 40 -g 60 -an -f mp4 "$1"; }
hd() { ff -f lavfi -i "testsrc2=size=1280x720:rate=30:duration=20" -f lavfi -i "sine=frequency=523:duration=20" \
  -c:v libx264 -profile:v high -pix_fmt yuv420p -crf 23 -g 60 -c:a aac -b:a 96k -movflags +faststart -shortest -f mp4 "$1"; }
# The index of this one is at the end, so cutting the file in half leaves nothing playable.
unindexed() { ff -f lavfi -i "testsrc2=size=320x180:rate=30:duration=4" -c:v libx264 -pix_fmt yuv420p -g 30 -an -f mp4 "$1"; }
# A screen recording: picture only, no sound track at all.
silent() { ff -f lavfi -i "testsrc2=size=320x180:rate=30:duration=5" -c:v libx264 -pix_fmt yuv420p -g 30 -an -movflags +faststart -f mp4 "$1"; }
# A phone video held upright: stored as 640x360 landscape frames with a 90-degree rotation flag,
# shown as 360x640 portrait.
# (ffmpeg writes the flag when it copies the stream, not when it encodes it.)
rotated() { ff -f lavfi -i "testsrc2=size=640x360:rate=30:duration=4" -f lavfi -i "sine=frequency=440:duration=4" \
  -c:v libx264 -pix_fmt yuv420p -g 30 -c:a aac -b:a 64k -shortest -f mp4 "$1.plain"
  ff -i "$1.plain" -c copy -metadata:s:v:0 rotate=90 -movflags +faststart -f mp4 "$1"; rm -f "$1.plain"; }
half() { local src=$1 dst=$2; head -c $(( $(stat -c %s "$src") / 2 )) "$src" > "$dst"; }

make h264-aac.mp4 h264
make vp8-vorbis.webm webm
make hour-silent.mp4 hour
make hd-720p30.mp4 hd
make .unindexed.mp4 unindexed
make truncated.mp4 half "$OUT/.unindexed.mp4"
make silent-screen.mp4 silent
make phone-portrait.mp4 rotated
make not-a-video.mp4 sh -c 'echo "这不是视频" > "$0"'

# pdf PAGES OUT — pages with vector text (a big page number and ruled lines), A4.
pdf() {
  PYTHONPATH=scripts/lib python3 - "$1" "$2" <<'PY'
import sys
from pdf_objects import PdfObjects
pages, out = int(sys.argv[1]), sys.argv[2]
pdf = PdfObjects()
font = pdf.add(b'<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica >>')
for p in range(1, pages + 1):
    lines = [b'0.184 0.42 1 rg 60 770 475 6 re f', b'0 g', b'BT /F1 28 Tf 60 790 Td (Safety handbook) Tj ET',
             b'BT /F1 160 Tf 200 420 Td (%d) Tj ET' % p, b'BT /F1 14 Tf 60 60 Td (Page %d of %d) Tj ET' % (p, pages)]
    for i in range(12):
        lines.append(b'0.8 g 60 %d 475 1 re f' % (700 - i * 20))
    pdf.add_page(b'<< /Font << /F1 %d 0 R >> >>' % font, b'\n'.join(lines))
pdf.write(out)
PY
}
make doc-1.pdf pdf 1
make doc-50.pdf pdf 50
make truncated.pdf sh -c 'head -c 300 "$0" > "$1"' "$OUT/doc-50.pdf"

# pdf_case KIND OUT — documents a viewer meets outside: a password-protected one, one whose
# second of three pages is damaged, and one very tall page (a long chart: 595 x 6000 points).
pdf_case() {
  PYTHONPATH=scripts/lib python3 - "$1" "$2" <<'PY'
import sys
from pdf_objects import PdfObjects
kind, out = sys.argv[1], sys.argv[2]
pdf = PdfObjects()
font = pdf.add(b'<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica >>')
res = b'<< /Font << /F1 %d 0 R >> >>' % font
def text_page(label, size=(595, 842)):
    w, h = size
    lines = [b'0.184 0.42 1 rg 60 %d 475 6 re f' % (h - 72), b'0 g', b'BT /F1 28 Tf 60 %d Td (%s) Tj ET' % (h - 52, label)]
    # ruled lines every 40 points down the page, numbered, so a zoomed part can be told apart
    for i, y in enumerate(range(h - 120, 40, -40)):
        lines.append(b'0.8 g 60 %d 475 1 re f 0 g BT /F1 14 Tf 60 %d Td (Row %d) Tj ET' % (y, y + 6, i + 1))
    pdf.add_page(res, b'\n'.join(lines), size)
if kind == 'encrypted':
    text_page(b'Secret')
    # The standard security handler with a user password: without it nothing can be read.
    pdf.write(out, b'/Encrypt << /Filter /Standard /V 1 /R 2 /O <%s> /U <%s> /P -44 >> /ID [<%s> <%s>] '
              % (b'4F' * 32, b'A5' * 32, b'01' * 16, b'01' * 16))
elif kind == 'bad-page':
    text_page(b'Page 1 of 3')
    pdf.add_broken_page()
    text_page(b'Page 3 of 3')
    pdf.write(out)
elif kind == 'tall':
    text_page(b'Long chart', (595, 6000))
    pdf.write(out)
PY
}
make encrypted.pdf pdf_case encrypted
make bad-page.pdf pdf_case bad-page
make tall-page.pdf pdf_case tall
make empty.pdf sh -c ': > "$0"'
make not-a-pdf.pdf sh -c 'printf "<html><body>404 Not Found</body></html>\n" > "$0"'
echo "$OUT"

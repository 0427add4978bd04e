#!/usr/bin/env bash
# Makes the server's seed media (covers, banners, avatars, pictures, safety signs, multi-page PDFs,
# short MP4s, SVGs) into src/Qorv.Learn.Server/SeedMedia. The files are committed; run this again only to
# change them ("make-media.sh videos" remakes only the MP4 lessons). Needs ImageMagick, ffmpeg and a
# CJK font (installed when missing).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages imagemagick:convert ffmpeg:ffmpeg fonts-wqy-microhei python3:python3

OUT=src/Qorv.Learn.Server/SeedMedia
FONT=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc

# Short MP4 lessons (4 s, 320x180, 15 fps, H.264 + AAC): moving scenes drawn by ffmpeg (a fire
# extinguisher by a flickering fire, a spark running along two wires, a guarded fan turning, a
# figure walking to an exit), no text in the picture; a key frame every second, so a decoder that
# restarts (a new picture size on a full-screen take-over) recovers within a second.
make_videos() {
  local S=320x180 R=15 scenes i
  # disc SIDE COLOUR — a soft round light; blade LENGTH ANGLE — a fan blade turning by ANGLE (t: seconds).
  disc() { echo "color=c=$2:s=$1x$1:r=$R:d=4,format=rgba,geq=r='r(X\,Y)':g='g(X\,Y)':b='b(X\,Y)':a='255*max(0\,1-hypot(X-$1/2\,Y-$1/2)/($1/2))'"; }
  blade() { echo "color=c=0xf59e0b:s=$1x14:r=$R:d=4,format=rgba,rotate=a='$2':ow=$1:oh=$1:c=black@0"; }
  scenes=(
    "gradients=s=$S:r=$R:d=4:seed=11:n=4:c0=0x2a0700:c1=0x9a3412:c2=0xea580c:c3=0xfbbf24:speed=0.06,hue=b='0.8*sin(2*PI*t*2.5)',drawbox=x=40:y=72:w=40:h=96:color=0xb91c1c:t=fill,drawbox=x=48:y=58:w=24:h=16:color=0x1f2937:t=fill,drawbox=x=72:y=62:w=34:h=6:color=0x1f2937:t=fill,vignette=PI/5[bg];$(disc 70 0xfde047)[flame];[bg][flame]overlay=x='200+10*sin(t*3)':y='60+8*sin(t*5)'"
    "gradients=s=$S:r=$R:d=4:seed=12:n=3:c0=0x0b1f3a:c1=0x1d4ed8:c2=0x38bdf8:speed=0.04,drawbox=x=0:y=88:w=iw:h=4:color=0x0f172a:t=fill,drawbox=x=0:y=120:w=iw:h=4:color=0x0f172a:t=fill,vignette=PI/5[bg];$(disc 28 white)[spark];[bg][spark]overlay=x='mod(t*90\,360)-28':y='76+16*sin(t*4)'"
    "gradients=s=$S:r=$R:d=4:seed=13:n=3:c0=0x1f2937:c1=0x6b7280:c2=0xd1d5db:speed=0.03,drawbox=x=160:y=20:w=140:h=140:color=0xfacc15:t=5,vignette=PI/5[bg];$(blade 120 't*1.6')[b1];$(blade 120 't*1.6+PI/2')[b2];[bg][b1]overlay=x=170:y=30[m];[m][b2]overlay=x=170:y=30,drawbox=x=222:y=82:w=16:h=16:color=0x374151:t=fill"
    "gradients=s=$S:r=$R:d=4:seed=14:n=3:c0=0x064e3b:c1=0x10b981:c2=0xa7f3d0:speed=0.03,drawbox=x=262:y=70:w=44:h=90:color=white:t=4,vignette=PI/5[bg];color=c=white:s=18x44:r=$R:d=4[walker];[bg][walker]overlay=x='20+t*55':y='112+3*sin(t*12)'"
  )
  for i in "${!scenes[@]}"; do
    ffmpeg -loglevel error -y -f lavfi -i "${scenes[$i]}" -f lavfi -i "sine=frequency=$((330 + i * 110)):duration=4" \
      -af "volume=0.15" -c:v libx264 -profile:v baseline -pix_fmt yuv420p -crf 24 -g 15 -sc_threshold 0 -preset veryslow -c:a aac -b:a 32k \
      -movflags +faststart -shortest -t 4 "$OUT/videos/clip-$((i + 1)).mp4"
  done
}

# "videos" remakes only the MP4 lessons and leaves the other files as they are.
if [ "${1:-}" = videos ]; then
  mkdir -p "$OUT/videos"
  make_videos
  exit 0
fi

rm -rf "$OUT"
mkdir -p "$OUT"/{covers,banners,avatars,pictures,questions,svg,videos,docs}
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT

PALETTE=('#1769e0' '#e0551b' '#19a05a' '#8a3ffc' '#d4443b' '#0f8fa8' '#c28a00' '#4b5563' '#b83280' '#2f855a' '#2b6cb0' '#975a16')

# card W H COLOUR TITLE SUBTITLE OUT — a gradient card with a big title.
card() {
  local w=$1 h=$2 c=$3 title=$4 sub=$5 out=$6
  convert -size "${w}x${h}" "gradient:${c}-#0b1f3a" \
    -fill 'rgba(255,255,255,0.12)' -draw "circle $((w*4/5)),$((h/4)) $((w*4/5+h/2)),$((h/4))" \
    -font "$FONT" -fill white -pointsize $((h/7)) -gravity northwest -annotate +$((w/14))+$((h/3)) "$title" \
    -fill '#dbe7ff' -pointsize $((h/13)) -annotate +$((w/14))+$((h/3 + h/5)) "$sub" \
    -quality 72 "$out"
}

COURSES=("消防器材的正确使用" "火灾逃生与自救" "用电安全基础" "实验室电气设备操作规范" "机械伤害的预防" "危险化学品的储存与使用"
         "职业病防护用品的选用" "心肺复苏与创伤急救" "安全生产法解读" "劳动者权益保护" "应急预案的编制与演练" "校园疏散演练组织")
for i in "${!COURSES[@]}"; do
  card 480 270 "${PALETTE[$((i % 12))]}" "${COURSES[$i]}" "安全教育课程 · 第$((i + 1))课" "$OUT/covers/course-$(printf %02d $((i + 1))).jpg"
done

RESOURCES=("灭火器使用演示" "消火栓出水操作" "漏电保护器测试" "安全电压小知识" "机床防护罩的作用" "危化品泄漏处置" "正确佩戴防尘口罩"
           "心肺复苏操作" "应急疏散路线讲解" "应急预案桌面推演" "仓库电气火灾事故分析" "宿舍违规用电案例" "冲压机伤手事故"
           "实验室试剂混放事故" "噪声性耳聋案例" "操场晕厥急救成功案例" "未签劳动合同的维权案例" "安全生产责任追究案例"
           "商场火灾疏散案例" "化工园区应急响应案例")
for i in "${!RESOURCES[@]}"; do
  kind="视频"; [ "$i" -ge 10 ] && kind="案例"
  card 480 270 "${PALETTE[$(((i + 5) % 12))]}" "${RESOURCES[$i]}" "学习资源 · $kind" "$OUT/covers/resource-$(printf %02d $((i + 1))).jpg"
done

PAPERS=("消防安全知识测试" "电气安全基础测试" "安全标志识别测试" "职业健康防护测试" "安全生产法规考试" "应急疏散演练测试" "综合安全知识测试")
for i in "${!PAPERS[@]}"; do
  card 480 270 "${PALETTE[$(((i + 2) % 12))]}" "${PAPERS[$i]}" "在线测试 · 满分100分" "$OUT/covers/paper-$(printf %02d $((i + 1))).jpg"
done

BANNERS=("安全教育月" "消防安全知识竞赛" "应急疏散演练周")
BANNER_SUB=("学安全 · 懂安全 · 会安全" "报名进行中，积分前十有奖" "熟悉路线，有序撤离")
for i in "${!BANNERS[@]}"; do
  card 750 300 "${PALETTE[$((i * 3))]}" "${BANNERS[$i]}" "${BANNER_SUB[$i]}" "$OUT/banners/banner-$((i + 1)).jpg"
done

SURNAMES=(林 张 李 王 刘 陈 杨 赵 黄 周 吴 徐 孙)
for i in "${!SURNAMES[@]}"; do
  convert -size 128x128 xc:none -fill "${PALETTE[$((i % 12))]}" -draw "circle 64,64 64,2" \
    -font "$FONT" -fill white -pointsize 60 -gravity center -annotate +0+2 "${SURNAMES[$i]}" \
    "$OUT/avatars/avatar-$(printf %02d $((i + 1))).png"
done

SCENES=("现场照片" "隐患位置示意" "设备铭牌" "疏散路线图" "防护用品" "事故现场" "整改后现场" "培训现场")
for i in "${!SCENES[@]}"; do
  c=${PALETTE[$(((i + 7) % 12))]}
  convert -size 640x360 "gradient:#f4f6fa-${c}" \
    -fill 'rgba(0,0,0,0.25)' -draw "rectangle 60,200 260,330" -draw "rectangle 300,150 420,330" -draw "rectangle 460,230 600,330" \
    -fill '#ffd23f' -draw "polygon 330,60 390,150 270,150" \
    -font "$FONT" -fill '#0b1f3a' -pointsize 34 -gravity northwest -annotate +24+20 "${SCENES[$i]}" \
    -quality 70 "$OUT/pictures/pic-$(printf %02d $((i + 1))).jpg"
done

# Safety signs: 1 no smoking, 2 electric shock, 3 helmet required, 4 emergency exit, 5 fall hazard.
sign_prohibit() { # TEXT OUT
  convert -size 200x200 xc:white -fill none -stroke '#d32f2f' -strokewidth 16 -draw "circle 100,88 100,24" \
    -draw "line 56,44 144,132" -stroke none -fill '#333' -draw "rectangle 60,82 132,96" -fill '#ff7043' -draw "rectangle 132,82 142,96" \
    -font "$FONT" -fill '#d32f2f' -pointsize 26 -gravity south -annotate +0+6 "$1" "$2"
}
sign_warn() { # SYMBOL(bolt|!) TEXT OUT
  local mark=(-font "$FONT" -fill '#222' -pointsize 64 -gravity north -annotate +0+62 "$1")
  [ "$1" = bolt ] && mark=(-fill '#222' -draw "polygon 108,58 78,108 98,108 88,140 124,92 104,92 116,58")
  convert -size 200x200 xc:white -fill '#fbc02d' -stroke '#222' -strokewidth 8 -draw "polygon 100,16 184,150 16,150" \
    -stroke none "${mark[@]}" -font "$FONT" -fill '#222' -pointsize 26 -gravity south -annotate +0+6 "$2" "$3"
}
sign_prohibit "禁止吸烟" "$OUT/questions/sign-1.png"
sign_warn bolt "当心触电" "$OUT/questions/sign-2.png"
convert -size 200x200 xc:white -fill '#1565c0' -draw "circle 100,88 100,22" \
  -fill white -draw "ellipse 100,98 42,30 180,360" -draw "rectangle 52,96 148,108" \
  -font "$FONT" -fill '#1565c0' -pointsize 24 -gravity south -annotate +0+6 "必须戴安全帽" "$OUT/questions/sign-3.png"
convert -size 200x200 xc:white -fill '#2e7d32' -draw "roundrectangle 14,30 186,150 12,12" \
  -fill white -draw "circle 80,62 80,50" -draw "polygon 70,76 96,76 110,120 96,124 84,96 66,130 52,124" -draw "rectangle 130,52 170,130" \
  -font "$FONT" -fill '#2e7d32' -pointsize 26 -gravity south -annotate +0+6 "安全出口" "$OUT/questions/sign-4.png"
sign_warn "!" "当心坠落" "$OUT/questions/sign-5.png"
cp "$OUT/questions/sign-2.png" "$TMP/t.png"
convert "$TMP/t.png" -bordercolor '#90a4ae' -border 6 -resize 200x200 "$OUT/questions/target-electric.png"
convert "$OUT/questions/sign-4.png" -bordercolor '#90a4ae' -border 6 -resize 200x200 "$OUT/questions/target-exit.png"

# Step cards for the ordering questions.
step() { # N TEXT COLOUR OUT
  convert -size 200x200 xc:white -fill "$3" -draw "roundrectangle 8,8 192,192 18,18" \
    -font "$FONT" -fill white -pointsize 70 -gravity north -annotate +0+18 "$1" -pointsize 28 -gravity south -annotate +0+26 "$2" "$4"
}
step "疏" "按路线疏散" '#2b6cb0' "$OUT/questions/step-1.png"
step "警" "发出警报" '#c53030' "$OUT/questions/step-2.png"
step "评" "总结评估" '#4a5568' "$OUT/questions/step-3.png"
step "点" "清点人数" '#2f855a' "$OUT/questions/step-4.png"
step "断" "切断电源" '#c05621' "$OUT/questions/aid-1.png"
step "判" "判断意识" '#2b6cb0' "$OUT/questions/aid-2.png"
step "呼" "大声呼救" '#805ad5' "$OUT/questions/aid-3.png"
step "救" "心肺复苏" '#c53030' "$OUT/questions/aid-4.png"

# SVG pictures (question stems and lessons).
cat > "$OUT/svg/sign-helmet.svg" <<'SVG'
<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200">
  <circle cx="100" cy="100" r="92" fill="#1565c0"/>
  <path d="M48 118 Q52 62 100 58 Q148 62 152 118 Z" fill="#ffffff"/>
  <rect x="38" y="116" width="124" height="14" rx="6" fill="#ffffff"/>
  <rect x="94" y="58" width="12" height="58" fill="#1565c0" opacity="0.35"/>
</svg>
SVG
cat > "$OUT/svg/sign-exit.svg" <<'SVG'
<svg xmlns="http://www.w3.org/2000/svg" width="240" height="140" viewBox="0 0 240 140">
  <rect x="4" y="4" width="232" height="132" rx="12" fill="#2e7d32"/>
  <circle cx="78" cy="34" r="12" fill="#fff"/>
  <path d="M70 50 L92 50 L104 86 L92 90 L84 70 L66 104 L52 98 Z" fill="#fff"/>
  <rect x="140" y="26" width="56" height="92" fill="none" stroke="#fff" stroke-width="8"/>
  <path d="M118 70 L140 70" stroke="#fff" stroke-width="8"/>
</svg>
SVG
cat > "$OUT/svg/fire-triangle.svg" <<'SVG'
<svg xmlns="http://www.w3.org/2000/svg" width="240" height="210" viewBox="0 0 240 210">
  <polygon points="120,10 230,200 10,200" fill="#fff3e0" stroke="#e65100" stroke-width="6"/>
  <circle cx="120" cy="80" r="16" fill="#e53935"/>
  <circle cx="70" cy="170" r="16" fill="#6d4c41"/>
  <circle cx="170" cy="170" r="16" fill="#1e88e5"/>
</svg>
SVG

make_videos

# Multi-page PDF handouts: each page a picture of the text, joined by a tiny PDF writer.
DOCS=("灭火器使用讲义" "安全用电讲义" "操作规程" "课后小结")
for d in "${!DOCS[@]}"; do
  pages=$((3 + d % 3))
  for p in $(seq 1 "$pages"); do
    convert -size 620x877 xc:white -font "$FONT" -fill '#0b1f3a' -pointsize 34 -gravity north -annotate +0+60 "${DOCS[$d]}" \
      -fill '#445' -pointsize 22 -annotate +0+120 "第 $p 页 / 共 $pages 页" \
      -fill '#1769e0' -draw "rectangle 60,170 560,176" \
      -fill '#223' -pointsize 22 -gravity northwest \
      -annotate +70+210 "一、学习目标：掌握本节的安全要点。" \
      -annotate +70+260 "二、主要内容：识别危险源，规范操作。" \
      -annotate +70+310 "三、注意事项：先检查，后操作。" \
      -annotate +70+360 "四、应急处置：发现异常立即报告。" \
      -fill '#e8eefc' -draw "rectangle 70,430 550,760" -fill '#1769e0' -pointsize 26 -gravity north -annotate +0+570 "图 $p" \
      -quality 55 "$TMP/doc-$d-$p.jpg"
  done
  PYTHONPATH=scripts/lib python3 - "$OUT/docs/doc-$((d + 1)).pdf" "$TMP"/doc-$d-*.jpg <<'PY'
import struct, sys
from pdf_objects import PdfObjects
out, pages = sys.argv[1], sorted(sys.argv[2:], key=lambda p: int(p.rsplit('-', 1)[1].split('.')[0]))
def jpeg_size(data):
    i = 2
    while i < len(data):
        marker, length = data[i + 1], struct.unpack('>H', data[i + 2:i + 4])[0]
        if marker in (0xC0, 0xC1, 0xC2):
            h, w = struct.unpack('>HH', data[i + 5:i + 9])
            return w, h
        i += 2 + length
    raise ValueError('not a JPEG')
pdf = PdfObjects()
for path in pages:
    data = open(path, 'rb').read()
    w, h = jpeg_size(data)
    img = pdf.add(b'<< /Type /XObject /Subtype /Image /Width %d /Height %d /ColorSpace /DeviceRGB /BitsPerComponent 8 /Filter /DCTDecode /Length %d >>\nstream\n' % (w, h, len(data)) + data + b'\nendstream')
    pdf.add_page(b'<< /XObject << /Im0 %d 0 R >> >>' % img, b'q 595 0 0 842 0 0 cm /Im0 Do Q')
pdf.write(out)
PY
done

# No time stamps or tool comments in the pictures, so that a re-run changes only what changed.
find "$OUT" -name '*.png' -o -name '*.jpg' | xargs mogrify -strip -define png:exclude-chunks=date,time
du -sh "$OUT"

#!/usr/bin/env bash
# Makes the sample pictures of content/media/images, book/ and gallery/ with ImageMagick:
# illustrated cards with a French caption, in one palette and the project's DejaVu font.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
media="$here/../content/media"
font="$here/../assets/fonts/DejaVuSans.ttf"
bold="$here/../assets/fonts/DejaVuSans-Bold.ttf"
mkdir -p "$media/images" "$media/book" "$media/gallery"

# card OUT WIDTH HEIGHT TOP BOTTOM TITLE SUBTITLE DRAW...
# A vertical gradient, the drawing (ImageMagick -draw primitives), a caption band at the bottom.
card() {
  local out="$1" w="$2" h="$3" top="$4" bottom="$5" title="$6" subtitle="$7"
  shift 7
  local band=$((h * 22 / 100))
  convert -size "${w}x${h}" "gradient:${top}-${bottom}" \
    "$@" \
    -fill 'rgba(255,255,255,0.88)' -draw "rectangle 0,$((h - band)) $w,$h" \
    -fill '#1565c0' -draw "rectangle 0,$((h - band)) $w,$((h - band + 5))" \
    -font "$bold" -pointsize $((band * 36 / 100)) -fill '#1d2733' \
    -gravity south -annotate "+0+$((band * 42 / 100))" "$title" \
    -font "$font" -pointsize $((band * 22 / 100)) -fill '#4a5866' \
    -annotate "+0+$((band * 14 / 100))" "$subtitle" \
    -gravity northwest -font "$bold" -pointsize 16 -fill 'rgba(0,0,0,0.45)' -annotate +14+10 'Ombrel' \
    -strip -quality 86 "$out"
}

card "$media/images/volcan.jpg" 640 400 '#ffcc80' '#6d4c41' 'Le volcan' 'Image placée à côté du code' \
  -fill '#5d4037' -draw 'polygon 120,320 320,90 520,320' \
  -fill '#3e2723' -draw 'polygon 290,125 320,90 350,125 335,150 305,150' \
  -fill '#ff5722' -draw 'polygon 300,118 320,60 340,118' \
  -fill 'rgba(120,120,120,0.7)' -draw 'circle 330,50 360,50' -draw 'circle 370,30 395,30' -draw 'circle 300,35 320,35'

card "$media/images/planetes.jpg" 640 400 '#0d1b3e' '#283593' 'Le système solaire' 'Quelle planète est la plus grosse ?' \
  -fill '#ffca28' -draw 'circle 40,150 140,150' \
  -fill '#b0bec5' -draw 'circle 200,150 208,150' \
  -fill '#ffb74d' -draw 'circle 250,150 265,150' \
  -fill '#42a5f5' -draw 'circle 310,150 326,150' \
  -fill '#e57373' -draw 'circle 365,150 376,150' \
  -fill '#d7a86e' -draw 'circle 455,150 505,150' \
  -fill none -stroke '#e0c080' -strokewidth 4 -draw 'ellipse 575,150 55,12 0,360' -stroke none \
  -fill '#e6c58f' -draw 'circle 575,150 610,150'

card "$media/images/merle.jpg" 640 400 '#c8e6c9' '#388e3c' 'Le chant du merle' 'Écoute, puis ouvre le son' \
  -fill '#212121' -draw 'ellipse 300,180 90,60 0,360' -draw 'circle 390,130 430,130' \
  -fill '#ff9800' -draw 'polygon 425,120 470,132 425,140' \
  -fill '#ffffff' -draw 'circle 400,122 408,122' -fill '#000000' -draw 'circle 402,122 405,122' \
  -fill '#212121' -draw 'polygon 220,170 120,140 140,200' \
  -fill '#1b5e20' -font "$font" -pointsize 70 -draw "text 470,110 '♪'" -draw "text 530,170 '♫'"

card "$media/images/cycle-eau.jpg" 640 400 '#81d4fa' '#e1f5fe' "Le cycle de l'eau" 'Évaporation, nuages, pluie' \
  -fill '#fdd835' -draw 'circle 80,70 125,70' \
  -fill '#ffffff' -draw 'circle 330,70 380,70' -draw 'circle 400,80 440,80' -draw 'circle 270,85 305,85' \
  -fill '#0277bd' -draw 'line 300,140 290,180' -draw 'line 350,140 340,180' -draw 'line 400,140 390,180' \
  -fill '#0288d1' -draw 'rectangle 0,260 640,312' \
  -fill '#558b2f' -draw 'polygon 440,312 560,170 640,250 640,312' \
  -stroke '#e65100' -strokewidth 5 -fill none -draw 'bezier 150,250 140,190 200,130 250,100' -stroke none

for n in 1 2 3; do
  case $n in
    1) title='Le petit renard'; sub='Il était une fois un renard…'; colour='#ff7043' ;;
    2) title='Le petit renard'; sub='Il cherche sa maison'; colour='#8d6e63' ;;
    3) title='Le petit renard'; sub='Il retrouve sa famille'; colour='#ffa726' ;;
  esac
  card "$media/book/page$n.jpg" 420 560 '#fff8e1' '#ffe0b2' "$title" "$sub" \
    -fill "$colour" -draw 'polygon 130,300 210,180 290,300' \
    -fill "$colour" -draw 'polygon 140,200 165,120 195,195' -draw 'polygon 225,195 255,120 280,200' \
    -fill '#ffffff' -draw 'polygon 175,270 210,300 245,270 210,250' \
    -fill '#000000' -draw 'circle 185,235 191,235' -draw 'circle 235,235 241,235' -draw 'circle 210,290 216,290' \
    -fill '#3e2723' -font "$bold" -pointsize 40 -draw "text 185,90 'p. $n'"
done

gallery() {
  local n="$1" w="$2" h="$3" top="$4" bottom="$5" title="$6" sub="$7"
  shift 7
  card "$media/gallery/tableau$n.jpg" "$w" "$h" "$top" "$bottom" "$title" "$sub" "$@"
}
gallery 1 560 420 '#1a237e' '#fbc02d' 'Nuit étoilée' 'Tableau 1' \
  -fill '#fff59d' -draw 'circle 440,80 470,80' -draw 'circle 100,60 105,60' -draw 'circle 220,110 226,110' -draw 'circle 330,50 334,50' \
  -fill '#263238' -draw 'polygon 60,330 90,120 120,330'
gallery 2 420 560 '#f8bbd0' '#880e4f' 'Portrait' 'Tableau 2' \
  -fill '#ffe0b2' -draw 'ellipse 210,210 80,100 0,360' -fill '#4e342e' -draw 'ellipse 210,140 90,50 180,360' \
  -fill '#000000' -draw 'circle 180,200 186,200' -draw 'circle 240,200 246,200' -fill '#c62828' -draw 'ellipse 210,260 22,8 0,180'
gallery 3 600 400 '#b3e5fc' '#33691e' 'Paysage' 'Tableau 3' \
  -fill '#689f38' -draw 'polygon 0,300 200,160 400,300' -fill '#7cb342' -draw 'polygon 250,300 450,140 600,300' \
  -fill '#5d4037' -draw 'rectangle 90,240 100,300' -fill '#2e7d32' -draw 'circle 95,225 120,225'
gallery 5 500 500 '#ffffff' '#eceff1' 'Composition' 'Tableau 5' \
  -fill '#d32f2f' -draw 'rectangle 40,40 230,230' -fill '#1976d2' -draw 'rectangle 260,40 460,160' \
  -fill '#fbc02d' -draw 'rectangle 260,190 360,360' -fill '#212121' -draw 'rectangle 230,40 260,390' -draw 'rectangle 40,230 460,250'
gallery 6 560 420 '#fff3e0' '#bf360c' 'Nature morte' 'Tableau 6' \
  -fill '#6d4c41' -draw 'rectangle 0,280 560,330' -fill '#e53935' -draw 'circle 200,240 245,240' \
  -fill '#fdd835' -draw 'ellipse 330,250 60,32 0,360' -fill '#7b1fa2' -draw 'circle 420,250 445,250'

# The gallery's blank frame: plain white.
convert -size 256x256 xc:white -strip -quality 90 "$media/images/blanc.jpg"

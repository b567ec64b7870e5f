#!/usr/bin/env bash
# Makes the sample video content/media/videos/ombrel-demo.mp4: four seconds of a moving test pattern with a French
# caption and a running counter, H.264 + AAC, small, with the index at the front so it streams.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../content/media/videos"
font="$here/../assets/fonts/DejaVuSans-Bold.ttf"
mkdir -p "$out"
ffmpeg -v error -y \
  -f lavfi -i "testsrc2=size=480x270:rate=24:duration=4" \
  -f lavfi -i "sine=frequency=660:sample_rate=22050:duration=4" \
  -vf "drawbox=x=0:y=200:w=iw:h=70:color=white@0.85:t=fill,drawtext=fontfile=$font:text='Ombrel — vidéo d’exemple':x=(w-text_w)/2:y=212:fontsize=24:fontcolor=0x1d2733,drawtext=fontfile=$font:text='%{eif\:t+1\:d} / 4':x=(w-text_w)/2:y=242:fontsize=18:fontcolor=0x1565c0" \
  -af "volume=0.15,afade=t=in:d=0.3,afade=t=out:st=3.6:d=0.4" \
  -c:v libx264 -profile:v baseline -pix_fmt yuv420p -crf 30 -preset slow \
  -c:a aac -b:a 32k -ac 1 -movflags +faststart "$out/ombrel-demo.mp4"

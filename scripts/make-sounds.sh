#!/usr/bin/env bash
# Makes the sample sounds of content/media/sounds: short French (and one bilingual) phrases spoken by espeak-ng,
# with a soft chime before them (sox), encoded as small mono MP3 (ffmpeg, libmp3lame).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../content/media/sounds"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"

# say NAME VOICE TEXT
say() {
  local name="$1" voice="$2" text="$3"
  espeak-ng -v "$voice" -s 150 -p 45 -w "$tmp/$name-voice.wav" "$text"
  sox -n -r 22050 -c 1 "$tmp/$name-chime.wav" synth 0.18 sine 880 synth 0.18 sine mix 1320 fade 0 0.18 0.12 vol 0.35
  sox "$tmp/$name-voice.wav" -r 22050 -c 1 "$tmp/$name-voice22.wav"
  sox "$tmp/$name-chime.wav" "$tmp/$name-voice22.wav" "$tmp/$name.wav" pad 0 0.2
  ffmpeg -v error -y -i "$tmp/$name.wav" -ac 1 -ar 22050 -codec:a libmp3lame -b:a 48k "$out/$name.mp3"
}

say merle fr "Écoute le chant du merle. Il chante au printemps, dès le lever du soleil."
say cycle-eau fr "L'eau s'évapore, forme des nuages, puis retombe en pluie. C'est le cycle de l'eau."
say page1 fr "Page un. Il était une fois un petit renard."
say page2 fr "Page deux. Le petit renard cherche sa maison. Réponds à la question."
say page3 fr "Page trois. Le petit renard retrouve sa famille. Fin."
say maison fr "Voici une maison. Tourne autour pour compter ses cheminées."
say salle1 fr "Salle un. Regarde la nuit étoilée."
say salle2 fr "Salle deux. Observe bien ce portrait."
say salle3 fr "Salle trois. Un paysage de collines."
say salle5 fr "Salle cinq. Une composition de couleurs primaires."
say test fr+en "Test du son d'Ombrel. Ombrel sound test."

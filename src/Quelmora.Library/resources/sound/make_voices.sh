#!/usr/bin/env bash
# Makes the three voice cues (VOICE_MAME_01..03.ogg, embedded in the Library) beside this script.
# espeak-ng reads Japanese only from kana, so the lines are written in kana.
# Needs: apt-get install -y espeak-ng vorbis-tools
set -euo pipefail
cd "$(dirname "$0")"

for tool in espeak-ng oggenc; do
    command -v "$tool" >/dev/null || { echo "$tool is missing: apt-get install -y espeak-ng vorbis-tools" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# speak NAME TEXT: a friendly, slightly quick voice (about 1.5-2 s), Vorbis quality 2.
# A fixed stream serial keeps the output identical from run to run.
speak() {
    espeak-ng -v ja -s 180 -p 55 -w "$work/$1.wav" "$2"
    oggenc -Q -q 2 --serial 1 -o "$1.ogg" "$work/$1.wav"
    echo "$1.ogg: $(wc -c < "$1.ogg") bytes"
}

speak VOICE_MAME_01 "くえるもら らいぶらりーへ ようこそ"   # main menu
speak VOICE_MAME_02 "てんぽの わいふぁいに つないでね"     # arcade network warning
speak VOICE_MAME_03 "りぷれい むーびーを えらんでね"       # movie list

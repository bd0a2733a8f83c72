#!/usr/bin/env bash
# Regenerates the mission's radio voice lines under assets/voice from assets/voice/lines.tsv.
# Each line is spoken by espeak-ng and shaped as a field radio with sox: a narrow band-pass, a light
# drive, a hiss bed and the squelch clicks of the key going down and up; then encoded as mono OGG.
# Needs espeak-ng, sox and oggenc (vorbis-tools). The game itself needs none of them.
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/voice
lines="$out/lines.tsv"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# speaker, speed (words a minute), pitch (0-99), band (low and high edge in Hz), drive
voice_args() {
  case "$1" in
    hq)      echo "en-us+m3 150 38 350 2900 6" ;;
    spotter) echo "en-gb+m1 168 46 420 3300 8" ;;
    enemy)   echo "en-gb-scotland+m7 158 30 500 2600 12" ;;
    *) echo "unknown voice '$1'" >&2; exit 1 ;;
  esac
}

# the squelch: a short click of filtered noise as the key goes down, a longer tail as it comes up
sox -n -r 22050 -c 1 "$tmp/key_down.wav" synth 0.045 square 1800 synth 0.045 brownnoise mix vol 0.5 highpass 700 fade 0 0.045 0.03
sox -n -r 22050 -c 1 "$tmp/key_up.wav" synth 0.16 whitenoise vol 0.35 highpass 900 lowpass 4500 fade 0.005 0.16 0.12

count=0
while IFS=$'\t' read -r clip voice text; do
  [[ -z "$clip" || "$clip" == \#* ]] && continue
  read -r speaker speed pitch low high drive <<<"$(voice_args "$voice")"
  espeak-ng -v "$speaker" -s "$speed" -p "$pitch" -a 180 -w "$tmp/dry.wav" "$text"
  # the radio: band-limited, driven, compressed, a little hiss under the whole transmission
  sox "$tmp/dry.wav" -r 22050 "$tmp/band.wav" gain -6 highpass "$low" highpass "$low" lowpass "$high" lowpass "$high" \
      overdrive "$drive" 20 compand 0.01,0.2 -60,-60,-30,-12,-10,-6,0,-4 -4 -70 0.05 norm -3 pad 0.06 0.08
  len=$(soxi -D "$tmp/band.wav")
  sox -n -r 22050 -c 1 "$tmp/hiss.wav" synth "$len" pinknoise vol 0.025 highpass "$low" lowpass "$high"
  sox -m "$tmp/band.wav" "$tmp/hiss.wav" "$tmp/body.wav"
  sox "$tmp/key_down.wav" "$tmp/body.wav" "$tmp/key_up.wav" -b 16 -e signed-integer "$tmp/radio.wav" norm -1
  oggenc -Q -q 1 --resample 22050 -o "$out/$clip.ogg" "$tmp/radio.wav"
  count=$((count + 1))
done < "$lines"
echo "made $count voice lines in $out"

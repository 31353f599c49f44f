#!/usr/bin/env bash
# Generates the app's short sound clips into content/sounds/ with SoX (apt install sox libsox-fmt-all).
# The clips are committed, so only a developer who changes them needs SoX. Every clip is synthesised here;
# nothing is sampled. Run from anywhere: tools/make-sounds.sh
set -euo pipefail

here=$(cd "$(dirname "$0")/.." && pwd)
out="$here/content/sounds"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

rate=22050
# Small mono Ogg Vorbis: quality -1 keeps each clip a few kilobytes.
enc=(-r "$rate" -c 1 -C -1)

# note NAME LENGTH FILE [VOICE] — one plucked (or other) note with a short fade-out.
note() {
  local name=$1 len=$2 file=$3 voice=${4:-pluck}
  sox -n -r "$rate" -c 1 "$file" synth "$len" "$voice" "$name" fade q 0.005 "$len" 0.08
}

# chord FILE LENGTH NOTE... [sine] — the notes sounding together (plucked unless the last word is "sine").
chord() {
  local file=$1 len=$2; shift 2
  local voice=pluck notes=("$@")
  if [ "${notes[-1]}" = sine ]; then voice=sine; unset 'notes[-1]'; fi
  local parts=() i=0
  for n in "${notes[@]}"; do
    note "$n" "$len" "$work/c$i.wav" "$voice"
    parts+=("$work/c$i.wav"); i=$((i + 1))
  done
  sox -m "${parts[@]}" "$file"
}

# seq FILE NOTE... — notes of 0.12 s one after another (a quick arpeggio).
seq_notes() {
  local file=$1; shift
  local parts=() i=0
  for n in "$@"; do
    note "$n" 0.14 "$work/n$i.wav"
    parts+=("$work/n$i.wav"); i=$((i + 1))
  done
  sox "${parts[@]}" "$file"
}

# Level up: a rising major arpeggio ending on a held, shimmering chord.
seq_notes "$work/up-run.wav" C5 E5 G5 C6
chord "$work/up-chord.wav" 0.9 C5 E5 G5 C6
sox "$work/up-chord.wav" "$work/up-chord-t.wav" tremolo 9 30 fade q 0 0.9 0.6 vol 0.6
mv "$work/up-chord-t.wav" "$work/up-chord.wav"
sox "$work/up-run.wav" "$work/up-chord.wav" "${enc[@]}" "$out/level-up.ogg" norm -3 reverb 30

# Level down: a falling minor line, softer.
seq_notes "$work/down-run.wav" G4 D#4 C4
sox -n -r "$rate" -c 1 "$work/down-tail.wav" synth 0.7 sine G3 fade q 0 0.7 0.5 vol 0.5
sox "$work/down-run.wav" "$work/down-tail.wav" "${enc[@]}" "$out/level-down.ogg" norm -4 reverb 20

# Stage up: two bright bell strikes a fifth apart.
chord "$work/bell1.wav" 0.6 E6 B6 sine
chord "$work/bell2.wav" 0.9 B6 E7 sine
sox "$work/bell1.wav" "$work/bell2.wav" "${enc[@]}" "$out/stage-up.ogg" norm -4 reverb 40

# Stage down: a low, short descending glide.
sox -n "${enc[@]}" "$out/stage-down.ogg" synth 0.6 sine 440-220 fade q 0.01 0.6 0.3 norm -6

# Click: a very short filtered tick for buttons.
sox -n "${enc[@]}" "$out/click.ogg" synth 0.035 square 1800 vol 0.5 fade q 0.001 0.035 0.03 lowpass 3000 norm -8

# Practice, right answer: two quick rising sine notes.
sox -n -r "$rate" -c 1 "$work/right1.wav" synth 0.09 sine E6 fade q 0.003 0.09 0.03
sox -n -r "$rate" -c 1 "$work/right2.wav" synth 0.22 sine A6 fade q 0.003 0.22 0.15
sox "$work/right1.wav" "$work/right2.wav" "${enc[@]}" "$out/answer-right.ogg" norm -5

# Practice, wrong answer: a short low buzz falling a little.
sox -n "${enc[@]}" "$out/answer-wrong.ogg" synth 0.28 sawtooth 220-170 lowpass 1200 fade q 0.005 0.28 0.12 norm -9

# Background music: a calm four-chord loop (C, Am, F, G), plucked arpeggios over a quiet pad, 16 s.
bar() { # bar FILE ROOT THIRD FIFTH OCTAVE
  local file=$1; shift
  local parts=() i=0
  for rep in 1 2; do
    for n in "$1" "$2" "$3" "$4" "$3" "$2" "$3" "$4"; do
      note "$n" 0.25 "$work/b$i.wav"
      parts+=("$work/b$i.wav"); i=$((i + 1))
    done
  done
  sox "${parts[@]}" "$file"
}
bar "$work/bar1.wav" C4 E4 G4 C5
bar "$work/bar2.wav" A3 C4 E4 A4
bar "$work/bar3.wav" F3 A3 C4 F4
bar "$work/bar4.wav" G3 B3 D4 G4
sox "$work/bar1.wav" "$work/bar2.wav" "$work/bar3.wav" "$work/bar4.wav" "$work/arp.wav"
pad() {
  note "$2" 4 "$work/pa.wav" sine; note "$3" 4 "$work/pb.wav" sine
  sox -m "$work/pa.wav" "$work/pb.wav" "$1" fade h 0.6 4 0.6 vol 0.25
}
pad "$work/p1.wav" C3 G3
pad "$work/p2.wav" A2 E3
pad "$work/p3.wav" F2 C3
pad "$work/p4.wav" G2 D3
sox "$work/p1.wav" "$work/p2.wav" "$work/p3.wav" "$work/p4.wav" "$work/pad.wav"
sox -m -v 0.7 "$work/arp.wav" -v 1 "$work/pad.wav" "${enc[@]}" "$out/music.ogg" norm -6

ls -l "$out"

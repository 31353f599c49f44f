#!/usr/bin/env bash
# Encodes one job folder written by Verbora.MediaTool into content/<target>:
#   video: each NN.png shown while its NN.ssml is spoken (espeak-ng), H.264/AAC mp4 640x360, index at the front.
#          Still slides cost little except the keyframe every 2 s (-g 50, for seeking); a high CRF with I-frames
#          barely finer than P-frames (ipratio 1.1) keeps a 30 s lesson near 200 KB with the text still crisp.
#   voice: 00.ssml spoken, Ogg Vorbis or MP3 by the target's extension
# Usage: tools/encode-media-job.sh JOB_FOLDER CONTENT_FOLDER
set -euo pipefail

job=$1 content=$2
kind=$(cat "$job/kind")
target="$content/$(cat "$job/target")"
mkdir -p "$(dirname "$target")"
voice=(espeak-ng -m -v en-us -s 140 -p 45)

speak() { # speak SSML WAV: narration with a short silence before and after
  "${voice[@]}" -w "$2.raw.wav" -f "$1"
  sox "$2.raw.wav" "$2" pad 0.25 0.45
  rm -f "$2.raw.wav"
}

case "$kind" in
  video)
    : > "$job/slides.txt"
    parts=()
    for ssml in "$job"/[0-9][0-9].ssml; do
      stem=${ssml%.ssml}
      speak "$ssml" "$stem.wav"
      printf "file '%s'\nduration %s\n" "$stem.png" "$(soxi -D "$stem.wav")" >> "$job/slides.txt"
      parts+=("$stem.wav")
      last=$stem.png
    done
    # The concat demuxer ignores the last duration unless the last file is listed once more.
    printf "file '%s'\n" "$last" >> "$job/slides.txt"
    sox "${parts[@]}" "$job/narration.wav"
    # -shortest does not cut a concat input: the length is the narration's.
    ffmpeg -nostdin -y -loglevel error -f concat -safe 0 -i "$job/slides.txt" -i "$job/narration.wav" \
      -c:v libx264 -tune stillimage -preset veryslow -crf 35 -x264-params ipratio=1.1 -vf fps=25 -g 50 -pix_fmt yuv420p \
      -c:a aac -b:a 20k -ac 1 -ar 22050 -t "$(soxi -D "$job/narration.wav")" -movflags +faststart \
      -map_metadata -1 -fflags +bitexact -flags:v +bitexact -flags:a +bitexact "$job/out.mp4"
    mv "$job/out.mp4" "$target"
    ;;
  voice)
    speak "$job/00.ssml" "$job/voice.wav"
    case "$target" in
      *.mp3) codec=(-c:a libmp3lame -b:a 32k -ar 22050) ;;
      *.ogg) codec=(-c:a libvorbis -q:a 1 -ar 22050) ;;
      *) echo "encode: $target: a voice clip is .ogg or .mp3" >&2; exit 1 ;;
    esac
    ffmpeg -nostdin -y -loglevel error -i "$job/voice.wav" -ac 1 "${codec[@]}" -map_metadata -1 -fflags +bitexact \
      "$job/out.${target##*.}"
    mv "$job/out.${target##*.}" "$target"
    ;;
  *) echo "encode: $job: unknown kind '$kind'" >&2; exit 1 ;;
esac
echo "encode: $(cat "$job/target") $(stat -c %s "$target") bytes"

#!/usr/bin/env bash
# Regenerates the lesson videos content/videos/<cid>.mp4 from content/course.json: slides drawn by
# tools/Verbora.MediaTool with the app's text stack, English narration by espeak-ng, encoded by ffmpeg.
# The videos are committed, so only someone who changes the course needs the media tools
# (tools/install-deps.sh --media). Usage: tools/make-lesson-videos.sh [cid ...]   (no cid: every lesson)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
for tool in espeak-ng ffmpeg sox soxi; do
  command -v "$tool" >/dev/null || { echo "make-lesson-videos: $tool is missing (tools/install-deps.sh --media)" >&2; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/tools/Verbora.MediaTool" -c Release -v quiet -nologo >/dev/null
"$root/tools/Verbora.MediaTool/bin/Release/net10.0/linux-x64/Verbora.MediaTool" lessons "$root/content" "$work" "$@"

jobs=$(( $(nproc) > 4 ? 4 : $(nproc) ))
find "$work" -mindepth 1 -maxdepth 1 -type d -print0 | sort -z |
  xargs -0 -I{} -P "$jobs" bash "$root/tools/encode-media-job.sh" {} "$root/content"
du -sh "$root/content/videos"

#!/usr/bin/env bash
# Regenerates the motivation feed's and the stories' media from content/feed/feed.json and
# content/stories/stories.json: voice clips (espeak-ng, Ogg Vorbis or MP3 by their extension), short slide
# videos (tools/Verbora.MediaTool, ffmpeg) and the story icons (drawn by the media tool itself).
# The media are committed; only someone who changes them needs tools/install-deps.sh --media.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
for tool in espeak-ng ffmpeg sox soxi; do
  command -v "$tool" >/dev/null || { echo "make-feed-media: $tool is missing (tools/install-deps.sh --media)" >&2; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/tools/Verbora.MediaTool" -c Release -v quiet -nologo >/dev/null
"$root/tools/Verbora.MediaTool/bin/Release/net10.0/linux-x64/Verbora.MediaTool" feed "$root/content" "$work"

jobs=$(( $(nproc) > 4 ? 4 : $(nproc) ))
find "$work" -mindepth 1 -maxdepth 1 -type d -print0 | sort -z |
  xargs -0 -I{} -P "$jobs" bash "$root/tools/encode-media-job.sh" {} "$root/content"
du -sh "$root/content/feed" "$root/content/stories"

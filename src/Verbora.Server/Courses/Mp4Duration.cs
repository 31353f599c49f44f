/*
 * Finds a video's length by walking the boxes of an MP4 file, without decoding any media.
 * ReadSeconds looks for "moov" at the top level, then for "mvhd" inside it, and divides the
 * duration there by its timescale. FindBox does both searches, bounded by the range it is given,
 * and a malformed or cut-off structure ends as null.
 */
using System.Buffers.Binary;

namespace Verbora.Server.Courses;

/// <summary>Reads a video's length from the movie header ("moov"/"mvhd") of an MP4 file.</summary>
internal static class Mp4Duration
{
    /// <summary>Whole seconds (rounded), or null when the file has no readable movie header.</summary>
    public static long? ReadSeconds(string path)
    {
        using var file = File.OpenRead(path);
        var moov = FindBox(file, 0, file.Length, "moov");
        if (moov is null) return null;
        var mvhd = FindBox(file, moov.Value.BodyStart, moov.Value.End, "mvhd");
        if (mvhd is null) return null;

        Span<byte> header = stackalloc byte[32];
        file.Position = mvhd.Value.BodyStart;
        // 24 bytes cover the version 0 fields, which end at offset 20; version 1 needs all 32 and
        // is checked below.
        if (file.Read(header) < 24) return null;
        ulong timescale, duration;
        if (header[0] == 1)
        {
            // version, flags, 8-byte creation and modification times, timescale, 8-byte duration
            if (file.Length - mvhd.Value.BodyStart < 32) return null;
            timescale = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
            duration = BinaryPrimitives.ReadUInt64BigEndian(header[24..]);
        }
        else
        {
            // Here the two times take 4 bytes each, so the timescale sits at 4 + 4 + 4 = 12 and
            // the duration at 16.
            timescale = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
            duration = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        }
        if (timescale == 0) return null;
        // Adding half the timescale rounds to the nearest second: at 1000 units a second, 90500
        // gives 91 and 90499 gives 90.
        return (long)((duration + timescale / 2) / timescale);
    }

    /// <summary>
    /// End is exclusive: the offset of the first byte after the box.
    /// </summary>
    private readonly record struct Box(long BodyStart, long End);

    /// <summary>
    /// Steps from box to box at one level between start and end, without looking inside those it
    /// passes.
    /// </summary>
    private static Box? FindBox(FileStream file, long start, long end, string type)
    {
        Span<byte> head = stackalloc byte[16];
        var position = start;
        while (position + 8 <= end)
        {
            file.Position = position;
            if (file.Read(head[..8]) < 8) return null;
            long size = BinaryPrimitives.ReadUInt32BigEndian(head);
            var headerLength = 8L;
            // Size 1 means the real size follows as 8 bytes, making the header 16 long; size 0
            // means the box runs to the end of the range.
            if (size == 1)
            {
                if (file.Read(head[8..16]) < 8) return null;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(head[8..]);
                headerLength = 16;
            }
            else if (size == 0)
            {
                size = end - position;
            }
            // A size smaller than the header would stop the walk from advancing, and a box must
            // not reach past its parent.
            if (size < headerLength || position + size > end) return null;
            if (head[4] == type[0] && head[5] == type[1] && head[6] == type[2] && head[7] == type[3])
                return new Box(position + headerLength, position + size);
            position += size;
        }
        return null;
    }
}

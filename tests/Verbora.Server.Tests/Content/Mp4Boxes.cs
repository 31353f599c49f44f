/*
 * Walks an MP4 file from one box header to the next, without reading the bodies, so that a test
 * can check the order of its top-level boxes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Verbora.Server.Tests.Content;

/// <summary>The types of an MP4 file's top-level boxes, in file order.</summary>
internal static class Mp4Boxes
{
    public static List<string> TopLevel(string path)
    {
        using var file = File.OpenRead(path);
        var types = new List<string>();
        Span<byte> header = stackalloc byte[16];
        long position = 0;
        while (position + 8 <= file.Length)
        {
            file.Position = position;
            file.ReadExactly(header[..8]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(header);
            types.Add(Encoding.ASCII.GetString(header[4..8]));
            // Size 1 means a 64-bit size follows the type; size 0 means the box runs to the end of
            // the file.
            if (size == 1)
            {
                file.ReadExactly(header[8..16]);
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(header[8..]);
            }
            else if (size == 0)
            {
                size = file.Length - position;
            }
            // A size must cover its own 8-byte header. A negative 64-bit size would otherwise move
            // the position backwards.
            if (size < 8)
                throw new InvalidDataException($"{path}: box '{types[^1]}' at {position} has size {size}.");
            position += size;
        }
        return types;
    }
}

/*
 * Walks the chunks after the 12-byte RIFF header, taking the format from "fmt " and computing the
 * length once it reaches "data", with null for anything it cannot use.
 */
using System.Buffers.Binary;

namespace Verbora.Engine;

/// <summary>Reads the format and length of a RIFF/WAVE file without decoding it.</summary>
internal static class WavHeader
{
    public static AudioClipInfo? Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes.StartsWith("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)) return null;
        int channels = 0, frequency = 0, byteRate = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 4, 4));
            // Sizes are unsigned in the file, so one of 2 GiB or more reads as negative here and
            // is refused.
            if (size < 0) return null;
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Also refuses a "data" chunk that comes before any "fmt ".
                if (byteRate <= 0 || channels <= 0) return null;
                // A truncated file counts only the bytes present; 88200 bytes at 176400 per second
                // give 0.5 s.
                var dataBytes = Math.Min(size, bytes.Length - body);
                return new AudioClipInfo((float)dataBytes / byteRate, channels, frequency, null);
            }
            // Chunks are padded to even length: size 5 advances 6.
            at = body + size + (size & 1);
        }
        return null;
    }
}

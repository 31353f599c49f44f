/*
 * Writes a 44-byte RIFF header followed by zeroed samples, so tests can have a valid sound of
 * known length without a file on disk.
 */
using System.Buffers.Binary;
using System.Text;

namespace Verbora.Engine.Tests.Audio;

/// <summary>Builds silent 16-bit PCM WAVE files of a given length.</summary>
public static class Wav
{
    public static byte[] Silence(float seconds, int frequency = 8000, int channels = 1)
    {
        // The cast drops a partial frame before the multiplication, so the data holds whole
        // frames. Half a second at 8000 Hz mono gives 4000 frames and 8000 bytes.
        var dataBytes = (int)(seconds * frequency) * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        return bytes;
    }
}

using System.Text;

namespace Verbora.Desktop.Tests.Audio;

/// <summary>Sounds for the tests: a generated WAVE and the small Ogg and MP3 files in Media/ (sox-made 440 Hz tones).</summary>
internal static class TestSounds
{
    public static string MediaPath(string file) => Path.Combine(AppContext.BaseDirectory, "Audio", "Media", file);

    /// <summary>16-bit mono PCM sine.</summary>
    public static byte[] Wav(float seconds, int rate = 22050)
    {
        var samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 2 * MathF.PI * 440 / rate) * 8000));
        w.Flush();
        return stream.ToArray();
    }
}

namespace Verbora.Desktop.Text;

/// <summary>
/// Resolves Unicode bidi embedding levels of a paragraph with ICU (the system libicu .NET already loads).
/// Only paragraph levels come from ICU: icu.net's BiDi.SetLine hands ICU a pointer-sized slot where a
/// whole line object belongs, so lines are reordered by <see cref="BidiReorder"/> instead.
/// </summary>
internal sealed class BidiAnalyzer : IDisposable
{
    private readonly Icu.BiDi _bidi = new();

    /// <summary>Writes the level of each character of text[start..end) into levels and returns the paragraph level.</summary>
    public byte Analyze(string text, int start, int end, TextDirection direction, byte[] levels)
    {
        byte requested = direction switch
        {
            TextDirection.LeftToRight => 0,
            TextDirection.Auto => Icu.BiDi.DEFAULT_RTL,
            _ => 1,
        };

        if (end == start)
            return requested == 0 ? (byte)0 : (byte)1;

        if (requested == 0 && !MayNeedReordering(text.AsSpan(start, end - start)))
        {
            Array.Clear(levels, start, end - start);
            return 0;
        }

        _bidi.SetPara(text.Substring(start, end - start), requested, null!);
        var resolved = (byte[])_bidi.GetLevels();
        resolved.AsSpan(0, end - start).CopyTo(levels.AsSpan(start));
        return _bidi.GetParaLevel();
    }

    /// <summary>Left-to-right text with nothing from a right-to-left script or a bidi control stays in logical order.</summary>
    private static bool MayNeedReordering(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c >= '\u0590' && c <= '\u08FF' || c >= '\uFB1D' && c <= '\uFEFC' || c >= '\u200E' && c <= '\u200F'
                || c >= '\u202A' && c <= '\u202E' || c >= '\u2066' && c <= '\u2069' || char.IsSurrogate(c))
                return true;
        }
        return false;
    }

    public void Dispose() => _bidi.Dispose();
}

using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Verbora.Desktop.Text;

/// <summary>
/// One typeface, opened for both HarfBuzz (shaping, in font units) and Skia (rasterising).
/// A face without a bold file of its own is drawn emboldened (<see cref="SyntheticBold"/>).
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    private FontFace(SKTypeface typeface, bool bold, bool syntheticBold, bool ownsTypeface)
    {
        Typeface = typeface;
        IsBold = bold;
        SyntheticBold = syntheticBold;
        OwnsTypeface = ownsTypeface;

        // The blob takes over the stream (and frees it with itself), so the stream is not disposed here.
        var stream = typeface.OpenStream(out int index);
        _blob = stream.ToHarfBuzzBlob();
        _face = new Face(_blob, index);

        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        HarfBuzzFont = new HarfBuzzSharp.Font(_face);
        HarfBuzzFont.SetFunctionsOpenType();
        HarfBuzzFont.SetScale(UnitsPerEm, UnitsPerEm);

        if (HarfBuzzFont.TryGetHorizontalFontExtents(out var extents))
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
            LineGap = extents.LineGap / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.9f;
            Descent = 0.3f;
        }
    }

    public string FamilyName => Typeface.FamilyName;

    public bool IsBold { get; }

    public bool SyntheticBold { get; }

    /// <summary>Distance above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Distance below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    internal SKTypeface Typeface { get; }

    internal HarfBuzzSharp.Font HarfBuzzFont { get; }

    internal int UnitsPerEm { get; }

    private bool OwnsTypeface { get; }

    internal static FontFace? TryOpenFile(string path, bool bold)
    {
        if (!File.Exists(path))
            return null;
        var typeface = SKTypeface.FromFile(path);
        return typeface is null ? null : new FontFace(typeface, bold, syntheticBold: false, ownsTypeface: true);
    }

    internal static FontFace FromTypeface(SKTypeface typeface, bool bold, bool syntheticBold) =>
        new(typeface, bold, syntheticBold, ownsTypeface: true);

    /// <summary>A bold slot drawn from this face's outlines, emboldened when rasterised.</summary>
    internal FontFace CreateSyntheticBold() => new(Typeface, bold: true, syntheticBold: true, ownsTypeface: false);

    public bool HasGlyphFor(int codepoint) => HarfBuzzFont.TryGetGlyph(codepoint, out uint glyph) && glyph != 0;

    public void Dispose()
    {
        HarfBuzzFont.Dispose();
        _face.Dispose();
        _blob.Dispose();
        if (OwnsTypeface)
            Typeface.Dispose();
    }
}

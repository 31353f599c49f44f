/*
 * Chooses the two faces once, in Load, and owns them until Dispose. The regular file decides the
 * path: if it opens, the bold file is tried beside it, and if not, both faces come from the
 * system, even when a bundled bold file exists. On either path a missing bold is replaced by a
 * synthetic one made from the regular face, so Get has a face for both weights.
 */
using SkiaSharp;
using Verbora.Engine;

namespace Verbora.Desktop.Text;

/// <summary>
/// The regular and bold faces text is drawn with: Vazirmatn from fonts/ beside the program (copied there by
/// Fonts.targets), or else whatever fontconfig offers for Persian, with one log line saying so.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string RegularFileName = "Vazirmatn-Regular.ttf";
    public const string BoldFileName = "Vazirmatn-Bold.ttf";

    private FontSet(FontFace regular, FontFace bold, bool isBundled)
    {
        Regular = regular;
        Bold = bold;
        IsBundled = isBundled;
    }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "fonts");

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>Whether the bundled Vazirmatn was found (otherwise a system font stands in).</summary>
    public bool IsBundled { get; }

    public FontFace Get(bool bold) => bold ? Bold : Regular;

    public static FontSet Load(string? directory = null)
    {
        directory ??= DefaultDirectory;
        var regular = TryOpen(Path.Combine(directory, RegularFileName), bold: false);
        if (regular is not null)
        {
            var bold = TryOpen(Path.Combine(directory, BoldFileName), bold: true);
            if (bold is null)
                Debug.LogWarning($"Font file {BoldFileName} not found in {directory}; bold text is emboldened {RegularFileName}.");
            return new FontSet(regular, bold ?? regular.CreateSyntheticBold(), isBundled: true);
        }

        return LoadSystemFallback(directory);
    }

    /// <summary>
    /// Returns null both for a missing file and for one that throws while opening, so Load falls
    /// back the same way in either case; only the exception is logged here.
    /// </summary>
    private static FontFace? TryOpen(string path, bool bold)
    {
        try
        {
            return FontFace.TryOpenFile(path, bold);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not open font {path}: {e.Message}");
            return null;
        }
    }

    private static FontSet LoadSystemFallback(string directory)
    {
        var manager = SKFontManager.Default;
        string[] persian = ["fa"];
        // Asks first for a font that covers a Persian letter, then for the default family, which
        // may lack Persian; the warning below reports that case.
        var regularTypeface = manager.MatchCharacter(null, SKFontStyle.Normal, persian, 'ب')
            ?? manager.MatchFamily(null, SKFontStyle.Normal)
            ?? SKTypeface.Default;
        var regular = FontFace.FromTypeface(regularTypeface, bold: false, syntheticBold: false);

        var boldTypeface = manager.MatchFamily(regularTypeface.FamilyName, SKFontStyle.Bold);
        FontFace bold;
        // A family match can return the nearest weight instead of a real bold, so the weight is
        // checked: 700 is kept, while 400 is disposed and the regular face emboldened.
        if (boldTypeface is not null && boldTypeface.FontWeight >= (int)SKFontStyleWeight.SemiBold)
            bold = FontFace.FromTypeface(boldTypeface, bold: true, syntheticBold: false);
        else
        {
            boldTypeface?.Dispose();
            bold = regular.CreateSyntheticBold();
        }

        Debug.LogWarning(
            $"Font {RegularFileName} not found in {directory}; drawing text with the system font '{regular.FamilyName}'" +
            (regular.HasGlyphFor('ب') ? "." : ", which has no Persian letters."));
        return new FontSet(regular, bold, isBundled: false);
    }

    public void Dispose()
    {
        // A synthetic bold borrows the regular face's typeface without owning it, so Bold goes
        // first and Regular, which frees the typeface, last.
        if (!ReferenceEquals(Bold, Regular))
            Bold.Dispose();
        Regular.Dispose();
    }
}

namespace Verbora.Desktop.Text;

/// <summary>Style of one character after rich-text parsing.</summary>
internal readonly record struct CharStyle(float Size, bool Bold, bool HasColor, uint ColorRgba)
{
    /// <summary>Whether two characters can be shaped in one HarfBuzz call (colour does not affect shaping).</summary>
    public bool ShapesLike(in CharStyle other) => Size == other.Size && Bold == other.Bold;
}

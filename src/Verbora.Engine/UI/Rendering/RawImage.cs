namespace Verbora.Engine.UI;

/// <summary>A texture drawn as is (a downloaded picture, a video frame), with a region of it chosen by <see cref="uvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (y up).</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}

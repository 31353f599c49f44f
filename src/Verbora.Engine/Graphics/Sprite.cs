using System.Numerics;

namespace Verbora.Engine;

/// <summary>A region of a texture drawn as an image; <see cref="pivot"/> is normalised (0,0 is the lower-left corner).</summary>
public sealed record Sprite(Texture2D texture, Rect rect, Vector2 pivot)
{
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot) => new(texture, rect, pivot);

    /// <summary>A sprite covering the whole texture with its pivot at the lower-left corner.</summary>
    public static Sprite Whole(Texture2D texture) => new(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
}

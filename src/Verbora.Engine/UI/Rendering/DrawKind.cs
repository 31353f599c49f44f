namespace Verbora.Engine.UI;

public enum DrawKind
{
    /// <summary>A flat rectangle (an image without a sprite), maybe rounded, outlined or filled partly.</summary>
    Rect,
    /// <summary>A sprite.</summary>
    Image,
    /// <summary>A texture region.</summary>
    RawImage,
    Text,
    /// <summary>The highlight behind selected text of a focused input field (drawn before its text).</summary>
    Selection,
    /// <summary>The caret of a focused input field, only while it blinks on (drawn after its text).</summary>
    Caret,
}

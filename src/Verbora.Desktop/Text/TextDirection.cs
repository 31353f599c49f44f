namespace Verbora.Desktop.Text;

/// <summary>Base direction of each paragraph. The app is Persian, so right-to-left is the default value.</summary>
public enum TextDirection
{
    RightToLeft = 0,
    LeftToRight = 1,
    /// <summary>From the paragraph's first strong character; right-to-left when it has none.</summary>
    Auto = 2,
}

/*
 * The zero values, Right and Top, are what TextEngine.Place falls back to.
 */
namespace Verbora.Desktop.Text;

public enum TextHorizontalAlignment
{
    Right = 0,
    Center = 1,
    Left = 2,
}

public enum TextVerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}

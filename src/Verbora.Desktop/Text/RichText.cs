namespace Verbora.Desktop.Text;

/// <summary>Text without tags and the style of each of its characters.</summary>
internal sealed class RichText(string text, CharStyle[] styles)
{
    public string Text { get; } = text;

    public CharStyle[] Styles { get; } = styles;
}

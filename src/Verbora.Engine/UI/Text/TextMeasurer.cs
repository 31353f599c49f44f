namespace Verbora.Engine.UI;

/// <summary>The measurer labels use for their preferred size. The window host installs its shaper here.</summary>
public static class TextMeasurer
{
    private static ITextMeasurer _current = new ApproximateTextMeasurer();

    public static ITextMeasurer Current
    {
        get => _current;
        set
        {
            _current = value ?? new ApproximateTextMeasurer();
            UISystem.MarkLayoutDirty();
        }
    }
}

using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The host's text engine and the engine-side measurer that uses it, re-installed when the canvas scale
/// changes so labels measure at the size they are drawn.
/// </summary>
internal sealed class DesktopTextSetup : IDisposable
{
    private ScaledTextMeasurer? _measurer;

    public DesktopTextSetup() => Engine = new TextEngine();

    public TextEngine Engine { get; }

    /// <summary>Call before each frame: a new measurer only when the scale moved.</summary>
    public void FollowScale()
    {
        var scale = Screen.scaleFactor;
        if (_measurer is not null && MathF.Abs(_measurer.Scale - scale) < 1e-4f && ReferenceEquals(TextMeasurer.Current, _measurer)) return;
        TextMeasurer.Current = _measurer = new ScaledTextMeasurer(Engine, scale);
    }

    public void Dispose()
    {
        if (ReferenceEquals(TextMeasurer.Current, _measurer)) TextMeasurer.Current = null!;
        Engine.Dispose();
    }
}

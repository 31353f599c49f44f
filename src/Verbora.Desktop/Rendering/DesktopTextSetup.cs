using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The host's text engine and the engine-side measurer that uses it, re-installed when the canvas scale
/// changes so labels measure at the size they are drawn. The engine (fonts, ICU, HarfBuzz) loads on a worker
/// thread while the window opens; the first label measured or drawn waits for it.
/// </summary>
internal sealed class DesktopTextSetup : IDisposable
{
    // Letters, digits and Latin at a common size: loads the shaping, bidi and rasterising code before the first screen needs it.
    private const string WarmUpText = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی ۰۱۲۳۴۵۶۷۸۹ 0123456789 Verbora";

    private readonly Task<TextEngine> _loading;
    private TextEngine? _engine;
    private ScaledTextMeasurer? _measurer;

    public DesktopTextSetup() => _loading = Task.Run(Load);

    /// <summary>The text engine; the first call waits until it has loaded (a load failure is raised here).</summary>
    public TextEngine Engine => _engine ??= _loading.GetAwaiter().GetResult();

    /// <summary>Call before each frame: a new measurer only when the scale moved.</summary>
    public void FollowScale()
    {
        var scale = Screen.scaleFactor;
        if (_measurer is not null && MathF.Abs(_measurer.Scale - scale) < 1e-4f && ReferenceEquals(TextMeasurer.Current, _measurer)) return;
        TextMeasurer.Current = _measurer = new ScaledTextMeasurer(() => Engine, scale);
    }

    private static TextEngine Load()
    {
        var engine = new TextEngine();
        try
        {
            engine.Measure(WarmUpText, 32, bold: false, float.PositiveInfinity);
            engine.Layout(new TextRequest("سلام 12", 14));
        }
        catch (Exception e) { Debug.LogWarning($"Warming up the text engine failed: {e.Message}"); }
        return engine;
    }

    public void Dispose()
    {
        if (ReferenceEquals(TextMeasurer.Current, _measurer)) TextMeasurer.Current = null!;
        try { Engine.Dispose(); }
        catch (Exception e) when (_engine is null) { Debug.LogWarning($"The text engine never loaded: {e.Message}"); }
    }
}

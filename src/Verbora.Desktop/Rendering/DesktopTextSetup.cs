using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The host's text engine and the engine-side measurer that uses it, re-installed when the canvas scale
/// changes so labels measure at the size they are drawn. The engine (fonts, ICU, HarfBuzz) loads on a worker
/// thread while the window opens, or from the start of the program (<see cref="Preload"/>); the first label
/// measured or drawn waits for it.
/// </summary>
internal sealed class DesktopTextSetup : IDisposable
{
    // Persian and Latin words, small: loads the shaping, bidi and rasterising code before the first screen needs it.
    private const string WarmUpText = "سلام ثبت نام 12 Verbora ۱۲ درس‌ها";

    private static Loading? _preloaded;
    private static readonly Lock PreloadGate = new();

    private readonly Loading _loading;
    private TextEngine? _engine;
    private ScaledTextMeasurer? _measurer;

    /// <summary>Takes the engine <see cref="Preload"/> started, or starts loading one.</summary>
    public DesktopTextSetup()
    {
        lock (PreloadGate)
        {
            _loading = _preloaded ?? new Loading();
            _preloaded = null;
        }
    }

    /// <summary>Starts loading the engine for the next setup made (once; later calls do nothing until it is taken).</summary>
    public static void Preload()
    {
        lock (PreloadGate) _preloaded ??= new Loading();
    }

    /// <summary>The text engine; the first call waits until it has loaded (a load failure is raised here).</summary>
    public TextEngine Engine => _engine ??= _loading.Take();

    /// <summary>Call before each frame: a new measurer only when the scale moved.</summary>
    public void FollowScale()
    {
        var scale = Screen.scaleFactor;
        if (_measurer is not null && MathF.Abs(_measurer.Scale - scale) < 1e-4f && ReferenceEquals(TextMeasurer.Current, _measurer)) return;
        TextMeasurer.Current = _measurer = new ScaledTextMeasurer(() => Engine, scale);
    }

    /// <summary>An engine loading on a worker, then warming up until it is wanted.</summary>
    private sealed class Loading
    {
        private readonly Task<TextEngine> _task;
        private volatile bool _wanted;

        public Loading() => _task = Task.Run(Load);

        public TextEngine Take()
        {
            _wanted = true;
            return _task.GetAwaiter().GetResult();
        }

        private TextEngine Load()
        {
            var engine = new TextEngine();
            Hosting.StartupMarks.Mark("text-engine");
            // Word by word, and only until the window thread asks for the engine: warming up never delays it by more than a word.
            try
            {
                foreach (var word in WarmUpText.Split(' '))
                {
                    if (_wanted) break;
                    engine.Layout(new TextRequest(word, 14));
                }
            }
            catch (Exception e) { Debug.LogWarning($"Warming up the text engine failed: {e.Message}"); }
            return engine;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(TextMeasurer.Current, _measurer)) TextMeasurer.Current = null!;
        try { Engine.Dispose(); }
        catch (Exception e) when (_engine is null) { Debug.LogWarning($"The text engine never loaded: {e.Message}"); }
    }
}

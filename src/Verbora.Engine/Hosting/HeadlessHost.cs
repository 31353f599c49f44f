using System.Numerics;

namespace Verbora.Engine.Hosting;

/// <summary>
/// Runs the scene graph with no window: a manual clock stepped frame by frame, input injected at points or
/// on screen objects. Layout and hit-testing are the engine's own, so what a test clicks is what a window would.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private Vector2 _pointer;
    private bool _pointerDown;
    private readonly Queue<Action> _nextFrameInput = new();

    /// <summary>Seconds per stepped frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Real time one <see cref="RunUntil"/> may spend in all waiting on I/O; past it, frames run without waiting.
    /// Only a hang uses it up, so it is generous.</summary>
    public TimeSpan IoTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Real time a frame waits for in-flight I/O to post before it runs anyway. I/O that answers within it costs no
    /// game time; a transfer held on purpose (a stalled server) costs this much per frame instead of stopping the clock.
    /// </summary>
    public TimeSpan IoWaitPerFrame { get; set; } = TimeSpan.FromSeconds(0.5);

    public HeadlessHost(int width = 540, int height = 960)
    {
        World.Reset();
        Screen.ReportWindow(width, height, new Resolution(1920, 1080, new RefreshRate(60, 1)));
        Started?.Invoke();
    }

    /// <summary>Raised after the world is reset, so modules (the UI system) can install themselves.</summary>
    public static event Action? Started;

    /// <summary>Runs frames of <see cref="FrameTime"/> (or <paramref name="dt"/>) seconds.</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            if (_nextFrameInput.Count > 0) _nextFrameInput.Dequeue()();
            Input.SetPointer(_pointer, _pointerDown);
            var step = dt ?? FrameTime;
            World.Frame(step);
            AudioSystem.Backend.Update(step);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; before each frame, in-flight I/O gets up to
    /// <see cref="IoWaitPerFrame"/> to post its results (<see cref="IoTimeout"/> in all).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        var waited = TimeSpan.Zero;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            var left = IoTimeout - waited;
            if (left > TimeSpan.Zero) waited += WaitForIo(left < IoWaitPerFrame ? left : IoWaitPerFrame);
            Step();
        }
        return condition();
    }

    /// <summary>
    /// While work is in flight and nothing is queued for the next frame, waits for a post, at most
    /// <paramref name="limit"/>; returns the real time it waited. A wait never outlasts the limit, so work that
    /// never posts (a held transfer, other in-flight work) only slows the frames down.
    /// </summary>
    public static TimeSpan WaitForIo(TimeSpan limit)
    {
        if (MainThread.Pending == 0 || MainThread.HasQueued) return TimeSpan.Zero;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (MainThread.Pending > 0 && !MainThread.HasQueued)
        {
            var left = limit - watch.Elapsed;
            if (left <= TimeSpan.Zero) break;
            MainThread.WaitForWork((int)Math.Ceiling(Math.Min(left.TotalMilliseconds, 50)));
        }
        return watch.Elapsed;
    }

    /// <summary>Steps until <paramref name="condition"/> holds or fails the calling test.</summary>
    public void Expect(Func<bool> condition, string what, int maxFrames = 600)
    {
        if (!RunUntil(condition, maxFrames)) throw new TimeoutException($"Gave up waiting for: {what}");
    }

    /// <summary>Steps for the given seconds of game time.</summary>
    public void Wait(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-3f)));

    /// <summary>Window pixels (y up) of the centre of a screen object.</summary>
    public static Vector2 PointOf(GameObject go)
    {
        UI.UISystem.LayoutIfNeeded();
        var r = go.transform.worldRect;
        return r.center * Screen.scaleFactor;
    }

    /// <summary>Press and release at the centre of a screen object (two frames).</summary>
    public void Click(GameObject go) => Click(PointOf(go));

    public void Click(Vector2 windowPixels)
    {
        PointerDown(windowPixels);
        PointerUp();
    }

    public void PointerDown(Vector2 windowPixels)
    {
        _pointer = windowPixels;
        _pointerDown = true;
        Step();
    }

    public void PointerMove(Vector2 windowPixels, int frames = 1)
    {
        var from = _pointer;
        for (var i = 1; i <= frames; i++)
        {
            _pointer = Vector2.Lerp(from, windowPixels, i / (float)frames);
            Step();
        }
    }

    public void PointerUp()
    {
        _pointerDown = false;
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        PointerMove(to, frames);
        PointerUp();
    }

    /// <summary>Types text into whatever has focus (one frame).</summary>
    public void Type(string text)
    {
        _nextFrameInput.Enqueue(() => Input.AddText(text));
        Step();
    }

    /// <summary>Presses and releases a key (down in one frame, up in the next).</summary>
    public void Press(KeyCode key)
    {
        _nextFrameInput.Enqueue(() => Input.KeyDown(key));
        Step();
        _nextFrameInput.Enqueue(() => Input.KeyUp(key));
        Step();
    }

    /// <summary>Presses a key while holding a modifier (e.g. Ctrl+V).</summary>
    public void Chord(KeyCode modifier, KeyCode key)
    {
        _nextFrameInput.Enqueue(() => { Input.KeyDown(modifier); Input.KeyDown(key); });
        Step();
        _nextFrameInput.Enqueue(() => { Input.KeyUp(key); Input.KeyUp(modifier); });
        Step();
    }

    /// <summary>Loads a scene and steps the frame that performs the load.</summary>
    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step();
    }

    public void Dispose() => World.Reset();
}

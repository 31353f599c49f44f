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

    /// <summary>Real time <see cref="RunUntil"/> may spend waiting on I/O before it gives up.</summary>
    public TimeSpan IoTimeout { get; set; } = TimeSpan.FromSeconds(20);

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

    /// <summary>Steps until <paramref name="condition"/> holds, waiting for in-flight I/O to post its results.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        var deadline = DateTime.UtcNow + IoTimeout;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (MainThread.Pending > 0)
            {
                while (MainThread.Pending > 0 && !MainThread.WaitForWork(50))
                    if (DateTime.UtcNow > deadline) return condition();
            }
            Step();
        }
        return condition();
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

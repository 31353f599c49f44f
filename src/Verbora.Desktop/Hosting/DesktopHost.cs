using Raylib_cs;
using Verbora.Desktop.Audio;
using Verbora.Desktop.Input;
using Verbora.Desktop.Platform;
using Verbora.Desktop.Rendering;
using Verbora.Desktop.Video;
using Verbora.Desktop.Window;
using Verbora.Engine;
using EngineInput = Verbora.Engine.Input;
using Texture2D = Verbora.Engine.Texture2D;

namespace Verbora.Desktop.Hosting;

/// <summary>
/// Runs the app in a raylib window: a real clock, mouse and keyboard as touch and keys, the engine's draw
/// list rasterised each frame, sound through raylib. Construct it and call <see cref="Run"/> on the same
/// thread (the window's; every GL and audio call stays on it).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly FrameClock _clock;
    private readonly RaylibInputFeed _input = new();
    private IAudioBackend? _audio;
    private readonly Task<IAudioBackend>? _audioOpening;
    private LibVlcVideoBackend? _video;
    private readonly DesktopTextSetup _text;
    private bool _disposed;

    /// <summary>Starts a clean engine world with the desktop's picture decoder and sound device.</summary>
    public DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        _clock = new FrameClock(options.MaxDeltaTime, options.FixedDeltaTime);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        World.Reset();
        Application.ClearQuitRequest();
        TouchScreenKeyboard.visible = false;
        Texture2D.Decoder = new SkiaTextureDecoder();
        StartupMarks.Mark("host");
        _text = new DesktopTextSetup();
        _text.FollowScale();
        StartupMarks.Mark("text");
        // The sound device opens on a worker while the window opens; the first frame waits for it (see Run).
        _audioOpening = options.Audio ? Task.Run(DesktopAudio.Open) : null;
        // Video sound only where a sound server listens: libvlc's fallback output misbehaves (a seek can end the video).
        if (options.Video)
            VideoSystem.Backend = _video = new LibVlcVideoBackend(options.Audio && options.ScreenshotPath is null && SoundServer.Present());
        StartupMarks.Mark("video");
    }

    /// <summary>
    /// Starts loading the text stack (fonts, ICU, HarfBuzz: a few hundred milliseconds) on a worker for the host made
    /// next; a program calls it first thing, so it loads while the rest starts.
    /// </summary>
    public static void PreloadText() => DesktopTextSetup.Preload();

    /// <summary>Files dropped on the window (full paths), raised on the window's thread between frames.</summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    /// <summary>
    /// Raised once the window is open, before the first frame (the app loads its first screen here, after waiting
    /// for what it needs, such as a backend started on another thread meanwhile).
    /// </summary>
    public event Action? WindowOpened;

    /// <summary>
    /// Raised after each frame, with its number from 1 (tests and benchmarks follow the run here). A frame runs the
    /// engine at the frame rate whether or not it had to be presented (a still window is not presented again).
    /// </summary>
    public event Action<int>? FrameShown;

    /// <summary>Frames shown so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Frames of the last run whose picture was the one before: kept on the window without presenting, or shown
    /// again from its copy (tests check it works both ways).
    /// </summary>
    internal long ReusedFrames { get; private set; }

    /// <summary>Pictures uploaded to the GPU so far, first uploads and updates (video benchmarks).</summary>
    internal long TextureUploads { get; private set; }

    /// <summary>Frames of the last run that were drawn and presented.</summary>
    internal long PresentedFrames { get; private set; }

    /// <summary>Frames of the last run presented by putting only their changed part on the window (no swap).</summary>
    internal long PartFrames { get; private set; }

    /// <summary>Frames of the last run drawn by moving a scrolled viewport's pixels and drawing only what that left.</summary>
    internal long ScrollCopiedFrames { get; private set; }

    /// <summary>Drawing passes of the last run that folded a veil over the whole window into what lay beneath it.</summary>
    internal long FoldedVeils { get; private set; }

    /// <summary>Frames of the last run kept off the screen because the window already showed them.</summary>
    internal long KeptFrames { get; private set; }

    /// <summary>Pictures with a GPU copy after the last frame.</summary>
    internal int GpuTextureCount { get; private set; }

    /// <summary>Whether the last run saved its screenshot.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>
    /// Opens the window and runs frames until the window is closed, the app quits, the screenshot is taken or
    /// <see cref="DesktopHostOptions.MaxFrames"/> is reached. Returns the process exit code: 0, or 1 when the window
    /// could not be opened or a requested screenshot was not saved.
    /// </summary>
    public int Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!WindowOpener.Open(_options)) return 1;
        StartupMarks.Mark("window");
        TakeAudio();
        try { WindowOpened?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        var settings = new ScreenSettingsApplier(_options.Unthrottled);
        var textures = new GpuTextures();
        var renderer = new DrawListRenderer(textures, _text.Engine)
        {
            Regroup = _options.GroupByTexture, ReuseStillFrames = _options.ReuseStillFrames, LabelsFromPages = _options.LabelsFromPages,
            CopyScrolls = _options.CopyScrolls, FoldVeils = _options.FoldVeils, ClearPanels = _options.ClearPanels,
            Parts = _options.ReuseStillFrames ? PartPresenter.ForCurrentWindow() : null,
        };
        StartupMarks.Mark("renderer");
        var pacer = new IdlePacer();
        var collected = false;
        var events = new WindowEvents();
        RaylibClipboard.Install();
        try
        {
            while (true)
            {
                pacer.BeginFrame();
                FramePhases.BeginFrame();
                if (Raylib.WindowShouldClose()) { Application.NotifyQuitting(); break; }
                if (Application.isQuitRequested) break;

                try
                {
                    settings.Apply();
                    settings.Report();
                    _text.FollowScale();
                    var dropped = DroppedFiles.Take();
                    if (dropped.Length > 0) Raise(FilesDropped, dropped);

                    EngineInput.BeginFrame();
                    _input.Feed(Screen.height);
                    var dt = _clock.Tick();
                    World.Frame(dt);
                    if (FrameCount == 0) StartupMarks.Mark("first-world-frame");
                    if (_options.QuitOnCtrlQ && EngineInput.control && EngineInput.GetKeyDown(KeyCode.Q)) Application.Quit();
                    AudioSystem.Backend.Update(dt);
                }
                catch (Exception e) { ReportOnce(e); }
                FramePhases.Mark(FramePhase.World);

                var lastFrame = FrameCount + 1 == _options.ScreenshotFrames && _options.ScreenshotPath is not null;
                // A frame is presented only when the window would show something else, or the window system
                // may have spoilt what it shows; otherwise the frame is kept off the screen (see IdlePacer).
                var show = true;
                var wantWhole = true;
                try
                {
                    // A request (a playing video) presents the frame; what is redrawn is still what the list shows
                    // changed, since a picture changed in place carries a new revision.
                    var requested = Repaint.Take();
                    var changed = renderer.Prepare(RaylibColors.From(_options.Background));
                    var windowChanged = events.Changed();
                    // A window event may have spoilt any part of the window, and the window system tells of no
                    // exposes: now and then the whole window goes up again, even while only a part keeps changing.
                    wantWhole = windowChanged || pacer.WholeDue;
                    show = lastFrame || !_options.ReuseStillFrames
                        || !WindowEvents.Invisible && (changed || requested || windowChanged || pacer.WholeDue);
                }
                catch (Exception e) { ReportOnce(e); }
                if (show)
                {
                    Raylib.BeginDrawing();
                    (int X, int Y, int W, int H)? part = null;
                    var presentedWhole = true;
                    try
                    {
                        part = renderer.Draw(wantWhole);
                        if (lastFrame) ScreenshotSaved = ScreenshotWriter.Save(_options.ScreenshotPath!);
                    }
                    catch (Exception e) { ReportOnce(e); }
                    finally
                    {
                        FramePhases.Mark(FramePhase.Draw);
                        presentedWhole = Present(renderer, part, pacer, settings.FramesPerSecond);
                        FramePhases.Mark(FramePhase.Present);
                    }
                    pacer.Shown(presentedWhole);
                    PresentedFrames++;
                }
                else
                {
                    KeptFrames++;
                    pacer.KeepFrame(settings.FramesPerSecond);
                    FramePhases.Mark(FramePhase.Kept);
                }
                // Start-up leaves garbage (building the screens, the backend's start) that a screen allocating
                // nothing would keep for good: it goes once the window has been still for a while, or after a
                // few seconds on a screen that keeps moving.
                if (!collected && (KeptFrames >= FramesBeforeCollecting || FrameCount >= 3 * FramesBeforeCollecting))
                {
                    collected = true;
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    StartupMarks.Mark("collected");
                }
                textures.EndFrame();
                TextureUploads = textures.Uploads;
                ReusedFrames = renderer.ReusedFrames + KeptFrames;
                ScrollCopiedFrames = renderer.ScrollCopiedFrames;
                FoldedVeils = renderer.FoldedVeils;
                GpuTextureCount = textures.Count;

                FrameCount++;
                FramePhases.EndFrame(FrameCount);
                if (FrameCount == 1) StartupMarks.Mark("first-frame");
                Raise(FrameShown, FrameCount);
                if (lastFrame || FrameCount >= _options.MaxFrames) break;
            }
        }
        finally
        {
            FramePhases.Report();
            renderer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return _options.ScreenshotPath is not null && !ScreenshotSaved ? 1 : 0;
    }

    // A frame that changed in a small part puts only that part on the window; it then polls input and keeps the
    // frame rate itself, as a swap would. Anything else is swapped whole. Returns whether the whole window went up.
    private bool Present(DrawListRenderer renderer, (int X, int Y, int W, int H)? part, IdlePacer pacer, int framesPerSecond)
    {
        if (part is { } p)
        {
            try
            {
                var whole = renderer.PresentPart(p);
                PartFrames++;
                pacer.KeepFrame(framesPerSecond);
                return whole;
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        Raylib.EndDrawing();
        renderer.Swapped();
        return true;
    }

    /// <summary>Still frames (two seconds at 60 a second) before the one collection of start-up garbage; three times as many frames in all when the screen never rests.</summary>
    private const int FramesBeforeCollecting = 120;

    private readonly SeenFaults _reported = new();

    // A fault in one frame is logged once and the next frame runs: the learner keeps a working window.
    private void ReportOnce(Exception e)
    {
        if (_reported.FirstTime(e)) Debug.LogException(e);
    }

    private static void Raise<T>(Action<T>? handler, T value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // DesktopAudio.Open never throws: a device that cannot open gives the silent backend.
    private void TakeAudio()
    {
        if (_audio is not null || _audioOpening is null) return;
        AudioSystem.Backend = _audio = _audioOpening.GetAwaiter().GetResult();
        StartupMarks.Mark("audio");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_audio is null && _audioOpening is not null) _audio = _audioOpening.GetAwaiter().GetResult();
        if (_audio is not null)
        {
            if (ReferenceEquals(AudioSystem.Backend, _audio)) AudioSystem.Backend = new NullAudioBackend();
            DesktopAudio.Close(_audio);
        }
        if (_video is not null)
        {
            if (ReferenceEquals(VideoSystem.Backend, _video)) VideoSystem.Backend = new SimulatedVideoBackend();
            _video.Dispose();
        }
        if (Texture2D.Decoder is SkiaTextureDecoder) Texture2D.Decoder = null;
        _text.Dispose();
    }
}

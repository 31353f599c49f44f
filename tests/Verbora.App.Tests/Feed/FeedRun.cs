using Verbora.App.Desktop;
using Verbora.App.Feed;
using Verbora.App.Home;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;

namespace Verbora.App.Tests.Feed;

/// <summary>
/// A headless run holding the feed section, its panels and the background music against a backend, with a silent
/// sound device, the simulated video device and a gallery in a temporary home folder. Notices are collected as they appear.
/// </summary>
internal sealed class FeedRun : IDisposable
{
    private readonly IAudioBackend _previousAudio = AudioSystem.Backend;
    private readonly HashSet<PopObject> _seen = new();

    public AppSession App { get; }
    public NullAudioBackend Audio { get; } = new();
    public string Home { get; } = Directory.CreateTempSubdirectory("verbora-feedhome-").FullName;
    public List<string> Notices { get; } = new();
    public GameObject Section { get; private set; } = null!;

    public FeedRun(string backendAddress, string? dataFolder = null)
    {
        AudioSystem.Backend = Audio;
        App = new AppSession(backendAddress, dataFolder);
        Services.Gallery = new XdgGallery(Home, _ => null);
    }

    public HeadlessHost Host => App.Host;
    public Motivation Feed => Motivation.instance!;
    public Stories Stories => Stories.instance!;
    public SimulatedVideoBackend Video => (SimulatedVideoBackend)VideoSystem.Backend;

    /// <summary>Builds the section (hidden) with the music playing as the switch says.</summary>
    public void Build(int music = SoundSwitches.On)
    {
        PlayerPrefs.SetInt(SoundSwitches.Music, music);
        var canvas = SceneCanvas.Build(background: false);
        var musicObject = new GameObject("Music", canvas.transform);
        var source = musicObject.AddComponent<AudioSource>();
        musicObject.AddComponent<Music>(m =>
        {
            m.source = source;
            m.musicClip = AppSounds.Get(AppSounds.MusicLoop);
        });
        Section = FeedScreen.Build(canvas.transform);
        Step();
    }

    /// <summary>Shows the feed and steps until its cards are built.</summary>
    public void Open(int cards = 3)
    {
        Section.SetActive(true);
        Until(() => Cards().Length == cards, $"{cards} feed cards");
    }

    public MotivationItem[] Cards() =>
        Feed.parent!.Children().Select(c => c.gameObject.GetComponent<MotivationItem>()).Where(c => c is not null && EngineObject.Exists(c)).ToArray()!;

    public NullAudioVoice? MusicVoice => Audio.Voices.SingleOrDefault(v => v.clip?.name == AppSounds.MusicLoop);

    public bool MusicPlaying => MusicVoice is { isPlaying: true };

    /// <summary>Steps frames; before each, transfers in flight get the host's wait to post, so game time does not outrun the loopback.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            HeadlessHost.WaitForIo(Host.IoWaitPerFrame);
            Host.Step();
            Harvest();
        }
    }

    public void Wait(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Host.FrameTime)));

    public void Until(Func<bool> condition, string what, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail("Timed out waiting for " + what);
    }

    private void Harvest()
    {
        if (GameObject.Find("Notices") is not { } parent) return;
        foreach (var child in parent.transform.Children())
            if (child.gameObject.GetComponent<PopObject>() is { } pop && _seen.Add(pop) && pop.message is { } label)
                Notices.Add(label.text);
    }

    public void Dispose()
    {
        App.Dispose();
        AudioSystem.Backend = _previousAudio;
        AppSession.TryDelete(Home);
    }
}

using Verbora.Engine;

namespace Verbora.App.UI;

/// <summary>
/// The app's own sound clips, shipped beside the program in "sounds/" (made by tools/make-sounds.sh).
/// Each clip is loaded once per sound device and kept for the run.
/// </summary>
public static class AppSounds
{
    public const string MusicLoop = "music";
    public const string LevelUp = "level-up";
    public const string LevelDown = "level-down";
    public const string StageUp = "stage-up";
    public const string StageDown = "stage-down";
    public const string Click = "click";
    public const string AnswerRight = "answer-right";
    public const string AnswerWrong = "answer-wrong";

    private static readonly Dictionary<string, AudioClip?> Loaded = new();
    private static IAudioBackend? _loadedOn;

    /// <summary>Where the clips are looked for; the program's folder unless a host moves it.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "sounds");

    /// <summary>The clip named <paramref name="name"/> (".ogg"), or null with a log line when it is missing or unreadable.</summary>
    public static AudioClip? Get(string name)
    {
        var backend = AudioSystem.Backend;
        if (!ReferenceEquals(backend, _loadedOn))
        {
            Loaded.Clear();
            _loadedOn = backend;
        }
        if (Loaded.TryGetValue(name, out var clip)) return clip;
        var path = Path.Combine(Folder, name + ".ogg");
        if (File.Exists(path)) clip = AudioClip.FromFile(path); // logs its own line when unreadable
        else
        {
            clip = null;
            Debug.LogWarning($"Sound {path} is missing; it will not play.");
        }
        Loaded[name] = clip;
        return clip;
    }
}

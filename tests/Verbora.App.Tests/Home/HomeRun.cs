using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Verbora.App.Home;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.App.Tests.Home;

/// <summary>
/// A headless app run that lands on the home screen, with a silent sound device whose calls can be read.
/// </summary>
internal sealed class HomeRun : IDisposable
{
    private readonly IAudioBackend _previousAudio = AudioSystem.Backend;

    public AppSession App { get; }
    public NullAudioBackend Audio { get; } = new();

    public HomeRun(string backendAddress)
    {
        AudioSystem.Backend = Audio;
        App = new AppSession(backendAddress);
    }

    public MainMenu Menu => MainMenu.instance!;
    public Grades Grades => Grades.instance!;

    /// <summary>Game time at which the summary reached the screen.</summary>
    public float LandedAt { get; private set; }

    /// <summary>Loads "Menu" and steps until the summary with <paramref name="fullname"/> is on screen.</summary>
    public void LandOnHome(string fullname)
    {
        App.StartMenu();
        // The home is built when it first shows: until then the last run's (gone) may still be the one known.
        App.Host.Expect(() => EngineObject.Exists(MainMenu.instance) && MainMenu.instance!.fullname?.text == fullname, "the summary on the home screen");
        LandedAt = Time.time;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed since landing.</summary>
    public void At(float seconds)
    {
        while (Time.time < LandedAt + seconds - 1e-4f) App.Host.Step();
    }

    /// <summary>Times the summary's routine-level log line was written: one per summary handled.</summary>
    public int SummariesShown() => App.Log.Count(l => l.Contains("Summary shown; the stories strip is fetched again."));

    /// <summary>Names of clips played on the sound device, in order.</summary>
    public List<string> Played() => Audio.PlayedClips.ToList();

    public int LiveCheers() =>
        Menu.levelSlider!.transform.parent!.Children().Count(c => c.gameObject.name == "Cheer" && EngineObject.Exists(c.gameObject));

    public void Dispose()
    {
        App.Dispose();
        AudioSystem.Backend = _previousAudio;
    }

    /// <summary>A learner on the real backend, signed in on this run's device, at the given level.</summary>
    public static async Task<string> SignedInLearner(EmbeddedServer server, string name, int level = 1, int xp = 0)
    {
        var phone = Learners.NewNumber();
        var (uid, token) = Learners.Register(server, phone, name);
        Learners.Store(uid, token);
        if (level > 1 || xp > 0) await Admin(server).SetLevelAsync(phone, level, xp);
        return phone;
    }

    public static LearnerAdministration Admin(EmbeddedServer server) => server.Services.GetRequiredService<LearnerAdministration>();
}

/// <summary>Summary replies of shapes the real backend never sends, for a <see cref="FakeBackend"/> that answers
/// every path with one body (so it also carries the start-up authorization's "version").</summary>
internal static class FakeSummary
{
    public const string Name = "آزمون آزمایشی";

    public static string Json(int level = 7, double percent = 40, int[]? minLevels = null, string stage = "Elementary",
        int penaltyLevels = 0, int penaltyDays = 0)
    {
        minLevels ??= [0, 5, 10];
        var titles = Enum.GetNames<Grades.Grade>();
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["code"] = 200,
            ["version"] = "1.0.0",
            ["user"] = new Dictionary<string, object>
            {
                ["fullname"] = Name,
                ["profile"] = "",
                ["level"] = new Dictionary<string, object>
                {
                    ["currentLevel"] = level,
                    ["xpInCurrentLevel"] = 30,
                    ["xpForCurrentLevel"] = 120,
                    ["currentStage"] = stage,
                    ["progressPercentToNextStage"] = percent,
                },
            },
            ["stages"] = minLevels.Select((m, i) => new Dictionary<string, object> { ["title"] = titles[i], ["minLevel"] = m }).ToArray(),
            ["penalty"] = new Dictionary<string, object> { ["levels"] = penaltyLevels, ["days"] = penaltyDays },
        });
    }
}

using Verbora.App.Account;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Home;

/// <summary>
/// The home's pulsing practice halo rests while a section covers the home, so a still section is not redrawn every
/// frame for a pulse nobody sees, and pulses again once the home shows.
/// </summary>
public sealed class CoveredHomeTests(BackendFixture backend) : IClassFixture<BackendFixture>, IDisposable
{
    private readonly AppSession _app = new(backend.Server.Address);

    public void Dispose() => _app.Dispose();

    private float HaloAlpha() =>
        MainMenu.instance!.GetComponentsInChildren<CanvasGroupAlphaYoyo>(includeInactive: true)
            .Single(p => p.gameObject.name == "Halo").GetComponent<CanvasGroup>()!.alpha;

    // The halo's transparency after each of a few frames spread over a second.
    private List<float> HaloOverASecond()
    {
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            _app.Host.Wait(0.2f);
            seen.Add(HaloAlpha());
        }
        return seen;
    }

    [Theory]
    [InlineData("BottomBar/Courses", "BottomBar/Home")]
    [InlineData("BottomBar/Settings", "BottomBar/Home")]
    [InlineData("BottomBar/Feed", "BottomBar/Home")]
    [InlineData("Header/Avatar", null)]
    public void The_halo_rests_under_a_section_and_pulses_again_on_the_home(string opener, string? back)
    {
        var (uid, token) = Learners.Register(backend.Server);
        Learners.Store(uid, token);
        _app.StartMenu();
        _app.Host.Expect(() => SceneTracker.instance?.isAuthurized == true && EngineObject.Exists(MainMenu.instance)
            && LaterParts.instance!.allBuilt, "the home and its sections");
        Assert.True(HaloOverASecond().Distinct().Count() > 1, "the halo pulses on the home");

        _app.Host.Click(_app.Find("Canvas/Main/" + opener));
        _app.Host.Step(2);
        Assert.Single(HaloOverASecond().Distinct());

        if (back is null) return;
        _app.Host.Click(_app.Find("Canvas/Main/" + back));
        Assert.True(HaloOverASecond().Distinct().Count() > 1, "the halo pulses again on the home");
    }
}

using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Scenes;

/// <summary><c>--screen NAME</c>: the named screen opens over a signed-in run, and a fresh data folder gets a demo learner.</summary>
public sealed class NamedScreenTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    // The section each name leaves on screen; null for the home itself.
    [Theory]
    [InlineData("home", null)]
    [InlineData("catalogue", "Courses")]
    [InlineData("settings", "Settings")]
    [InlineData("exit", "ExitPanel")]
    public void Each_name_opens_its_screen_once_the_learner_is_authorized(string name, string? section)
    {
        using var app = new AppSession(backend.Server.Address);
        var (uid, token) = Learners.Register(backend.Server);
        Learners.Store(uid, token);
        new GameObject("ScreenPreview").AddComponent<ScreenPreview>(p => p.target = NamedScreens.All[name]);
        app.StartMenu();
        app.Host.Expect(() => app.Log.Any(l => l.StartsWith("Screen preview:")), "the preview opened");
        app.Host.Step(3);

        Assert.True(app.Find("Canvas/Main").activeSelf);
        foreach (var other in new[] { "Courses", "Settings", "ExitPanel" })
            Assert.Equal(other == section, app.Find("Canvas/" + other).activeSelf);
    }

    [Fact]
    public void Every_name_of_the_table_is_accepted_on_the_command_line_and_others_are_not()
    {
        foreach (var name in NamedScreens.All.Keys)
            Assert.Equal(name, AppOptions.Parse(["--screen", name]).Screen);
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--screen", "Home"]));
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--screen"]));
    }

    [Fact]
    public async Task A_fresh_folder_gets_a_demo_learner_that_signs_in_again_after_its_credentials_are_lost()
    {
        using var app = new AppSession(backend.Server.Address);
        var number = Learners.NewNumber();
        Assert.False(DemoLearner.HasCredentials());

        Assert.True(await DemoLearner.EnsureSignedInAsync(backend.Server, number));
        var first = (CredentialStore.ReadUid(), CredentialStore.ReadToken());
        Assert.NotEqual("", first.Item1);

        // Stored credentials are kept as they are.
        Assert.True(await DemoLearner.EnsureSignedInAsync(backend.Server, number));
        Assert.Equal(first, (CredentialStore.ReadUid(), CredentialStore.ReadToken()));

        // Lost credentials: the number is registered already, so a code is asked for (a minute after the last one).
        PlayerPrefs.DeleteAll();
        backend.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(await DemoLearner.EnsureSignedInAsync(backend.Server, number));
        Assert.Equal(first.Item1, CredentialStore.ReadUid());
        Assert.NotEqual(first.Item2, CredentialStore.ReadToken());

        app.StartMenu();
        app.Host.Expect(() => Verbora.App.Account.SceneTracker.instance is { isAuthurized: true }, "the demo learner authorized");
    }
}

using Verbora.App.Account;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Scenes;

/// <summary>
/// The "Menu" scene's first frame holds what its first screen needs; the sections and dialogs behind it come in the
/// frames after, in the places they would have had, or at once when something opens them before that.
/// </summary>
public sealed class FirstSceneTests(BackendFixture backend) : IClassFixture<BackendFixture>, IDisposable
{
    private readonly AppSession _app = new(backend.Server.Address);

    public void Dispose() => _app.Dispose();

    /// <summary>The canvas's children, in drawing order, that the scene builds later, between the ones it builds at once.</summary>
    private static readonly string[] DrawingOrder =
        ["Music", "Main", "Courses", "Feed", "FeedChecker", "Settings", "Profile", "Revenue", "Auth", "ShareChooser", "PicturePicker", "ExitPanel"];

    private static readonly string[] BuiltLater = ["Courses", "Feed", "Settings", "Profile", "Revenue", "ShareChooser", "PicturePicker", "ExitPanel"];

    private GameObject? Child(string name) =>
        World.RootObjects.First(r => r.name == "Canvas" && EngineObject.Exists(r)).transform.Children()
            .Select(c => c.gameObject).FirstOrDefault(c => c.name == name && EngineObject.Exists(c));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_frame_builds_the_first_screen_and_the_frames_after_it_the_rest_in_their_places(bool signedIn)
    {
        if (signedIn)
        {
            var (uid, token) = Learners.Register(backend.Server);
            Learners.Store(uid, token);
        }
        _app.StartMenu();

        // The first screen is there: the registration form, or the background while the stored sign-in is checked.
        Assert.Equal(!signedIn, Authuration.instance!.register!.activeSelf);
        // The home's root is there for whoever shows it, hidden and still empty; the sections are not.
        Assert.False(Child("Main")!.activeSelf);
        Assert.Equal(0, Child("Main")!.transform.childCount);
        Assert.All(BuiltLater, name => Assert.Null(Child(name)));

        _app.Host.Expect(() => LaterParts.instance!.allBuilt, "the parts built after the first frame", maxFrames: BuiltLater.Length + 2);
        Assert.NotNull(_app.Find("Canvas/Main/BottomBar"));
        foreach (var name in BuiltLater) Assert.False(Child(name)!.activeSelf, $"{name} shows by itself");
        var order = Child("Main")!.transform.parent!.Children().Select(c => c.gameObject)
            .Where(c => EngineObject.Exists(c) && DrawingOrder.Contains(c.name)).Select(c => c.name).ToArray();
        Assert.Equal(DrawingOrder, order);
    }

    /// <summary>Each way in, pressed while nothing has been built after the first frame yet (the home is built when
    /// the accepted sign-in shows it).</summary>
    [Theory]
    [InlineData("BottomBar/Settings", "Settings")]
    [InlineData("BottomBar/Feed", "Feed")]
    [InlineData("Header/Avatar", "Profile")]
    [InlineData("Header/Invite", "Revenue")]
    public void A_way_in_pressed_before_its_section_is_built_builds_it_and_shows_it(string control, string section)
    {
        var (uid, token) = Learners.Register(backend.Server);
        Learners.Store(uid, token);
        _app.StartMenu();
        LaterParts.instance!.enabled = false;
        _app.Host.Expect(() => SceneTracker.instance?.isAuthurized == true, "the start-up authorization");
        Assert.Null(Child(section));

        _app.Host.Click(_app.Find("Canvas/Main/" + control));
        _app.Host.Step();

        Assert.True(Child(section)!.activeInHierarchy);
        Assert.True(Child(section)!.transform.GetSiblingIndex() < Child("Auth")!.transform.GetSiblingIndex(), "drawn over the sign-in screens");
        if (control.StartsWith("BottomBar/", StringComparison.Ordinal))
        {
            var item = _app.Find("Canvas/Main/" + control);
            Assert.Equal(BottomBarTabs.ActiveBackground, item.GetComponent<Engine.UI.Image>()!.color);
        }
    }
}

using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Tests.Support;

/// <summary>A headless run signed in on the "Menu" scene that opens one section over the home, with the device
/// fakes installed.</summary>
internal sealed class SectionRun : IDisposable
{
    public AppSession App { get; }
    public RecordingShareSheet ShareSheet { get; } = new();
    public RecordingUrlOpener UrlOpener { get; } = new();
    public FakePictureSource Pictures { get; } = new();
    public FakePermissions Permissions { get; } = new();

    public SectionRun(string backendAddress)
    {
        App = new AppSession(backendAddress);
        Services.ShareSheet = ShareSheet;
        Services.UrlOpener = UrlOpener;
        Services.PictureSource = Pictures;
        Services.Permissions = Permissions;
    }

    /// <summary>Loads "Menu" with the stored credentials, waits for the authorization and shows the section of <typeparamref name="T"/>.</summary>
    public T Open<T>() where T : Component
    {
        App.StartMenu();
        App.Host.Expect(() => SceneTracker.instance?.isAuthurized == true, "the start-up authorization");
        // The sections behind the home are built in the frames after it first shows.
        App.Host.Expect(() => LaterParts.instance?.allBuilt == true, "the sections built after the first frame");
        var component = GameObject.FindFirstObjectByType<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name);
        component.gameObject.SetActive(true);
        App.Host.Step();
        return component;
    }

    public List<string> Notices() =>
        World.AllObjects().SelectMany(g => g.GetComponents<PopObject>()).Where(EngineObject.Exists).Select(p => p.message!.text).ToList();

    public void Dispose() => App.Dispose();
}

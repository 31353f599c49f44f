using Verbora.App.Platform;

namespace Verbora.App.Tests.Support;

/// <summary>A share sheet that records what was shared; only the packages in <see cref="Installed"/> exist.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public HashSet<string> Installed { get; } = new();
    public List<(string Text, string MimeType, string Target)> Calls { get; } = new();

    public void Share(string text, string mimeType, string chooserTitle) => Calls.Add((text, mimeType, "chooser:" + chooserTitle));

    public void ShareTo(string text, string mimeType, string packageName)
    {
        if (!Installed.Contains(packageName)) throw new ShareTargetMissingException(packageName);
        Calls.Add((text, mimeType, packageName));
    }
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}

/// <summary>A gallery that answers every pick with <see cref="Next"/> (null: cancelled).</summary>
public sealed class FakePictureSource : IPictureSource
{
    public string? Next { get; set; }
    public List<string> Titles { get; } = new();

    public void PickPicture(string title, string mimeFilter, Action<string?> onPicked)
    {
        Titles.Add(title);
        onPicked(Next);
    }
}

/// <summary>Phone-style permissions: an SDK level, the granted ones, and the requests made.</summary>
public sealed class FakePermissions : IPermissions
{
    public int SdkLevel { get; set; } = 33;
    public HashSet<string> Granted { get; } = new();
    public List<string> Requested { get; } = new();

    public bool IsGranted(string permission) => Granted.Contains(permission);

    public void Request(string permission) => Requested.Add(permission);
}

/// <summary>An on-screen keyboard a test shows and hides; its area is a band along the bottom of the window.</summary>
public sealed class FakeKeyboard : IScreenKeyboard
{
    public bool visible { get; private set; }
    public Verbora.Engine.Rect area { get; private set; }

    public void Show(float heightPixels)
    {
        visible = true;
        area = new Verbora.Engine.Rect(0, 0, Verbora.Engine.Screen.width, heightPixels);
    }

    public void Hide()
    {
        visible = false;
        area = default;
    }
}

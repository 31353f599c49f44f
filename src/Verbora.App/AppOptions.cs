namespace Verbora.App;

/// <summary>Command-line options of the app.</summary>
public sealed record AppOptions
{
    /// <summary>A remote backend's base address; null runs the embedded backend.</summary>
    public string? Backend { get; init; }

    /// <summary>The user data folder (settings, credentials, embedded database).</summary>
    public string? DataFolder { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>When set, the app only draws its icon into this PNG and ends (the desktop installer uses it).</summary>
    public string? IconPath { get; init; }
    public int ScreenshotFrames { get; init; } = 30;

    /// <summary>A screen of <see cref="Scenes.NamedScreens"/> to open for a signed-in learner; null opens the app as usual.</summary>
    public string? Screen { get; init; }

    public static AppOptions Parse(string[] args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            // Reported like every other bad option rather than escaping as a FormatException.
            int NextCount() =>
                int.TryParse(Next(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1
                    ? n
                    : throw new ArgumentException($"{args[i - 1]} needs a whole number of at least 1, not '{args[i]}'.");
            string NextScreen() =>
                Next() is var name && Scenes.NamedScreens.All.ContainsKey(name)
                    ? name
                    : throw new ArgumentException($"--screen needs one of {string.Join(", ", Scenes.NamedScreens.All.Keys)}, not '{args[i]}'.");
            options = args[i] switch
            {
                "--backend" => options with { Backend = Next().TrimEnd('/') },
                "--data" => options with { DataFolder = Path.GetFullPath(Next()) },
                "--screenshot" => options with { ScreenshotPath = Path.GetFullPath(Next()) },
                "--write-icon" => options with { IconPath = Path.GetFullPath(Next()) },
                "--frames" => options with { ScreenshotFrames = NextCount() },
                "--screen" => options with { Screen = NextScreen() },
                "--help" or "-h" => throw new ArgumentException(Usage),
                _ => throw new ArgumentException($"Unknown option '{args[i]}'.\n{Usage}"),
            };
        }
        return options;
    }

    public const string Usage =
        "Usage: verbora [--backend URL] [--data DIR] [--screen NAME] [--screenshot PATH [--frames N]] [--write-icon PATH]\n" +
        "  --backend URL   use a running backend instead of the embedded one\n" +
        "  --data DIR      keep settings and the embedded database in DIR\n" +
        "  --screen NAME   open one screen of a signed-in learner (home, catalogue, settings...); with the embedded\n" +
        "                  backend and no stored sign-in, a demo learner is signed in first\n" +
        "  --screenshot P  render N frames (default 30), save a PNG to P and exit\n" +
        "  --write-icon P  draw the app's icon into the PNG P and exit";
}

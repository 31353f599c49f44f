using System.Diagnostics;

namespace Verbora.Desktop.Tests.Display;

/// <summary>Real X input (pointer, keys, typed text) sent with xdotool to the test display.</summary>
public sealed class XdoTool
{
    private readonly string _display;
    private readonly string _path;

    private XdoTool(string display, string path)
    {
        _display = display;
        _path = path;
    }

    /// <summary>Null when xdotool is not installed.</summary>
    public static XdoTool? For(DisplayFixture display)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Select(dir => Path.Combine(dir, "xdotool")).FirstOrDefault(File.Exists);
        return path is null || display.Display is null ? null : new XdoTool(display.Display, path);
    }

    public const string Missing = "xdotool is not installed (tools/install-deps.sh --test installs it).";

    /// <summary>Runs one xdotool command line and returns what it printed.</summary>
    public string Run(params string[] args)
    {
        var start = new ProcessStartInfo(_path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000)) { process.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} hung"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    /// <summary>The X id of the window with exactly this title.</summary>
    public string Window(string title) => Run("search", "--sync", "--name", $"^{title}$").Split('\n')[0].Trim();

    /// <summary>Moves the pointer to window pixels (y down) of the window.</summary>
    public void MoveTo(string window, float x, float y) =>
        Run("mousemove", "--window", window, ((int)x).ToString(), ((int)y).ToString());
}

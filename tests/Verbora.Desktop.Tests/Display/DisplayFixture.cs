using System.Diagnostics;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// An X display for the window tests: the developer's own when DISPLAY is set, else an Xvfb started on a free
/// display number for this test run (1920x1080, so the 540x960 portrait window fits). Without either, window
/// tests skip with <see cref="SkipReason"/>.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "No X display: DISPLAY is unset and Xvfb is not installed (tools/install-deps.sh --test installs it).";
            return;
        }
        // Xvfb picks a free display itself and writes its number to the given descriptor (its standard output).
        var process = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        });
        if (process is not null)
        {
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var number))
            {
                _xvfb = process;
                Display = $":{number}";
            }
            else Stop(process);
        }
        if (Display is null) { SkipReason = "Xvfb did not start (it printed no display number within 15 s)."; return; }
        NativeEnvironment.Set("DISPLAY", Display);
        PersianKeyboard = UsePersianLayout();
    }

    // A learner's keyboard: Persian first, Latin second. Set before any window opens, since a client reads the
    // keymap when it connects (keys xdotool maps in on the fly never reach GLFW as characters).
    private bool UsePersianLayout()
    {
        var setxkbmap = FindOnPath("setxkbmap");
        if (setxkbmap is null) return false;
        var start = new ProcessStartInfo(setxkbmap, "-layout ir,us") { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start);
        if (process is null) return false;
        process.StandardError.ReadToEnd();
        return process.WaitForExit(10_000) && process.ExitCode == 0;
    }

    /// <summary>Whether the test display's keyboard types Persian letters (only on an Xvfb this fixture started).</summary>
    public bool PersianKeyboard { get; }

    /// <summary>The display the windows open on, e.g. ":99".</summary>
    public string? Display { get; private set; }

    /// <summary>Why window tests cannot run here; null when they can.</summary>
    public string? SkipReason { get; }

    /// <summary>Whether this fixture started the X server (so nothing else draws on it).</summary>
    public bool OwnsServer => _xvfb is not null;

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb is not null) Stop(_xvfb);
    }

    // SIGTERM lets Xvfb remove its lock file and socket; a killed one leaves them and the display looks taken.
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                SendSignal(process.Id, 15);
                if (!process.WaitForExit(5000)) process.Kill();
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}

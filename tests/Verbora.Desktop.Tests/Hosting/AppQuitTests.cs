using System.Diagnostics;
using Verbora.Desktop.Tests.Display;

namespace Verbora.Desktop.Tests.Hosting;

/// <summary>
/// The whole app as a learner starts it (window, built-in backend, a fresh data folder) ended in each way a
/// desktop offers. Each must end it cleanly: exit code 0, the backend's database closed (SQLite removes its
/// write-ahead log only then), the data private to its owner, and no console noise from the sound library.
/// </summary>
[Collection(DisplayCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AppQuitTests(DisplayFixture display)
{
    public enum Way { Sigterm, Sigint, CtrlQ, CtrlQTap, CloseButton }

    [SkippableTheory]
    [InlineData(Way.Sigterm)]
    [InlineData(Way.Sigint)]
    [InlineData(Way.CtrlQ)]
    [InlineData(Way.CtrlQTap)]   // Ctrl held, then Q tapped and Ctrl let go at once: the last three in one poll
    [InlineData(Way.CloseButton)]
    public void The_app_ends_cleanly(Way way)
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var xdo = XdoTool.For(display);
        Skip.If(xdo is null, XdoTool.Missing);
        using var data = new TempFolder();
        var output = new List<string>();
        using var app = Start(data.Path, output);
        try
        {
            var window = WaitForWindow(xdo!, app);
            var ended = false;
            // The request is repeated until it lands: a key sent before the window takes input is lost.
            // A tap is lost for good when its chord is missed, so it gets a settled window and only two tries.
            if (way == Way.CtrlQTap) ended = app.WaitForExit(2_000);
            var attempts = way == Way.CtrlQTap ? 2 : 10;
            for (var attempt = 0; attempt < attempts && !ended; attempt++)
            {
                var sent = true;
                switch (way)
                {
                    case Way.Sigterm: Signal(app.Id, 15); break;
                    case Way.Sigint: Signal(app.Id, 2); break;
                    case Way.CtrlQ: sent = TryXdo(xdo!, "key", "--window", window.ToString(), "ctrl+q"); break;
                    case Way.CtrlQTap:
                        sent = TryXdo(xdo!, "windowfocus", "--sync", window.ToString())
                            && TryXdo(xdo!, "keydown", "ctrl", "sleep", "0.3", "key", "--delay", "0", "q", "keyup", "ctrl");
                        break;
                    case Way.CloseButton: sent = WindowClose.Send(display.Display!, window); break;
                }
                // A second signal would end the app at once by design: signals are sent once. A window gone before
                // a repeated request means an earlier one landed and the app is on its way out (slowly, when loaded).
                var last = way is Way.Sigterm or Way.Sigint || !sent;
                ended = app.WaitForExit(last ? 30_000 : 3_000);
                if (last) break;
            }
            Assert.True(ended, $"the app still runs after {way}; it said:\n{string.Join('\n', output)}");
            app.WaitForExit();
            Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}; it said:\n{string.Join('\n', output)}");
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
        }

        var server = Path.Combine(data.Path, "server");
        Assert.True(File.Exists(Path.Combine(server, "verbora.db")));
        Assert.False(File.Exists(Path.Combine(server, "verbora.db-wal")), "the backend's database was left open");
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.json")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data.Path, "prefs.json")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data.Path));
        lock (output)
        {
            Assert.DoesNotContain(output, line => line.StartsWith("ALSA lib", StringComparison.Ordinal));
            Assert.True(output.Count(line => line.Contains("AUDIO", StringComparison.OrdinalIgnoreCase) || line.Contains("Audio is off")) <= 1,
                string.Join('\n', output));
        }
    }

    private static Process Start(string dataFolder, List<string> output)
    {
        // A test run started in the background by a script inherits SIGINT (and, under nohup, SIGHUP) ignored, and
        // the runtime keeps an inherited "ignore", so the app would never see the signal. The app starts the way a
        // desktop starts it, with every quit signal at its default; env execs it, so the process id stays the app's.
        var start = new ProcessStartInfo("/usr/bin/env")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Verbora"));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(dataFolder);
        var process = Process.Start(start)!;
        void Keep(object _, DataReceivedEventArgs e) { if (e.Data is not null) lock (output) output.Add(e.Data); }
        process.OutputDataReceived += Keep;
        process.ErrorDataReceived += Keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Sends a key to the window; false when the window no longer exists.</summary>
    private static bool TryXdo(XdoTool xdo, params string[] args)
    {
        try
        {
            xdo.Run(args);
            return true;
        }
        catch (InvalidOperationException e) when (e.Message.Contains("BadWindow", StringComparison.Ordinal))
        {
            return false;
        }
    }

    private static long WaitForWindow(XdoTool xdo, Process app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !app.HasExited)
        {
            try
            {
                var found = xdo.Run("search", "--onlyvisible", "--pid", app.Id.ToString());
                if (long.TryParse(found.Split('\n')[0], out var id)) return id;
            }
            catch (InvalidOperationException) { }   // xdotool fails while nothing matches
            Thread.Sleep(200);
        }
        throw new TimeoutException("The app's window did not appear.");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int signal);
}

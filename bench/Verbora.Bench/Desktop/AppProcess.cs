using System.Diagnostics;
using Raylib_cs;

namespace Verbora.Bench.Desktop;

/// <summary>
/// Starts the real app (the Verbora program built beside this benchmark in the same configuration) or a bare raylib
/// window as a child process, for the start-up and idle benchmarks. Both are .NET processes started the same way.
/// </summary>
internal static class AppProcess
{
    public const int Width = 540, Height = 960;

    /// <summary>The app's program: src/Verbora.App/bin/&lt;configuration&gt;/… of the checkout this benchmark was built in, or VERBORA_APP_PATH.</summary>
    public static string AppPath()
    {
        // Another build of the app (an earlier commit's, to compare) may be named instead.
        if (Environment.GetEnvironmentVariable("VERBORA_APP_PATH") is { Length: > 0 } given) return given;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Verbora.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("The checkout holding Verbora.slnx was not found above " + AppContext.BaseDirectory);
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var path = Path.Combine(dir.FullName, "src", "Verbora.App", "bin", configuration, "net10.0", "linux-x64", "Verbora");
        if (!File.Exists(path)) throw new InvalidOperationException($"Build the app first: dotnet build -c {configuration} src/Verbora.App ({path} is missing)");
        return path;
    }

    /// <summary>The app (<paramref name="appPath"/>, or <see cref="AppPath"/>) on a data folder, with its start-up steps printed ("startup: step ms").</summary>
    public static Process StartApp(string dataFolder, string? appPath = null)
    {
        var start = new ProcessStartInfo(appPath ?? AppPath()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(dataFolder);
        start.Environment["VERBORA_STARTUP_MARKS"] = "1";
        return Started(start);
    }

    /// <summary>This benchmark program again with <paramref name="args"/> (a bare window mode).</summary>
    public static Process StartSelf(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!Environment.ProcessPath!.EndsWith("Verbora.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(AppProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Started(start);
    }

    /// <summary>This benchmark program again with <paramref name="args"/>, run to its end: the lines it printed.</summary>
    public static string[] RunSelf(params string[] args)
    {
        using var process = StartSelf(args);
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Split('\n');
    }

    /// <summary>The rest of the first line that starts with <paramref name="prefix"/>; null when none does.</summary>
    public static string? After(string[] lines, string prefix) =>
        lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];

    /// <summary>The space-separated numbers of a child's result line.</summary>
    public static List<double> Numbers(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    private static Process Started(ProcessStartInfo start)
    {
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Reads the child's output until a line starting with <paramref name="prefix"/>; null when it ended first.</summary>
    public static string? WaitForLine(Process process, string prefix, TimeSpan limit)
    {
        var read = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
            return null;
        });
        return read.Wait(limit) ? read.Result : null;
    }

    /// <summary>Ends a child this benchmark started (by its own handle) and waits for it.</summary>
    public static void End(Process process)
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
    }

    /// <summary>Seconds of CPU (user + system) a process has used so far, from /proc.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    /// <summary>Resident memory of a process in MB, from /proc.</summary>
    public static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }

    /// <summary>
    /// The bare window child: opens a raylib window of the app's size, prints "startup: first-frame" after its first
    /// frame, then clears at 60 frames a second (what a raylib program does when it draws nothing) until killed or
    /// <paramref name="seconds"/> passed.
    /// </summary>
    public static int BareWindow(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, "Verbora bench: bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var watch = Stopwatch.StartNew();
        var first = true;
        while (!Raylib.WindowShouldClose() && watch.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.White);
            Raylib.EndDrawing();
            if (!first) continue;
            first = false;
            var ms = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
            Console.Out.WriteLine($"startup: first-frame {ms:0.0}");
            Console.Out.Flush();
        }
        Raylib.CloseWindow();
        return 0;
    }
}

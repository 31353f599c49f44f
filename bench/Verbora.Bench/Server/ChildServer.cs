using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Verbora.Bench.Server;

/// <summary>
/// A Verbora server (or the bare endpoint) as a child process on a free loopback port, so the load generator
/// runs in a process of its own. Sign-in codes are read from the server's console as it prints them.
/// </summary>
internal sealed partial class ChildServer : IAsyncDisposable
{
    private readonly Process process;
    private readonly ConcurrentDictionary<string, TaskCompletionSource<string>> codes = new();
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ChildServer(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
                return;
            if (CodeLine().Match(text) is { Success: true } match)
                Waiter(match.Groups[1].Value).TrySetResult(match.Groups[2].Value);
            else if (ListeningLine().Match(text) is { Success: true } address)
                listening.TrySetResult(address.Groups[1].Value);
        };
        process.Exited += (_, _) => listening.TrySetCanceled();
        process.EnableRaisingEvents = true;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Address { get; private set; } = "";

    /// <summary>The CPU time the child has used so far (user and kernel).</summary>
    public TimeSpan CpuTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>The child's process id, for a profiler to attach to.</summary>
    public int ProcessId => process.Id;

    /// <summary>The server of this build (Release when the bench runs in Release), with rate limits off and quiet logs.</summary>
    public static Task<ChildServer> StartServerAsync(string dataFolder, string? postgreSql)
    {
        List<string> args =
        [
            "--urls", "http://127.0.0.1:0", "--data-folder", dataFolder,
            "--Verbora:RateLimitsEnabled=false", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft=Warning",
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
        ];
        if (postgreSql is not null)
            args.AddRange(["--postgres", postgreSql]);
        return StartAsync(Path.Combine(AppContext.BaseDirectory, "Verbora.Server.dll"), args, "/health/ready");
    }

    /// <summary>A bare minimal-API endpoint in a process of its own (the bench program in its --bare-endpoint mode).</summary>
    public static Task<ChildServer> StartBareAsync()
    {
        // Server GC as Verbora.Server has by default (a web project); the bench program itself would run workstation GC.
        return StartAsync(Path.Combine(AppContext.BaseDirectory, "Verbora.Bench.dll"), ["--bare-endpoint", "0"], "/ready",
            ("DOTNET_gcServer", "1"));
    }

    /// <summary>The code the server printed for the number, waiting for it.</summary>
    public Task<string> CodeForAsync(string phone) => Waiter(phone).Task.WaitAsync(TimeSpan.FromSeconds(30));

    /// <summary>Forgets the number's last code, so the next <see cref="CodeForAsync"/> waits for a new one.</summary>
    public void ForgetCode(string phone) => codes.TryRemove(phone, out _);

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        process.Dispose();
    }

    private TaskCompletionSource<string> Waiter(string phone) =>
        codes.GetOrAdd(phone, _ => new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously));

    // Port 0 and the address read back from the child's own "Now listening on" line: a port picked here and bound by
    // the child later could meanwhile be taken by another server, which would then answer the probe in its place.
    private static async Task<ChildServer> StartAsync(string dll, IEnumerable<string> args, string readyPath, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var child = new ChildServer(Process.Start(start)!);
        try
        {
            child.Address = await child.listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (Exception e) when (e is TimeoutException or TaskCanceledException)
        {
            await child.DisposeAsync();
            throw new InvalidOperationException($"{Path.GetFileName(dll)} did not start listening.", e);
        }

        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                using var reply = await probe.GetAsync(child.Address + readyPath);
                if (reply.StatusCode == HttpStatusCode.OK)
                    return child;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }

            if (child.process.HasExited)
                break;
            await Task.Delay(100);
        }

        await child.DisposeAsync();
        throw new InvalidOperationException($"{Path.GetFileName(dll)} did not become ready at {child.Address}.");
    }

    [GeneratedRegex(@"^Sign-in code for (\d{11}): (\d{6})$")]
    private static partial Regex CodeLine();

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}

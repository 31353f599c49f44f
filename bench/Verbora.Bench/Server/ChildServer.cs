using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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

    private ChildServer(Process process, int port)
    {
        this.process = process;
        Address = $"http://127.0.0.1:{port}";
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && CodeLine().Match(text) is { Success: true } match)
                Waiter(match.Groups[1].Value).TrySetResult(match.Groups[2].Value);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Address { get; }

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
        var port = FreePort();
        List<string> args =
        [
            "--urls", $"http://127.0.0.1:{port}", "--data-folder", dataFolder,
            "--Verbora:RateLimitsEnabled=false", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft=Warning",
        ];
        if (postgreSql is not null)
            args.AddRange(["--postgres", postgreSql]);
        return StartAsync(Path.Combine(AppContext.BaseDirectory, "Verbora.Server.dll"), args, port, "/health/ready");
    }

    /// <summary>A bare minimal-API endpoint in a process of its own (the bench program in its --bare-endpoint mode).</summary>
    public static Task<ChildServer> StartBareAsync()
    {
        var port = FreePort();
        // Server GC as Verbora.Server has by default (a web project); the bench program itself would run workstation GC.
        return StartAsync(Path.Combine(AppContext.BaseDirectory, "Verbora.Bench.dll"), ["--bare-endpoint", port.ToString(System.Globalization.CultureInfo.InvariantCulture)], port, "/ready",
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

    private static async Task<ChildServer> StartAsync(string dll, IEnumerable<string> args, int port, string readyPath, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var child = new ChildServer(Process.Start(start)!, port);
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
        throw new InvalidOperationException($"{Path.GetFileName(dll)} did not become ready on port {port}.");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"^Sign-in code for (\d{11}): (\d{6})$")]
    private static partial Regex CodeLine();
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Verbora.Server.Tests.Infrastructure;

/// <summary>
/// The standalone server as a child process on a free loopback port, over a given data folder or PostgreSQL
/// database, so a test can kill it without warning (SIGKILL) and start it again on the same store.
/// Sign-in codes are read from its console as the development sender prints them.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly ConcurrentDictionary<string, string> codes = new();

    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
                return;
            if (CodeLine().Match(text) is { Success: true } match)
                codes[match.Groups[1].Value] = match.Groups[2].Value;
            else if (ListeningLine().Match(text) is { Success: true } address)
                listening.TrySetResult(address.Groups[1].Value + "/");
        };
        process.Exited += (_, _) => listening.TrySetCanceled();
        process.EnableRaisingEvents = true;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Address { get; private set; } = "";

    public static async Task<ServerProcess> StartAsync(string dataFolder, string? postgreSql)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 and the address read back from the host's own line: a port picked here and bound by the child
        // seconds later could meanwhile be taken by another test's server, which would then answer in its place.
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Verbora.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-folder", dataFolder,
                     "--Verbora:RateLimitsEnabled=false", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
                 })
            start.ArgumentList.Add(arg);
        if (postgreSql is not null)
        {
            start.ArgumentList.Add("--postgres");
            start.ArgumentList.Add(postgreSql);
        }

        var child = new ServerProcess(Process.Start(start)!);
        var waited = Stopwatch.StartNew();
        try
        {
            child.Address = await child.listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (Exception e) when (e is TimeoutException or TaskCanceledException)
        {
            await child.DisposeAsync();
            throw new InvalidOperationException("The server process did not start listening.", e);
        }

        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !child.process.HasExited)
        {
            try
            {
                using var ready = await probe.GetAsync(child.Address + "health/ready");
                if (ready.StatusCode == HttpStatusCode.OK)
                    return child;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }

            await Task.Delay(50);
        }

        await child.DisposeAsync();
        throw new InvalidOperationException("The server process did not become ready.");
    }

    /// <summary>The last code printed for the number, or null.</summary>
    public string? CodeFor(string phone) => codes.TryGetValue(phone, out var code) ? code : null;

    /// <summary>SIGKILL: no shutdown, no flush, nothing after the last instruction.</summary>
    public async Task KillAsync()
    {
        if (!process.HasExited)
            process.Kill();
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        process.Dispose();
    }


    [GeneratedRegex(@"^Sign-in code for (\d{11}): (\d{6})$")]
    private static partial Regex CodeLine();

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}

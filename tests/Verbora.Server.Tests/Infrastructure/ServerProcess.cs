using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Address = $"http://127.0.0.1:{port}/";
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && CodeLine().Match(text) is { Success: true } match)
                codes[match.Groups[1].Value] = match.Groups[2].Value;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Address { get; }

    public static async Task<ServerProcess> StartAsync(string dataFolder, string? postgreSql)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Verbora.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-folder", dataFolder,
                     "--Verbora:RateLimitsEnabled=false", "--Logging:LogLevel:Default=Warning",
                 })
            start.ArgumentList.Add(arg);
        if (postgreSql is not null)
        {
            start.ArgumentList.Add("--postgres");
            start.ArgumentList.Add(postgreSql);
        }

        var child = new ServerProcess(Process.Start(start)!, port);
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var waited = Stopwatch.StartNew();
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

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"^Sign-in code for (\d{11}): (\d{6})$")]
    private static partial Regex CodeLine();
}

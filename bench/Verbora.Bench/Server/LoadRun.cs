/*
 * Loads one address with concurrent POSTs and turns the timings into a request rate and latency
 * percentiles. The constructor fixes the number of requests and allocates one latency slot for
 * each; RunAsync then starts a worker per connection, and the workers fill the slots. The rate and
 * percentiles mean something only once RunAsync has completed.
 */
using System.Diagnostics;
using System.Net.Http.Headers;

namespace Verbora.Bench.Server;

/// <summary>
/// A closed loop of POSTs over a fixed number of keep-alive connections: each connection sends its next
/// request when the previous reply has been read. Records every request's latency.
/// </summary>
internal sealed class LoadRun
{
    private readonly HttpClient http;
    /// <summary>
    /// Stopwatch ticks, not milliseconds. Workers write to disjoint ranges, so no lock is needed.
    /// </summary>
    private readonly long[] latencyTicks;

    public LoadRun(HttpClient http, int connections, int requestsPerConnection)
    {
        this.http = http;
        Connections = connections;
        RequestsPerConnection = requestsPerConnection;
        latencyTicks = new long[connections * requestsPerConnection];
    }

    public int Connections { get; }

    public int RequestsPerConnection { get; }

    public int Total => latencyTicks.Length;

    public TimeSpan Elapsed { get; private set; }

    public async Task RunAsync(Uri address, byte[] body, byte[] expectedReplyPrefix)
    {
        var started = Stopwatch.GetTimestamp();
        var workers = new Task[Connections];
        for (var c = 0; c < Connections; c++)
        {
            // With 100 requests per connection, worker 2 fills slots 200 to 299.
            var first = c * RequestsPerConnection;
            workers[c] = Task.Run(() => WorkerAsync(address, body, expectedReplyPrefix, first));
        }

        await Task.WhenAll(workers);
        Elapsed = Stopwatch.GetElapsedTime(started);
    }

    public double RequestsPerSecond => Total / Elapsed.TotalSeconds;

    public double PercentileMilliseconds(double percentile)
    {
        var sorted = (long[])latencyTicks.Clone();
        Array.Sort(sorted);
        // Nearest rank: percentile 50 of 200 samples gives index 99. Percentile 0 gives -1, which
        // the clamp raises to 0.
        var index = (int)Math.Ceiling(percentile / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)] * 1000.0 / Stopwatch.Frequency;
    }

    private async Task WorkerAsync(Uri address, byte[] body, byte[] expectedReplyPrefix, int first)
    {
        for (var i = 0; i < RequestsPerConnection; i++)
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            var sent = Stopwatch.GetTimestamp();
            using var response = await http.PostAsync(address, content);
            var reply = await response.Content.ReadAsByteArrayAsync();
            latencyTicks[first + i] = Stopwatch.GetTimestamp() - sent;
            // Checked after the latency is stored, so the comparison is not timed. A mismatch ends
            // only this worker; RunAsync throws once the others finish.
            if (!reply.AsSpan().StartsWith(expectedReplyPrefix))
                throw new InvalidOperationException($"Unexpected reply from {address}: {System.Text.Encoding.UTF8.GetString(reply)}");
        }
    }
}

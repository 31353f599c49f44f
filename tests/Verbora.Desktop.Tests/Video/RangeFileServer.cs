/*
 * Gives the player tests a real HTTP stream without an outside network. The constructor reads the
 * file into memory, picks a free port and starts a loop that hands each request to its own task,
 * which sends the whole file or the requested range and can pause midway. Tests read the range
 * counter and set the stall fields, which each answer looks up when it runs. Dispose stops the
 * listener, and that also ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Verbora.Desktop.Tests.Video;

/// <summary>Serves one file on loopback with byte ranges (206 and Content-Range), as the backend's media route does.</summary>
public sealed class RangeFileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly byte[] _data;

    public string Url { get; }

    /// <summary>Requests that asked for a range (a seek in a stream makes one).</summary>
    public int RangeRequests;

    /// <summary>When set, every answer that reaches this byte holds still for <see cref="StallFor"/> there (a network running dry).</summary>
    public long? StallAtByte;

    /// <summary>
    /// Read only when an answer reaches the stall, so an object initialiser can still set it
    /// although the constructor has already begun listening.
    /// </summary>
    public TimeSpan StallFor = TimeSpan.FromSeconds(3);


    public RangeFileServer(string file)
    {
        _data = File.ReadAllBytes(file);
        // Port 0 lets the system choose a free port, which the listener's prefix must name
        // explicitly. The probe has to stop before the listener can take that port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/lesson.mp4";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // A pending wait throws once the listener is stopped, which is the normal way out of
            // this loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so an answer that is stalling does not hold up a new request, such as
            // the one a seek makes.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            // Both ends are inclusive, as in the Range header, so lengths below add 1.
            long start = 0, end = _data.Length - 1;
            var range = context.Request.Headers["Range"];
            response.Headers["Accept-Ranges"] = "bytes";
            response.ContentType = "video/mp4";
            if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref RangeRequests);
                var parts = range[6..].Split('-');
                start = long.Parse(parts[0]);
                // An open range such as bytes=500- keeps the last byte of the file as its end, and
                // an end beyond the file is cut back to it.
                if (parts[1].Length > 0) end = Math.Min(end, long.Parse(parts[1]));
                response.StatusCode = 206;
                response.Headers["Content-Range"] = $"bytes {start}-{end}/{_data.Length}";
            }
            response.ContentLength64 = end - start + 1;
            // A HEAD request gets the same headers and length but no body; the finally block still
            // closes the response.
            if (context.Request.HttpMethod == "HEAD") return;
            // An answer starting at or after the stall byte is sent without a pause, so only those
            // that cross it wait.
            if (StallAtByte is { } at && at > start && at <= end)
            {
                await response.OutputStream.WriteAsync(_data.AsMemory((int)start, (int)(at - start)));
                await response.OutputStream.FlushAsync();
                await Task.Delay(StallFor);
                // Continues from the stall byte: for 0 to 999 with a stall at 300, 300 bytes go
                // first and 700 after the wait, which adds up to the announced length.
                start = at;
            }
            await response.OutputStream.WriteAsync(_data.AsMemory((int)start, (int)(end - start + 1)));
        }
        catch (Exception) { }   // the player closed the connection (a seek, the end)
        finally { try { response.Close(); } catch (Exception) { } }
    }

    public void Dispose()
    {
        // Makes the waiting GetContextAsync fail and so ends the serving loop; an answer still
        // writing fails too, and its exception is swallowed.
        _listener.Stop();
        _listener.Close();
    }
}

/*
 * Serves scripted HTTP responses to the tests over local TCP connections. The constructor starts
 * listening and launches AcceptLoop, which hands each connection to its own Serve task. Serve
 * parses the request, records it in Received, looks up the handler by path and closes the
 * connection when the handler returns. Handlers write to the stream themselves, usually through
 * Respond or RespondHead, and should wait on Stopping if they stall, so that Dispose can end them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Verbora.Engine.Tests.Networking;

/// <summary>What the server received: method, path (query kept), headers and body.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 over a raw socket, so a test controls every byte and pause of a
/// response (partial bodies, stalls, dropped connections). One request per connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public delegate Task Handler(ReceivedRequest request, Stream connection);

    /// <summary>
    /// Port 0 asks the system for a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Concurrent because tests may add routes while connections are being served on other threads.
    /// </summary>
    private readonly ConcurrentDictionary<string, Handler> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        // The real port is known only after Start, so this order matters.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>Cancelled when the server stops; handlers that stall wait on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Serves <paramref name="path"/> (without query) with the handler.</summary>
    public void Route(string path, Handler handler) => _routes[path] = handler;

    public static async Task Respond(Stream s, int status, string reason, byte[] body, string contentType = "text/plain; charset=utf-8", string extraHeaders = "")
    {
        // The length counts encoded bytes, not characters: سلام has 4 letters but 8 bytes in
        // UTF-8. Non-empty extraHeaders must end with a line break, or the Connection header would
        // run into them.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n{extraHeaders}Connection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    public static Task Respond(Stream s, int status, string reason, string body) => Respond(s, status, reason, Encoding.UTF8.GetBytes(body));

    /// <summary>Writes a status line and headers announcing <paramref name="length"/> body bytes; the handler writes the body.</summary>
    public static async Task RespondHead(Stream s, long length, string contentType = "application/octet-stream")
    {
        // The announced length is not checked against what follows. A handler that writes less and
        // returns produces a truncated response.
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.FlushAsync();
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so that exceptions caused by the shutdown already
        // find the token set and are swallowed in Serve.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that stalls does not keep later connections from being
            // accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Recorded before the handler runs, so a test that has its response can rely on
                // finding the request here.
                Received.Enqueue(request);
                // Only the lookup drops the query: /status?code=404 finds /status, while the
                // handler still receives the full path.
                var path = request.Path.Split('?')[0];
                if (_routes.TryGetValue(path, out var handler)) await handler(request, stream);
                else await Respond(stream, 404, "Not Found", "no route");
            }
            catch (Exception) when (_stop.IsCancellationRequested) { }
            catch (IOException) { }
        }
    }

    private async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            // Reads one byte at a time so that it stops exactly at the blank line and takes
            // nothing from the body. Zero bytes means the client closed the connection before the
            // head was complete.
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("client closed");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is empty and the read below returns at once. Chunked
        // request bodies are not understood.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return new ReceivedRequest(first[0], first[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}

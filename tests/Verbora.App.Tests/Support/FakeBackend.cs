using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Verbora.App.Tests.Support;

/// <summary>A loopback HTTP server that answers every request with one configured status and body,
/// for the reply shapes the real backend never sends.</summary>
public sealed class FakeBackend : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{\"code\":200}";
    public List<(string Path, string Body)> Requests { get; } = new();

    /// <summary>Bodies for particular paths; others get <see cref="Body"/>.</summary>
    public Dictionary<string, string> BodyByPath { get; } = new(StringComparer.Ordinal);

    /// <summary>Replies for a path in turn, the last one repeating (before <see cref="BodyByPath"/>).</summary>
    public Dictionary<string, Queue<string>> RepliesByPath { get; } = new(StringComparer.Ordinal);

    public string Address { get; }

    /// <summary>A copy of <see cref="Requests"/> taken under its lock (the server thread adds to it meanwhile).</summary>
    public List<(string Path, string Body)> Received()
    {
        lock (Requests) return Requests.ToList();
    }

    public FakeBackend()
    {
        var port = FreePort();
        Address = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Address + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            string reply;
            // The reply is chosen as the request is recorded, so a test that changes it after seeing a request changes the next.
            lock (Requests)
            {
                Requests.Add((context.Request.Url!.AbsolutePath, body));
                var path = context.Request.Url!.AbsolutePath;
                reply = RepliesByPath.TryGetValue(path, out var turns) && turns.Count > 0
                    ? turns.Count > 1 ? turns.Dequeue() : turns.Peek()
                    : BodyByPath.TryGetValue(path, out var own) ? own : Body;
            }
            var bytes = Encoding.UTF8.GetBytes(reply);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}

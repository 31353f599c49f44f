using System.Net;
using System.Text;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Catalogue;

/// <summary>
/// A loopback server whose paths a test scripts one by one: catalogue replies the real backend never sends,
/// a media file that arrives in chunks the test releases, and one that stalls.
/// </summary>
internal sealed class ScriptedBackend : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Func<HttpListenerContext, string, Task>> _routes = new();

    public ScriptedBackend()
    {
        Address = $"http://127.0.0.1:{FakeBackend.FreePort()}";
        _listener.Prefixes.Add(Address + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Address { get; }

    private readonly List<(string Path, string Body)> _requests = new();

    /// <summary>A copy of the requests received so far (the server thread adds to them).</summary>
    public List<(string Path, string Body)> Requests
    {
        get { lock (_requests) return _requests.ToList(); }
    }

    /// <summary>Released once per chunk of a <see cref="Chunked"/> route after its first.</summary>
    public SemaphoreSlim NextChunk { get; } = new(0);

    public void Json(string path, string body) => Route(path, c => Write(c, 200, "application/json", Encoding.UTF8.GetBytes(body)));

    public void Route(string path, Func<HttpListenerContext, Task> handler) => Route(path, (c, _) => handler(c));

    /// <summary>A route that also reads the request body.</summary>
    public void Route(string path, Func<HttpListenerContext, string, Task> handler)
    {
        lock (_routes) _routes[path] = handler;
    }

    public static Task Write(HttpListenerContext c, string json) => Write(c, 200, "application/json", Encoding.UTF8.GetBytes(json));

    /// <summary>Serves <paramref name="bytes"/> in <paramref name="chunks"/> pieces; each after the first waits for <see cref="NextChunk"/>.</summary>
    public void Chunked(string path, byte[] bytes, int chunks) => Route(path, async c =>
    {
        c.Response.StatusCode = 200;
        c.Response.ContentType = "video/mp4";
        c.Response.ContentLength64 = bytes.Length;
        var size = (bytes.Length + chunks - 1) / chunks;
        for (var i = 0; i < chunks; i++)
        {
            if (i > 0) await NextChunk.WaitAsync(_stop.Token);
            var from = i * size;
            await c.Response.OutputStream.WriteAsync(bytes.AsMemory(from, Math.Min(size, bytes.Length - from)), _stop.Token);
            await c.Response.OutputStream.FlushAsync(_stop.Token);
        }
        c.Response.Close();
    });

    /// <summary>Sends the headers and part of the body, then nothing more.</summary>
    public void Stalls(string path, int announced) => Route(path, async c =>
    {
        c.Response.StatusCode = 200;
        c.Response.ContentLength64 = announced;
        await c.Response.OutputStream.WriteAsync(new byte[Math.Min(100, announced)], _stop.Token);
        await c.Response.OutputStream.FlushAsync(_stop.Token);
        await Task.Delay(Timeout.Infinite, _stop.Token);
    });

    private static async Task Write(HttpListenerContext c, int status, string type, byte[] body)
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        await c.Response.OutputStream.WriteAsync(body);
        c.Response.Close();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                    var body = await reader.ReadToEndAsync();
                    var path = context.Request.Url!.AbsolutePath;
                    lock (_requests) _requests.Add((path, body));
                    Func<HttpListenerContext, string, Task>? handler;
                    lock (_routes) _routes.TryGetValue(path, out handler);
                    if (handler is null) await Write(context, 404, "text/plain", Encoding.UTF8.GetBytes("no route"));
                    else await handler(context, body);
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}

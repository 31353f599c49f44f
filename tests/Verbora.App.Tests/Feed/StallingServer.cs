using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Verbora.App.Tests.Feed;

/// <summary>A loopback server that answers every GET with a long body, sends part of it and then holds the
/// connection open: a transfer that stays in progress for as long as a test needs.</summary>
internal sealed class StallingServer : IDisposable
{
    public const int Length = 1_000_000;
    public const int Sent = 400_000;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = new();

    public StallingServer()
    {
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_clients) _clients.Add(client);
            var stream = client.GetStream();
            var buffer = new byte[4096];
            try
            {
                // One read takes the whole small request; its content does not matter.
                _ = await stream.ReadAsync(buffer, _stop.Token);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: {Length}\r\n\r\n");
                await stream.WriteAsync(head, _stop.Token);
                await stream.WriteAsync(new byte[Sent], _stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }
}

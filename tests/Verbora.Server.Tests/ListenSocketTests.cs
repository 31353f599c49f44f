using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;

namespace Verbora.Server.Tests;

/// <summary>A backend handed a listening socket: its address is known at once and early requests wait for it.</summary>
public sealed class ListenSocketTests
{
    [Fact]
    public async Task A_request_sent_before_the_server_started_is_answered_once_it_runs_and_the_port_closes_with_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "verbora-server-tests-" + Guid.NewGuid().ToString("N"));
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(64);
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(30) };

        // Sent while nothing serves the port yet: the connection waits in the socket's queue.
        var early = http.PostAsJsonAsync("api/auth/request-code", new { phonenumber = "09120000000" });
        await Task.Delay(200);
        Assert.False(early.IsCompleted);

        var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = folder, Quiet = true, ListenSocket = socket });
        try
        {
            Assert.Equal($"http://127.0.0.1:{port}", server.Address);
            using var response = await early;
            var reply = await response.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(404, reply.GetProperty("code").GetInt32());   // no such account, answered by the real route
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }

        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var refused = await Assert.ThrowsAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }
}

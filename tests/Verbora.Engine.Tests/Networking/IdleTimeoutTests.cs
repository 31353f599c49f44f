/*
 * Checks that the HttpRequest timeout restarts as data arrives and that only silence sets
 * timedOut. One route keeps moving for longer than the timeout, one stalls after part of the body
 * and one never answers. Finish sends a request and pumps the main-thread queue until it is done,
 * so timeout has to be set before that call. The server's Stopping token ends the stalled handlers
 * when the test is disposed.
 */
using Verbora.Engine.Networking;

namespace Verbora.Engine.Tests.Networking;

/// <summary>The request time-out bounds silence, not the length of a transfer, and says so in <see cref="HttpRequest.timedOut"/>.</summary>
public sealed class IdleTimeoutTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("verbora-idle-").FullName;

    public IdleTimeoutTests()
    {
        MainThread.Drain();
        // Six chunks 500 ms apart: 2.5 s in all, longer than a 2 s time-out, with 1.5 s to spare in each silence
        // for a loaded machine's late timers.
        _server.Route("/slow-but-moving", async (_, s) =>
        {
            await LoopbackHttpServer.RespondHead(s, 6000);
            for (var i = 0; i < 6; i++)
            {
                if (i > 0) await Task.Delay(500, _server.Stopping);
                await s.WriteAsync(new byte[1000], _server.Stopping);
                await s.FlushAsync();
            }
        });
        // Sends the head and 1000 of 4000 bytes, then goes silent with the connection open. The
        // client therefore sees neither an end nor an error, and only its own timeout can finish
        // the request.
        _server.Route("/stalls", async (_, s) =>
        {
            await LoopbackHttpServer.RespondHead(s, 4000);
            await s.WriteAsync(new byte[1000], _server.Stopping);
            await s.FlushAsync();
            await Task.Delay(Timeout.Infinite, _server.Stopping);
        });
        _server.Route("/hang", async (_, _) => await Task.Delay(Timeout.Infinite, _server.Stopping));
    }

    public void Dispose()
    {
        // The server stops first so that stalled handlers end, and queued completions run before
        // the folder is removed.
        _server.Dispose();
        MainThread.Drain();
        Directory.Delete(_folder, recursive: true);
    }

    private static HttpRequest Finish(HttpRequest request)
    {
        var operation = request.SendWebRequest();
        FramePump.Until(() => operation.isDone, request.url);
        return request;
    }

    /// <summary>
    /// Runs once with the body kept in memory and once with it written to a file, since both ways
    /// of receiving must restart the timeout on each piece.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_transfer_longer_than_the_time_out_that_keeps_moving_succeeds(bool toFile)
    {
        var url = _server.Url("/slow-but-moving");
        using var request = toFile ? HttpRequest.GetFile(url, Path.Combine(_folder, "body.tmp")) : HttpRequest.Get(url);
        request.timeout = 2;
        Finish(request);

        Assert.Equal(HttpResult.Success, request.result);
        Assert.False(request.timedOut);
        Assert.Equal(6000, request.downloadedBytes);
    }

    /// <summary>
    /// The expected status shows how far the response got: /hang never sends a head, so it stays 0,
    /// while /stalls has delivered its 200 before the silence begins. In both cases no partial file
    /// may remain.
    /// </summary>
    [Theory]
    [InlineData("/hang", 0)]
    [InlineData("/stalls", 200)]
    public void Silence_longer_than_the_time_out_ends_the_request_as_timed_out(string path, long status)
    {
        var file = Path.Combine(_folder, "stalled.tmp");
        using var request = HttpRequest.GetFile(_server.Url(path), file);
        request.timeout = 1;
        Finish(request);

        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.True(request.timedOut);
        Assert.Equal(status, request.responseCode);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Other_failures_are_not_time_outs()
    {
        // No handler is registered for this path, so the server answers 404 at once, well inside
        // the one-second limit.
        using var request = HttpRequest.Get(_server.Url("/missing"));
        request.timeout = 1;
        Finish(request);

        Assert.Equal(HttpResult.ProtocolError, request.result);
        Assert.False(request.timedOut);
    }
}

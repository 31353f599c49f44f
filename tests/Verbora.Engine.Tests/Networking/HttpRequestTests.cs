/*
 * Runs HttpRequest against a LoopbackHttpServer and checks results, errors, progress, files,
 * cookies and audio clips. The constructor registers the shared routes, some of which stall, stop
 * early or wait for the test, and single tests add their own. Most tests go through Finish, which
 * sends a request and pumps the main-thread queue with FramePump until the operation is done.
 * Requests do their work in the background, but their visible state changes on the main thread
 * when the queue is drained, so a test that never drains would see no progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Verbora.Engine.Networking;

namespace Verbora.Engine.Tests.Networking;

public sealed class HttpRequestTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("verbora-http-").FullName;
    /// <summary>
    /// Starts at zero, so /chunks stops after its first chunk. One Release lets exactly one more
    /// chunk out, which gives the test fixed points at 1000, 2000 and 3000 bytes.
    /// </summary>
    private readonly SemaphoreSlim _nextChunk = new(0);

    public HttpRequestTests()
    {
        // The queue is static and outlives a test, so work left by an earlier one is run before
        // this one begins.
        MainThread.Drain();
        _server.Route("/hello", (_, s) => LoopbackHttpServer.Respond(s, 200, "OK", "سلام"));
        // Answers with the status named in the query: /status?code=404 splits at the equals sign
        // into 404. Only 500 gets its standard reason phrase, which one test compares in full;
        // other codes get the word Reason.
        _server.Route("/status", (r, s) =>
        {
            var code = int.Parse(r.Path.Split('=')[1]);
            return LoopbackHttpServer.Respond(s, code, ((HttpStatusCode)code).ToString() == "InternalServerError" ? "Internal Server Error" : "Reason", $"{{\"code\":{code}}}");
        });
        // Sends nothing at all, not even a status line, until the server stops.
        _server.Route("/hang", async (_, _) => await Task.Delay(Timeout.Infinite, _server.Stopping));
        // Three chunks of 1000 bytes; each after the first waits for the test to release it.
        _server.Route("/chunks", async (_, s) =>
        {
            await LoopbackHttpServer.RespondHead(s, 3000);
            for (var i = 0; i < 3; i++)
            {
                if (i > 0) await _nextChunk.WaitAsync(_server.Stopping);
                await s.WriteAsync(Chunk(i), _server.Stopping);
                await s.FlushAsync();
            }
        });
        // Announces 3000 bytes but returns after 1000. The server closes the connection when a
        // handler returns, so the client sees the body end too early.
        _server.Route("/truncated", async (_, s) =>
        {
            await LoopbackHttpServer.RespondHead(s, 3000);
            await s.WriteAsync(Chunk(0));
        });
        // Announces more than the disk has free, sends a little and closes.
        _server.Route("/larger-than-the-disk", async (_, s) =>
        {
            // One GiB more than is free now, so small changes in disk use by other programs do not
            // make the body fit.
            await LoopbackHttpServer.RespondHead(s, new DriveInfo(_folder).AvailableFreeSpace + (1L << 30));
            await s.WriteAsync(Chunk(0));
        });
    }

    public void Dispose()
    {
        // Stopping the server first releases the handlers that stall. The drain then runs
        // completions still in the queue before the folder they may refer to is deleted.
        _server.Dispose();
        MainThread.Drain();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each chunk has its own letter, a, b or c, so a file with chunks lost or swapped does not
    /// compare equal.
    /// </summary>
    private static byte[] Chunk(int i) => Enumerable.Repeat((byte)('a' + i), 1000).ToArray();

    /// <summary>
    /// Sends the request and drains the queue on the calling thread until it is done, whatever the
    /// outcome. It returns the same request, which the caller still has to dispose; headers and
    /// timeout must be set before this call.
    /// </summary>
    private static HttpRequest Finish(HttpRequest request)
    {
        var operation = request.SendWebRequest();
        FramePump.Until(() => operation.isDone, request.url);
        return request;
    }

    [Fact]
    public void Completion_changes_visible_state_only_when_the_main_thread_drains()
    {
        using var request = HttpRequest.Get(_server.Url("/hello"));
        var operation = request.SendWebRequest();
        // Waits for the background part without draining the queue. FramePump would not do here,
        // because it drains and so would publish the result too early.
        Assert.True(SpinWait.SpinUntil(() => operation.BackgroundWork.IsCompleted, TimeSpan.FromSeconds(10)));

        // The response has fully arrived on the pool, yet nothing is visible before the frame's drain.
        Assert.False(request.isDone);
        Assert.True(operation.keepWaiting);
        Assert.Equal(HttpResult.InProgress, request.result);
        Assert.Equal(0, request.responseCode);
        Assert.Equal("", request.text);

        int? completedOn = null;
        // Subscribed after the background work has ended but before the drain, and still called,
        // because completion is raised by the drain. The recorded thread id proves on which
        // thread.
        operation.completed += _ => completedOn = Environment.CurrentManagedThreadId;
        MainThread.Drain();

        Assert.True(request.isDone);
        Assert.False(operation.keepWaiting);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(HttpResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("سلام", request.text);
        Assert.Null(request.error);
    }

    [Theory]
    [InlineData(200, HttpResult.Success)]
    [InlineData(201, HttpResult.Success)]
    [InlineData(399, HttpResult.Success)]
    [InlineData(400, HttpResult.ProtocolError)]
    [InlineData(404, HttpResult.ProtocolError)]
    [InlineData(500, HttpResult.ProtocolError)]
    public void A_status_of_400_or_above_is_a_failure_with_a_readable_body(int status, HttpResult expected)
    {
        using var request = Finish(HttpRequest.Post(_server.Url($"/status?code={status}"), "{}"u8.ToArray(), "application/json"));

        Assert.Equal(expected, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Equal($"{{\"code\":{status}}}", request.text);
        // Only the start is compared, since the reason phrase differs between the codes.
        if (expected == HttpResult.Success) Assert.Null(request.error);
        else Assert.StartsWith($"HTTP/1.1 {status} ", request.error);
    }

    [Fact]
    public void A_500_reports_the_status_line_as_its_error()
    {
        using var request = Finish(HttpRequest.Get(_server.Url("/status?code=500")));
        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.error);
    }

    [Fact]
    public void Post_sends_the_raw_body_with_only_the_content_type_and_the_headers_asked_for()
    {
        _server.Route("/echo", (_, s) => LoopbackHttpServer.Respond(s, 200, "OK", "ok"));
        var body = Encoding.UTF8.GetBytes("{\"name\":\"مریم\"}");
        using var request = HttpRequest.Post(_server.Url("/echo"), body, "application/json");
        request.SetRequestHeader("X-Client", "verbora");
        Finish(request);

        // The server records a request before it runs the handler, so the entry is there once the
        // response has arrived.
        var received = Assert.Single(_server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal(body, received.Body);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("verbora", received.Headers["X-Client"]);
        // Removes the four expected names and requires nothing to be left, so a header added by
        // the HTTP library, such as User-Agent or Accept, fails the test.
        Assert.Empty(received.Headers.Keys.Except(["Host", "Content-Type", "Content-Length", "X-Client"], StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_time_out_is_a_connection_error()
    {
        using var request = HttpRequest.Get(_server.Url("/hang"));
        // One second. The route never sends a status line, which is why responseCode is still 0 at
        // the end.
        request.timeout = 1;
        Finish(request);

        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void No_listener_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number on which nothing is expected to listen.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        using var request = Finish(HttpRequest.Post($"http://127.0.0.1:{port}/x", [], "application/json"));

        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.Equal("Cannot connect to destination host", request.error);
    }

    [Fact]
    public void A_file_download_reports_progress_per_frame_and_writes_the_file()
    {
        // The folder sub does not exist yet, so the download has to create it.
        var path = Path.Combine(_folder, "sub", "lesson.tmp");
        using var request = HttpRequest.GetFile(_server.Url("/chunks"), path);
        request.SendWebRequest();

        // The server holds the second chunk back, so the count rests at 1000 of 3000 and cannot
        // run past the value waited for. The last argument of the next check compares to three
        // decimal places.
        FramePump.Until(() => request.downloadedBytes == 1000, "first chunk");
        Assert.Equal(1f / 3, request.downloadProgress, 3);
        Assert.False(request.isDone);

        _nextChunk.Release();
        FramePump.Until(() => request.downloadedBytes == 2000, "second chunk");
        Assert.Equal(2f / 3, request.downloadProgress, 3);

        _nextChunk.Release();
        FramePump.Until(() => request.isDone, "download");
        Assert.Equal(HttpResult.Success, request.result);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(3000, request.downloadedBytes);
        Assert.Equal(Chunk(0).Concat(Chunk(1)).Concat(Chunk(2)), File.ReadAllBytes(path));
        // The bytes went to the file, so no copy is offered in memory.
        Assert.Null(request.data);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_removes_the_partial_file()
    {
        var path = Path.Combine(_folder, "lesson.tmp");
        using var request = HttpRequest.GetFile(_server.Url("/chunks"), path);
        var operation = request.SendWebRequest();
        FramePump.Until(() => request.downloadedBytes == 1000, "first chunk");
        Assert.True(File.Exists(path));

        // No drain lies between this call and the next checks: Abort itself must set the final
        // state. The server still holds the second chunk, so the request could not have ended by
        // success.
        request.Abort();

        Assert.True(request.isDone);
        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
        // The background part ends a little later and may queue its own completion. Waiting for it
        // and draining once more shows that the partial file is gone and that the late completion
        // does not replace the abort error.
        FramePump.Until(() => operation.BackgroundWork.IsCompleted, "background end");
        MainThread.Drain();
        Assert.False(File.Exists(path));
        Assert.Equal("Request aborted", request.error);
    }

    /// <summary>
    /// Three ways to fail: an error status with a complete body, a connection closed after 1000 of
    /// 3000 bytes, and an announced length that the disk cannot hold. Each has its own result, but
    /// none may leave a file behind.
    /// </summary>
    [Theory]
    [InlineData("/status?code=404", HttpResult.ProtocolError)]
    [InlineData("/truncated", HttpResult.ConnectionError)]
    [InlineData("/larger-than-the-disk", HttpResult.DataProcessingError)]
    public void A_failed_file_download_leaves_no_file(string route, HttpResult expected)
    {
        var path = Path.Combine(_folder, "lesson.tmp");
        using var request = Finish(HttpRequest.GetFile(_server.Url(route), path));

        Assert.Equal(expected, request.result);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_body_larger_than_the_free_space_is_refused_without_filling_the_disk()
    {
        var path = Path.Combine(_folder, "lesson.tmp");
        var before = new DriveInfo(_folder).AvailableFreeSpace;
        var lowest = before;
        using var stop = new CancellationTokenSource();
        // Samples the free space throughout the request, because a file that was allocated and
        // then deleted would not show in a single reading afterwards.
        var watcher = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                lowest = Math.Min(lowest, new DriveInfo(_folder).AvailableFreeSpace);
                Thread.Yield();
            }
        });
        watcher.Start();

        using var request = Finish(HttpRequest.GetFile(_server.Url("/larger-than-the-disk"), path));
        // The watcher has to end before lowest is read: it is the only writer, and Join makes its
        // last value visible here.
        stop.Cancel();
        watcher.Join();

        Assert.Equal(HttpResult.DataProcessingError, request.result);
        // Every other writer on the disk (the backend's database among them) would meet a full disk meanwhile.
        Assert.True(before - lowest < 1L << 30, $"the free space fell by {(before - lowest) >> 20} MB during the request");
    }

    [Fact]
    public void Clearing_the_cookie_cache_stops_sending_earlier_cookies()
    {
        // The extra header text is pasted straight into the response head, so it must bring its
        // own line ending.
        _server.Route("/login", (_, s) => LoopbackHttpServer.Respond(s, 200, "OK", "ok"u8.ToArray(), extraHeaders: "Set-Cookie: session=abc; Path=/\r\n"));
        _server.Route("/whoami", (r, s) => LoopbackHttpServer.Respond(s, 200, "OK", r.Headers.GetValueOrDefault("Cookie", "")));

        Finish(HttpRequest.Get(_server.Url("/login"))).Dispose();
        // Shows first that the cookie passes from one request object to the next. Without this,
        // the empty answer after clearing would prove nothing.
        using (var before = Finish(HttpRequest.Get(_server.Url("/whoami")))) Assert.Equal("session=abc", before.text);

        HttpRequest.ClearCookieCache();

        using var after = Finish(HttpRequest.Get(_server.Url("/whoami")));
        Assert.Equal("", after.text);
    }

    [Theory]
    [InlineData("/cheer.wav", true)]
    [InlineData("/hello", false)]
    public void An_audio_download_becomes_a_clip_of_the_audio_backend(string route, bool isSound)
    {
        // The backend is static and shared, so the previous one is put back in the finally block
        // even if a check fails.
        var previous = AudioSystem.Backend;
        AudioSystem.Backend = new NullAudioBackend();
        try
        {
            _server.Route("/cheer.wav", (_, s) => LoopbackHttpServer.Respond(s, 200, "OK", Audio.Wav.Silence(0.5f), "audio/wav"));
            using var request = Finish(HttpRequest.GetAudioClip(_server.Url(route)));

            Assert.Equal(isSound ? HttpResult.Success : HttpResult.DataProcessingError, request.result);
            // Half a second of silence must give a clip of length 0.5. For the text body of /hello
            // the clip is null, and the null-conditional access turns that into a null length.
            Assert.Equal(isSound ? 0.5f : (float?)null, request.audioClip?.length);
        }
        finally
        {
            AudioSystem.Backend = previous;
        }
    }

    [Fact]
    public void A_request_cannot_be_sent_twice()
    {
        using var request = Finish(HttpRequest.Get(_server.Url("/hello")));
        // Even a request that has finished refuses a second send; a new object is needed for each
        // attempt.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
    }
}

using System.Net.Http.Headers;

namespace Verbora.Engine.Networking;

/// <summary>
/// The thread-pool part of a request: sends it, reads the body into memory or a file, decodes a picture,
/// and turns every failure into an <see cref="HttpOutcome"/>. Never touches state the main thread reads.
/// </summary>
internal sealed class HttpExchange(HttpRequest request, CancellationToken abort)
{
    private const int BufferSize = 81920;

    // Restarted at every sign of life (headers, each chunk of the body), so the limit bounds silence, not length.
    private CancellationTokenSource? _idle;
    private long _statusCode;

    // A failing status's body is kept in memory for the caller to read, never written to the target file.
    private const int MaxErrorBody = 1 << 20;

    public async Task<HttpOutcome> RunAsync()
    {
        using var timeout = new CancellationTokenSource();
        _idle = timeout;
        StillAlive();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        var token = linked.Token;
        try
        {
            using var message = BuildMessage();
            using var response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return await ReadResponseAsync(response, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return HttpOutcome.Failed(HttpResult.ConnectionError, HttpErrorText.Aborted);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return HttpOutcome.TimeOut(Interlocked.Read(ref _statusCode));
        }
        catch (FileWriteException e)
        {
            return HttpOutcome.Failed(HttpResult.DataProcessingError, $"Cannot write file {request.downloadPath}: {e.InnerException?.Message}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return HttpOutcome.Failed(HttpResult.ConnectionError, HttpErrorText.ForTransport(e));
        }
        finally
        {
            // The file is closed by now; if an abort came in meanwhile, its partial file goes.
            if (request.FinishBackground()) request.DeletePartialFile();
        }
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(request.method), request.url);
        string? contentType = request.contentType;
        foreach (var (name, value) in request.RequestHeaders)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            else if (!message.Headers.TryAddWithoutValidation(name, value))
                Debug.LogWarning($"HTTP header {name} cannot be set on a request; ignored.");
        }
        if (request.body is { } body)
        {
            message.Content = new ByteArrayContent(body);
            if (!string.IsNullOrEmpty(contentType)) message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return message;
    }

    private async Task<HttpOutcome> ReadResponseAsync(HttpResponseMessage response, CancellationToken token)
    {
        var code = (long)(int)response.StatusCode;
        Interlocked.Exchange(ref _statusCode, code);
        StillAlive();
        var headers = CollectHeaders(response);
        var total = response.Content.Headers.ContentLength;
        request.ReportProgress(0, total, code);

        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);

        if (code >= 400)
        {
            var errorBody = await ReadToMemoryAsync(body, total, MaxErrorBody, token).ConfigureAwait(false);
            return new HttpOutcome(HttpResult.ProtocolError, code, HttpErrorText.ForStatus(response), errorBody, null, errorBody.Length, headers);
        }

        if (request.downloadKind == HttpDownloadKind.File)
        {
            var written = await ReadToFileAsync(body, total, token).ConfigureAwait(false);
            return new HttpOutcome(HttpResult.Success, code, null, null, null, written, headers);
        }

        var data = await ReadToMemoryAsync(body, total, int.MaxValue, token).ConfigureAwait(false);
        if (request.downloadKind != HttpDownloadKind.Texture)
            return new HttpOutcome(HttpResult.Success, code, null, data, null, data.Length, headers);

        Texture2D? texture;
        try { texture = Texture2D.FromEncoded(data); }
        catch (Exception e)
        {
            return new HttpOutcome(HttpResult.DataProcessingError, code, $"{HttpErrorText.NotAPicture}: {e.Message}", data, null, data.Length, headers);
        }
        return texture is null
            ? new HttpOutcome(HttpResult.DataProcessingError, code, HttpErrorText.NotAPicture, data, null, data.Length, headers)
            : new HttpOutcome(HttpResult.Success, code, null, data, texture, data.Length, headers);
    }

    private async Task<byte[]> ReadToMemoryAsync(Stream body, long? total, int limit, CancellationToken token)
    {
        using var memory = total is > 0 and < int.MaxValue ? new MemoryStream((int)total.Value) : new MemoryStream();
        var buffer = new byte[BufferSize];
        int read;
        while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > limit) break;
            memory.Write(buffer, 0, read);
            StillAlive();
            request.ReportProgress(memory.Length, total, null);
        }
        return memory.ToArray();
    }

    private async Task<long> ReadToFileAsync(Stream body, long? total, CancellationToken token)
    {
        var path = request.downloadPath!;
        FileStream file;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Downloads land in the private data folder: owner only, like everything else there.
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read,
                BufferSize = BufferSize, Options = FileOptions.Asynchronous,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFolder.FileMode;
            // Reserving the announced length up front makes a large download about a tenth faster. The file's
            // length still grows only with what is written, and a reservation that fails removes the file. A body
            // larger than the free space fails here, before any of it is fetched, and before reserving it: ext4
            // allocates what it can before it gives up, so the disk would be full for a moment for every other
            // writer (the backend's database among them).
            if (total is > 0)
            {
                if (FreeSpace(folder) is { } free && total.Value > free)
                    throw new IOException($"{total.Value} bytes announced, {free} free on the disk");
                options.PreallocationSize = total.Value;
            }
            file = new FileStream(path, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileWriteException(e);
        }

        var complete = false;
        try
        {
            await using (file)
            {
                var buffer = new byte[BufferSize];
                long written = 0;
                int read;
                while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    try { await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FileWriteException(e); }
                    written += read;
                    StillAlive();
                    request.ReportProgress(written, total, null);
                }
                complete = true;
                return written;
            }
        }
        finally
        {
            if (!complete) request.DeletePartialFile();
        }
    }

    private void StillAlive()
    {
        if (request.timeout > 0) _idle?.CancelAfter(TimeSpan.FromSeconds(request.timeout));
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        static void Add(Dictionary<string, string> into, HttpHeaders from)
        {
            foreach (var (name, values) in from) into[name] = string.Join(", ", values);
        }
        Add(headers, response.Headers);
        Add(headers, response.Content.Headers);
        return headers;
    }

    /// <summary>Marks a failure of the local file, as opposed to the connection.</summary>
    private sealed class FileWriteException(Exception inner) : Exception(inner.Message, inner);

    // Bytes this process may still write on the disk holding the folder, or null when the system cannot tell.
    private static long? FreeSpace(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }
}

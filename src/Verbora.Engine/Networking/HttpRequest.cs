using System.Text;

namespace Verbora.Engine.Networking;

/// <summary>
/// One HTTP exchange. Build it with a factory (<see cref="Post"/>, <see cref="Get"/>, <see cref="GetFile"/>,
/// <see cref="GetTexture"/>, <see cref="GetAudioClip"/>), send it with <see cref="SendWebRequest"/> and wait on the
/// returned operation in a routine. The network work runs on the thread pool; everything a caller can read here
/// (isDone, result, progress, body…) changes only on the main thread, at the start of a frame.
/// </summary>
/// <remarks>
/// A status of 400 or above is a <see cref="HttpResult.ProtocolError"/> (the body stays readable); a time-out,
/// no connection or an abort is a <see cref="HttpResult.ConnectionError"/>. A file download leaves a file only
/// on success: an abort, a failure or an error status removes what was written.
/// </remarks>
public sealed class HttpRequest : IDisposable
{
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private readonly object _abortGate = new();
    private bool _abortRequested;
    private bool _backgroundFinished;
    private HttpOperation? _operation;
    private bool _disposed;

    // Progress seen by the background; copied to the visible fields once per frame at most.
    private long _liveBytes;
    private long _liveTotal = -1;
    private long _liveCode;
    private int _progressPostQueued;

    private IReadOnlyDictionary<string, string> _responseHeaders = HttpOutcome.NoHeaders;
    private string? _text;

    private HttpRequest(string method, string url, HttpDownloadKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        this.method = method;
        this.url = url;
        downloadKind = kind;
    }

    /// <summary>A POST of raw bytes; only the Content-Type header is set. The reply body is kept in memory.</summary>
    public static HttpRequest Post(string url, byte[] body, string contentType) =>
        new("POST", url, HttpDownloadKind.Memory) { body = body ?? [], contentType = contentType };

    /// <summary>A GET whose body is kept in memory (<see cref="data"/>, <see cref="text"/>).</summary>
    public static HttpRequest Get(string url) => new("GET", url, HttpDownloadKind.Memory);

    /// <summary>A GET streamed into the file at <paramref name="path"/> (its folder is created), with progress.</summary>
    public static HttpRequest GetFile(string url, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new HttpRequest("GET", url, HttpDownloadKind.File) { downloadPath = path };
    }

    /// <summary>
    /// A GET whose body is decoded as a picture into <see cref="texture"/>. Bytes that are not a picture end in
    /// <see cref="HttpResult.DataProcessingError"/>. Without a registered decoder see <see cref="Texture2D"/>.
    /// </summary>
    public static HttpRequest GetTexture(string url) => new("GET", url, HttpDownloadKind.Texture);

    /// <summary>A GET whose body becomes an <see cref="Engine.AudioClip"/> through the host's audio backend.</summary>
    public static HttpRequest GetAudioClip(string url) => new("GET", url, HttpDownloadKind.AudioClip);

    /// <summary>Like <see cref="GetAudioClip(string)"/> with the format given (".mp3", ".ogg", ".wav"), whatever the
    /// address or the reply's type say; null or "" leaves the format to be found from them.</summary>
    public static HttpRequest GetAudioClip(string url, string? formatExtension) =>
        new("GET", url, HttpDownloadKind.AudioClip) { audioFormat = string.IsNullOrEmpty(formatExtension) ? null : formatExtension };

    /// <summary>Forgets every cookie the server has set in this run.</summary>
    public static void ClearCookieCache() => HttpTransport.ClearCookies();

    public string method { get; }
    public string url { get; }

    /// <summary>
    /// Seconds the request may go without progress (no response headers yet, or no body bytes since the last ones);
    /// a long transfer that keeps moving never times out. 0 means no limit.
    /// </summary>
    public int timeout { get; set; }

    public bool isDone { get; private set; }
    public HttpResult result { get; private set; } = HttpResult.InProgress;

    /// <summary>The HTTP status, once the response headers have arrived; 0 before or without a response.</summary>
    public long responseCode { get; private set; }

    /// <summary>True when the request ended because its <see cref="timeout"/> passed without progress.</summary>
    public bool timedOut { get; private set; }

    /// <summary>Why the request failed ("HTTP/1.1 500 Internal Server Error", "Request timeout"…); null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The body in memory; null for a successful file download or before completion.</summary>
    public byte[]? data { get; private set; }

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped); "" without a body in memory.</summary>
    public string text => _text ??= DecodeText(data);

    public Texture2D? texture { get; private set; }

    public AudioClip? audioClip { get; private set; }

    /// <summary>0..1; stays 0 while the length is unknown, and is 1 once done.</summary>
    public float downloadProgress { get; private set; }

    public long downloadedBytes { get; private set; }

    /// <summary>The operation returned by <see cref="SendWebRequest"/>, or null before sending.</summary>
    public HttpOperation? operation => _operation;

    internal byte[]? body { get; private init; }
    internal string? contentType { get; private set; }
    internal string? downloadPath { get; private init; }
    internal string? audioFormat { get; private init; }
    internal HttpDownloadKind downloadKind { get; }
    internal IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    /// <summary>Adds a request header; "Content-Type" replaces the factory's content type.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureNotSent();
        _headers.RemoveAll(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value ?? ""));
    }

    /// <summary>A response header by name (any case), or null; available once done.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var value) ? value : null;

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the request; yield the result in a routine to wait for it.</summary>
    public HttpOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureNotSent();
        var exchange = new HttpExchange(this, _abort.Token);
        MainThread.BeginBackgroundWork();
        var work = Task.Run(async () =>
        {
            try
            {
                HttpOutcome outcome;
                try { outcome = await exchange.RunAsync().ConfigureAwait(false); }
                catch (Exception e) { outcome = HttpOutcome.Failed(HttpResult.ConnectionError, e.Message); }
                MainThread.Post(() => Complete(outcome));
            }
            finally
            {
                // After the post, so a host waiting for pending work never sees a gap.
                MainThread.EndBackgroundWork();
            }
        });
        _operation = new HttpOperation(this, work);
        return _operation;
    }

    /// <summary>
    /// Stops the request at once: it is done with <see cref="HttpResult.ConnectionError"/> "Request aborted",
    /// and a file download's partial file is removed (by the time the background work has ended).
    /// </summary>
    public void Abort()
    {
        if (isDone) return;
        bool deleteNow;
        lock (_abortGate)
        {
            _abortRequested = true;
            deleteNow = _backgroundFinished;
        }
        _abort.Cancel();
        if (deleteNow) DeletePartialFile();
        if (_operation is null) return;
        Apply(HttpOutcome.Failed(HttpResult.ConnectionError, HttpErrorText.Aborted, responseCode));
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_operation is not null && !isDone) Abort();
        _disposed = true;
        data = null;
        _text = null;
    }

    /// <summary>Background: records progress and queues one copy to the visible fields for the next frame.</summary>
    internal void ReportProgress(long received, long? total, long? code)
    {
        Interlocked.Exchange(ref _liveBytes, received);
        if (total.HasValue) Interlocked.Exchange(ref _liveTotal, total.Value);
        if (code.HasValue) Interlocked.Exchange(ref _liveCode, code.Value);
        if (Interlocked.Exchange(ref _progressPostQueued, 1) == 0) MainThread.Post(PublishProgress);
    }

    /// <summary>Background: the exchange has closed its file; true when an abort asked for it to be removed.</summary>
    internal bool FinishBackground()
    {
        lock (_abortGate)
        {
            _backgroundFinished = true;
            return _abortRequested;
        }
    }

    internal void DeletePartialFile()
    {
        if (downloadKind != HttpDownloadKind.File || downloadPath is null) return;
        try { File.Delete(downloadPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not remove the partial download {downloadPath}: {e.Message}");
        }
    }

    private void PublishProgress()
    {
        Volatile.Write(ref _progressPostQueued, 0);
        if (isDone) return;
        var received = Interlocked.Read(ref _liveBytes);
        var total = Interlocked.Read(ref _liveTotal);
        downloadedBytes = received;
        responseCode = Interlocked.Read(ref _liveCode);
        downloadProgress = total > 0 ? Math.Clamp((float)((double)received / total), 0f, 1f) : 0f;
    }

    /// <summary>Main thread: the background finished.</summary>
    private void Complete(HttpOutcome outcome)
    {
        if (isDone || _disposed) return;
        if (outcome.Result == HttpResult.Success && downloadKind == HttpDownloadKind.AudioClip)
            outcome = MakeAudioClip(outcome);
        Apply(outcome);
    }

    private void Apply(HttpOutcome outcome)
    {
        result = outcome.Result;
        responseCode = outcome.ResponseCode;
        error = outcome.Error;
        timedOut = outcome.TimedOut;
        data = outcome.Data;
        _text = null;
        texture = outcome.Texture;
        _responseHeaders = outcome.Headers;
        if (outcome.Result == HttpResult.Success)
        {
            downloadedBytes = outcome.DownloadedBytes;
            downloadProgress = 1f;
        }
        isDone = true;
        _operation?.RaiseCompleted();
    }

    // Audio backends are not thread-safe, so the clip is made here on the main thread.
    private HttpOutcome MakeAudioClip(HttpOutcome outcome)
    {
        var clip = AudioClip.FromBytes(outcome.Data ?? [], ClipName(outcome.Headers));
        if (clip is null) return outcome with { Result = HttpResult.DataProcessingError, Error = HttpErrorText.NotASound };
        audioClip = clip;
        return outcome;
    }

    private string ClipName(IReadOnlyDictionary<string, string> headers)
    {
        var name = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Path.GetFileName(uri.AbsolutePath) : Path.GetFileName(url);
        if (string.IsNullOrEmpty(name)) name = "clip";
        if (audioFormat is not null) return Path.GetFileNameWithoutExtension(name) + audioFormat;
        if (Path.HasExtension(name)) return name;
        headers.TryGetValue("Content-Type", out var type);
        return name + (type?.Split(';')[0].Trim().ToLowerInvariant() switch
        {
            "audio/mpeg" or "audio/mp3" => ".mp3",
            "audio/ogg" or "audio/vorbis" => ".ogg",
            "audio/wav" or "audio/x-wav" or "audio/wave" => ".wav",
            "audio/flac" => ".flac",
            _ => "",
        });
    }

    private void EnsureNotSent()
    {
        if (_operation is not null) throw new InvalidOperationException("The request has already been sent.");
    }

    private static string DecodeText(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return "";
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}

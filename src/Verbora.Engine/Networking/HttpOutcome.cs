namespace Verbora.Engine.Networking;

/// <summary>What the background part of a request produced; applied to the request on the main thread.</summary>
internal sealed record HttpOutcome(
    HttpResult Result,
    long ResponseCode,
    string? Error,
    byte[]? Data,
    Texture2D? Texture,
    long DownloadedBytes,
    IReadOnlyDictionary<string, string> Headers,
    bool TimedOut = false)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static HttpOutcome Failed(HttpResult result, string error, long responseCode = 0) =>
        new(result, responseCode, error, null, null, 0, NoHeaders);

    public static HttpOutcome TimeOut(long responseCode) =>
        new(HttpResult.ConnectionError, responseCode, HttpErrorText.Timeout, null, null, 0, NoHeaders, TimedOut: true);
}

using System.Net;

namespace Verbora.Engine.Networking;

/// <summary>The one HTTP connection pool and cookie jar every request shares.</summary>
internal static class HttpTransport
{
    private static readonly CookieContainer Cookies = new();

    // No automatic decompression: it would add an Accept-Encoding header and make Content-Length
    // (and so download progress) describe the compressed body.
    private static readonly SocketsHttpHandler Handler = new()
    {
        CookieContainer = Cookies,
        UseCookies = true,
        AllowAutoRedirect = true,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };

    /// <summary>Time-outs are per request (see HttpRequest.timeout), so the client itself never times out.</summary>
    public static readonly HttpClient Client = new(Handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Forgets every cookie received so far. The handler's jar cannot be replaced once used, so cookies are expired in place.</summary>
    public static void ClearCookies()
    {
        foreach (Cookie cookie in Cookies.GetAllCookies()) cookie.Expired = true;
    }
}

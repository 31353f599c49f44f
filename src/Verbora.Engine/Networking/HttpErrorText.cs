/*
 * Words the failures of a request: fixed texts, a status line rebuilt from the response, and a
 * mapping from transport exceptions to those texts. HttpExchange calls ForStatus for codes of 400
 * and above, and ForTransport only for exceptions its abort, time-out and file-write handlers did
 * not take.
 */
using System.Net.Http;
using System.Net.Sockets;

namespace Verbora.Engine.Networking;

/// <summary>The short English error texts a request reports in <see cref="HttpRequest.error"/>.</summary>
internal static class HttpErrorText
{
    public const string Timeout = "Request timeout";
    public const string Aborted = "Request aborted";
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string SecureConnection = "Unable to complete SSL connection";
    public const string ResponseEnded = "Connection closed before the whole response arrived";
    /// <summary>
    /// Stands alone when the decoder returns null; when it throws, HttpExchange appends ": " and
    /// the exception's message.
    /// </summary>
    public const string NotAPicture = "Received data is not a picture";
    public const string NotASound = "Received data is not a sound";

    /// <summary>"HTTP/1.1 500 Internal Server Error".</summary>
    public static string ForStatus(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    /// <summary>The text for a failure of the connection itself.</summary>
    public static string ForTransport(Exception e)
    {
        if (e is HttpRequestException http)
        {
            // Values not listed here fall through to the socket search below.
            switch (http.HttpRequestError)
            {
                case HttpRequestError.NameResolutionError: return CannotResolve;
                case HttpRequestError.ConnectionError: return CannotConnect;
                case HttpRequestError.SecureConnectionError: return SecureConnection;
                case HttpRequestError.ResponseEnded: return ResponseEnded;
            }
        }
        // Starts at e itself, so a bare SocketException counts too; the outermost one decides. An
        // IOException wrapping ConnectionReset, for example, takes the default arm and gives
        // ResponseEnded.
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return socket.SocketErrorCode switch
                {
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => CannotResolve,
                    SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable => CannotConnect,
                    _ => ResponseEnded,
                };
            }
        }
        // Without a socket error, only an IOException counts as a cut connection; anything else
        // keeps its own message.
        return e is IOException ? ResponseEnded : e.Message;
    }
}

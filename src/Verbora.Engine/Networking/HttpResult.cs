namespace Verbora.Engine.Networking;

/// <summary>How a request ended.</summary>
public enum HttpResult
{
    InProgress,
    Success,
    /// <summary>No connection, lost connection, time-out or abort.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above; the body is still readable.</summary>
    ProtocolError,
    /// <summary>The body arrived but could not be used (not a picture, not a sound, the file could not be written).</summary>
    DataProcessingError,
}

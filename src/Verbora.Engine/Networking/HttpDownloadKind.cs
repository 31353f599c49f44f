namespace Verbora.Engine.Networking;

/// <summary>Where a response body goes.</summary>
internal enum HttpDownloadKind
{
    Memory,
    File,
    Texture,
    AudioClip,
}

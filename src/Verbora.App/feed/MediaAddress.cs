namespace Verbora.App.Feed;

/// <summary>Addresses from a reply that a player may open: absolute http or https only, so no reply can make a
/// player read a file of this computer.</summary>
public static class MediaAddress
{
    public static bool IsPlayable(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}

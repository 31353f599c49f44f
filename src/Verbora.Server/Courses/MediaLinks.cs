using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server.Courses;

/// <summary>
/// Signed, expiring addresses of lesson videos: /media/lessons/{cid}?expires={unix seconds}&amp;signature={hex}, the
/// signature an HMAC-SHA-256 of the path and the expiry under a key kept outside the code.
/// </summary>
internal sealed class MediaLinks
{
    public static readonly string KeyFileName = ServerSecret.MediaLink.FileName;
    public const string PathPrefix = "/media/lessons/";

    private readonly byte[] key;
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public MediaLinks(ServerOptions options, ServerSecrets secrets, TimeProvider time)
    {
        this.time = time;
        lifetime = TimeSpan.FromMinutes(Math.Max(1, options.MediaLinkLifetimeMinutes));
        key = secrets.Get(ServerSecret.MediaLink);
    }

    /// <summary>The absolute link for <paramref name="cid"/> under <paramref name="baseAddress"/> (scheme and host, no slash at the end).</summary>
    public string Create(string baseAddress, string cid) => Create(baseAddress, PathPrefix, cid);

    public MediaLinkCheck Check(string cid, string? expires, string? signature) => Check(PathPrefix, cid, expires, signature);

    /// <summary>A link to <paramref name="id"/> under another media path (feed and story media: a relative path whose
    /// segments are escaped one by one, so its slashes stay).</summary>
    public string Create(string baseAddress, string prefix, string id)
    {
        var expires = time.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        var escaped = string.Join('/', id.Split('/').Select(Uri.EscapeDataString));
        return $"{baseAddress}{prefix}{escaped}?expires={expires.ToString(CultureInfo.InvariantCulture)}&signature={Sign(prefix, id, expires)}";
    }

    public MediaLinkCheck Check(string prefix, string id, string? expires, string? signature)
    {
        var cid = id;
        if (!long.TryParse(expires, NumberStyles.None, CultureInfo.InvariantCulture, out var expiry) || string.IsNullOrEmpty(signature))
            return MediaLinkCheck.Refused;
        byte[] given;
        try { given = Convert.FromHexString(signature); }
        catch (FormatException) { return MediaLinkCheck.Refused; }
        var expected = Convert.FromHexString(Sign(prefix, cid, expiry));
        if (!CryptographicOperations.FixedTimeEquals(given, expected)) return MediaLinkCheck.Refused;
        return time.GetUtcNow().ToUnixTimeSeconds() >= expiry ? MediaLinkCheck.Expired : MediaLinkCheck.Valid;
    }

    private string Sign(string prefix, string cid, long expires) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"{prefix}{cid}\n{expires.ToString(CultureInfo.InvariantCulture)}")));
}

internal enum MediaLinkCheck
{
    Valid,
    Refused,
    Expired,
}

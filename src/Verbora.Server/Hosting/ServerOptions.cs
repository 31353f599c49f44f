namespace Verbora.Server.Hosting;

/// <summary>Settings of one backend instance, bound from the "Verbora" configuration section.</summary>
internal sealed class ServerOptions
{
    public const string SectionName = "Verbora";

    /// <summary>Folder holding the database and the server's secret keys; relative paths start at the working directory.</summary>
    public string DataFolder { get; set; } = ".data";

    /// <summary>Lowest app version that the authorization call accepts, dotted decimal numbers.</summary>
    public string MinimumAppVersion { get; set; } = "1.0.0";

    /// <summary>Folder of seed lessons (course.json) and their media; lessons are seeded from it at start.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Time zone whose calendar days count for activity and idle days.</summary>
    public string TimeZone { get; set; } = "Asia/Tehran";

    /// <summary>
    /// An Npgsql connection string; when set the learner database is on that PostgreSQL server instead of the
    /// SQLite file in <see cref="DataFolder"/>, and several instances may share it.
    /// </summary>
    public string? PostgreSql { get; set; }

    /// <summary>
    /// Keys every instance must share, by name (OneTimeCode…), each Base64 of at least 32 bytes. A key not given
    /// here is made once and kept in the data folder (SQLite) or the database (PostgreSQL).
    /// </summary>
    public Dictionary<string, string> Secrets { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Largest body of the profile picture upload (a 2048-pixel JPEG in Base64 is a few megabytes).</summary>
    public long MaxPictureBodyBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>
    /// Base64 key (at least 32 bytes) that signs media links; every instance serving the same learners needs the same
    /// one. Empty: the key in media-link.key in the data folder, made on first start.
    /// </summary>
    public string? MediaLinkKey { get; set; }

    /// <summary>Minutes a signed media link stays valid.</summary>
    public int MediaLinkLifetimeMinutes { get; set; } = 360;
}

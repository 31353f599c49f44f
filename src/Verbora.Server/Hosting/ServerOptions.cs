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

    /// <summary>Per-address and per-number limits on the sign-in routes; off only for a load test.</summary>
    public bool RateLimitsEnabled { get; set; } = true;

    /// <summary>Registrations and code requests one address may make in a window (a school behind one address needs more).</summary>
    public int CodeRequestsPerAddress { get; set; } = 100;

    /// <summary>Registrations and code requests for one phone number in a window.</summary>
    public int CodeRequestsPerNumber { get; set; } = 10;

    /// <summary>Code confirmations one address may send in a window.</summary>
    public int ConfirmationsPerAddress { get; set; } = 300;

    /// <summary>Code confirmations for one phone number in a window.</summary>
    public int ConfirmationsPerNumber { get; set; } = 30;

    /// <summary>Length of the window the limits count in, in minutes.</summary>
    public int RateLimitWindowMinutes { get; set; } = 60;

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For is believed, so limits count the learner's address
    /// rather than the proxy's. Empty: the connection's own address counts.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    public const string ConsoleCodeSender = "console";
    public const string WebhookCodeSender = "webhook";

    /// <summary>
    /// How sign-in codes reach the learner: "console" prints them on the server's console (development, the
    /// embedded app), "webhook" posts them to <see cref="CodeWebhookUrl"/> for a text-message gateway.
    /// </summary>
    public string CodeSender { get; set; } = ConsoleCodeSender;

    /// <summary>Address the webhook sender posts {"phonenumber", "code"} to.</summary>
    public string? CodeWebhookUrl { get; set; }

    /// <summary>Shared secret sent in the X-Verbora-Secret header of every webhook call.</summary>
    public string? CodeWebhookSecret { get; set; }

    /// <summary>Seconds the webhook may take before the sign-in call fails.</summary>
    public int CodeWebhookTimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// Seconds a checked session is trusted from memory before the database is asked again: the longest a session
    /// ended on another instance is still accepted here. 0: every call asks the database (instances agree at once).
    /// </summary>
    public int SessionCacheSeconds { get; set; } = 30;
}

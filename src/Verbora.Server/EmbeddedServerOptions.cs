namespace Verbora.Server;

/// <summary>Settings of a backend started inside another program.</summary>
public sealed record EmbeddedServerOptions
{
    /// <summary>Folder of the SQLite database and the server's keys; created when missing.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Lowest app version the authorization call accepts.</summary>
    public string? MinimumAppVersion { get; init; } = "1.0.0";

    /// <summary>An Npgsql connection string to keep the learners on PostgreSQL instead of SQLite in the data folder.</summary>
    public string? PostgreSql { get; init; }

    /// <summary>Folder of seed lessons and media.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>No console output at all: no log lines, no printed sign-in codes (subscribe to <see cref="IDevelopmentCodes.CodeSent"/>).</summary>
    public bool Quiet { get; init; }

    /// <summary>
    /// A socket already bound to a loopback port and listening, to serve on instead of a new free port: its address is
    /// known before the server starts, and requests sent meanwhile wait in its queue (the server takes it over).
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>The server's clock; tests pass a fake one to move time. Defaults to the system clock.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>Changes to the server's settings before it starts (tests: rate limits, keys).</summary>
    internal Action<Hosting.ServerOptions>? Adjust { get; init; }
}

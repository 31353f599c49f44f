using System.Collections.Concurrent;
using System.Security.Cryptography;
using Dapper;
using Verbora.Server.Hosting;

namespace Verbora.Server.Storage;

/// <summary>A key the server signs or hashes with; <see cref="FileName"/> is where the SQLite store keeps it.</summary>
internal sealed record ServerSecret(string Name, string FileName)
{
    /// <summary>HMAC key of the stored one-time codes.</summary>
    public static readonly ServerSecret OneTimeCode = new("OneTimeCode", "one-time-code.key");

    /// <summary>HMAC key of signed media links (the setting MediaLinkKey gives it too).</summary>
    public static readonly ServerSecret MediaLink = new("MediaLink", "media-link.key");
}

/// <summary>
/// The server's keys, the same for every instance of a school: the setting <c>Verbora:Secrets:&lt;Name&gt;</c>
/// (Base64 of at least 32 bytes) when given; otherwise on SQLite a file of its own in the data folder (mode
/// 0600, made on first start), on PostgreSQL a row of server_secrets made by the first instance that needs it.
/// </summary>
internal sealed class ServerSecrets(ServerOptions options, IDatabase database)
{
    public const int KeyLength = 32;

    private readonly ConcurrentDictionary<string, byte[]> loaded = new(StringComparer.Ordinal);

    public byte[] Get(ServerSecret secret) => loaded.GetOrAdd(secret.Name, _ => Load(secret));

    private byte[] Load(ServerSecret secret)
    {
        if (options.Secrets.TryGetValue(secret.Name, out var configured) && !string.IsNullOrWhiteSpace(configured))
            return Decode(secret.Name, configured);
        return database.Kind == StoreKind.Sqlite
            ? KeyFile.LoadOrCreate(Path.Combine(options.DataFolder, secret.FileName), KeyLength)
            : LoadOrCreateRow(secret.Name);
    }

    private byte[] LoadOrCreateRow(string name)
    {
        // Once per key and process, at first use; the insert keeps the key of whichever instance came first.
        using var connection = database.OpenAsync().AsTask().GetAwaiter().GetResult();
        connection.Execute(
            "INSERT INTO server_secrets (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING",
            new { name, value = RandomNumberGenerator.GetBytes(KeyLength) });
        return connection.QuerySingle<byte[]>("SELECT value FROM server_secrets WHERE name = @name", new { name });
    }

    /// <summary>Checks every key given as a setting, so a bad one stops the start instead of the first sign-in.</summary>
    public static void Validate(ServerOptions options)
    {
        foreach (var (name, configured) in options.Secrets)
        {
            if (!string.IsNullOrWhiteSpace(configured))
                _ = Decode(name, configured);
        }
    }

    private static byte[] Decode(string name, string configured)
    {
        try
        {
            var key = Convert.FromBase64String(configured.Trim());
            if (key.Length >= KeyLength)
                return key;
        }
        catch (FormatException)
        {
        }

        // Never the value itself in the message.
        throw new InvalidOperationException($"Verbora:Secrets:{name} must be Base64 of at least {KeyLength} bytes (e.g. openssl rand -base64 32).");
    }
}

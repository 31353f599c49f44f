using Microsoft.Extensions.Caching.Memory;

namespace Verbora.Server.Sessions;

/// <summary>
/// Recently checked sessions, so the check every call makes rarely reaches the database (SQLite lookups
/// scale poorly across cores). Entries live <see cref="EntryLifetime"/>: a session removed by another process
/// is still taken for at most that long. Sessions this process removes are evicted at once.
/// </summary>
internal sealed class SessionCache : IDisposable
{
    public static readonly TimeSpan EntryLifetime = TimeSpan.FromSeconds(30);
    private const int MaxEntries = 100_000;

    private readonly MemoryCache cache = new(new MemoryCacheOptions { SizeLimit = MaxEntries });

    public bool TryGet(byte[] tokenHash, out StoredSession? session) => cache.TryGetValue(Key(tokenHash), out session);

    public void Set(byte[] tokenHash, StoredSession session) =>
        cache.Set(Key(tokenHash), session, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = EntryLifetime });

    public void Evict(byte[] tokenHash) => cache.Remove(Key(tokenHash));

    public void Dispose() => cache.Dispose();

    private static string Key(byte[] tokenHash) => Convert.ToBase64String(tokenHash);
}

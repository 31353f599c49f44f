using Microsoft.Extensions.Caching.Memory;
using Verbora.Server.Hosting;

namespace Verbora.Server.Sessions;

/// <summary>
/// Recently checked sessions, so the check every call makes rarely reaches the database. An entry is trusted for
/// <see cref="ServerOptions.SessionCacheSeconds"/> by the server's clock: a session ended by another instance
/// (sign-out, pushed out by a sixth sign-in, removed as unused) is still taken here for at most that long.
/// Sessions this process ends are evicted at once. 0 turns the cache off.
/// </summary>
internal sealed class SessionCache : IDisposable
{
    private const int MaxEntries = 100_000;

    private readonly MemoryCache cache = new(new MemoryCacheOptions { SizeLimit = MaxEntries });
    private readonly ServerClock clock;
    private readonly long lifetimeMs;

    public SessionCache(ServerClock clock, ServerOptions options)
    {
        this.clock = clock;
        Lifetime = TimeSpan.FromSeconds(Math.Max(0, options.SessionCacheSeconds));
        lifetimeMs = (long)Lifetime.TotalMilliseconds;
    }

    public TimeSpan Lifetime { get; }

    public bool TryGet(byte[] tokenHash, out StoredSession? session)
    {
        session = null;
        if (lifetimeMs == 0 || !cache.TryGetValue(Key(tokenHash), out Entry? entry) || entry is null)
            return false;
        if (clock.NowMs - entry.CachedAt >= lifetimeMs)
            return false;
        session = entry.Session;
        return true;
    }

    public void Set(byte[] tokenHash, StoredSession session)
    {
        if (lifetimeMs == 0)
            return;
        // The real-time expiry only frees memory; whether an entry is still trusted is decided by the server's clock.
        cache.Set(Key(tokenHash), new Entry(session, clock.NowMs), new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = Lifetime });
    }

    public void Evict(byte[] tokenHash) => cache.Remove(Key(tokenHash));

    public void Dispose() => cache.Dispose();

    private static string Key(byte[] tokenHash) => Convert.ToBase64String(tokenHash);

    private sealed record Entry(StoredSession Session, long CachedAt);
}

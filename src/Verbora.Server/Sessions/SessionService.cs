using System.Globalization;
using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server.Sessions;

/// <summary>Opens sessions at sign-in and checks on every call that uid and token belong together.</summary>
internal sealed partial class SessionService(SessionRepository sessions, SessionCache cache, ServerClock clock, ILogger<SessionService> logger)
{
    /// <summary>A session unused this long is refused; the learner signs in again.</summary>
    public static readonly TimeSpan IdleLifetime = TimeSpan.FromDays(180);

    // last_used_at is refreshed at most this often, so checking a session rarely writes.
    private static readonly TimeSpan TouchInterval = TimeSpan.FromHours(1);

    public const int MaxDeviceLength = 2000;

    /// <summary>Stores a new session inside the sign-in's transaction; call <see cref="Forget"/> with the pushed-out ones after the commit.</summary>
    public async Task<OpenedSession> OpenAsync(StoreTransaction transaction, long accountId, string? device)
    {
        var token = SessionToken.New();
        var description = (device ?? "").Trim();
        if (description.Length > MaxDeviceLength)
            description = description[..MaxDeviceLength];

        var (sessionId, removed) = await sessions.CreateAsync(transaction, accountId, SessionToken.Hash(token), description, clock.NowMs);
        LogOpened(logger, accountId, sessionId);
        return new OpenedSession(new IssuedSession(accountId.ToString(CultureInfo.InvariantCulture), token), removed);
    }

    /// <summary>Drops removed sessions from this process's cache, so they are refused at once here.</summary>
    public void Forget(IEnumerable<byte[]> tokenHashes)
    {
        foreach (var tokenHash in tokenHashes)
            cache.Evict(tokenHash);
    }

    /// <summary>The account of a valid uid and token pair, or null.</summary>
    public async Task<long?> VerifyAsync(string? uid, string? token, CancellationToken cancellationToken)
    {
        if (!long.TryParse(uid, NumberStyles.None, CultureInfo.InvariantCulture, out var accountId) || !SessionToken.IsPlausible(token))
            return null;

        var tokenHash = SessionToken.Hash(token!);
        if (!cache.TryGet(tokenHash, out var session))
        {
            session = await sessions.FindByTokenHashAsync(tokenHash, cancellationToken);
            if (session is null)
                return null;
            cache.Set(tokenHash, session);
        }

        if (session!.AccountId != accountId)
            return null;

        var now = clock.NowMs;
        var idle = TimeSpan.FromMilliseconds(now - session.LastUsedAt);
        if (idle > IdleLifetime)
        {
            LogExpired(logger, session.Id);
            return null;
        }

        if (idle > TouchInterval)
        {
            await sessions.TouchAsync(session.Id, now, cancellationToken);
            cache.Set(tokenHash, new StoredSession { Id = session.Id, AccountId = session.AccountId, LastUsedAt = now });
        }

        return accountId;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Session {SessionId} opened for account {AccountId}")]
    private static partial void LogOpened(ILogger logger, long accountId, long sessionId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Session {SessionId} refused: unused for too long")]
    private static partial void LogExpired(ILogger logger, long sessionId);
}

/// <summary>What the app keeps after a confirmed code.</summary>
internal sealed record IssuedSession(string Uid, string Token);

/// <summary>A session just stored, and the token hashes of the older sessions it pushed out.</summary>
internal sealed record OpenedSession(IssuedSession Session, IReadOnlyList<byte[]> Removed);

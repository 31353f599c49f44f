using Verbora.Server.Storage;

namespace Verbora.Server.Sessions;

/// <summary>Ends the one session a uid and token name; the learner's other devices stay signed in.</summary>
internal sealed partial class SignOut(IDatabase database, SessionService sessions, SessionCache cache, ILogger<SignOut> logger)
{
    /// <summary>False when the pair is not a live session (nothing to end).</summary>
    public async Task<bool> EndAsync(string? uid, string? token, CancellationToken cancellationToken)
    {
        if (await sessions.VerifyAsync(uid, token, cancellationToken) is not { } accountId) return false;
        var tokenHash = SessionToken.Hash(token!);
        await database.ExecuteAsync(
            "DELETE FROM sessions WHERE token_hash = @tokenHash AND account_id = @accountId", new { tokenHash, accountId }, cancellationToken);
        cache.Evict(tokenHash);
        LogEnded(logger, accountId);
        return true;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Session of account {AccountId} ended by sign-out")]
    private static partial void LogEnded(ILogger logger, long accountId);
}

using System.Security.Cryptography;
using Verbora.Server.Accounts;
using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server.OneTimeCodes;

/// <summary>
/// Issues and checks the six-digit sign-in codes. Storing and checking run inside the caller's transaction
/// (which holds the account's row); sending happens after the commit, outside any lock.
/// </summary>
internal sealed partial class OneTimeCodeService(
    OneTimeCodeRepository codes,
    OneTimeCodeHasher hasher,
    IOneTimeCodeSender sender,
    ServerClock clock,
    ILogger<OneTimeCodeService> logger)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(2);
    public static readonly TimeSpan MinimumInterval = TimeSpan.FromMinutes(1);
    public const int MaxWrongTries = 5;

    /// <summary>Whether a new code may be made now: the last one is at least a minute old.</summary>
    public async Task<bool> MayIssueAsync(StoreTransaction transaction, long accountId)
    {
        var last = await codes.LastCreatedAtAsync(transaction, accountId);
        if (last is null || clock.NowMs - last.Value >= (long)MinimumInterval.TotalMilliseconds)
            return true;
        LogTooSoon(logger, accountId);
        return false;
    }

    /// <summary>Creates and stores a new code; null when the last one is less than a minute old.</summary>
    public async Task<string?> TryStoreAsync(StoreTransaction transaction, long accountId)
    {
        if (!await MayIssueAsync(transaction, accountId))
            return null;
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        var now = clock.NowMs;
        await codes.InsertAsync(transaction, accountId, hasher.Hash(accountId, code), now, now + (long)Lifetime.TotalMilliseconds);
        return code;
    }

    /// <summary>
    /// Delivers a stored code; called once its transaction committed. A code that could not be sent is withdrawn,
    /// so the learner may ask again at once instead of waiting out the minute for a code that never came.
    /// </summary>
    public async Task SendAsync(long accountId, string phoneNumber, string code, CancellationToken cancellationToken)
    {
        try
        {
            await sender.SendAsync(phoneNumber, code, cancellationToken);
        }
        catch
        {
            await codes.WithdrawAsync(accountId, hasher.Hash(accountId, code), CancellationToken.None);
            throw;
        }

        LogIssued(logger, accountId, PhoneNumber.Mask(phoneNumber));
    }

    public async Task<CodeCheck> CheckAsync(StoreTransaction transaction, long accountId, string? typed)
    {
        var pending = await codes.FindLatestAsync(transaction, accountId);
        var now = clock.NowMs;
        if (pending is null || pending.UsedAt is not null || pending.ExpiresAt <= now)
            return CodeCheck.Expired;
        if (pending.FailedAttempts >= MaxWrongTries)
            return CodeCheck.Locked;

        var code = (typed ?? "").Trim();
        if (!hasher.Matches(accountId, code, pending.CodeHash))
        {
            if (!await codes.TryCountFailureAsync(transaction, pending.Id, MaxWrongTries))
                return CodeCheck.Locked;
            LogWrong(logger, accountId, pending.FailedAttempts + 1, MaxWrongTries);
            return CodeCheck.Wrong;
        }

        return await codes.TryConsumeAsync(transaction, pending.Id, now, MaxWrongTries)
            ? CodeCheck.Accepted
            : CodeCheck.Expired;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Sign-in code sent for account {AccountId} to {Phone}")]
    private static partial void LogIssued(ILogger logger, long accountId, string phone);

    [LoggerMessage(Level = LogLevel.Information, Message = "Sign-in code for account {AccountId} refused: the last one is less than a minute old")]
    private static partial void LogTooSoon(ILogger logger, long accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Wrong sign-in code for account {AccountId} (try {Try} of {MaxTries})")]
    private static partial void LogWrong(ILogger logger, long accountId, int @try, int maxTries);
}

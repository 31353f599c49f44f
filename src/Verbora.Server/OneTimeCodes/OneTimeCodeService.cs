using System.Security.Cryptography;
using Verbora.Server.Accounts;
using Verbora.Server.Hosting;

namespace Verbora.Server.OneTimeCodes;

/// <summary>Issues and checks the six-digit sign-in codes.</summary>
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

    /// <summary>Creates, stores and sends a new code; false when the last one is less than a minute old.</summary>
    public async Task<bool> IssueAsync(long accountId, string phoneNumber, CancellationToken cancellationToken)
    {
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        var now = clock.NowMs;
        var stored = await codes.TryInsertAsync(
            accountId,
            hasher.Hash(accountId, code),
            now,
            expiresAt: now + (long)Lifetime.TotalMilliseconds,
            notBefore: now - (long)MinimumInterval.TotalMilliseconds,
            cancellationToken);
        if (!stored)
        {
            LogTooSoon(logger, accountId);
            return false;
        }

        await sender.SendAsync(phoneNumber, code, cancellationToken);
        LogIssued(logger, accountId, PhoneNumber.Mask(phoneNumber));
        return true;
    }

    public async Task<CodeCheck> CheckAsync(long accountId, string? typed, CancellationToken cancellationToken)
    {
        var pending = await codes.FindLatestAsync(accountId, cancellationToken);
        var now = clock.NowMs;
        if (pending is null || pending.UsedAt is not null || pending.ExpiresAt <= now)
            return CodeCheck.Expired;
        if (pending.FailedAttempts >= MaxWrongTries)
            return CodeCheck.Locked;

        var code = (typed ?? "").Trim();
        if (!hasher.Matches(accountId, code, pending.CodeHash))
        {
            if (!await codes.TryCountFailureAsync(pending.Id, MaxWrongTries, cancellationToken))
                return CodeCheck.Locked;
            LogWrong(logger, accountId, pending.FailedAttempts + 1, MaxWrongTries);
            return CodeCheck.Wrong;
        }

        return await codes.TryConsumeAsync(pending.Id, now, MaxWrongTries, cancellationToken)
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

/*
 * Signs learners in by phone number in two steps: RegisterAsync or RequestCodeAsync stores a code
 * and sends it, then ConfirmAsync checks it and opens a session. All three normalize the number
 * first, so lookups and row locks use one spelling of it. The transaction callbacks return a tuple
 * with the outcome and whatever is needed after the commit, such as the code to send or the
 * sessions to forget.
 */
using Verbora.Server.Hosting;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Sessions;
using Verbora.Server.Storage;

namespace Verbora.Server.Accounts;

/// <summary>
/// Registration, code requests and code confirmation. Each is one transaction that first locks the number's
/// account row: every check comes before any change, and a refusal changes nothing. Codes are sent after the commit.
/// </summary>
internal sealed partial class SignInService(
    IDatabase database,
    AccountRepository accounts,
    OneTimeCodeService codes,
    SessionService sessions,
    ServerClock clock,
    ILogger<SignInService> logger)
{
    /// <summary>
    /// Counted in UTF-16 units after trimming: 100 passes, 101 is refused.
    /// </summary>
    public const int MaxFullnameLength = 100;

    public async Task<RegistrationOutcome> RegisterAsync(string? phonenumber, string? fullname, string? invitecode, CancellationToken cancellationToken)
    {
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            return RegistrationOutcome.InvalidPhone;
        var name = (fullname ?? "").Trim();
        if (name.Length == 0)
            return RegistrationOutcome.EmptyFullname;
        if (name.Length > MaxFullnameLength)
            return RegistrationOutcome.LongFullname;

        // Blank text means no inviter, but text that is present must lead to an account. "
        // abcd2345 " is looked up as "ABCD2345", while "ABCD1234" is refused without a query
        // because the alphabet has no 1.
        long? inviterId = null;
        if (!string.IsNullOrWhiteSpace(invitecode))
        {
            var code = InviteCode.Normalize(invitecode);
            inviterId = code is null ? null : await accounts.FindIdByInviteCodeAsync(code, cancellationToken);
            if (inviterId is null)
                return RegistrationOutcome.UnknownInviteCode;
        }

        var (outcome, accountId, issued) = await database.WriteAsync(async transaction =>
        {
            // With no row there is nothing to lock, so two registrations of a new number can both
            // get past this; the insert's conflict clause lets one of them win, and the other gets
            // null from CreateAsync.
            var existing = await accounts.LockByPhoneAsync(transaction, phone);
            if (existing is null)
            {
                var created = await accounts.CreateAsync(transaction, phone, name, inviterId, clock.NowMs);
                if (created is not null)
                {
                    LogRegistered(logger, created.Value, PhoneNumber.Mask(phone), inviterId is not null);
                    return (RegistrationOutcome.CodeSent, created.Value, await codes.TryStoreAsync(transaction, created.Value));
                }

                // Another instance created it between our read and our insert; its row is committed and locked now.
                existing = await accounts.LockByPhoneAsync(transaction, phone);
                // The insert met a conflict, yet no row can be read: there is no account to store
                // a code for, so this refuses with id 0 and no code.
                if (existing is null)
                    return (RegistrationOutcome.AlreadyRegistered, 0L, (string?)null);
            }

            // Keeps a repeated registration from replacing the name or inviter of a confirmed
            // account.
            if (existing.IsConfirmed)
                return (RegistrationOutcome.AlreadyRegistered, existing.Id, null);
            // Asked before the update below, so a registration refused here leaves the stored name
            // and inviter as they were.
            if (!await codes.MayIssueAsync(transaction, existing.Id))
                return (RegistrationOutcome.TooSoon, existing.Id, null);
            await accounts.UpdateUnconfirmedAsync(transaction, existing.Id, name, inviterId);
            return (RegistrationOutcome.CodeSent, existing.Id, await codes.TryStoreAsync(transaction, existing.Id));
        }, cancellationToken);

        if (outcome != RegistrationOutcome.CodeSent)
            return outcome;
        // The callback can report CodeSent with a null code when TryStoreAsync stored none; the
        // caller is then told to wait.
        if (issued is null)
            return RegistrationOutcome.TooSoon;
        // By now the row lock is released and the code is stored, so a slow delivery holds up no
        // other sign-in of this number, and a failing one cannot undo the account.
        await codes.SendAsync(accountId, phone, issued, cancellationToken);
        return RegistrationOutcome.CodeSent;
    }

    public async Task<CodeRequestOutcome> RequestCodeAsync(string? phonenumber, CancellationToken cancellationToken)
    {
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            return CodeRequestOutcome.InvalidPhone;

        var (accountId, issued) = await database.WriteAsync(async transaction =>
        {
            var account = await accounts.LockByPhoneAsync(transaction, phone);
            // Two results are packed into one tuple: id 0 means no account, and a real id with a
            // null code means it is too soon for another.
            return account is null ? (0L, (string?)null) : (account.Id, await codes.TryStoreAsync(transaction, account.Id));
        }, cancellationToken);

        if (accountId == 0)
        {
            // Masked before logging: 09121234567 is written as 0912*****67.
            LogUnknownNumber(logger, PhoneNumber.Mask(phone));
            return CodeRequestOutcome.NoAccount;
        }

        if (issued is null)
            return CodeRequestOutcome.TooSoon;
        await codes.SendAsync(accountId, phone, issued, cancellationToken);
        return CodeRequestOutcome.CodeSent;
    }

    /// <summary>Spends the code, confirms the account and opens the session in one commit.</summary>
    public async Task<ConfirmationResult> ConfirmAsync(string? device, string? phonenumber, string? otpcode, CancellationToken cancellationToken)
    {
        // There is no separate outcome for a malformed number here; it is answered like one
        // without an account.
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            return new ConfirmationResult(ConfirmationOutcome.NoAccount);

        var (outcome, opened) = await database.WriteAsync(async transaction =>
        {
            var account = await accounts.LockByPhoneAsync(transaction, phone);
            if (account is null)
                return (ConfirmationOutcome.NoAccount, (OpenedSession?)null);

            // Only the three cases listed refuse. Any other value falls through to confirming and
            // signing in, so a new refusing CodeCheck value needs its own case here.
            switch (await codes.CheckAsync(transaction, account.Id, otpcode))
            {
                case CodeCheck.Wrong:
                    return (ConfirmationOutcome.WrongCode, null);
                case CodeCheck.Expired:
                    return (ConfirmationOutcome.Expired, null);
                case CodeCheck.Locked:
                    return (ConfirmationOutcome.Locked, null);
            }

            // Runs at every sign-in, but changes the row only at the first.
            await accounts.MarkConfirmedAsync(transaction, account.Id, clock.NowMs);
            return (ConfirmationOutcome.SignedIn, await sessions.OpenAsync(transaction, account.Id, device));
        }, cancellationToken);

        if (opened is null)
            return new ConfirmationResult(outcome);
        // Waits for the commit: if the transaction throws, this call is skipped and nothing is
        // forgotten for a removal that did not happen.
        sessions.Forget(opened.Removed);
        return new ConfirmationResult(outcome, opened.Session);
    }

    /// <summary>
    /// The logging generator writes the body and matches placeholders to parameters by name, so
    /// rename both together. Callers pass the phone already masked.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} registered for {Phone} (invited: {Invited})")]
    private static partial void LogRegistered(ILogger logger, long accountId, string phone, bool invited);

    [LoggerMessage(Level = LogLevel.Information, Message = "Sign-in code asked for {Phone}, which has no account")]
    private static partial void LogUnknownNumber(ILogger logger, string phone);
}

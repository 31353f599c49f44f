using Verbora.Server.Hosting;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Sessions;

namespace Verbora.Server.Accounts;

/// <summary>Registration, code requests and code confirmation.</summary>
internal sealed partial class SignInService(
    AccountRepository accounts,
    OneTimeCodeService codes,
    SessionService sessions,
    ServerClock clock,
    ILogger<SignInService> logger)
{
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

        long? inviterId = null;
        if (!string.IsNullOrWhiteSpace(invitecode))
        {
            var code = InviteCode.Normalize(invitecode);
            inviterId = code is null ? null : await accounts.FindIdByInviteCodeAsync(code, cancellationToken);
            if (inviterId is null)
                return RegistrationOutcome.UnknownInviteCode;
        }

        var existing = await accounts.FindByPhoneAsync(phone, cancellationToken);
        long accountId;
        if (existing is null)
        {
            var created = await accounts.CreateAsync(phone, name, inviterId, clock.NowMs, cancellationToken);
            if (created is null)
                return RegistrationOutcome.AlreadyRegistered;
            accountId = created.Value;
            LogRegistered(logger, accountId, PhoneNumber.Mask(phone), inviterId is not null);
        }
        else if (existing.IsConfirmed || !await accounts.UpdateUnconfirmedAsync(existing.Id, name, inviterId, cancellationToken))
        {
            return RegistrationOutcome.AlreadyRegistered;
        }
        else
        {
            accountId = existing.Id;
        }

        return await codes.IssueAsync(accountId, phone, cancellationToken)
            ? RegistrationOutcome.CodeSent
            : RegistrationOutcome.TooSoon;
    }

    public async Task<CodeRequestOutcome> RequestCodeAsync(string? phonenumber, CancellationToken cancellationToken)
    {
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            return CodeRequestOutcome.InvalidPhone;
        var account = await accounts.FindByPhoneAsync(phone, cancellationToken);
        if (account is null)
        {
            LogUnknownNumber(logger, PhoneNumber.Mask(phone));
            return CodeRequestOutcome.NoAccount;
        }

        return await codes.IssueAsync(account.Id, phone, cancellationToken)
            ? CodeRequestOutcome.CodeSent
            : CodeRequestOutcome.TooSoon;
    }

    public async Task<ConfirmationResult> ConfirmAsync(string? device, string? phonenumber, string? otpcode, CancellationToken cancellationToken)
    {
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            return new ConfirmationResult(ConfirmationOutcome.NoAccount);
        var account = await accounts.FindByPhoneAsync(phone, cancellationToken);
        if (account is null)
            return new ConfirmationResult(ConfirmationOutcome.NoAccount);

        switch (await codes.CheckAsync(account.Id, otpcode, cancellationToken))
        {
            case CodeCheck.Wrong:
                return new ConfirmationResult(ConfirmationOutcome.WrongCode);
            case CodeCheck.Expired:
                return new ConfirmationResult(ConfirmationOutcome.Expired);
            case CodeCheck.Locked:
                return new ConfirmationResult(ConfirmationOutcome.Locked);
        }

        await accounts.MarkConfirmedAsync(account.Id, clock.NowMs, cancellationToken);
        var session = await sessions.OpenAsync(account.Id, device, cancellationToken);
        return new ConfirmationResult(ConfirmationOutcome.SignedIn, session);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} registered for {Phone} (invited: {Invited})")]
    private static partial void LogRegistered(ILogger logger, long accountId, string phone, bool invited);

    [LoggerMessage(Level = LogLevel.Information, Message = "Sign-in code asked for {Phone}, which has no account")]
    private static partial void LogUnknownNumber(ILogger logger, string phone);
}

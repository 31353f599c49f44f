/*
 * Each enum lists the ways one SignInService method can end, so refusals come back as values.
 */
using Verbora.Server.Sessions;

namespace Verbora.Server.Accounts;

internal enum RegistrationOutcome
{
    CodeSent,
    InvalidPhone,
    EmptyFullname,
    LongFullname,
    UnknownInviteCode,
    AlreadyRegistered,
    TooSoon,
}

internal enum CodeRequestOutcome
{
    CodeSent,
    InvalidPhone,
    NoAccount,
    TooSoon,
}

internal enum ConfirmationOutcome
{
    SignedIn,
    WrongCode,
    Expired,
    Locked,
    NoAccount,
}

/// <summary>
/// SignInService fills Session only together with SignedIn; with a refusal it is null.
/// </summary>
internal sealed record ConfirmationResult(ConfirmationOutcome Outcome, IssuedSession? Session = null);

/*
 * Exposes registration, code request and code confirmation, the calls a learner makes before
 * having a session. Each request first passes the limits set by LimitedAs, per client address and
 * per phone number, and only then reaches SignInService. The handlers hold no rules of their own:
 * they turn the service's outcome into a reply code and text. A confirmed code is the one outcome
 * that returns data, the uid and token that session routes ask for later.
 */
using Verbora.Server.Accounts;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.RateLimits;

namespace Verbora.Server.Api;

/// <summary>Registration and one-time-code sign-in.</summary>
internal static class SignInApi
{
    public const string RegisterPath = "/api/auth/register";
    public const string RequestCodePath = "/api/auth/request-code";
    public const string ConfirmCodePath = "/api/auth/confirm-code";

    public static IEndpointRouteBuilder MapSignInApi(this IEndpointRouteBuilder routes)
    {
        // Registering and requesting a code share one policy, so they draw on the same window per
        // number: with a limit of 3, two registrations and one code request use it up. The filter
        // finds the number through IPhoneNumberRequest; a request record without that interface
        // would be counted by address only.
        routes.MapPost(RegisterPath, Register).LimitedAs(SignInRateLimits.CodeRequests);
        routes.MapPost(RequestCodePath, RequestCode).LimitedAs(SignInRateLimits.CodeRequests);
        // Confirmations have windows of their own, so asking for codes does not use up the
        // attempts to enter one.
        routes.MapPost(ConfirmCodePath, ConfirmCode).LimitedAs(SignInRateLimits.Confirmations);
        return routes;
    }

    /// <summary>
    /// The invalid-input outcomes share one code and differ only in the text. The last arm throws,
    /// so an outcome added to the enum without a reply fails visibly and is not answered with a
    /// wrong text.
    /// </summary>
    private static async Task<IResult> Register(RegisterRequest request, SignInService signIn, CancellationToken cancellationToken) =>
        await signIn.RegisterAsync(request.Phonenumber, request.Fullname, request.Invitecode, cancellationToken) switch
        {
            RegistrationOutcome.CodeSent => Reply.Status(ReplyCodes.Ok, ReplyTexts.CodeSent),
            RegistrationOutcome.AlreadyRegistered => Reply.Status(ReplyCodes.AlreadyRegistered, ReplyTexts.AlreadyRegistered),
            RegistrationOutcome.InvalidPhone => Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.InvalidPhone),
            RegistrationOutcome.EmptyFullname => Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.EmptyFullname),
            RegistrationOutcome.LongFullname => Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.LongFullname),
            RegistrationOutcome.UnknownInviteCode => Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.UnknownInviteCode),
            RegistrationOutcome.TooSoon => Reply.Status(ReplyCodes.TooSoon, ReplyTexts.TooSoon),
            var other => throw new InvalidOperationException($"Unhandled registration outcome {other}"),
        };

    /// <summary>
    /// NoAccount has its own reply code here, unlike in ConfirmCode. TooSoon uses the same code as
    /// a call refused by the rate limits, with a different text.
    /// </summary>
    private static async Task<IResult> RequestCode(CodeRequest request, SignInService signIn, CancellationToken cancellationToken) =>
        await signIn.RequestCodeAsync(request.Phonenumber, cancellationToken) switch
        {
            CodeRequestOutcome.CodeSent => Reply.Status(ReplyCodes.Ok, ReplyTexts.CodeSent),
            CodeRequestOutcome.NoAccount => Reply.Status(ReplyCodes.NoAccount, ReplyTexts.NoAccount),
            CodeRequestOutcome.InvalidPhone => Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.InvalidPhone),
            CodeRequestOutcome.TooSoon => Reply.Status(ReplyCodes.TooSoon, ReplyTexts.TooSoon),
            var other => throw new InvalidOperationException($"Unhandled code request outcome {other}"),
        };

    private static async Task<IResult> ConfirmCode(CodeConfirmationRequest request, SignInService signIn, CancellationToken cancellationToken)
    {
        var result = await signIn.ConfirmAsync(request.Device, request.Phonenumber, request.Otpcode, cancellationToken);
        // Session is read only in the SignedIn arm, and its "!" relies on ConfirmAsync supplying a
        // session with that outcome.
        return result.Outcome switch
        {
            ConfirmationOutcome.SignedIn => Reply.Data(
                new ConfirmedReply(ReplyCodes.Ok, ReplyTexts.SignedIn, result.Session!.Uid, result.Session.Token),
                ServerJson.Context.ConfirmedReply),
            // No account means no code was ever sent: to the learner that is simply a wrong code.
            ConfirmationOutcome.WrongCode or ConfirmationOutcome.NoAccount => Reply.Status(ReplyCodes.WrongCode, ReplyTexts.WrongCode),
            ConfirmationOutcome.Expired => Reply.Status(ReplyCodes.CodeExpired, ReplyTexts.CodeExpired),
            ConfirmationOutcome.Locked => Reply.Status(ReplyCodes.CodeLocked, ReplyTexts.CodeLocked),
            var other => throw new InvalidOperationException($"Unhandled confirmation outcome {other}"),
        };
    }
}

/*
 * Maps the referral and wallet routes and translates the results of ReferralLedger, WalletService
 * and SignOut into replies. The code, revenue, card and withdrawal routes run behind the session
 * filter and work on the account it verified. Sign-out is mapped beside that group and passes the
 * raw uid and token on itself. No balance or card rule is decided here; the handlers only choose
 * the reply for the outcome they get.
 */
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Referral;
using Verbora.Server.Api.Sessions;
using Verbora.Server.Sessions;

namespace Verbora.Server.Api;

/// <summary>The referral area: the invite code, the revenue dashboard with the wallet, card registration and withdrawals.</summary>
internal static class ReferralApi
{
    public const string CodePath = "/api/referral/code";
    public const string RevenuePath = "/api/referral/revenue";
    public const string CardPath = "/api/wallet/card";
    public const string WithdrawPath = "/api/wallet/withdraw";
    public const string SignOutPath = "/api/auth/sign-out";

    public static IEndpointRouteBuilder MapReferralApi(this IEndpointRouteBuilder routes)
    {
        var session = routes.MapSessionGroup();
        session.MapPost(CodePath, Code);
        session.MapPost(RevenuePath, Revenue);
        session.MapPost(CardPath, AddCard);
        session.MapPost(WithdrawPath, Withdraw);
        // Outside the session group, so no filter checks the pair first; SignOut receives it and
        // its result decides the reply.
        routes.MapPost(SignOutPath, EndSession);
        return routes;
    }

    /// <summary>
    /// The request is not read here, but the session filter needs a parameter that carries uid and
    /// token.
    /// </summary>
    private static async Task<IResult> Code(CredentialsRequest request, VerifiedAccount account, ReferralLedger ledger, CancellationToken cancellationToken)
    {
        var accountId = account.Id;
        var dashboard = await ledger.ReadAsync(accountId, cancellationToken);
        return Reply.Data(new InviteCodeReply(ReplyCodes.Ok, dashboard.InviteCode), ServerJson.Context.InviteCodeReply);
    }

    private static async Task<IResult> Revenue(CredentialsRequest request, VerifiedAccount account, ReferralLedger ledger, CancellationToken cancellationToken)
    {
        var accountId = account.Id;
        var d = await ledger.ReadAsync(accountId, cancellationToken);
        // The code, wallet and chart come from a single ledger read. The record arguments are
        // matched by position, so their order must follow the records' declarations.
        return Reply.Data(new RevenueReply(
            ReplyCodes.Ok,
            new RevenueUser(d.InviteCode),
            new RevenueWallet(d.Invites, d.Buyers, d.Buys, d.TotalEarned, d.Held, d.Withdrawable, d.Card),
            new RevenueChart(d.ChartLabels, d.ChartValues)), ServerJson.Context.RevenueReply);
    }

    private static async Task<IResult> AddCard(AddCardRequest request, VerifiedAccount account, WalletService wallet, CancellationToken cancellationToken)
    {
        var accountId = account.Id;
        // A false result is reported as an invalid card, so the service can only signal one kind
        // of refusal through this bool.
        return await wallet.RegisterCardAsync(accountId, request.Card, cancellationToken)
            ? Reply.Status(ReplyCodes.Ok, ReplyTexts.Saved)
            : Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.InvalidCard);
    }

    private static async Task<IResult> Withdraw(CredentialsRequest request, VerifiedAccount account, WalletService wallet, CancellationToken cancellationToken)
    {
        var accountId = account.Id;
        // The request names no amount, and only the account id is passed on. The last arm answers
        // insufficient balance for every outcome not listed above it, so a new WithdrawOutcome
        // needs its own arm to be reported correctly.
        return await wallet.RequestWithdrawalAsync(accountId, cancellationToken) switch
        {
            WalletService.WithdrawOutcome.Requested => Reply.Status(ReplyCodes.Ok, ReplyTexts.WithdrawalRequested),
            WalletService.WithdrawOutcome.NoCard => Reply.Status(ReplyCodes.NoCard, ReplyTexts.NoCard),
            WalletService.WithdrawOutcome.AlreadyPending => Reply.Status(ReplyCodes.WithdrawalPending, ReplyTexts.WithdrawalPending),
            _ => Reply.Status(ReplyCodes.InsufficientBalance, ReplyTexts.InsufficientBalance),
        };
    }

    /// <summary>
    /// Uid and token go on as they were sent. A false result gets the same code and text that the
    /// session filter uses by default for a refused session.
    /// </summary>
    private static async Task<IResult> EndSession(CredentialsRequest request, SignOut signOut, CancellationToken cancellationToken) =>
        await signOut.EndAsync(request.Uid, request.Token, cancellationToken)
            ? Reply.Status(ReplyCodes.Ok, ReplyTexts.SignedOut)
            : Reply.Status(ReplyCodes.SessionRefused, ReplyTexts.SessionRefused);
}

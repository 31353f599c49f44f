using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server.Referral;

/// <summary>A learner's bank card and withdrawal requests against the referral ledger.</summary>
internal sealed partial class WalletService(IDatabase database, ReferralLedger ledger, ServerClock clock, ILogger<WalletService> logger)
{
    public enum WithdrawOutcome { Requested, NoCard, Insufficient, AlreadyPending }

    /// <summary>Registers (or replaces) the card; false when the number is not a valid card number.</summary>
    public async Task<bool> RegisterCardAsync(long accountId, string? typed, CancellationToken cancellationToken)
    {
        if (CardNumber.Normalize(typed) is not { } number) return false;
        await database.ExecuteAsync(
            """
            INSERT INTO bank_cards (account_id, card_number, holder_name, registered_at)
            SELECT id, @number, full_name, @now FROM accounts WHERE id = @accountId
            ON CONFLICT (account_id) DO UPDATE SET card_number = excluded.card_number,
                holder_name = excluded.holder_name, registered_at = excluded.registered_at
            """,
            new { accountId, number, now = clock.NowMs }, cancellationToken);
        return true;
    }

    /// <summary>
    /// Asks for the whole withdrawable balance to be paid to the card on record. The balance is read and the
    /// request written in one transaction holding the learner's row, and the store allows one pending request
    /// per learner, so two requests at once never take more than there is.
    /// </summary>
    public async Task<WithdrawOutcome> RequestWithdrawalAsync(long accountId, CancellationToken cancellationToken)
    {
        try
        {
            var (outcome, id, amount) = await database.WriteAsync(async transaction =>
            {
                await transaction.LockAccountAsync(accountId);
                var card = await transaction.QuerySingleOrDefaultAsync<string>("SELECT card_number FROM bank_cards WHERE account_id = @accountId", new { accountId });
                if (string.IsNullOrEmpty(card)) return (WithdrawOutcome.NoCard, 0L, 0L);

                var pending = await transaction.ExecuteScalarAsync<long>(
                    $"SELECT COUNT(*) FROM withdrawals WHERE account_id = @accountId AND status = '{ReferralLedger.Pending}'", new { accountId });
                if (pending > 0) return (WithdrawOutcome.AlreadyPending, 0L, 0L);

                var balances = await ledger.ReadBalancesAsync(transaction, accountId);
                if (balances.Withdrawable <= 0) return (WithdrawOutcome.Insufficient, 0L, 0L);

                var row = await transaction.QuerySingleAsync<long>(
                    $"""
                    INSERT INTO withdrawals (account_id, amount, card_number, status, requested_at)
                    VALUES (@accountId, @amount, @card, '{ReferralLedger.Pending}', @now) RETURNING id
                    """,
                    new { accountId, amount = balances.Withdrawable, card, now = clock.NowMs });
                return (WithdrawOutcome.Requested, row, balances.Withdrawable);
            }, cancellationToken);
            if (outcome == WithdrawOutcome.Requested) LogRequested(logger, id, accountId, amount);
            return outcome;
        }
        catch (Exception e) when (database.Dialect.IsUniqueViolation(e))
        {
            // Another instance wrote a pending request between our check and our insert.
            return WithdrawOutcome.AlreadyPending;
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Withdrawal {WithdrawalId} requested by account {AccountId}: {Amount} rials")]
    private static partial void LogRequested(ILogger logger, long withdrawalId, long accountId, long amount);
}

using Verbora.Server.Sessions;
using Verbora.Server.Storage;

namespace Verbora.Server.Hosting;

/// <summary>
/// Removes what nobody will use again: accounts never confirmed within a day (a number typed by mistake, or
/// someone else's), sessions unused past <see cref="SessionService.IdleLifetime"/>, and codes long expired.
/// Runs at start and then every hour; instants come from the server's clock, the hourly beat from the real one.
/// </summary>
internal sealed partial class Housekeeping(IDatabase database, ServerClock clock, ILogger<Housekeeping> logger) : BackgroundService
{
    public static readonly TimeSpan UnconfirmedLifetime = TimeSpan.FromDays(1);
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    /// <summary>One pass; returns how many accounts, sessions and codes went.</summary>
    public Task<(int Accounts, int Sessions, int Codes)> RunOnceAsync(CancellationToken cancellationToken = default) =>
        database.WriteAsync(async transaction =>
        {
            var now = clock.NowMs;
            // An account someone registered with as inviter stays (the reference has no cascade).
            var accounts = await transaction.ExecuteAsync(
                """
                DELETE FROM accounts WHERE confirmed_at IS NULL AND created_at < @cutoff
                  AND NOT EXISTS (SELECT 1 FROM accounts invited WHERE invited.inviter_id = accounts.id)
                """,
                new { cutoff = now - (long)UnconfirmedLifetime.TotalMilliseconds });
            var sessions = await transaction.ExecuteAsync(
                "DELETE FROM sessions WHERE last_used_at < @cutoff",
                new { cutoff = now - (long)SessionService.IdleLifetime.TotalMilliseconds });
            var codes = await transaction.ExecuteAsync(
                "DELETE FROM one_time_codes WHERE expires_at < @cutoff",
                new { cutoff = now - (long)TimeSpan.FromDays(1).TotalMilliseconds });
            return (accounts, sessions, codes);
        }, cancellationToken);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                var (accounts, sessions, codes) = await RunOnceAsync(stoppingToken);
                if (accounts + sessions + codes > 0)
                    LogRemoved(logger, accounts, sessions, codes);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The next hour tries again; a failing database shows in the readiness check meanwhile.
                LogFailed(logger, e);
            }

            try
            {
                await Task.Delay(Interval, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Housekeeping removed {Accounts} unconfirmed account(s), {Sessions} unused session(s), {Codes} old code(s)")]
    private static partial void LogRemoved(ILogger logger, int accounts, int sessions, int codes);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Housekeeping failed")]
    private static partial void LogFailed(ILogger logger, Exception exception);
}

using Verbora.Server.Hosting;

namespace Verbora.Server.Progress;

/// <summary>
/// Reads and changes a learner's progress. Idle penalties are settled when the progress is read for the home
/// screen: a day without practice is idle; the first <see cref="LevelModel.ForgivenIdleDays"/> of a spell are
/// free, each later one costs a level, never below level 1. Each loss is reported once, by the read that takes it.
/// </summary>
internal sealed partial class ProgressService(ProgressRepository progress, ServerClock clock, ILogger<ProgressService> logger)
{
    private const int MaxSettleAttempts = 3;

    /// <summary>
    /// Takes the idle levels due. <paramref name="stored"/> is the row just read with the rest of the caller's
    /// data, if any: with nothing due it is the answer as it stands, with no read of its own (the usual case).
    /// </summary>
    public async ValueTask<(LearnerProgress Progress, IdlePenalty Penalty)> SettleAsync(long accountId, LearnerProgress? stored, CancellationToken cancellationToken)
    {
        var today = clock.Today;
        for (var attempt = 0; attempt < MaxSettleAttempts; attempt++)
        {
            var current = attempt == 0 && stored is not null ? stored : await progress.GetOrCreateAsync(accountId, today, cancellationToken);
            var idleDays = IdleDays(current.LastActiveDate, today);
            var due = LevelModel.LevelsDueForIdleDays(idleDays);
            if (due <= current.IdleLevelsCharged)
                return (current, IdlePenalty.None);

            var taken = Math.Min(due - current.IdleLevelsCharged, current.Level - LevelModel.FirstLevel);
            var level = current.Level - taken;
            var xp = Math.Min(current.XpInLevel, LevelModel.XpForLevel(level) - 1);
            // The whole due count is recorded even when the floor took less, so the same days never charge again.
            if (!await progress.TryChargeIdleAsync(current, level, xp, due, cancellationToken))
                continue;

            if (taken > 0)
                LogPenalty(logger, accountId, taken, idleDays, level);
            var settled = new LearnerProgress
            {
                AccountId = accountId,
                Level = level,
                XpInLevel = xp,
                LastActiveOn = current.LastActiveOn,
                IdleLevelsCharged = due,
            };
            return (settled, taken > 0 ? new IdlePenalty(taken, idleDays) : IdlePenalty.None);
        }

        // Another request kept changing the row; it settled the spell, so report nothing.
        return (await progress.GetOrCreateAsync(accountId, today, cancellationToken), IdlePenalty.None);
    }

    /// <summary>The progress as stored, idle days not yet settled.</summary>
    public Task<LearnerProgress> ReadAsync(long accountId, CancellationToken cancellationToken) =>
        progress.GetOrCreateAsync(accountId, clock.Today, cancellationToken);

    /// <summary>Experience for right answers in a practice; today becomes an active day.</summary>
    public async Task<LearnerProgress> AwardCorrectAnswersAsync(long accountId, int correctAnswers, CancellationToken cancellationToken)
    {
        var result = await progress.AddExperienceAsync(accountId, correctAnswers * LevelModel.XpPerCorrectAnswer, clock.Today, cancellationToken);
        LogAwarded(logger, accountId, correctAnswers, result.Level);
        return result;
    }

    /// <summary>Whole days strictly between the last active day and today.</summary>
    public static int IdleDays(DateOnly lastActive, DateOnly today) => Math.Max(0, today.DayNumber - lastActive.DayNumber - 1);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} lost {Levels} level(s) after {IdleDays} idle days, now level {Level}")]
    private static partial void LogPenalty(ILogger logger, long accountId, int levels, int idleDays, int level);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} earned experience for {Correct} correct answer(s), now level {Level}")]
    private static partial void LogAwarded(ILogger logger, long accountId, int correct, int level);
}

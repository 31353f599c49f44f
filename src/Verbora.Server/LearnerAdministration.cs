using Verbora.Server.Accounts;
using Verbora.Server.Courses;
using Verbora.Server.Hosting;
using Verbora.Server.Progress;

namespace Verbora.Server;

/// <summary>
/// Direct changes to learners, for operators (the admin command) and for tests of the app; resolve it from
/// <see cref="EmbeddedServer.Services"/>. Numbers may be typed with any digits.
/// </summary>
public sealed class LearnerAdministration
{
    private readonly AccountRepository accounts;
    private readonly ProgressRepository progress;
    private readonly ProgressService progressService;
    private readonly CourseRepository courses;
    private readonly ServerClock clock;

    internal LearnerAdministration(
        AccountRepository accounts, ProgressRepository progress, ProgressService progressService, CourseRepository courses, ServerClock clock)
    {
        this.accounts = accounts;
        this.progress = progress;
        this.progressService = progressService;
        this.courses = courses;
        this.clock = clock;
    }

    /// <summary>Today in the server's clock and time zone.</summary>
    public DateOnly Today => clock.Today;

    public async Task<LearnerSnapshot?> FindAsync(string phonenumber, CancellationToken cancellationToken = default)
    {
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            return null;
        var account = await accounts.FindByPhoneAsync(phone, cancellationToken);
        if (account is null)
            return null;

        var inviter = account.InviterId is { } inviterId ? await accounts.FindByIdAsync(inviterId, cancellationToken) : null;
        var learner = await progress.GetOrCreateAsync(account.Id, clock.Today, cancellationToken);
        return new LearnerSnapshot(
            account.Uid,
            account.PhoneNumber,
            account.FullName,
            account.InviteCode,
            inviter?.PhoneNumber,
            account.IsConfirmed,
            learner.Level,
            learner.XpInLevel,
            LevelModel.XpForLevel(learner.Level),
            LevelModel.StageFor(learner.Level).ToString(),
            learner.LastActiveDate);
    }

    /// <summary>Sets the level (at least 1) and the experience inside it (below what the level needs).</summary>
    public async Task SetLevelAsync(string phonenumber, int level, int xpInLevel = 0, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, LevelModel.FirstLevel);
        ArgumentOutOfRangeException.ThrowIfNegative(xpInLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(xpInLevel, LevelModel.XpForLevel(level));
        var account = await RequireAsync(phonenumber, cancellationToken);
        await progress.SetLevelAsync(account.Id, level, xpInLevel, clock.Today, cancellationToken);
    }

    /// <summary>Sets the last day with practice; the days after it until today count as idle.</summary>
    public async Task SetLastActiveDateAsync(string phonenumber, DateOnly day, CancellationToken cancellationToken = default)
    {
        var account = await RequireAsync(phonenumber, cancellationToken);
        await progress.SetLastActiveAsync(account.Id, day, clock.Today, cancellationToken);
    }

    /// <summary>Credits right answers as a practice would: experience, and today as an active day.</summary>
    public async Task AwardCorrectAnswersAsync(string phonenumber, int correctAnswers, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(correctAnswers);
        var account = await RequireAsync(phonenumber, cancellationToken);
        await progressService.AwardCorrectAnswersAsync(account.Id, correctAnswers, cancellationToken);
    }

    /// <summary>Adds or replaces a lesson of the offer (stage by name, type "full", "summery" or "special").</summary>
    public Task UpsertCourseAsync(string cid, int index, string stage, string type = CourseRepository.MainTrackType, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(cid);
        if (!Enum.TryParse<EducationStage>(stage, ignoreCase: false, out _) || int.TryParse(stage, out _))
            throw new ArgumentException($"'{stage}' is not a stage name.", nameof(stage));
        return courses.UpsertAsync(cid, index, stage, type, cancellationToken);
    }

    /// <summary>Records that the learner watched the lesson.</summary>
    public async Task MarkWatchedAsync(string phonenumber, string cid, CancellationToken cancellationToken = default)
    {
        var account = await RequireAsync(phonenumber, cancellationToken);
        if (!await courses.MarkWatchedAsync(account.Id, cid, clock.NowMs, cancellationToken))
            throw new KeyNotFoundException($"No lesson '{cid}'.");
    }

    private async Task<Account> RequireAsync(string phonenumber, CancellationToken cancellationToken)
    {
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            throw new ArgumentException("Not a mobile number of 11 digits starting 09.", nameof(phonenumber));
        return await accounts.FindByPhoneAsync(phone, cancellationToken)
               ?? throw new KeyNotFoundException($"No account for {PhoneNumber.Mask(phone)}.");
    }
}

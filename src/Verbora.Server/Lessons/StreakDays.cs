namespace Verbora.Server.Lessons;

/// <summary>What a streak sync replies: "new-streak" when today was counted now, else "same-streak".</summary>
internal sealed record StreakOutcome(bool IsNew, int OldStreak, int NewStreak)
{
    public const string NewStatus = "new-streak";
    public const string SameStatus = "same-streak";

    public string Status => IsNew ? NewStatus : SameStatus;
}

/// <summary>
/// The day streak: consecutive days with a finished lesson or practice. A day counts once; a day without activity
/// between two counted days breaks the streak, so the next active day starts again from 1.
/// </summary>
internal static class StreakDays
{
    /// <summary>The streak still standing today: the stored count while its last day is today or yesterday, else 0.</summary>
    public static int Standing(int streak, DateOnly? lastDay, DateOnly today) =>
        lastDay is { } last && today.DayNumber - last.DayNumber is 0 or 1 ? streak : 0;

    /// <summary>The outcome of a sync on <paramref name="today"/>; when it is new, store its count with today as the last day.</summary>
    public static StreakOutcome Sync(int streak, DateOnly? lastDay, DateOnly today, bool activeToday)
    {
        var standing = Standing(streak, lastDay, today);
        if (lastDay == today || !activeToday) return new StreakOutcome(false, standing, standing);
        return new StreakOutcome(true, standing, standing + 1);
    }
}

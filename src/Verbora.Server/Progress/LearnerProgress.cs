namespace Verbora.Server.Progress;

/// <summary>A learner's level, experience and idle-spell bookkeeping as stored.</summary>
internal sealed class LearnerProgress
{
    public long AccountId { get; init; }
    public int Level { get; init; } = LevelModel.FirstLevel;
    public int XpInLevel { get; init; }

    /// <summary>Calendar day (yyyy-MM-dd, school time zone) of the last practice; the account's first day before any.</summary>
    public string LastActiveOn { get; init; } = "";

    /// <summary>Levels already taken for the idle spell that began after <see cref="LastActiveOn"/>.</summary>
    public int IdleLevelsCharged { get; init; }

    public DateOnly LastActiveDate => DateOnly.ParseExact(LastActiveOn, ProgressRepository.DateFormat, System.Globalization.CultureInfo.InvariantCulture);
}

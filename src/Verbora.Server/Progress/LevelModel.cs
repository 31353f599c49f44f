namespace Verbora.Server.Progress;

/// <summary>
/// How experience becomes levels and levels become stages. Levels start at 1; each correct answer earns
/// <see cref="XpPerCorrectAnswer"/>; a level needs a little more experience than the one before.
/// </summary>
internal static class LevelModel
{
    public const int FirstLevel = 1;
    public const int XpPerCorrectAnswer = 10;
    public const int XpForFirstLevel = 100;
    public const int XpGrowthPerLevel = 10;

    /// <summary>Idle days forgiven before each further idle day costs one level.</summary>
    public const int ForgivenIdleDays = 2;

    /// <summary>Each stage and the level it opens at, in stage order.</summary>
    public static readonly IReadOnlyList<(EducationStage Stage, int MinLevel)> Stages =
    [
        (EducationStage.Free, 0),
        (EducationStage.Elementary, 5),
        (EducationStage.Diploma, 12),
        (EducationStage.PostgraduateDiploma, 20),
        (EducationStage.Bachelor, 30),
        (EducationStage.Master, 42),
        (EducationStage.PhD, 56),
        (EducationStage.Postdoctoral, 72),
    ];

    /// <summary>Experience needed to go from <paramref name="level"/> to the next: 100, 110, 120…</summary>
    public static int XpForLevel(int level) => XpForFirstLevel + XpGrowthPerLevel * (Math.Max(level, FirstLevel) - FirstLevel);

    /// <summary>Adds experience, carrying whole levels over.</summary>
    public static (int Level, int XpInLevel) AddExperience(int level, int xpInLevel, int gained)
    {
        var xp = (long)xpInLevel + Math.Max(gained, 0);
        while (xp >= XpForLevel(level))
        {
            xp -= XpForLevel(level);
            level++;
        }

        return (level, (int)xp);
    }

    public static EducationStage StageFor(int level)
    {
        var stage = Stages[0].Stage;
        foreach (var (candidate, minLevel) in Stages)
        {
            if (level >= minLevel)
                stage = candidate;
        }

        return stage;
    }

    /// <summary>
    /// How far the learner is from the current stage's start to the next stage's, 0 to 100, counting the
    /// experience inside the level. Free really starts at level 1, so a new learner stands at 0 %.
    /// The last stage has nothing beyond it and reads 100.
    /// </summary>
    public static double ProgressPercentToNextStage(int level, int xpInLevel)
    {
        var index = (int)StageFor(level);
        if (index == Stages.Count - 1)
            return 100;

        var start = Math.Max(Stages[index].MinLevel, FirstLevel);
        var next = Stages[index + 1].MinLevel;
        var withinLevel = Math.Clamp((double)xpInLevel / XpForLevel(level), 0, 1);
        var percent = (level - start + withinLevel) / (next - start) * 100;
        return Math.Round(Math.Clamp(percent, 0, 100), 1);
    }

    /// <summary>Levels an idle spell of <paramref name="idleDays"/> whole days costs in all: one per day after the forgiven ones.</summary>
    public static int LevelsDueForIdleDays(int idleDays) => Math.Max(0, idleDays - ForgivenIdleDays);
}

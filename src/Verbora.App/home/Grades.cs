using System.Collections;
using Verbora.App.Catalogue;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>
/// The grade row: one item per education stage, coloured green once the learner's level reaches the stage,
/// with the current stage's item filled as far as the learner has come in it.
/// </summary>
public sealed class Grades : Component
{
    /// <summary>The same members and values as <see cref="ListCourses.Stages"/>.</summary>
    public enum Grade
    {
        Free = 0,
        Elementary = 1,
        Diploma = 2,
        PostgraduateDiploma = 3,
        Bachelor = 4,
        Master = 5,
        PhD = 6,
        Postdoctoral = 7,
    }

    /// <summary>One stage of the summary: its name and the level it opens at.</summary>
    public sealed class Stage
    {
        public string title = "";
        public int minLevel;
    }

    /// <summary>One item of the row.</summary>
    public sealed class GradeItem
    {
        public Grade grade;
        public Image? _bg;
        public Label? _text;
        public GameObject? _tick;
    }

    /// <summary>Seconds after a summary before the row is coloured.</summary>
    public const float ColourDelay = 2.4f;

    /// <summary>The least fill of the current stage's item, so a fresh stage still shows.</summary>
    public const float CurrentFillFloor = 0.2f;

    public static Grades? instance;

    public List<GradeItem> gradeItems = new();
    public Color green, white;
    public AudioSource? audioSource;

    /// <summary>Played when the row shows a higher stage than the level of the previous visit had, and a lower one.</summary>
    public AudioClip? newStage, removalStage;

    private Coroutine? _colouring;

    protected override void Awake() => instance = this;

    /// <summary>Colours every item white.</summary>
    public void ClearWhite()
    {
        if (_colouring is not null) StopCoroutine(_colouring);
        _colouring = null;
        foreach (var item in gradeItems)
        {
            if (item._bg is not null) item._bg.color = white;
            item._tick?.SetActive(false);
        }
    }

    /// <summary>After <see cref="ColourDelay"/> seconds, colours the items the level reaches.</summary>
    public void SetGradesWithDelay(Grade grade, int level, List<Stage> stages, float current_stage_percen)
    {
        if (!gameObject.activeInHierarchy) return;
        if (_colouring is not null) StopCoroutine(_colouring);
        // The level of the previous visit, read now: the home screen stores the new one right after.
        int? previousLevel = PlayerPrefs.HasKey(MainMenu.LevelKey) ? PlayerPrefs.GetInt(MainMenu.LevelKey) : null;
        _colouring = StartCoroutine(Colour(grade, level, stages.ToList(), current_stage_percen, previousLevel));
    }

    /// <summary>The level a grade opens at: 0 for Free, else its stage's minimum, or never when the list lacks it.</summary>
    public static int MinLevelOf(Grade grade, IReadOnlyList<Stage> stages)
    {
        if (grade == Grade.Free) return 0;
        var name = grade.ToString();
        foreach (var s in stages)
            if (s.title == name) return s.minLevel;
        return int.MaxValue;
    }

    private IEnumerator Colour(Grade grade, int level, List<Stage> stages, float percent, int? previousLevel)
    {
        yield return new WaitForSeconds(ColourDelay);
        foreach (var item in gradeItems)
        {
            var reached = level >= MinLevelOf(item.grade, stages);
            if (item._bg is not null)
            {
                item._bg.color = reached ? green : white;
                if (reached && item.grade == grade) item._bg.fillAmount = Math.Max(percent, CurrentFillFloor);
            }
            item._tick?.SetActive(reached && item.grade != grade);
        }
        PlayStageChange(level, previousLevel, stages);
        _colouring = null;
    }

    private void PlayStageChange(int level, int? previousLevel, List<Stage> stages)
    {
        if (previousLevel is not { } before || !SoundSwitches.IsOn(SoundSwitches.SoundEffects) || audioSource is null) return;
        var now = StageIndex(level, stages);
        var then = StageIndex(before, stages);
        if (now > then) audioSource.PlayOneShot(newStage);
        else if (now < then) audioSource.PlayOneShot(removalStage);
    }

    /// <summary>How many stages of the list the level has reached.</summary>
    private static int StageIndex(int level, List<Stage> stages) => stages.Count(s => level >= s.minLevel);
}

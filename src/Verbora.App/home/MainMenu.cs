using System.Collections;
using System.Globalization;
using System.Numerics;
using Verbora.App.Account;
using Verbora.App.Catalogue;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>
/// The home screen: asks the backend for the learner's summary each time it is shown and fills the name,
/// picture, level with its experience bar, stage with its progress, the stage strip and the grade row;
/// celebrates or mourns a level change since the last visit and explains a loss for idle days. Its practice
/// button first checks that the lesson was watched.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>The preference holding the level shown at the last visit.</summary>
    public const string LevelKey = PrefKeys.Level;

    /// <summary>The stage bar never shows less than this, so a fresh stage is still visible.</summary>
    public const float StageBarFloor = 0.05f;

    /// <summary>The least fill of a strip item the learner has entered.</summary>
    public const float StripFloor = 0.25f;

    public const float LevelBarDelay = 0.3f, LevelBarDuration = 0.5f;
    public const float StageBarDelay = 1.5f, StageBarDuration = 0.5f;
    public const float GlowSeconds = 9f;
    public const float CheerSeconds = 3f;
    public const float PenaltyDelay = 1.3f;
    public const long WatchPromptVibration = 10;

    /// <summary>One item of the stage strip.</summary>
    public sealed class Stage
    {
        public GameObject? stage;
        public Image? green;
        public GameObject? tick;
    }

    public static MainMenu? instance;

    public string fetch_menu_details_url = "";
    public RawImage? profile;
    public Label? fullname;
    public Label? lvlText;
    public Image? levelSlider;

    /// <summary>The experience in the level beside its bar, as "55/160".</summary>
    public Label? xpText;
    public Label? stageTitle, miniStageTitle;
    public Label? stagePercent;
    public Slider? stageSlider;
    public List<Stage> stages = new();
    public AnimatedNumberText? animatedNumber;
    public Template? cheeringEffect;
    public GameObject? glowingEffect;
    public AudioSource? audioSource;
    public AudioClip? increaseLevel, decreaseLevel;
    public Color red, black;
    public string courseNeedToWatchCID = "";
    public string watched_content_url = "";
    public Button? playButton;
    public GameObject? askToWatchContent;
    public Label? courseNeedToWatchTXT;
    public GameObject? xpReduction;
    public Label? xpReductionTXT;
    public GameObject? courseLists;

    private Coroutine? _levelBarRun, _stageBarRun, _penaltyRun;

    protected override void Awake() => instance = this;

    protected override void Start() => SoundSwitches.WriteFirstRunDefaults();

    protected override void OnEnable()
    {
        if (playButton is not null) playButton.interactable = true;
        StartCoroutine(UpdateWhenShown());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Waits one frame: a scene load shows every root and then hides those that should not show yet, and a
    /// summary asked for by a screen hidden in the same frame would settle idle days whose notice nobody sees.
    /// The wait ends with the screen when it is hidden.
    /// </summary>
    private IEnumerator UpdateWhenShown()
    {
        yield return null;
        UpdateMenu();
    }

    /// <summary>Fetches and shows the summary.</summary>
    public void UpdateMenu()
    {
        if (Credentials() is not { } credentials || BroadCaster.instance is not { } broadcaster) return;
        StartCoroutine(broadcaster.PostReturn(fetch_menu_details_url, credentials, OnSummary));
    }

    private void OnSummary(JSONNode reply)
    {
        if (reply["code"].IsNumberEqual(400))
        {
            Authenticator.instace?.AuthenticateUser();
            return;
        }
        if (!reply["code"].IsNumberEqual(200)) return;

        FetchStories();
        var user = reply["user"];
        var level = user["level"];

        if (levelSlider is not null) levelSlider.fillAmount = 0;
        if (stageSlider is not null) stageSlider.value = StageBarFloor;

        var currentLevel = level["currentLevel"];
        if (lvlText is not null) lvlText.text = currentLevel.AsInt == 0 ? "1" : currentLevel.Value;
        if (fullname is not null) fullname.text = user["fullname"].Value;

        var xpFor = level["xpForCurrentLevel"].AsFloat;
        var xpFill = xpFor > 0 ? level["xpInCurrentLevel"].AsFloat / xpFor : 0;
        if (xpText is not null)
            xpText.text = xpFor > 0 ? string.Create(CultureInfo.InvariantCulture, $"{level["xpInCurrentLevel"].AsInt}/{level["xpForCurrentLevel"].AsInt}") : "";
        Restart(ref _levelBarRun, levelSlider?.GetComponent<ProgressBarUtility>()?.AnimateImageFill(xpFill, LevelBarDuration, LevelBarDelay));

        ListCourses.TryParseStage(level["currentStage"].Value, out var stage);
        var stageName = ListCourses.ConvertStageToRegularPersianWords(stage);
        if (stageTitle is not null) stageTitle.text = stageName;
        if (miniStageTitle is not null) miniStageTitle.text = stageName;

        var stageList = ReadStages(reply["stages"]);

        var percent = level["progressPercentToNextStage"].AsDouble;
        var target = Math.Clamp((float)(percent / 100), StageBarFloor, 1f);
        if (stageSlider is not null) stageSlider.maxValue = 1;
        Restart(ref _stageBarRun, stageSlider?.GetComponent<ProgressBarUtility>()?.AnimateSlider(target, StageBarDuration, StageBarDelay));
        var shownPercent = percent.ToString("F0", CultureInfo.InvariantCulture);
        if (stagePercent is not null) stagePercent.text = shownPercent + "%";
        // The bar keeps its least value, but while the percent reads 0 nothing shows: a sliver would read as progress.
        if (stageSlider?.fillRect?.gameObject.GetComponent<Image>() is { } stageFill) stageFill.enabled = shownPercent is not ("0" or "-0");

        var lvl = currentLevel.AsInt;
        FillStrip(stageList, lvl);
        if (Grades.instance is { } grades)
        {
            grades.ClearWhite();
            grades.SetGradesWithDelay((Grades.Grade)(int)stage, lvl, stageList, target);
        }

        var picture = user["profile"].Value;
        if (picture.Length > 0 && profile is not null && BroadCaster.instance is { } broadcaster)
            StartCoroutine(broadcaster.PostReturnTexture(picture, texture => UI.Pictures.Cover(profile, texture)));

        if (stageSlider is not null && stageSlider.value <= StageBarFloor) stageSlider.value = StageBarFloor;

        CompareLevel(lvl);

        var penalty = reply["penalty"];
        if (penalty["levels"].AsInt > 0)
            Restart(ref _penaltyRun, PenaltyNotife(penalty["levels"].AsInt, penalty["days"].AsInt));
    }

    private static List<Grades.Stage> ReadStages(JSONNode list)
    {
        var result = new List<Grades.Stage>();
        foreach (var item in list.Children)
            result.Add(new Grades.Stage { title = item["title"].Value, minLevel = item["minLevel"].AsInt });
        return result;
    }

    /// <summary>Fills each strip item by how far <paramref name="level"/> has come through its stage.</summary>
    private void FillStrip(List<Grades.Stage> stageList, int level)
    {
        for (var i = 0; i < stages.Count; i++)
        {
            var item = stages[i];
            if (item.green is null) continue;
            var fill = StripFill(stageList, i, level);
            item.green.fillAmount = fill;
            item.tick?.SetActive(fill >= 1);
        }
    }

    /// <summary>
    /// The fill of strip item <paramref name="index"/>: 1 once the next stage is reached, 0 before the item's own,
    /// in between the share of the way, at least <see cref="StripFloor"/>. Levels below 2 count as 1.
    /// </summary>
    public static float StripFill(IReadOnlyList<Grades.Stage> stageList, int index, int level)
    {
        if (index >= stageList.Count) return 0;
        long min = stageList[index].minLevel;
        long next = index + 1 < stageList.Count ? stageList[index + 1].minLevel : int.MaxValue;
        long e = level < 2 ? 1 : level;
        if (e >= next) return 1;
        if (e < min) return 0;
        var span = next - min;
        var fill = span < 1 ? 1f : (float)((double)(e - min) / span);
        return Mathf.Clamp01(Math.Max(fill, StripFloor));
    }

    /// <summary>Compares <paramref name="level"/> with the level of the last visit, stores it and plays the change.</summary>
    public void CompareLevel(int level)
    {
        if (!PlayerPrefs.HasKey(LevelKey))
        {
            PlayerPrefs.SetInt(LevelKey, level);
            PlayerPrefs.Save();
            return;
        }
        if (lvlText is not null) lvlText.color = black;
        var old = PlayerPrefs.GetInt(LevelKey);
        PlayerPrefs.SetInt(LevelKey, level);
        PlayerPrefs.Save();

        if (old < level)
        {
            animatedNumber?.SetValue(level, old);
            if (glowingEffect is not null)
            {
                glowingEffect.SetActive(true);
                CancelInvoke(nameof(deactiveGlowing));
                Invoke(nameof(deactiveGlowing), GlowSeconds);
            }
            if (SoundSwitches.IsOn(SoundSwitches.SoundEffects)) audioSource?.PlayOneShot(increaseLevel);
            SpawnEffectOnLevel();
            Invoke(nameof(SpawnEffectOnLevel), 2.5f);
            Invoke(nameof(SpawnEffectOnLevel), 4.5f);
        }
        else if (level < old)
        {
            animatedNumber?.SetValue(level, old);
            if (lvlText is not null) lvlText.color = red;
            if (SoundSwitches.IsOn(SoundSwitches.SoundEffects)) audioSource?.PlayOneShot(decreaseLevel);
            Haptics.Vibrate();
        }
    }

    /// <summary>Throws a cheer over the level bar, gone after <see cref="CheerSeconds"/>, with a vibration.</summary>
    public void SpawnEffectOnLevel()
    {
        var parent = levelSlider?.transform.parent;
        if (cheeringEffect is null || parent is null) return;
        var effect = Instantiate(cheeringEffect, parent);
        effect.transform.anchoredPosition = Vector2.Zero;
        Destroy(effect, CheerSeconds);
        Haptics.Vibrate();
    }

    public void deactiveGlowing() => glowingEffect?.SetActive(false);

    /// <summary>After a moment, tells the learner how many levels <paramref name="days"/> idle days cost.</summary>
    public IEnumerator PenaltyNotife(int lvl, int days)
    {
        yield return new WaitForSeconds(PenaltyDelay);
        xpReduction?.SetActive(true);
        if (xpReductionTXT is not null)
            xpReductionTXT.text = " به خاطر اینکه " + string.Format(CultureInfo.InvariantCulture, "{0}روز ", days) + " تمرین نداشتی ازت "
                                  + string.Format(CultureInfo.InvariantCulture, "{0} level", lvl) + " کم شده ";
    }

    /// <summary>The learner read the notice: the bars turn red, the summary is fetched again, the loss sounds.</summary>
    public void ShowPenalty()
    {
        if (levelSlider is not null) levelSlider.color = red;
        if (stageSlider?.fillRect?.gameObject.GetComponent<Image>() is { } stageFill) stageFill.color = red;
        UpdateMenu();
        if (SoundSwitches.IsOn(SoundSwitches.SoundEffects)) audioSource?.PlayOneShot(decreaseLevel);
    }

    /// <summary>Starts the practice, unless the backend says its lesson should be watched first.</summary>
    public void PlayQA()
    {
        if (Credentials() is not { } credentials || BroadCaster.instance is not { } broadcaster) return;
        if (playButton is not null) playButton.interactable = false;
        StartCoroutine(broadcaster.PostReturn(watched_content_url, credentials, reply =>
        {
            if (reply["code"].IsNumberEqual(200))
            {
                Debug.Log(reply.ToString());
                if (reply["need-to-watch"].AsBool)
                {
                    courseNeedToWatchCID = reply["cid"].Value;
                    if (courseNeedToWatchTXT is not null)
                        courseNeedToWatchTXT.text = " ویدیوی درس " + reply["index"].Value + " تو قسمت آموزش رو تماشا کردی؟ ";
                    askToWatchContent?.SetActive(true);
                    Haptics.Vibrate(WatchPromptVibration);
                }
                else SceneManager.LoadScene(SceneNames.QA);
            }
            if (playButton is not null) playButton.interactable = true;
        }, _ =>
        {
            if (playButton is not null) playButton.interactable = true;
        }));
    }

    /// <summary>Opens the catalogue on the lesson the learner should watch.</summary>
    public void ShowCourse()
    {
        if (courseLists is null) return;
        courseLists.SetActive(true);
        if (courseLists.GetComponentInChildren<ListCourses>(includeInactive: true) is { } catalogue)
            catalogue.targetCID = courseNeedToWatchCID;
    }

    public void GoQA() => SceneManager.LoadScene(SceneNames.QA);

    /// <summary>Leaves the app from the exit question; what the learner changed is written first.</summary>
    public void ExitApplication()
    {
        PlayerPrefs.Save();
        Application.Quit();
    }

    /// <summary>Refreshes the stories strip after each summary shown.</summary>
    private static void FetchStories()
    {
        Debug.Log("Summary shown; the stories strip is fetched again.");
        Feed.Stories.instance?.FetchStoreisd();
    }

    private static Authenticator.Authentication? Credentials() => Authenticator.TryGetAuthentication("the home request is skipped");

    /// <summary>Runs <paramref name="routine"/> in place of the one <paramref name="running"/> holds.</summary>
    private void Restart(ref Coroutine? running, IEnumerator? routine)
    {
        if (running is not null) StopCoroutine(running);
        running = routine is null ? null : StartCoroutine(routine);
    }
}

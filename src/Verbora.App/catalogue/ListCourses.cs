using System.Collections;
using Stopwatch = System.Diagnostics.Stopwatch;
using Verbora.App.Account;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>
/// The catalogue panel of the home scene: fetches the course list of the active tab, builds one card per
/// course, closes the courses the learner's level does not reach, marks the current course, brings a target
/// course into view, finds a course by number and jumps to the last played one.
/// </summary>
public sealed partial class ListCourses : Component
{
    public const string CardTag = "course";

    /// <summary>Seconds after a list build before the target course is brought into view.</summary>
    public const float MoveDelay = 0.3f;

    public static ListCourses? instance;

    public TabType type = TabType.full;

    /// <summary>Course id to bring into view after the next list build; empty for none.</summary>
    public string targetCID = "";

    /// <summary>Courses of the last accepted reply, also those a range hides.</summary>
    public int coursesCount;
    public List<Course> courses = new();
    public List<CourseObject> courses_objects = new();
    public int currentLvl;
    public int color;

    public Color flickerColor = Color.white;
    public Color[] colors = [];
    public string fetch_courses = "";

    public Template? cardTemplate;
    public RectTransform? cardParent;
    public ScrollRect? coursesScrollRect;
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public InputField? searchCourse;
    public GameObject? filters;
    public Label? filterRange;
    public Button? last_played_course;
    public CourseTabs? courseTabs;

    // Each fetch is numbered; a reply to any but the latest is dropped, so a slow earlier tab never wins.
    private int _fetchSerial;

    /// <summary>Milliseconds of a frame spent on a list build (reading the reply included); 0 makes one card a frame.</summary>
    public double buildBudgetMs = 2;

    private readonly Queue<Course> _toBuild = new();

    // Cards of earlier builds, hidden, to be shown again for other courses rather than made anew.
    private readonly List<CourseObject> _spareCards = new();
    private string _buildingFor = "";
    private Coroutine? _lastPlayedScroll;

    protected override void Awake()
    {
        instance = this;
        SceneManager.sceneUnloading += ShelveCards;
    }

    protected override void OnEnable()
    {
        searchCourse?.SetTextWithoutNotify("");
        if (courseTabs is not null) courseTabs.ActiveFullType(true);
        else
        {
            Clear();
            type = TabType.full;
            Fetch((0, 0));
        }
    }

    protected override void OnDisable() => targetCID = "";

    protected override void OnDestroy()
    {
        SceneManager.sceneUnloading -= ShelveCards;
        if (instance == this) instance = null;
    }

    /// <summary>The scene is being left: the cards go to the shelf for the next scene's catalogue.</summary>
    private void ShelveCards(Scene _)
    {
        Clear();
        foreach (var card in _spareCards) CardShelf.Keep(card);
        _spareCards.Clear();
    }

    /// <summary>True when the course numbered <paramref name="index"/> is open at the learner's level.</summary>
    public bool isLevelEnough(int index) => index == 1 || currentLvl >= index;

    /// <summary>Asks for the list of the active tab; (0, 0) for no range, else only courses min..max get cards.</summary>
    public void Fetch((int min, int max) range)
    {
        if (filterRange is not null)
            filterRange.text = range.min != 0 || range.max != 0 ? $"{range.min}-{range.max}" : "فیلتر";
        var serial = ++_fetchSerial;
        var credentials = Authenticator.TryGetAuthentication("the course list is not fetched");
        if (credentials is null || BroadCaster.instance is null) return;
        var request = new GetCourses { uid = credentials.uid, token = credentials.token, type = type.ToString() };
        StartCoroutine(BroadCaster.instance.PostReturn(fetch_courses, request, reply =>
        {
            if (serial != _fetchSerial)
            {
                Debug.Log($"A course list reply of an earlier request was dropped (request {serial}, latest {_fetchSerial}).");
                return;
            }
            OnCourses(reply, range);
        }));
    }

    private void OnCourses(JSONNode reply, (int min, int max) range)
    {
        if (!reply["code"].IsNumberEqual(200)) return;
        // Reading the records counts against the reply frame's budget for cards.
        var replyStarted = Stopwatch.GetTimestamp();
        Clear();
        var storedCid = StoredCid();
        currentLvl = reply["user"]["level"].AsInt;
        filters?.SetActive(true);

        var filtered = range.min != 0 && range.max != 0;
        foreach (var node in reply["courses"].Children)
        {
            var course = Course.From(node, out var problem);
            if (course is null)
            {
                Debug.LogWarning($"A course of the list was left out: {problem}.");
                continue;
            }
            if (!course.locked && currentLvl < course.index) course.locked = true;
            courses.Add(course);
            if (filtered)
            {
                last_played_course?.gameObject.SetActive(false);
                if (range.min <= course.index && course.index <= range.max) _toBuild.Enqueue(course);
            }
            else
            {
                _toBuild.Enqueue(course);
                last_played_course?.gameObject.SetActive(true);
            }
        }
        coursesCount = courses.Count;
        _buildingFor = storedCid;
        // Reading a long reply may use the frame's budget up: then the first card waits for the next frame.
        BuildSome(replyStarted, atLeastOne: false);
    }

    /// <summary>True while cards of the last reply are still being made (a few per frame).</summary>
    public bool isBuilding => _toBuild.Count > 0;

    protected override void Update()
    {
        if (_toBuild.Count > 0) BuildSome(Stopwatch.GetTimestamp(), atLeastOne: true);
    }

    /// <summary>
    /// Makes cards for up to a frame's budget (counted from <paramref name="startedAt"/>), one at least when
    /// <paramref name="atLeastOne"/>; a list of 200 cards takes a few frames instead of freezing one. Once the last
    /// is made, the current course is marked and the target brought into view.
    /// </summary>
    private void BuildSome(long startedAt, bool atLeastOne)
    {
        for (var made = 0; _toBuild.Count > 0 && (atLeastOne && made == 0 || Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds < buildBudgetMs); made++)
            BuildCard(_toBuild.Dequeue());
        if (_toBuild.Count == 0) FinishBuild();
    }

    private void FinishBuild()
    {
        var storedCid = _buildingFor;
        foreach (var card in courses_objects)
            if (card.course.cid == storedCid) card.SetAsCurrentCourse();

        if (string.IsNullOrEmpty(targetCID))
        {
            if (string.IsNullOrEmpty(storedCid)) return;
            targetCID = storedCid;
        }
        Invoke(MoveToCourse, MoveDelay);
    }

    private void BuildCard(Course course)
    {
        var card = SpareCard();
        if (card is null) return;
        card.SetupCourse(course);
        courses_objects.Add(card);
    }

    /// <summary>A card of an earlier build, shown again at the end of the list, or a new one when none is left.</summary>
    private CourseObject? SpareCard()
    {
        while (_spareCards.Count > 0)
        {
            var spare = _spareCards[^1];
            _spareCards.RemoveAt(_spareCards.Count - 1);
            if (!EngineObject.Exists(spare)) continue;
            spare.transform.SetAsLastSibling();
            spare.gameObject.SetActive(true);
            return spare;
        }
        if (CardShelf.Take(cardParent) is { } kept)
        {
            kept.gameObject.SetActive(true);
            return kept;
        }
        if (cardTemplate is null) return null;
        var card = EngineObject.Instantiate<CourseObject>(cardTemplate, cardParent);
        card.gameObject.tag = CardTag;
        return card;
    }

    /// <summary>Forgets the list and takes the cards away (hidden, kept for the next build).</summary>
    public void Clear()
    {
        _toBuild.Clear();
        color = 0;
        courses.Clear();
        filters?.SetActive(false);
        PutCardsAway();
    }

    private void PutCardsAway()
    {
        foreach (var card in courses_objects)
        {
            if (!EngineObject.Exists(card)) continue;
            card.gameObject.SetActive(false);
            card.Unbind();
            _spareCards.Add(card);
        }
        courses_objects.Clear();
        // Kept cards are hidden, so only a card shown by some other way is found here.
        foreach (var tagged in GameObject.FindGameObjectsWithTag(CardTag)) EngineObject.Destroy(tagged);
    }

    /// <summary>The next palette colour for a card's number badge; the palette restarts with every list build.</summary>
    public Color GetColor()
    {
        if (colors.Length == 0) return Color.white;
        var next = colors[color % colors.Length];
        color = (color + 1) % colors.Length;
        return next;
    }

    /// <summary>Scrolls to the target course and makes it flicker; the target is then forgotten.</summary>
    public void MoveToCourse()
    {
        if (string.IsNullOrEmpty(targetCID)) return;
        foreach (var card in courses_objects)
        {
            if (card.course.cid != targetCID || !EngineObject.Exists(card)) continue;
            if (coursesScrollRect is not null)
                ScrollFunctionalities.ScrollToItem(coursesScrollRect, card.transform, 160, 5);
            if (card.background is not null)
                card.StartCoroutine(ImageFlicker.FlickerImage(card.background, flickerColor, 1, 3));
        }
        targetCID = "";
    }

    /// <summary>The search control: an empty field fetches the whole list again, a number shows that course alone.</summary>
    public void SearchCourse()
    {
        var text = searchCourse?.text ?? "";
        if (string.IsNullOrWhiteSpace(text))
        {
            Fetch((0, 0));
            return;
        }
        if (!int.TryParse(LatinDigits(text.Trim()), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return;
        var found = courses.FirstOrDefault(c => c.index == number);
        if (found is null)
        {
            Pops.instance?.Pop("درس مورد نظر پیدا نشد.", Pops.PopType.Error);
            return;
        }
        _toBuild.Clear();
        PutCardsAway();
        color = 0;
        BuildCard(found);
    }

    /// <summary>Scrolls the list to the card of the course last started.</summary>
    public void GoToLastPlayedCourse()
    {
        var stored = StoredCid();
        if (string.IsNullOrEmpty(stored))
        {
            Pops.instance?.Pop("هنوز درسی را شروع نکرده اید.", Pops.PopType.Error);
            return;
        }
        if (content is not null)
        {
            foreach (var child in content.Children())
            {
                var card = child.gameObject.GetComponent<CourseObject>();
                if (card is null || !child.gameObject.activeSelf || card.course.cid != stored) continue;
                if (_lastPlayedScroll is not null) StopCoroutine(_lastPlayedScroll);
                _lastPlayedScroll = StartCoroutine(ScrollToChild(child));
                return;
            }
        }
        Pops.instance?.Pop("اخرین درس پلی شده پیدا نشد.", Pops.PopType.Error);
    }

    private IEnumerator ScrollToChild(RectTransform child)
    {
        yield return null;
        if (scrollRect is null || content is null) yield break;
        UISystem.LayoutNow();
        var scrollable = content.size.Y - scrollRect.viewport.size.Y;
        // A list no taller than its view stays at the top.
        var target = scrollable <= 0 ? 1f : 1f - Math.Clamp(MathF.Abs(child.anchoredPosition.Y) / scrollable, 0f, 1f);
        var start = scrollRect.verticalNormalizedPosition;
        const float duration = 0.35f;
        for (var t = 0f; t < duration; t += Time.deltaTime)
        {
            scrollRect.verticalNormalizedPosition = start + (target - start) * MathF.Min(t / duration, 1f);
            yield return null;
        }
        scrollRect.verticalNormalizedPosition = target;
    }

    private static string StoredCid() => PlayerPrefs.HasKey(PrefKeys.Cid) ? PlayerPrefs.GetString(PrefKeys.Cid) : "";

    /// <summary>Persian and Arabic digits as Latin ones, so a number typed either way is found.</summary>
    private static string LatinDigits(string text) => string.Create(text.Length, text, (span, source) =>
    {
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            span[i] = c is >= '۰' and <= '۹' ? (char)('0' + (c - '۰')) : c is >= '٠' and <= '٩' ? (char)('0' + (c - '٠')) : c;
        }
    });
}

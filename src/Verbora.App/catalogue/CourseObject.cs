using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>
/// One course card of the catalogue: number, length or file size, the locks, whether the course file is on the
/// device; plays the lesson and deletes its file. Downloads are in CourseObject.Download.cs.
/// </summary>
public sealed partial class CourseObject : Component
{
    public ListCourses.Course course = new();

    public Label? courseName;
    public Label? courseIndex;
    public Image? courseIndexBG;
    public Label? durationText;
    public string fetchdownloadlinkurl = "";
    public Color defaultColor = Color.white;
    public Color issueColor = Color.red;

    /// <summary>The card's background, which flickers when the catalogue brings the card into view.</summary>
    public Image? background;

    // The parts only some looks show (locks, areas, buttons) are made when first shown: CourseObject.Parts.cs.

    // Live cards, so a transfer or a hash that outlives the card that started it reaches the card showing that course now.
    private static readonly List<CourseObject> Live = new();

    protected override void Awake()
    {
        Live.RemoveAll(card => !Exists(card));
        Live.Add(this);
        RememberMadeLook();
    }

    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>The live cards showing <paramref name="cid"/>.</summary>
    internal static IEnumerable<CourseObject> CardsOf(string cid)
    {
        foreach (var card in Live.ToArray())
            if (Exists(card) && card.course.cid == cid) yield return card;
    }

    /// <summary>Sets the card up for one course: locked, level-locked, downloaded or not downloaded.</summary>
    public void SetupCourse(ListCourses.Course course)
    {
        if (course.type is ListCourses.Type.summery or ListCourses.Type.full && courseIndexBG is not null && ListCourses.instance is { } catalogue)
            courseIndexBG.color = catalogue.GetColor();
        this.course = course;
        if (courseName is not null) courseName.text = CardTexts.Title(course.index);
        if (courseIndex is not null) courseIndex.text = CardTexts.Number(course.index);

        if (course.locked)
        {
            _playButton?.gameObject.SetActive(false);
            var level = ListCourses.instance?.currentLvl ?? 0;
            if (course.index == 1 || level >= course.index)
            {
                locked?.SetActive(true);
                courseIndex?.gameObject.SetActive(false);
                if (durationText is not null) durationText.text = "";
            }
            else
            {
                gradeLock?.SetActive(true);
                gradeText?.gameObject.SetActive(true);
                if (gradeText is not null) gradeText.text = CardTexts.LevelNeeded(course.index);
            }
            return;
        }

        if (durationText is not null) durationText.text = CardTexts.Duration(course.contentDuration);
        _locked?.SetActive(false);
        playButton?.gameObject.SetActive(true);
        courseIndex?.gameObject.SetActive(true);

        if (DownloadManager.Instance?.IsDownloading(course.cid) == true)
        {
            DownloadingLook(DownloadManager.Instance.ProgressOf(course.cid));
            return;
        }
        CheckCourseFile();
    }

    /// <summary>Shows the current-course mark unless the course is locked.</summary>
    public void SetAsCurrentCourse()
    {
        if (!course.locked) currentCourse?.SetActive(true);
    }

    /// <summary>Stores the course as the current one and opens the lesson; a locked course does nothing.</summary>
    public void PlayCourse()
    {
        if (course.locked) return;
        if (_downloadingPercent is not null) _downloadingPercent.text = "Verifying";
        CredentialStore.SaveCurrentCourse(course.cid);
        SceneManager.LoadScene(SceneNames.Course);
    }

    /// <summary>The delete button: removes the course file and shows the card as not downloaded.</summary>
    public void DeleteCourse()
    {
        if (!CourseExists(course.cid)) return;
        try { DeleteCourse(course.cid); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Course file of {course.cid} could not be deleted: {e.Message}");
            return;
        }
        if (_fill is not null) _fill.fillAmount = 0;
        if (downloadingPercent is not null) downloadingPercent.text = CardTexts.Size(course.contentSize);
        downloadState?.SetActive(true);
        if (dowloadStateBG is not null) dowloadStateBG.color = defaultColor;
        _downloadedState?.SetActive(false);
        DownloadMode();
    }

    /// <summary>The not-downloaded look: download button, size, empty bar.</summary>
    public void DownloadMode()
    {
        CancelInvoke(nameof(DownloadMode));
        _deleteButton?.gameObject.SetActive(false);
        downloadButton?.gameObject.SetActive(true);
        downloadState?.SetActive(true);
        _downloadedState?.SetActive(false);
        if (_downloadedStateBG is not null) _downloadedStateBG.color = defaultColor;
        if (dowloadStateBG is not null) dowloadStateBG.color = defaultColor;
        if (_fill is not null) _fill.fillAmount = 0;
        if (downloadingPercent is not null) downloadingPercent.text = CardTexts.Size(course.contentSize);
    }

    /// <summary>
    /// Set-up's look at the course file: a wrong size deletes it unhashed; a file whose hash is already known
    /// decides at once; otherwise the card says "Verifying" while the hash is computed in the background.
    /// </summary>
    private void CheckCourseFile()
    {
        var file = GetCourseFile(course.cid);
        if (!File.Exists(file))
        {
            NotDownloadedLook();
            return;
        }
        if (!VerifyFileSize(file, course.contentSize))
        {
            if (string.IsNullOrWhiteSpace(course.hash))
            {
                // Without a hash the record cannot judge the file; keep it rather than lose a download.
                Debug.LogWarning($"Course {course.cid} has no hash; its file is kept unchecked.");
                NotDownloadedLook();
                return;
            }
            DiscardCourseFile(file);
            return;
        }
        if (string.IsNullOrWhiteSpace(course.hash))
        {
            Debug.LogWarning($"Course {course.cid} has no hash; its file is kept unchecked.");
            DownloadedLook();
            return;
        }
        if (CourseFileVerifier.Cached(file) is { } known)
        {
            ApplyVerdict(file, known);
            return;
        }

        downloadState?.SetActive(true);
        _downloadedState?.SetActive(false);
        _downloadButton?.gameObject.SetActive(false);
        _deleteButton?.gameObject.SetActive(false);
        if (downloadingPercent is not null) downloadingPercent.text = "Verifying";
        var expected = course;
        CourseFileVerifier.Hash(file, hash =>
        {
            if (!Exists(this) || !ReferenceEquals(course, expected)) return;
            if (DownloadManager.Instance?.IsDownloading(course.cid) == true) return;
            if (hash is null) NotDownloadedLook();
            else ApplyVerdict(file, hash);
        });
    }

    private void ApplyVerdict(string file, string hash)
    {
        if (SameHash(hash, course.hash)) DownloadedLook();
        else DiscardCourseFile(file);
    }

    private void DiscardCourseFile(string file)
    {
        Debug.Log("Course file was not same with on the server!");
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Course file {file} could not be deleted: {e.Message}");
        }
        NotDownloadedLook();
    }

    private void NotDownloadedLook()
    {
        downloadButton?.gameObject.SetActive(true);
        downloadState?.SetActive(true);
        _downloadedState?.SetActive(false);
        _deleteButton?.gameObject.SetActive(false);
        if (downloadingPercent is not null) downloadingPercent.text = CardTexts.Size(course.contentSize);
    }

    private void DownloadedLook()
    {
        CancelInvoke(nameof(DownloadMode));
        _downloadState?.SetActive(false);
        downloadedState?.SetActive(true);
        if (downloadedStateBG is not null && courseIndexBG is not null) downloadedStateBG.color = courseIndexBG.color;
        deleteButton?.gameObject.SetActive(true);
        _downloadButton?.gameObject.SetActive(false);
    }
}

using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>
/// Builds the parts of a card that only some looks show (the locks, the current-course tag, the download area and
/// its bar, the downloaded area, the buttons), the first time a look needs one; each is made hidden unless said.
/// A catalogue of 200 cards mostly shows a few of them per card, and every part made is heap the collector walks.
/// Every part is made hidden, the fill (shown, empty) excepted.
/// </summary>
public interface ICourseCardParts
{
    GameObject Locked(CourseObject card);
    GameObject GradeLock(CourseObject card, out Label text);
    GameObject Current(CourseObject card);
    GameObject DownloadArea(CourseObject card, out Image background, out Label percent);

    /// <summary>The bar's fill inside the download area (shown, empty).</summary>
    Image Fill(CourseObject card);
    GameObject Downloaded(CourseObject card, out Image background);
    Button Download(CourseObject card);
    Button Delete(CourseObject card);

    Button Play(CourseObject card);
}

/// <summary>The card's parts, made on first use by <see cref="parts"/>; without a maker a part is whatever was set.</summary>
public sealed partial class CourseObject
{
    /// <summary>Makes the parts a look needs; set by the card's template.</summary>
    public ICourseCardParts? parts;

    private GameObject? _locked, _gradeLock, _currentCourse, _downloadState, _downloadedState;
    private Label? _gradeText, _downloadingPercent;
    private Image? _downloadStateBG, _downloadedStateBG, _fill;
    private Button? _downloadButton, _deleteButton, _playButton;

    // Reading a part makes it; the looks below hide parts through the fields, so hiding never makes one.
    public GameObject? locked { get => _locked ??= Made(parts?.Locked(this)); set => _locked = value; }

    public GameObject? gradeLock { get { MakeGradeLock(); return _gradeLock; } set => _gradeLock = value; }
    public Label? gradeText { get { MakeGradeLock(); return _gradeText; } set => _gradeText = value; }

    public GameObject? currentCourse { get => _currentCourse ??= Made(parts?.Current(this)); set => _currentCourse = value; }

    public GameObject? downloadState { get { MakeDownloadArea(); return _downloadState; } set => _downloadState = value; }
    public Image? dowloadStateBG { get { MakeDownloadArea(); return _downloadStateBG; } set => _downloadStateBG = value; }
    public Label? downloadingPercent { get { MakeDownloadArea(); return _downloadingPercent; } set => _downloadingPercent = value; }

    public Image? progressDownloadingFillImage
    {
        get
        {
            if (_fill is null && parts is not null)
            {
                MakeDownloadArea();
                _fill = parts.Fill(this);
                RememberFill(_fill);
            }
            return _fill;
        }
        set => _fill = value;
    }

    public GameObject? downloadedState
    {
        get
        {
            if (_downloadedState is null && parts is not null)
            {
                _downloadedState = Made(parts.Downloaded(this, out var background));
                _downloadedStateBG = background;
                RememberColor(background);
            }
            return _downloadedState;
        }
        set => _downloadedState = value;
    }

    public Image? downloadedStateBG { get { _ = downloadedState; return _downloadedStateBG; } set => _downloadedStateBG = value; }

    public Button? downloadButton { get => _downloadButton ??= MadeButton(parts?.Download(this)); set => _downloadButton = value; }
    public Button? deleteButton { get => _deleteButton ??= MadeButton(parts?.Delete(this)); set => _deleteButton = value; }

    /// <summary>Starts the lesson; hidden on a locked card, where it would do nothing.</summary>
    public Button? playButton { get => _playButton ??= MadeButton(parts?.Play(this)); set => _playButton = value; }

    private void MakeGradeLock()
    {
        if (_gradeLock is not null || parts is null) return;
        _gradeLock = Made(parts.GradeLock(this, out var text));
        _gradeText = text;
        RememberPart(text.gameObject);
        RememberText(text);
    }

    private void MakeDownloadArea()
    {
        if (_downloadState is not null || parts is null) return;
        _downloadState = Made(parts.DownloadArea(this, out var background, out var percent));
        _downloadStateBG = background;
        _downloadingPercent = percent;
        RememberColor(background);
        RememberText(percent);
    }

    private GameObject? Made(GameObject? part)
    {
        if (part is not null) RememberPart(part);
        return part;
    }

    private Button? MadeButton(Button? button)
    {
        if (button is not null) RememberPart(button.gameObject);
        return button;
    }
}

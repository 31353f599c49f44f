using System.Globalization;
using System.Numerics;
using Verbora.App.Home;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Lesson;

/// <summary>
/// Turns touches (the mouse on a desktop) on the lesson screen into player actions: a horizontal drag seeks, a vertical
/// drag changes the volume on the right half and the brightness on the left, a held press plays at double speed on the
/// right and rewinds in steps on the left, a single tap in the middle pauses or resumes. Also keeps the progress
/// slider in step and serves the slider, the speed, jump and dash controls. Touches that start on a control are the
/// control's. The desktop keys people expect are here too: space, left/right 5 s, up/down volume.
/// </summary>
public sealed partial class VideoGestureController : Component
{
    public enum Mode { None = 0, Seek = 1, Volume = 2, Brightness = 3 }

    /// <summary>Milliseconds of video per pixel of horizontal drag: about a minute and a half across a 960-pixel window.</summary>
    public float seekSpeed = 100f;
    public float volumeSpeed = 0.003f;
    public float brightnessSpeed = 0.003f;
    public float doubleTapThreshold = 0.25f;
    public float time_to_wait_double_speed = 0.4f;
    public float doubleForwardSpeed = 2f;
    /// <summary>Milliseconds taken off at each rewind step: with <see cref="rewindInterval"/>, about 6 s of video a second.</summary>
    public float rewindStep = 500f;
    public float rewindInterval = 0.08f;
    /// <summary>Volume change of one up/down key press.</summary>
    public float volumeKeyStep = 0.1f;

    public IVideoPlayer? mediaPlayer;
    public Slider? progressSlider;
    public Image? brightnessOverlay;
    public RectTransform? parent;
    public GameObject? brightness;
    public Slider? brightness_slider;
    public Label? brightness_percent;
    public GameObject? volume;
    public Slider? volume_slider;
    public Label? volume_percent;
    public GameObject? pause;
    public GameObject? resume;
    public Template? forward;
    public Template? backward;
    public GameObject? doubleForward;
    public GameObject? doubleBackward;
    public Label? playbackSpeedUI;

    public Vector2 startPos, lastPos;
    public bool isDragging;
    public bool isCustom;
    public float lastTapTime;
    public bool isDoubleSpeedActive;
    public Mode mode = Mode.None;
    public float lastDash;
    public int dashF, dashB;

    private Coroutine? _hold, _rewind;
    private readonly List<Coroutine> _tapWaits = new();
    private bool _gestureOnControl;
    private float _rateBeforeDoubleSpeed = 1f;

    /// <summary>The player: the one set here, else the lesson player's.</summary>
    public IVideoPlayer? player => mediaPlayer ?? CourseVideoPlayer.instance?.player;

    private bool CanPlay => player is { canPlay: true, hasFirstFrame: true };

    protected override void Start()
    {
        if (brightnessOverlay is not null) SetAlpha(brightnessOverlay, 0f);
    }

    protected override void Update()
    {
        var p = player;
        if (CanPlay && !isCustom && progressSlider is not null)
        {
            progressSlider.maxValue = Math.Max(1, p!.durationMs);
            progressSlider.SetValueWithoutNotify(p.timeMs);
        }
        if (Input.touchCount > 0) HandleTouch(Input.GetTouch(0));
        HandleKeys();
        KeepMiddleIconTrue(p);
        if (p is { isPlaying: true } && playbackSpeedUI is not null)
            playbackSpeedUI.text = p.rate.ToString("0.##", CultureInfo.InvariantCulture) + "×";
        if (Time.time - lastDash > 3f) dashF = dashB = 0;
    }

    // The middle signs follow the player whatever changed it. The pause sign shown after a resume must not outlive
    // the playing: a jump to the end (or the end itself) within that second leaves a stopped video, which the play
    // sign describes. The play sign a tap pause left goes once the video plays again another way (the bottom
    // button, the progress slider let go), or it would sit over the playing picture for good.
    private void KeepMiddleIconTrue(IVideoPlayer? p)
    {
        var holder = (pause ?? resume)?.transform.parent?.gameObject;
        if (holder is { activeSelf: false }) return;
        if (p is { isPlaying: true })
        {
            if (resume is { activeSelf: true }) holder?.SetActive(false);
            return;
        }
        if (pause is not { activeSelf: true }) return;
        pause.SetActive(false);
        resume?.SetActive(true);
    }

    private void HandleTouch(Touch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                _gestureOnControl = StartsOnControl(touch.position);
                if (!_gestureOnControl) BeginGesture(touch.position);
                break;
            case TouchPhase.Moved:
                if (isDragging && !_gestureOnControl) UpdateGesture(touch.position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!_gestureOnControl) EndGesture();
                _gestureOnControl = false;
                break;
        }
    }

    // A press on a button or slider belongs to it, not to the video under it.
    private static bool StartsOnControl(Vector2 position)
    {
        foreach (var hit in EventSystem.current.RaycastAll(position))
            if (hit.gameObject?.GetComponentInParent<Selectable>() is { interactable: true }) return true;
        return false;
    }

    private void HandleKeys()
    {
        if (!CanPlay) return;
        if (Input.GetKeyDown(KeyCode.Space)) TogglePlayback(showIcons: true);
        if (Input.GetKeyDown(KeyCode.RightArrow)) SeekTo(player!.timeMs + 5000);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) SeekTo(player!.timeMs - 5000);
        if (Input.GetKeyDown(KeyCode.UpArrow)) ChangeVolume(volumeKeyStep);
        if (Input.GetKeyDown(KeyCode.DownArrow)) ChangeVolume(-volumeKeyStep);
    }

    public void BeginGesture(Vector2 p)
    {
        startPos = lastPos = p;
        isDragging = true;
        mode = Mode.None;
        TapCheck(p);
        if (_hold is not null) StopCoroutine(_hold);
        _hold = StartCoroutine(Hold(p));
    }

    public void UpdateGesture(Vector2 p)
    {
        DetectMode(p - startPos);
        ApplyMovement(p - lastPos);
        lastPos = p;
    }

    private void DetectMode(Vector2 total)
    {
        if (isDoubleSpeedActive || mode != Mode.None) return;
        if (MathF.Abs(total.X) < 20 && MathF.Abs(total.Y) < 20) return;
        mode = MathF.Abs(total.X) > MathF.Abs(total.Y) ? Mode.Seek
            : startPos.X < Screen.width * 0.5f ? Mode.Brightness : Mode.Volume;
        // A drag is no tap: a quick drag from the middle must not pause the video when the finger lifts.
        CancelTapWaits();
    }

    private void ApplyMovement(Vector2 d)
    {
        if (isDoubleSpeedActive) return;
        switch (mode)
        {
            case Mode.Seek:
                if (CanPlay) SeekTo(player!.timeMs + (long)(seekSpeed * d.X));
                break;
            case Mode.Volume: ChangeVolume(volumeSpeed * d.Y); break;
            case Mode.Brightness: ChangeBrightness(d.Y); break;
        }
    }

    public void EndGesture()
    {
        isDragging = false;
        StopDoubleSpeed();
        if (brightness is not null) Invoke(() => brightness.SetActive(false), 0.5f);
        if (volume is not null) Invoke(() => volume.SetActive(false), 0.5f);
        mode = Mode.None;
    }

    /// <summary>Seeks inside the video: 0 .. its duration when known.</summary>
    private void SeekTo(long ms)
    {
        var p = player;
        if (p is not { canPlay: true }) return;
        var target = Math.Max(0, ms);
        if (p.durationMs > 0) target = Math.Min(target, p.durationMs);
        p.Seek(target);
    }

    private void ChangeVolume(float delta)
    {
        var p = player;
        if (p is null) return;
        var v = Math.Clamp(p.volume + delta, 0f, 1f);
        p.volume = v;
        volume?.SetActive(true);
        volume_slider?.SetValueWithoutNotify(v);
        if (volume_percent is not null) volume_percent.text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture);
    }

    private void ChangeBrightness(float dy)
    {
        if (brightnessOverlay is null) return;
        var opacity = Math.Clamp(brightnessOverlay.color.a - brightnessSpeed * dy, 0f, 1f);
        SetAlpha(brightnessOverlay, opacity);
        brightness?.SetActive(true);
        var shown = 1f - opacity;
        brightness_slider?.SetValueWithoutNotify(shown);
        if (brightness_percent is not null) brightness_percent.text = string.Format(CultureInfo.InvariantCulture, "{0:0}%", MathF.Round(shown * 100));
    }

    private static void SetAlpha(Image image, float a)
    {
        var c = image.color;
        c.a = a;
        image.color = c;
    }
}

/*
 * Runs a feed card's video playback, its seek slider and the per-frame refresh shared with voice
 * cards. Init stores the details and, for a video, wires the slider and opens the medium paused;
 * until then Update returns at once. From there data flows two ways: Update copies the player's
 * clock into the label and slider, while slider events end in SeekVideoToSliderValue, which moves
 * the player. The isVideoSliderDragging flag decides which side owns the slider at a given moment.
 */
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.App.Feed.Motivation;

namespace Verbora.App.Feed;

/// <summary>
/// One feed card. A video card shows the first picture of its video, plays and pauses it, shows its clock and a seek
/// slider, and can ask for the full-screen panel; a voice card fetches its clip, plays or stops it with a slider and
/// a clock (MotivationItem.Voice.cs). Saving the medium to the gallery is in MotivationItem.Download.cs.
/// Starting any card first stops every other one (<see cref="Motivation.StopAll"/>).
/// </summary>
public sealed partial class MotivationItem : Component
{
    public MotivationItemDetails? details;

    public Label? header;
    public Label? date;
    public Label? timer;
    public Sprite? resume;
    public Sprite? pause;

    // ---- Video ----
    public IVideoPlayer? videoPlayer;
    public VideoView? videoView;
    public Image? playVideo;
    public GameObject? playButton;
    public bool enableVideoSeekSlider;
    public Slider? videoSeekSlider;
    /// <summary>
    /// While true, Update leaves the slider's value alone and value changes do not seek; the
    /// release does the seek.
    /// </summary>
    public bool isVideoSliderDragging;
    /// <summary>
    /// Set on the first attempt, even when no slider is assigned, so the listeners and triggers are
    /// added at most once per card.
    /// </summary>
    public bool videoSeekSliderConfigured;

    /// <summary>Seconds after playback starts before the large play button hides.</summary>
    public const float PlayButtonHideDelay = 0.5f;

    public void Init(MotivationItemDetails itemDetails)
    {
        details = itemDetails;
        if (details.type != MotivationItemType.Video) return;
        ConfigureVideoSeekSlider();
        LoadVideoThumbnail();
    }

    /// <summary>Opens the video paused, so the card shows its first picture.</summary>
    public void LoadVideoThumbnail()
    {
        if (details is null || string.IsNullOrEmpty(details.source)) return;
        if (!MediaAddress.IsPlayable(details.source))
        {
            Debug.LogWarning($"Feed video not opened: '{details.source}' is not an http(s) address.");
            return;
        }
        // A card initialised again keeps its player, so OnDestroy has a single player to release.
        videoPlayer ??= VideoSystem.CreatePlayer();
        if (videoView is not null) videoView.player = videoPlayer;
        videoPlayer.Open(details.source, autoStart: false);
    }

    public void PlayOrPauseVideo()
    {
        if (videoPlayer is null) return;
        if (!videoPlayer.isPlaying)
        {
            // Comes before Play, so a stop that reaches this card as well cannot pause what was
            // just started.
            Motivation.instance?.StopAll();
            videoPlayer.Play();
            if (playVideo is not null) playVideo.sprite = pause;
            // Dropping a pending hide first restarts the delay and leaves at most one hide
            // waiting.
            CancelInvoke(nameof(deactiveButton));
            Invoke(nameof(deactiveButton), PlayButtonHideDelay);
            return;
        }
        StopVideo();
        // The music resumes only on this press; StopVideo leaves it alone because hiding the card
        // and going full screen call it too.
        MusicHandOver.ResumeWhenOn();
    }

    /// <summary>
    /// Runs from the delayed Invoke, so it checks again that the video still plays; if playback
    /// ended meanwhile, the button stays visible.
    /// </summary>
    private void deactiveButton()
    {
        if (videoPlayer is { isPlaying: true }) playButton?.SetActive(false);
    }

    public void StopVideo()
    {
        videoPlayer?.Pause();
        if (playVideo is not null) playVideo.sprite = resume;
        CancelInvoke(nameof(deactiveButton));
        playButton?.SetActive(true);
    }

    public void PlayInFullscreenMode()
    {
        StopVideo();
        if (details is not null) Motivation.instance?.PlayInFullscreen(details);
    }

    // ---- Seek slider ----

    private void ConfigureVideoSeekSlider()
    {
        if (videoSeekSliderConfigured) return;
        videoSeekSliderConfigured = true;
        if (videoSeekSlider is null)
        {
            if (enableVideoSeekSlider) Debug.LogWarning("Video seek slider is enabled but no Slider reference is assigned.");
            return;
        }
        videoSeekSlider.minValue = 0;
        videoSeekSlider.wholeNumbers = false;
        videoSeekSlider.gameObject.SetActive(enableVideoSeekSlider);
        videoSeekSlider.onValueChanged.AddListener(OnVideoSeekSliderValueChanged);
        var trigger = videoSeekSlider.gameObject.GetComponent<EventTrigger>() ?? videoSeekSlider.gameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => OnVideoSeekSliderPointerDown());
        trigger.Add(EventTriggerType.PointerUp, _ => OnVideoSeekSliderPointerUp());
    }

    public void SetVideoSeekSliderEnabled(bool enabled)
    {
        // Set before configuring, since a first configuration reads it for the slider's
        // visibility; the SetActive below covers a slider configured earlier.
        enableVideoSeekSlider = enabled;
        ConfigureVideoSeekSlider();
        videoSeekSlider?.gameObject.SetActive(enabled);
    }

    public void ToggleVideoSeekSlider() => SetVideoSeekSliderEnabled(!enableVideoSeekSlider);

    public void OnVideoSeekSliderPointerDown() => isVideoSliderDragging = true;

    public void OnVideoSeekSliderPointerUp()
    {
        if (!isVideoSliderDragging) return;
        isVideoSliderDragging = false;
        SeekVideoToSliderValue();
    }

    private void OnVideoSeekSliderValueChanged(float value)
    {
        // A change with no pointer held seeks at once; during a drag the player is left alone
        // until the release.
        if (!isVideoSliderDragging) SeekVideoToSliderValue();
    }

    private void SeekVideoToSliderValue()
    {
        if (!enableVideoSeekSlider || videoSeekSlider is null || videoPlayer is not { canPlay: true }) return;
        var duration = videoPlayer.durationMs;
        if (duration <= 0) return;
        // The slider counts seconds and the player milliseconds: 12.5 on a 60000 ms video seeks to
        // 12500, and 75 is clamped to 60000.
        var target = Math.Clamp((long)(videoSeekSlider.value * 1000.0), 0, duration);
        videoPlayer.Seek(target);
    }

    // ---- Every frame ----

    protected override void Update()
    {
        if (details is null) return;
        if (details.type == MotivationItemType.Voice)
        {
            UpdateVoice();
            return;
        }
        if (videoPlayer is not { canPlay: true }) return;
        var duration = videoPlayer.durationMs;
        if (duration <= 0) return;
        var position = videoPlayer.timeMs;
        // The total comes first, then the position, both cut to whole seconds: 65900 ms at 3200 ms
        // reads "01:05 - 00:03".
        if (timer is not null) timer.text = SecondsToSmartClock((int)(duration / 1000)) + " - " + SecondsToSmartClock((int)(position / 1000));
        if (!enableVideoSeekSlider || videoSeekSlider is null) return;
        var seconds = duration / 1000f;
        // The tolerance is relative, about 0.0001 s for a 100 s video, so float noise does not
        // rewrite the maximum on each frame.
        if (MathF.Abs(videoSeekSlider.maxValue - seconds) > 1e-6f * MathF.Max(videoSeekSlider.maxValue, seconds))
            videoSeekSlider.maxValue = seconds;
        // A plain assignment would raise onValueChanged, and the listener would then seek the
        // player to its own position during playback.
        if (!isVideoSliderDragging) videoSeekSlider.SetValueWithoutNotify(Math.Clamp(position / 1000f, 0, seconds));
    }

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from an hour on (hours beyond 99 take more digits).</summary>
    public static string SecondsToSmartClock(int totalSeconds)
    {
        // Minutes are taken within the hour: 3725 leaves 125 after % 3600, giving 2 minutes, and
        // with 5 seconds the result is "01:02:05".
        var minutes = totalSeconds % 3600 / 60;
        var seconds = totalSeconds % 60;
        if (totalSeconds < 3600) return $"{minutes:D2}:{seconds:D2}";
        return $"{totalSeconds / 3600:D2}:{minutes:D2}:{seconds:D2}";
    }

    protected override void OnDisable()
    {
        // A hidden card plays nothing on.
        if (videoPlayer is { isPlaying: true }) StopVideo();
        // Also clears the stored request, so the next press starts a new fetch instead of being
        // taken for a stop.
        CancelVoiceFetch();
    }

    protected override void OnDestroy()
    {
        videoSeekSlider?.onValueChanged.RemoveListener(OnVideoSeekSliderValueChanged);
        AbortDownload();
        CancelVoiceFetch();
        // Follows the cancel, so no fetch can store another clip after the release; likewise the
        // view lets go of the player before it is released.
        ReleaseVoiceClip();
        if (videoView is not null) videoView.player = null;
        VideoSystem.Release(videoPlayer);
        videoPlayer = null;
    }
}

/*
 * Turns presses, taps and button calls on the lesson screen into changes of the player's rate,
 * position and play state. Hold times a press and then starts either a faster rate or the Rewind
 * loop, and StopDoubleSpeed undoes whichever is running. TapCheck gives a tap a delayed
 * SingleTapWait, which a quick second tap or a started hold cancels through CancelTapWaits. The
 * coroutines share isDragging and isDoubleSpeedActive and read them again each time they wake.
 */
using System.Collections;
using System.Numerics;
using Verbora.App.Home;
using Verbora.Engine;

namespace Verbora.App.Lesson;

/// <summary>The held press, step rewind, taps and the lesson screen's buttons of <see cref="VideoGestureController"/>.</summary>
public sealed partial class VideoGestureController
{
    /// <summary>
    /// Runs once a frame until the press ends or becomes another gesture. It goes on looping after
    /// double speed starts, and leaving it does not restore the rate; only StopDoubleSpeed does
    /// that.
    /// </summary>
    private IEnumerator Hold(Vector2 p)
    {
        var held = 0f;
        var left = p.X < Screen.width * 0.5f;
        while (true)
        {
            if (!isDragging || mode != Mode.None) yield break;
            held += Time.deltaTime;
            if (held >= time_to_wait_double_speed && !isDoubleSpeedActive)
            {
                isDoubleSpeedActive = true;
                // A tap made just before this press may still be waiting, and could toggle
                // playback if the hold ended before its half second was up.
                CancelTapWaits();
                if (left)
                {
                    _rewind = StartCoroutine(Rewind());
                    doubleBackward?.SetActive(true);
                }
                else if (player is { } pl)
                {
                    // Saved before the rate is overwritten, because StopDoubleSpeed puts this
                    // value back.
                    _rateBeforeDoubleSpeed = pl.rate;
                    pl.rate = doubleForwardSpeed;
                    doubleForward?.SetActive(true);
                }
            }
            yield return null;
        }
    }

    private IEnumerator Rewind()
    {
        while (isDoubleSpeedActive)
        {
            // A step is skipped while the player cannot play, but the loop stays alive and tries
            // again after the interval.
            if (CanPlay) SeekTo(player!.timeMs - (long)rewindStep);
            yield return new WaitForSeconds(rewindInterval);
        }
    }

    /// <summary>Ends double speed or step rewind; the rate goes back to the one the learner had chosen.</summary>
    public void StopDoubleSpeed()
    {
        if (!isDoubleSpeedActive) return;
        // Rewinding leaves the rate alone and saves none, so restoring it then could bring back a
        // value from an earlier hold.
        var wasRewinding = _rewind is not null;
        isDoubleSpeedActive = false;
        if (!wasRewinding && player is { } p) p.rate = _rateBeforeDoubleSpeed;
        doubleForward?.SetActive(false);
        doubleBackward?.SetActive(false);
        if (_rewind is not null) { StopCoroutine(_rewind); _rewind = null; }
    }

    private void TapCheck(Vector2 p)
    {
        if (p.Y < Screen.height * 0.25f) return;
        if (Time.time - lastTapTime < doubleTapThreshold)
        {
            CancelTapWaits();
            // Clearing the time makes a quick third tap start a new single tap instead of pairing
            // with the second.
            lastTapTime = 0;
            return;
        }
        lastTapTime = Time.time;
        _tapWaits.Add(StartCoroutine(SingleTapWait(p)));
    }

    private void CancelTapWaits()
    {
        foreach (var wait in _tapWaits) StopCoroutine(wait);
        _tapWaits.Clear();
    }

    private IEnumerator SingleTapWait(Vector2 p)
    {
        yield return new WaitForSeconds(0.5f);
        if (!isDragging && !isDoubleSpeedActive) SingleTap(p);
    }

    /// <summary>Whether a point is in the middle zone, where a tap pauses or resumes (whole-number divisions of the pixel size).</summary>
    public static bool InMiddleZone(Vector2 p, int width, int height) =>
        p.X >= width / 4 && p.X <= width / 4 * 3 && p.Y >= height / 3 && p.Y <= height / 4 * 3;

    private void SingleTap(Vector2 p)
    {
        // On a 1080 by 1920 screen the zone runs from 270 to 810 across and from 640 to 1440 in Y,
        // edges included.
        if (!CanPlay || !InMiddleZone(p, Screen.width, Screen.height)) return;
        Haptics.Vibrate(50);
        TogglePlayback(showIcons: true);
    }

    private void TogglePlayback(bool showIcons)
    {
        var p = player!;
        var holder = pause?.transform.parent?.gameObject;
        if (p.isPlaying)
        {
            p.Pause();
            if (!showIcons) return;
            holder?.SetActive(true);
            pause?.SetActive(false);
            resume?.SetActive(true);
        }
        else
        {
            p.Play();
            if (!showIcons) return;
            holder?.SetActive(true);
            resume?.SetActive(false);
            pause?.SetActive(true);
            // Playback may have been paused again within that second; the icons then stay, so that
            // the resume icon remains visible.
            if (holder is not null) Invoke(() => { if (!player!.isPlaying) return; holder.SetActive(false); }, 1f);
        }
    }

    public void OnProgressBarPushed()
    {
        Haptics.Vibrate(50);
        isCustom = true;
        player?.Pause();
    }

    public void OnProgressBarReleased()
    {
        // The slider's value is taken as milliseconds, and the seek is made before playback
        // resumes.
        if (progressSlider is not null) SeekTo((long)progressSlider.value);
        isCustom = false;
        player?.Play();
    }

    public void IncreasePlayBack()
    {
        if (!CanPlay) return;
        var p = player!;
        // The limit is tested before the step: 2.75 still rises to 3, and the next press only
        // vibrates.
        if (p.rate >= 3f) { Haptics.Vibrate(); return; }
        Haptics.Vibrate(50);
        p.rate += 0.25f;
    }

    public void DecreasePlayBack()
    {
        if (!CanPlay) return;
        var p = player!;
        if (p.rate <= 0.25f) { Haptics.Vibrate(); return; }
        Haptics.Vibrate(50);
        p.rate -= 0.25f;
    }

    public void JumpForward()
    {
        Haptics.Vibrate(50);
        if (player is null) return;
        SeekTo(player.timeMs + 30000);
        player.Play();
    }

    public void JumpBackward()
    {
        Haptics.Vibrate(50);
        if (player is null) return;
        SeekTo(player.timeMs - 10000);
        player.Play();
    }

    public void DashForward()
    {
        lastDash = Time.time;
        dashB = 0;
        // Repeated dashes one way count up as 10s, 20s, 30s, while a dash the other way resets
        // this count. Only the label is handled here, not the seek.
        ShowDash(forward, 10 * dashF + 10);
        dashF++;
    }

    public void DashBackward()
    {
        lastDash = Time.time;
        dashF = 0;
        ShowDash(backward, 10 * dashB + 10);
        dashB++;
    }

    /// <summary>Texts of the dash labels shown, newest last (tests read them).</summary>
    public List<string> shownDashes { get; } = new();

    private void ShowDash(Template? template, int seconds)
    {
        var text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        shownDashes.Add(text);
        if (template is null || parent is null) return;
        var label = Instantiate(template, parent);
        if (label.GetComponentInChildren<Engine.UI.Label>() is { } l) l.text = text;
        Destroy(label, 2f);
    }
}

/*
 * Steps individual animation components on a headless host and compares what they show at chosen
 * moments of game time. The constructor builds one canvas with a Runner on it, and Make attaches
 * the component under test to a child of that canvas. Time zero is _start, set by Run or by the
 * test itself just before the animation begins, and At then steps frames until the given number of
 * seconds has passed. The clock only moves forward, so the times given to At must rise within a
 * test.
 */
using System.Collections;
using System.Numerics;
using Verbora.App.Desktop;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;
using Verbora.Engine;

namespace Verbora.App.Tests.Home;

/// <summary>The animation components on a bare canvas, stepped on the manual clock.</summary>
public sealed class AnimatedIndicatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _canvas;
    private readonly Runner _runner;
    /// <summary>
    /// Zero point for At. Run sets it; a test whose component starts its own animation must set it
    /// by hand first, or At counts from the wrong moment.
    /// </summary>
    private float _start;

    /// <summary>Runs routines as a screen's component would.</summary>
    private sealed class Runner : Component;

    public AnimatedIndicatorTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _runner = _canvas.AddComponent<Runner>();
        _host.Step();
    }

    /// <summary>
    /// Services is static, so the reset keeps the recording vibrator of the haptic test from
    /// leaking into later tests.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Services.Reset();
    }

    /// <summary>
    /// The time is read before the coroutine starts, so a delay inside the routine and the seconds
    /// given to At count from the same instant.
    /// </summary>
    private Coroutine Run(IEnumerator routine)
    {
        _start = Time.time;
        return _runner.StartCoroutine(routine);
    }

    /// <summary>Steps until <paramref name="seconds"/> have passed since the last <see cref="Run"/>.</summary>
    private void At(float seconds)
    {
        while (Time.time < _start + seconds - 1e-4f) _host.Step();
    }

    /// <summary>
    /// The callback runs before T is attached, so sibling components and transform values are
    /// already in place when T arrives.
    /// </summary>
    private T Make<T>(Action<GameObject>? before = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name, _canvas.transform);
        before?.Invoke(go);
        return go.AddComponent<T>();
    }

    [Theory]
    // routine, value before, slider maximum, target, after the 0.5 s delay, half-way, at the end
    [InlineData("fill", 0.7f, 1f, 0.8f, 0f, 0.4f, 0.8f)]
    [InlineData("fill", 0.7f, 1f, 0f, 0.7f, 0.7f, 0.7f)]          // nothing to fill: untouched
    [InlineData("backfill", 0.6f, 1f, 0.9f, 0.6f, 0.75f, 0.9f)]
    [InlineData("backfill", 0.6f, 1f, 0.4f, 0.6f, 0.6f, 0.6f)]    // never fills back down
    [InlineData("slider", 0.5f, 1f, 0.6f, 0.051f, 0.3255f, 0.6f)]
    [InlineData("slider", 0.5f, 2f, 0.04f, 0.1f, 0.1f, 0.1f)]     // below the floor: a twentieth of the maximum at once
    [InlineData("reverse", 0.8f, 1f, 0.3f, 0.8f, 0.55f, 0.3f)]
    [InlineData("reverse", 0.8f, 1f, 0.04f, 0.05f, 0.05f, 0.05f)]
    public void Bars_wait_their_delay_then_move_linearly_to_the_exact_target(
        string routine, float before, float maximum, float target, float afterDelay, float halfway, float end)
    {
        var bar = Make<ProgressBarUtility>(go =>
        {
            if (routine is "fill" or "backfill") go.AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillAmount = before; });
            else go.AddComponent<Slider>(s => { s.maxValue = maximum; s.value = before; });
        });
        // Fetching through a delegate lets the same assertions serve fills and sliders, and reads
        // the current value at each check.
        Func<float> value = routine is "fill" or "backfill" ? () => bar.GetComponent<Image>()!.fillAmount : () => bar.GetComponent<Slider>()!.value;
        Run(routine switch
        {
            "fill" => bar.AnimateImageFill(target, 1f, 0.5f),
            "backfill" => bar.AnimateImageBackFill(target, 1f, 0.5f),
            "slider" => bar.AnimateSlider(target, 1f, 0.5f),
            _ => bar.AnimateReverseSlider(target, 1f, 0.5f),
        });

        // With a 0.5 s delay and a 1 s duration, 0.45 is still waiting, 1.0 is half-way and 1.55
        // is just past the end. For the slider row the movement runs from 0.051 to 0.6, so
        // half-way is 0.051 + 0.549 / 2 = 0.3255.
        At(0.45f);
        Assert.Equal(before, value(), 1e-5f);
        At(0.5f);
        Assert.Equal(afterDelay, value(), 1e-5f);
        At(1f);
        Assert.Equal(halfway, value(), 0.02f);   // one frame of movement either way
        At(1.55f);
        Assert.Equal(end, value(), 1e-6f);
    }

    [Theory]
    [InlineData(6, -1)]   // up: 5 drops away below, 6 falls in from above
    [InlineData(4, 1)]    // down: 5 rises away, 4 comes up from below
    public void SetValue_slides_the_old_number_out_and_the_new_one_in_and_rests_where_it_started(int newValue, int direction)
    {
        var label = Make<Label>(go => go.transform.anchoredPosition = new Vector2(100, 200));
        var number = label.gameObject.AddComponent<AnimatedNumberText>();
        var rest = new Vector2(100, 200);
        // SetValue starts the slide itself, without Run, so the zero point is taken here. Its
        // second argument is the old number, which is shown first.
        _start = Time.time;
        number.SetValue(newValue, 5);

        Assert.Equal("5", label.text);
        // Each half of the slide lasts 0.25 s and covers 40 units. At 0.125 s the old number is 20
        // units out and half faded; at 0.375 s the new one is 20 units short of rest on the
        // opposite side. Going up to 6, that is Y 180 and then 220.
        At(0.125f);
        Assert.Equal("5", label.text);
        Assert.Equal(200 + direction * 20, label.transform.anchoredPosition.Y, 3f);   // one frame moves 2.7
        Assert.Equal(0.5f, label.color.a, 0.07f);
        At(0.375f);
        Assert.Equal(newValue.ToString(), label.text);
        Assert.Equal(200 - direction * 20, label.transform.anchoredPosition.Y, 3f);
        Assert.Equal(0.5f, label.color.a, 0.07f);
        At(0.55f);
        Assert.Equal(rest, label.transform.anchoredPosition);
        Assert.Equal(1f, label.color.a);
        // After the slide currentValue still holds 5, the old number, although the label shows the
        // new one.
        Assert.Equal(5, number.currentValue);
    }

    [Fact]
    public void SetValue_with_equal_numbers_changes_nothing()
    {
        var label = Make<Label>(go => go.transform.anchoredPosition = new Vector2(100, 200));
        label.text = "5";
        var number = label.gameObject.AddComponent<AnimatedNumberText>();
        number.SetValue(5, 5);
        // A slide would still be running at 0.3 s, so an unwanted one would show in the position
        // and the alpha.
        _host.Wait(0.3f);
        Assert.Equal("5", label.text);
        Assert.Equal(new Vector2(100, 200), label.transform.anchoredPosition);
        Assert.Equal(1f, label.color.a);
    }

    [Fact]
    public void A_flicker_of_three_repeats_lasting_one_second_takes_three_seconds_and_ends_on_the_starting_colour()
    {
        var image = Make<Image>();
        var start = new Color(0.2f, 0.4f, 0.6f);
        image.color = start;
        var flicker = Run(ImageFlicker.FlickerImage(image, Color.red, 1f, 3));

        // One repeat goes to red and back in a second. A quarter in, red is midway between 0.2 and
        // 1, which is 0.6; at half a second the colour is fully red, so green is 0.
        At(0.25f);
        Assert.Equal(0.6f, image.color.r, 0.03f);
        At(0.5f);
        Assert.Equal(0f, image.color.g, 0.03f);
        At(2.9f);
        Assert.False(flicker.isDone);
        At(3.05f);
        Assert.True(flicker.isDone);
        Assert.Equal(start, image.color);
    }

    [Fact]
    public void UIImageAnimator_plays_four_frames_at_15_fps_once_and_stops_on_the_fourth()
    {
        // Four separate sprite objects are needed because the checks compare references, not
        // pixels.
        var frames = Enumerable.Range(0, 4).Select(_ => Sprite.Whole(new Texture2D(1, 1))).ToList();
        var animator = Make<UIImageAnimator>(go => go.AddComponent<Image>());
        animator.frames = frames;
        animator.fps = 15;
        _start = Time.time;
        animator.Run();
        var image = animator.GetComponent<Image>()!;
        Assert.Same(frames[0], image.sprite);

        // At 15 fps a frame lasts about 0.067 s, so the fourth is due at 0.2 s: 0.15 falls before
        // it and 0.25 after. The check at 1.5 s would catch a loop back to the start.
        At(0.15f);
        Assert.NotSame(frames[3], image.sprite);
        Assert.False(animator.stop);
        At(0.25f);
        Assert.Same(frames[3], image.sprite);
        Assert.True(animator.stop);
        At(1.5f);
        Assert.Same(frames[3], image.sprite);
        Assert.Equal(3, animator.index);
    }

    [Fact]
    public void The_alpha_pulse_starts_after_its_delay_and_turns_back_at_each_end()
    {
        var yoyo = Make<CanvasGroupAlphaYoyo>(go => go.AddComponent<CanvasGroup>());
        // Fields as a scene sets them, then enabled afresh so the start waits the new delay.
        yoyo.gameObject.SetActive(false);
        yoyo.minAlpha = 0.2f;
        yoyo.maxAlpha = 0.8f;
        yoyo.alpha = 0.9f;
        yoyo.delay = 0.5f;
        // Time zero is taken right before the object is enabled again, since that is when the
        // delay begins.
        _start = Time.time;
        yoyo.gameObject.SetActive(true);
        var group = yoyo.GetComponent<CanvasGroup>()!;

        // The group keeps its full alpha during the delay rather than dropping to the minimum. The
        // rise from 0.2 to 0.8 then runs from 0.5 s to 1.5 s, and the way back ends at 2.5 s, so
        // both 1 s and 2 s pass the middle, 0.5.
        At(0.45f);
        Assert.Equal(1f, group.alpha);
        At(1f);
        Assert.Equal(0.5f, group.alpha, 0.03f);
        At(1.4f);
        Assert.True(yoyo.forward);
        At(1.6f);
        Assert.False(yoyo.forward);
        At(2f);
        Assert.Equal(0.5f, group.alpha, 0.03f);
        At(2.45f);
        Assert.InRange(group.alpha, 0.2f, 0.3f);
    }

    [Fact]
    public void A_button_with_the_click_haptic_vibrates_50_ms_per_press_until_the_haptic_is_removed()
    {
        var vibrator = new RecordingVibrator();
        Services.Vibrator = vibrator;
        var image = Make<Image>(go => go.transform.sizeDelta = new Vector2(300, 300));
        var button = image.gameObject.AddComponent<Button>();
        var haptic = image.gameObject.AddComponent<ButtonClickHaptic>();
        _host.Step();

        _host.Click(image.gameObject);
        _host.Click(image.gameObject);
        Assert.Equal([50L, 50L], vibrator.Calls);

        // A frame passes so that the destruction takes effect before the third press. The listener
        // count then shows that the haptic took its handler off the button.
        EngineObject.Destroy(haptic);
        _host.Step();
        _host.Click(image.gameObject);
        Assert.Equal(2, vibrator.Calls.Count);
        Assert.Equal(0, button.onClick.listenerCount);
    }
}

/*
 * Runs one tappable answer option through its life in a question. Setup arms it with a text and a
 * handler, SetSelected tints it while it is unlocked, and PlayFeedback starts the Feedback
 * coroutine that locks it and shows the outcome. The locked flag ties these together: it blocks
 * clicks and highlights during feedback and stays set after a right answer. feedbackRoutine holds
 * the running coroutine so that Setup, newer feedback or disabling can stop it. Only Setup
 * restores full opacity, so a faded option must pass through it before reuse.
 */
using System.Collections;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// An option of a match-words or choose-sentence question: shows a word or sentence, a selected highlight and a
/// right/wrong feedback (three flashes; a right one then fades and stays locked, a wrong one comes back idle).
/// </summary>
public sealed class QAQuestionButton : Component
{
    public Label? label;
    public Button? button;
    public Image? background;
    public CanvasGroup? canvasGroup;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color correctColor = new(0.25f, 0.8f, 0.35f, 1f);
    public Color incorrectColor = new(0.95f, 0.25f, 0.25f, 1f);
    public Color selectedColor = new(0.35f, 0.7f, 1f, 1f);
    public float fadedAlpha = 0.22f;
    public Action? clickAction;
    public bool locked;
    public Coroutine? feedbackRoutine;

    /// <summary>Pause before a wrong answer's button becomes idle again.</summary>
    public const float WrongSettleSeconds = 0.08f;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        background ??= GetComponent<Image>();
        // The right-answer fade works on the group's alpha, so a group is added when the object
        // has none.
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnDisable()
    {
        StopFeedback();
        // The handler is dropped here, so an option that was disabled ignores taps until Setup
        // runs again.
        RemoveClick();
    }

    public void Setup(string text, Action onClick)
    {
        label ??= GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null)
        {
            label.text = text;
            label.rightToLeft = TextDirection.IsRightToLeft(text);
        }
        button ??= GetComponent<Button>();
        RemoveClick();
        // The wrapper reads locked at click time, and it is stored because RemoveListener needs
        // the same delegate instance.
        clickAction = () => { if (!locked) onClick(); };
        button?.onClick.AddListener(clickAction);
        // Must come before the resets below; a coroutine still running would repaint the colour
        // and lock the option again.
        StopFeedback();
        locked = false;
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        if (background is not null) background.color = normalColor;
        if (button is not null) button.interactable = true;
        gameObject.SetActive(true);
    }

    public void SetSelected(bool selected)
    {
        if (locked || background is null) return;
        background.color = selected ? selectedColor : normalColor;
    }

    public void PlayFeedback(bool correct, float flashDuration, float fadeDuration, Action? onComplete)
    {
        StopFeedback();
        // An inactive option returns without calling onComplete, and feedback stopped above never
        // reaches its own callback.
        if (!gameObject.activeInHierarchy) return;
        feedbackRoutine = StartCoroutine(Feedback(correct, flashDuration, fadeDuration, onComplete));
    }

    private IEnumerator Feedback(bool correct, float flashDuration, float fadeDuration, Action? onComplete)
    {
        locked = true;
        if (button is not null) button.interactable = false;
        var feedbackColor = correct ? correctColor : incorrectColor;
        var elapsed = 0f;
        var visible = true;
        // With flashDuration 0.25 the passes start at 0, 0.25 and 0.5 and show feedback, normal,
        // feedback; a duration of 0 skips the loop.
        while (elapsed < 3 * flashDuration)
        {
            if (background is not null) background.color = visible ? feedbackColor : normalColor;
            visible = !visible;
            yield return new WaitForSeconds(flashDuration);
            elapsed += flashDuration;
        }
        if (background is not null) background.color = feedbackColor;

        if (correct)
        {
            if (canvasGroup is not null && fadeDuration > 0)
            {
                var from = canvasGroup.alpha;
                for (var t = 0f; t < fadeDuration; t += Time.deltaTime)
                {
                    // Halfway from alpha 1 to 0.22 this gives 0.61. The loop ends without landing
                    // exactly on the target, hence the assignment after it.
                    canvasGroup.alpha = from + (fadedAlpha - from) * Math.Clamp(t / fadeDuration, 0f, 1f);
                    yield return null;
                }
                canvasGroup.alpha = fadedAlpha;
            }
            onComplete?.Invoke();
        }
        else
        {
            yield return new WaitForSeconds(WrongSettleSeconds);
            if (background is not null) background.color = normalColor;
            // Unlocked before onComplete runs, so the callback finds the option usable.
            locked = false;
            if (button is not null) button.interactable = true;
            onComplete?.Invoke();
        }
        feedbackRoutine = null;
    }

    private void StopFeedback()
    {
        if (feedbackRoutine is not null) StopCoroutine(feedbackRoutine);
        feedbackRoutine = null;
    }

    private void RemoveClick()
    {
        if (clickAction is not null) button?.onClick.RemoveListener(clickAction);
        clickAction = null;
    }
}

/*
 * Turns the revenue figures into a picture with labels under it and uncovers it over time. The
 * caller fills categories and values, and ResumeAnimation then places the labels and renders on a
 * worker task; the finished texture sets _animating, and Update widens the visible part frame by
 * frame. ClearData has to run before new data is added, since labels and values otherwise pile up.
 * ResetAnimation before ResumeAnimation makes the line start from nothing.
 */
using Verbora.App.Shell;
using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Referral;

/// <summary>
/// The revenue screen's line chart: categories and one series of values, drawn into a picture off the main
/// thread (<see cref="ChartPicture"/>) and revealed left to right by a draw-in animation; the Persian category
/// names are our own labels under the picture.
/// </summary>
public sealed class RevenueChart : Component
{
    public const float DrawInSeconds = 0.8f;

    public RawImage? picture;
    public RectTransform? labelRow;
    public float labelSize = 28;
    public Color labelColor = Color.Hex("#6B7280");

    public readonly List<string> categories = new();
    public readonly List<double> values = new();
    public readonly List<Label> labels = new();

    /// <summary>How much of the line shows, 0 to 1.</summary>
    public float progress { get; private set; } = 1;

    private bool _animating;
    /// <summary>
    /// Raised by ClearData and ResumeAnimation. A render remembers the number it started with, so a
    /// result arriving after newer data or a clear is dropped.
    /// </summary>
    private int _generation;

    public void ClearData()
    {
        categories.Clear();
        values.Clear();
        _generation++;
        foreach (var label in labels) Destroy(label.gameObject);
        labels.Clear();
        if (picture is not null) picture.texture = null;
    }

    public void AddXAxisCategory(string category) => categories.Add(category);

    public void AddValue(double value) => values.Add(value);

    public void ResetAnimation()
    {
        progress = 0;
        _animating = false;
        Reveal();
    }

    /// <summary>Draws the current data and plays the draw-in from where it stands.</summary>
    public void ResumeAnimation()
    {
        PlaceLabels();
        var generation = ++_generation;
        var count = categories.Count;
        // A copy, so the worker doesn't read a list the main thread may be changing.
        var series = values.ToArray();
        MainThread.BeginBackgroundWork();
        // The continuation also runs when rendering throws, so the status is checked before
        // t.Result, which would rethrow.
        Task.Run(() => ChartPicture.Render(count, series)).ContinueWith(t => BackgroundWork.Finish(() =>
        {
            if (generation != _generation || !Exists(this) || picture is null) return;
            if (t.Status != TaskStatus.RanToCompletion)
            {
                Debug.LogWarning($"The revenue chart could not be drawn: {t.Exception?.GetBaseException().Message}");
                return;
            }
            picture.texture = Texture2D.FromEncoded(t.Result);
            picture.color = Color.white;
            _animating = true;
        }));
    }

    protected override void Update()
    {
        if (!_animating) return;
        // A frame of 0.2 s adds 0.2 / 0.8 = 0.25; the cap at 1 keeps a long frame from
        // overshooting.
        progress = Math.Min(1, progress + Time.deltaTime / DrawInSeconds);
        Reveal();
        if (progress >= 1) _animating = false;
    }

    private void Reveal()
    {
        if (picture is null) return;
        // Anchor and uvRect must move together: at 0.5, half the width shows half the texture, so
        // the line is uncovered, not squeezed.
        picture.transform.anchorMax = new Vector2(progress, 1);
        picture.uvRect = new Rect(0, 0, progress, 1);
        Repaint.Request();
    }

    private void PlaceLabels()
    {
        if (labelRow is null) return;
        var slots = ChartPicture.Slots(categories.Count, values.Count);
        for (var i = 0; i < categories.Count; i++)
        {
            var go = new GameObject("Category" + i, labelRow);
            var label = go.AddComponent<Label>();
            label.text = categories[i];
            label.richText = false;
            label.wrap = false;
            label.fontSize = labelSize;
            label.color = labelColor;
            label.alignment = TextAnchor.MiddleCenter;
            label.raycastTarget = false;
            // A fraction of the row's width, used for both anchors, so the label stays centred
            // there at its fixed width.
            var x = ChartPicture.CategoryCentre(i, slots);
            go.transform.anchorMin = new Vector2(x, 0);
            go.transform.anchorMax = new Vector2(x, 1);
            go.transform.pivot = new Vector2(0.5f, 0.5f);
            go.transform.sizeDelta = new Vector2(160, 0);
            go.transform.anchoredPosition = Vector2.Zero;
            labels.Add(label);
        }
    }
}

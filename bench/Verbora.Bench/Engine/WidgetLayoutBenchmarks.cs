using System.Numerics;
using BenchmarkDotNet.Attributes;
using Verbora.Desktop.Rendering;
using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Bench.Engine;

/// <summary>
/// 1,001 widgets: a scrolling column (vertical layout, size fitter) of 100 rows, each a horizontal layout
/// of 9 cells (labels, images with layout sizes, a button), as a long list screen has.
/// Layout: a full pass (forced, nothing to change), and one after the first row grows (every row below moves).
/// Also the draw list, and whole frames with the UI installed: idle (hit-test and dispatch, no layout needed)
/// and while the list scrolls (its content moves every frame, so every frame lays out again).
/// Labels are measured by the window's real text engine (HarfBuzz shaping at the drawn size, with its caches),
/// as in the app.
/// </summary>
[SteadyJob]
[MemoryDiagnoser]
public class WidgetLayoutBenchmarks
{
    private LayoutElement _firstRow = null!;
    private RectTransform _content = null!;
    private bool _tall, _down;
    private TextEngine _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Screen.ReportWindow(540, 960, new Resolution(1920, 1080, new RefreshRate(60, 1)));
        _text = new TextEngine();
        TextMeasurer.Current = new ScaledTextMeasurer(() => _text, Screen.scaleFactor);
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();

        var view = new GameObject("view", canvas.transform);
        view.transform.Stretch();
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();

        var content = new GameObject("content", view.transform);
        var rt = content.transform;
        rt.anchorMin = new Vector2(0, 1); rt.anchorMax = Vector2.One; rt.pivot = new Vector2(0.5f, 1); rt.sizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        column.padding = new RectOffset(16, 16, 16, 16);
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = rt;
        _content = rt;

        for (var r = 0; r < 100; r++)
        {
            var row = new GameObject($"row{r}", rt);
            row.AddComponent<Image>().cornerRadius = 12;
            var element = row.AddComponent<LayoutElement>();
            element.preferredHeight = 120;
            if (r == 0) _firstRow = element;
            var line = row.AddComponent<HorizontalLayoutGroup>();
            line.spacing = 6;
            line.reverseArrangement = true;
            line.childForceExpandWidth = false;
            line.childAlignment = TextAnchor.MiddleRight;
            for (var c = 0; c < 9; c++)
            {
                var cell = new GameObject($"cell{c}", row.transform);
                switch (c % 3)
                {
                    case 0:
                        var label = cell.AddComponent<Label>();
                        label.text = $"درس {r * 9 + c}";
                        label.fontSize = 32;
                        break;
                    case 1:
                        cell.AddComponent<Image>();
                        var size = cell.AddComponent<LayoutElement>();
                        size.preferredWidth = 64;
                        size.preferredHeight = 64;
                        break;
                    default:
                        cell.AddComponent<Image>();
                        cell.AddComponent<Button>();
                        cell.AddComponent<LayoutElement>().minWidth = 90;
                        break;
                }
            }
        }
        Input.SetPointer(new Vector2(270, 480), false);
        for (var i = 0; i < 3; i++) World.Frame(1f / 60f);
        UISystem.LayoutNow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        TextMeasurer.Current = null!;
        _text.Dispose();
    }

    [Benchmark]
    public void FullLayoutPass() => UISystem.LayoutNow();

    [Benchmark]
    public void LayoutAfterFirstRowGrows()
    {
        _tall = !_tall;
        _firstRow.preferredHeight = _tall ? 160 : 120;
        UISystem.LayoutNow();
    }

    [Benchmark]
    public int DrawList() => UIDrawList.Build().Count;

    [Benchmark]
    public void FrameIdle() => World.Frame(1f / 60f);

    [Benchmark]
    public void FrameWhileScrolling()
    {
        _down = !_down;
        _content.anchoredPosition = new Vector2(0, _down ? 400 : 380);
        World.Frame(1f / 60f);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkiaSharp;
using Verbora.Desktop.Text;

namespace Verbora.Bench.Text;

/// <summary>
/// Cost of a label the screen has not shown before: 40 Persian characters with a number, at 28 px.
/// Cold: our atlas emptied first, so every glyph is rasterised (Skia may still hold the outlines and masks
/// from earlier iterations). Cold with Skia's cache purged: the worst case, also reopening the font in FreeType.
/// Warm: glyphs in the atlas, the string new to the caches.
/// </summary>
[SteadyJob]
[MemoryDiagnoser]
public class NewLabelBenchmarks
{
    private static readonly string[] Words =
    [
        "سلام", "درس", "تمرین", "امروز", "سطح", "مورد", "نیاز", "خوب", "کلمه", "جدید", "یادگیری",
        "انگلیسی", "روز", "هفته", "پیشرفت", "عالی", "می‌خواهم", "بیشتر", "شما", "کم", "شده",
    ];

    private TextEngine _engine = null!;
    private string[] _labels = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new TextEngine();
        var random = new Random(42);
        _labels = Enumerable.Range(0, 4096).Select(_ => MakeLabel(random)).ToArray();
        foreach (var label in _labels.Take(256))
            _engine.Layout(Request(label));
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public TextLayout ColdGlyphs()
    {
        _engine.Atlas.Clear();
        _engine.ClearCaches();
        return _engine.Layout(Request(NextLabel()));
    }

    [Benchmark]
    public TextLayout ColdGlyphsAndSkiaCache()
    {
        SKGraphics.PurgeFontCache();
        _engine.Atlas.Clear();
        _engine.ClearCaches();
        return _engine.Layout(Request(NextLabel()));
    }

    [Benchmark]
    public TextLayout WarmGlyphs()
    {
        _engine.ClearCaches();
        return _engine.Layout(Request(NextLabel()));
    }

    [Benchmark]
    public Vector2 MeasureOnly()
    {
        _engine.ClearCaches();
        return _engine.Measure(NextLabel(), 28, false, 0);
    }

    /// <summary>A label drawn again next frame: the cost of asking every frame.</summary>
    [Benchmark]
    public TextLayout SameLabelAgain() => _engine.Layout(Request(_labels[0]));

    private static TextRequest Request(string label) => new(label, 28) { BoxWidth = 500 };

    private string NextLabel() => _labels[_next++ & (_labels.Length - 1)];

    private static string MakeLabel(Random random)
    {
        var words = new List<string> { random.Next(2, 99).ToString() };
        while (string.Join(' ', words).Length < 40)
            words.Insert(random.Next(words.Count + 1), Words[random.Next(Words.Length)]);
        return string.Join(' ', words)[..40].TrimEnd('\u200C');
    }
}

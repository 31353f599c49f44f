using System.Numerics;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// Labels drawn as one quad each from the page of label pictures must look like their glyphs drawn one by one:
/// same colours, transparency, tags and places, also when more labels than the page holds share a frame.
/// </summary>
[Collection(DisplayCollection.Name)]
public class LabelPagesTests(DisplayFixture display) : WindowTest(display)
{
    // The page holds colour times coverage in 8 bits: a channel may round one or two steps off.
    private const int Tolerance = 3;

    [SkippableTheory]
    [InlineData("colours and sizes")]
    [InlineData("colour tags and bold")]
    [InlineData("turned")]
    [InlineData("more than a page holds")]
    public void Labels_from_the_page_match_their_glyphs_drawn_one_by_one(string screen)
    {
        RequireDisplay();
        var fromPages = Shot(Temp.File("pages.png"), screen, pages: true);
        var byGlyphs = Shot(Temp.File("glyphs.png"), screen, pages: false);

        using var a = Screenshot.Load(fromPages);
        using var b = Screenshot.Load(byGlyphs);
        AssertAlike(a, b, (x, y) => b.At(x, y));
    }

    /// <summary>
    /// A faded label is the whole label made transparent: its picture at full strength blended over the background.
    /// (Glyph by glyph, the places where joined letters overlap were blended twice and came out darker.)
    /// </summary>
    [SkippableFact]
    public void A_label_faded_by_its_group_is_its_full_picture_blended_over_the_background()
    {
        RequireDisplay();
        const float alpha = 0.45f;
        var faded = Shot(Temp.File("faded.png"), "faded by a group", pages: true, groupAlpha: alpha);
        var full = Shot(Temp.File("full.png"), "faded by a group", pages: false, groupAlpha: 1f);

        using var a = Screenshot.Load(faded);
        using var b = Screenshot.Load(full);
        var bg = SmokeScreen.Background.ToSk();
        byte Mix(byte over, byte under) => (byte)Math.Clamp((int)MathF.Round(under + (over - under) * alpha), 0, 255);
        AssertAlike(a, b, (x, y) =>
        {
            var c = b.At(x, y);
            return new SkiaSharp.SKColor(Mix(c.Red, bg.Red), Mix(c.Green, bg.Green), Mix(c.Blue, bg.Blue));
        });
    }

    private static void AssertAlike(Screenshot actual, Screenshot reference, Func<int, int, SkiaSharp.SKColor> expected)
    {
        var (unlike, worst, inked) = (0, 0, 0);
        for (var y = 0; y < actual.Height; y++)
            for (var x = 0; x < actual.Width; x++)
            {
                var (p, q) = (actual.At(x, y), expected(x, y));
                var d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                worst = Math.Max(worst, d);
                if (d > Tolerance) unlike++;
                if (!Screenshot.Near(reference.At(x, y), SmokeScreen.Background.ToSk(), 24)) inked++;
            }
        Assert.True(inked > 2000, $"only {inked} pixels of ink: the labels were not drawn");
        Assert.True(unlike == 0, $"{unlike} pixels differ by more than {Tolerance} (worst {worst})");
    }

    private string Shot(string path, string screen, bool pages, float groupAlpha = 0.45f)
    {
        using var host = Open(new DesktopHostOptions
        {
            ScreenshotPath = path, ScreenshotFrames = 3, Audio = false, FixedDeltaTime = FrameSeconds, LabelsFromPages = pages,
        });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = new GameObject("Background", canvas.transform);
        background.transform.Stretch();
        background.AddComponent<Image>(i => i.color = SmokeScreen.Background);
        var count = screen == "more than a page holds" ? 160 : 24;
        var parent = canvas.transform;
        if (screen == "faded by a group")
        {
            var group = new GameObject("Group", canvas.transform);
            group.transform.Stretch();
            group.AddComponent<CanvasGroup>().alpha = groupAlpha;
            parent = group.transform;
        }
        string[] colours = ["#1F2A44", "#C62828", "#2E7D32", "#FFFFFF", "#5B4CE0"];
        for (var i = 0; i < count; i++)
        {
            var cell = new GameObject($"Label{i}", parent);
            cell.transform.anchorMin = cell.transform.anchorMax = new Vector2(0.5f, 0.5f);
            var (columns, rows) = count > 24 ? (4, 40) : (2, 12);
            cell.transform.sizeDelta = new Vector2(1080f / columns, 1920f / rows);
            cell.transform.anchoredPosition = new Vector2(-540 + (i % columns + 0.5f) * 1080f / columns, 960 - (i / columns + 0.5f) * 1920f / rows);
            if (screen == "turned" && i % 3 == 0) cell.transform.localRotation = 20f;
            var text = screen == "colour tags and bold"
                ? $"<color=#C62828>درس {i + 1}</color> سطح <b>مورد نیاز</b> {i * 7}"
                : count > 24 ? $"واژه {i} تمرین شماره {i * 13} امروز" : $"سلام {i + 1} — یادگیری انگلیسی";
            cell.AddComponent<Label>(l =>
            {
                l.text = text;
                l.fontSize = count > 24 ? 44 : 28 + i % 4 * 6;   // every label inside its own cell: overlapping labels fade one by one
                l.color = Color.Hex(colours[i % colours.Length]);
                l.alignment = TextAnchor.MiddleCenter;
                l.wrap = false;
            });
        }
        Assert.Equal(0, host.Run());
        return path;
    }
}

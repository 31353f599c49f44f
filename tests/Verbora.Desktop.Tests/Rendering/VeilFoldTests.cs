using System.Numerics;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// A see-through veil over the whole window, folded into the colours of what lies beneath it, must leave the
/// picture the veil drawn as a layer leaves: over flat (small, and large enough to be cleared), see-through, rounded and outlined panels, labels (whose
/// pictures are premultiplied), a tinted picture, the clear colour or an opaque backdrop, and a second veil; what
/// is drawn after the veil stays as it is.
/// </summary>
[Collection(DisplayCollection.Name)]
public class VeilFoldTests(DisplayFixture display) : WindowTest(display)
{
    // Each blend rounds to 8 bits at its own place: folded, the veil's share is rounded with each colour instead.
    private const int Tolerance = 2;
    private static readonly Color Scrim = Color.Hex("#0F172A99");

    [SkippableTheory]
    [InlineData("over a backdrop")]
    [InlineData("over the clear colour")]
    [InlineData("under a second veil")]
    public void A_folded_veil_leaves_the_picture_the_veil_drawn_as_a_layer_leaves(string screen)
    {
        RequireDisplay();
        var (folded, foldedPasses) = Shot(Temp.File("folded.png"), screen, fold: true);
        var (layered, layeredPasses) = Shot(Temp.File("layered.png"), screen, fold: false);

        // The fold really drew the frames (else the comparison proves nothing about it).
        Assert.True(foldedPasses > 0, "no frame folded the veil");
        Assert.Equal(0, layeredPasses);
        using var a = Screenshot.Load(folded);
        using var b = Screenshot.Load(layered);
        var (unlike, worst) = a.Differences(b, Tolerance);
        Assert.True(unlike == 0, $"{unlike} pixels differ by more than {Tolerance} (worst {worst})");

        // And the veil is there: the window's corner is the backdrop (or clear colour) darkened by it.
        var under = screen == "over the clear colour" ? SmokeScreen.Background : Color.Hex("#3060C8");
        var expected = Blend(Blend(under, Scrim), screen == "under a second veil" ? Scrim : Color.clear);
        Assert.True(Screenshot.Near(a.At(3, 3), expected.ToSk(), 3), $"corner {a.At(3, 3)}, expected {expected.ToSk()}");
    }

    private static Color Blend(Color under, Color over) =>
        new(under.r + (over.r - under.r) * over.a, under.g + (over.g - under.g) * over.a, under.b + (over.b - under.b) * over.a);

    private (string Path, long Folded) Shot(string path, string screen, bool fold)
    {
        using var host = Open(new DesktopHostOptions
        {
            ScreenshotPath = path, ScreenshotFrames = 3, Audio = false, FixedDeltaTime = FrameSeconds, FoldVeils = fold,
            Background = SmokeScreen.Background,
        });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        if (screen != "over the clear colour")
        {
            var backdrop = Child("Backdrop", canvas, Vector2.Zero, Vector2.Zero);
            backdrop.transform.Stretch();
            backdrop.AddComponent<Image>(i => i.color = Color.Hex("#3060C8"));
        }
        // Large and on whole pixels: filled by a clear, whose colour is folded too.
        Child("Panel", canvas, new Vector2(0, 400), new Vector2(800, 600)).AddComponent<Image>(i => i.color = Color.Hex("#43A047"));
        Child("Tile", canvas, new Vector2(-250, 700), new Vector2(400, 200)).AddComponent<Image>(i => i.color = Color.Hex("#E53935"));
        Child("SeeThrough", canvas, new Vector2(-100, 600), new Vector2(400, 200)).AddComponent<Image>(i => i.color = Color.Hex("#FFD54F80"));
        Child("Card", canvas, new Vector2(250, 300), new Vector2(460, 300))
            .AddComponent<Image>(i => { i.color = Color.Hex("#FFFFFF"); i.cornerRadius = 48; i.outlineWidth = 10; i.outlineColor = Color.Hex("#1F2A44"); });
        Child("Title", canvas, new Vector2(0, 0), new Vector2(1000, 140))
            .AddComponent<Label>(l => { l.text = "سلام — یادگیری انگلیسی"; l.fontSize = 64; l.color = Color.Hex("#FFFFFF"); });
        Child("Faint", canvas, new Vector2(0, -150), new Vector2(1000, 120))
            .AddComponent<Label>(l => { l.text = "درس ۱ از ۱۲"; l.fontSize = 52; l.color = Color.Hex("#1F2A4480"); });
        var picture = Texture2D.FromEncoded(Gradient())!;
        Child("Picture", canvas, new Vector2(-250, -450), new Vector2(300, 300))
            .AddComponent<Image>(i => { i.sprite = Sprite.Whole(picture); i.color = new Color(1, 1, 1, 0.7f); });

        var veil = Child("Veil", canvas, Vector2.Zero, Vector2.Zero);
        veil.transform.Stretch();
        veil.AddComponent<Image>(i => i.color = Scrim);
        // Over the veil, as the exit sheet lies over its dimmed screen.
        Child("Sheet", canvas, new Vector2(0, -750), new Vector2(1000, 360)).AddComponent<Image>(i => { i.color = Color.white; i.cornerRadius = 40; });
        Child("Question", canvas, new Vector2(0, -720), new Vector2(900, 120))
            .AddComponent<Label>(l => { l.text = "خروج از برنامه؟"; l.fontSize = 56; l.color = Color.Hex("#1F2A44"); });
        if (screen == "under a second veil")
        {
            var second = Child("SecondVeil", canvas, Vector2.Zero, Vector2.Zero);
            second.transform.Stretch();
            second.AddComponent<Image>(i => i.color = Scrim);
        }

        Assert.Equal(0, host.Run());
        return (path, host.FoldedVeils);
    }

    // 64x64, red to blue across and opaque to clear down: a picture whose colour and alpha both vary.
    private static byte[] Gradient()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(255 - x * 4), 40, (byte)(x * 4), (byte)(255 - y * 3)));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

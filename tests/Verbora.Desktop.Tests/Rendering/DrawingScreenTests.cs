/*
 * Builds one canvas holding a sample of each drawing feature, renders it in a real window and
 * probes single pixels of the screenshot. Build returns the created objects, and after the run
 * their laid-out boxes turn relative points into screenshot pixels, so the checks follow the
 * layout instead of fixed coordinates. The samples use flat, strongly different colours, so a
 * flipped, turned or unclipped drawing changes the colour at a probe.
 */
using System.Numerics;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// Each kind of image drawn in a real window, checked on the screenshot where a wrong turn, flip or clip shows:
/// sprite rows, sprite and raw-image regions, radial fills, masks, group alpha, outlines.
/// </summary>
[Collection(DisplayCollection.Name)]
public class DrawingScreenTests(DisplayFixture display) : WindowTest(display)
{
    private static readonly SKColor White = new(255, 255, 255), Red = new(255, 0, 0), Blue = new(0, 0, 255), Black = new(0, 0, 0);

    private sealed class Scene
    {
        /// <summary>
        /// Build assigns each of these before it returns the scene, so the null! placeholders are
        /// not seen by the test.
        /// </summary>
        public GameObject Whole = null!, BottomRows = null!, RawTop = null!, RadialThreeQuarters = null!, RadialQuarterAnticlockwise = null!;
        public GameObject Viewport = null!, Faded = null!, Outlined = null!;
    }

    private static Scene Build()
    {
        var s = new Scene();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = Child("Background", canvas, Vector2.Zero, Vector2.Zero);
        background.transform.Stretch();
        // The white backdrop is what the later checks for White see wherever a fill, mask or panel
        // leaves the canvas bare.
        background.AddComponent<Image>(i => i.color = Color.white);

        // 64x64 picture: the top half red, the bottom half blue (PNG rows run from the top).
        var picture = Texture2D.FromEncoded(TwoBandPng())!;
        s.Whole = Child("Whole", canvas, new Vector2(-300, 700), new Vector2(200, 200));
        s.Whole.AddComponent<Image>(i => i.sprite = Sprite.Whole(picture));
        s.BottomRows = Child("BottomRows", canvas, new Vector2(0, 700), new Vector2(200, 200));
        s.BottomRows.AddComponent<Image>(i => i.sprite = Sprite.Create(picture, new Rect(0, 0, 64, 32), Vector2.Zero));  // y up: the bottom rows
        s.RawTop = Child("RawTop", canvas, new Vector2(300, 700), new Vector2(200, 200));
        // Here too y runs up, so a region starting at 0.5 and 0.5 high is the upper, red half,
        // stretched over the whole box.
        s.RawTop.AddComponent<RawImage>(r => { r.texture = picture; r.uvRect = new Rect(0, 0.5f, 1, 0.5f); });

        s.RadialThreeQuarters = Child("Radial", canvas, new Vector2(-200, 300), new Vector2(300, 300));
        s.RadialThreeQuarters.AddComponent<Image>(i =>
        {
            i.color = Color.black; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360;
            // Origin 2 starts the sweep at the top and origin 0, used below, at the bottom. The
            // two samples differ in origin, direction and amount, so a mix-up in any of them
            // empties or fills a wrong quarter.
            i.fillOrigin = 2; i.fillClockwise = true; i.fillAmount = 0.75f;
        });
        s.RadialQuarterAnticlockwise = Child("RadialCcw", canvas, new Vector2(200, 300), new Vector2(300, 300));
        s.RadialQuarterAnticlockwise.AddComponent<Image>(i =>
        {
            i.color = Color.black; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = 0; i.fillClockwise = false; i.fillAmount = 0.25f;
        });

        s.Viewport = Child("Viewport", canvas, new Vector2(0, -150), new Vector2(400, 100));
        s.Viewport.AddComponent<RectMask2D>();
        // The content is a child of the masked viewport and four times as high, so without
        // clipping it would spill out.
        var content = Child("Content", s.Viewport, Vector2.Zero, new Vector2(400, 400));
        content.AddComponent<Image>(i => i.color = Color.red);

        s.Faded = Child("Faded", canvas, new Vector2(-250, -500), new Vector2(200, 200));
        s.Faded.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        s.Faded.AddComponent<Image>(i => i.color = Color.black);

        s.Outlined = Child("Outlined", canvas, new Vector2(200, -500), new Vector2(360, 200));
        s.Outlined.AddComponent<Image>(i => { i.color = Color.Hex("#FFE082"); i.cornerRadius = 40; i.outlineWidth = 12; i.outlineColor = Color.black; });
        return s;
    }

    private static byte[] TwoBandPng()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Bitmap row 0 is the top, so rows 0 to 31 are red and 32 to 63 blue.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                bitmap.SetPixel(x, y, y < 32 ? Red : Blue);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [SkippableFact]
    public void Images_fills_masks_alpha_and_outlines_land_where_the_layout_puts_them()
    {
        var path = ShotPath("drawing.png", "VERBORA_KEEP_DRAWING");
        using var host = ScreenshotHost(path, 2);
        var s = Build();

        // The run has to finish first: the screenshot is read from disk and the boxes are asked
        // for only afterwards.
        Assert.Equal(0, host.Run());
        using var shot = Screenshot.Load(path);

        SKColor At(GameObject go, float u, float v)   // u right, v down, 0..1 in the object's box
        {
            var r = PixelsOf(go);
            // Fractions outside 0..1 are allowed and land beyond the box, which the viewport
            // checks rely on.
            return shot.At((int)(r.x + u * r.width), (int)(r.y + v * r.height));
        }
        void Expect(SKColor expected, GameObject go, float u, float v, int tolerance = 8) =>
            Assert.True(Screenshot.Near(expected, At(go, u, v), tolerance), $"{go.name} at ({u}, {v}) is {At(go, u, v)}, expected {expected}");

        // The probes lie just either side of the colour border at 0.5, so an upside-down or
        // shifted picture fails.
        Expect(Red, s.Whole, 0.5f, 0.4f);
        Expect(Blue, s.Whole, 0.5f, 0.6f);
        // Both ends of the box must be blue; drawing the whole picture instead of its region would
        // show red at the top.
        Expect(Blue, s.BottomRows, 0.5f, 0.1f);
        Expect(Blue, s.BottomRows, 0.5f, 0.9f);
        Expect(Red, s.RawTop, 0.5f, 0.1f);
        Expect(Red, s.RawTop, 0.5f, 0.9f);

        // Three quarters clockwise from the top leave the top-left quarter empty.
        Expect(White, s.RadialThreeQuarters, 0.25f, 0.25f);
        // Probes at 0.25 and 0.75 sit in the middle of each quarter, far from the fill's edges,
        // where blending could blur the result.
        Expect(Black, s.RadialThreeQuarters, 0.75f, 0.25f);
        Expect(Black, s.RadialThreeQuarters, 0.75f, 0.75f);
        Expect(Black, s.RadialThreeQuarters, 0.25f, 0.75f);
        // A quarter anticlockwise from the bottom is the bottom-right quarter.
        Expect(Black, s.RadialQuarterAnticlockwise, 0.75f, 0.75f);
        Expect(White, s.RadialQuarterAnticlockwise, 0.25f, 0.75f);
        Expect(White, s.RadialQuarterAnticlockwise, 0.75f, 0.25f);
        Expect(White, s.RadialQuarterAnticlockwise, 0.25f, 0.25f);

        // The 400-high content shows only inside its 100-high viewport.
        Expect(Red, s.Viewport, 0.5f, 0.5f);
        // On a viewport 100 high, -0.2 and 1.2 are 20 units above and below it, where unclipped
        // content would show red.
        Expect(White, s.Viewport, 0.5f, -0.2f);
        Expect(White, s.Viewport, 0.5f, 1.2f);

        // Black at half alpha over white gives 255 * 0.5 = 127.5, hence the mid grey.
        Expect(new SKColor(128, 128, 128), s.Faded, 0.5f, 0.5f, tolerance: 4);

        // The outline lies inside the edge: dark just inside, the fill further in, background just outside.
        var box = PixelsOf(s.Outlined);
        // Halfway down, the left edge is straight: corners of radius 40 on a panel 200 high leave
        // the stretch from 40 to 160 uncurved.
        var midY = (int)box.center.Y;
        // Two pixels in falls within the outline and twenty in falls past its width of 12. The
        // outline gets the wider tolerance because it is probed so close to the edge.
        Assert.True(Screenshot.Near(Black, shot.At((int)box.x + 2, midY), 40), $"outline at the left edge is {shot.At((int)box.x + 2, midY)}");
        Assert.True(Screenshot.Near(new SKColor(0xFF, 0xE0, 0x82), shot.At((int)box.x + 20, midY)), $"fill is {shot.At((int)box.x + 20, midY)}");
        Assert.True(Screenshot.Near(White, shot.At((int)box.x - 2, midY)), $"outside the panel is {shot.At((int)box.x - 2, midY)}");
    }
}

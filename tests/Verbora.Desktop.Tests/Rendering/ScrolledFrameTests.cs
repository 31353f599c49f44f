using System.Numerics;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// A list scrolling every frame is drawn by moving the last frame's pixels of its viewport and drawing only what
/// the move could not give. The result must be the very pixels of a frame drawn whole, on the window as well.
/// </summary>
[Collection(DisplayCollection.Name)]
public class ScrolledFrameTests(DisplayFixture display) : WindowTest(display)
{
    private const int Frames = 24;
    private const int Rows = 30;

    // How the content moves each frame (canvas units, up is positive), and what else happens on the screen.
    private static readonly (string Change, float Step)[] Moves =
    [
        ("down", 23.7f),                  // cards leave at the top, come at the bottom
        ("up", -31.3f),
        ("fast", 181.4f),                 // several cards through the viewport a frame
        ("a fraction of a pixel", 0.77f), // a whole row every third frame or so
        ("badge over the list", 17.9f),   // stays put over moving pixels
        ("card changing", 19.1f),         // a card's text changes while it moves
        ("card going", 21.3f),            // a card in the middle is put away, then comes back
        ("every other card changing", 15.3f), // more changes than are redrawn apart
        ("window resized", 23.7f),        // the window shrinks while the list scrolls
    ];

    // Each move with the changed part put on the window alone (the back buffer keeps the frame, the rows move
    // within it) and with every frame swapped whole (the rows move from the copy).
    public static TheoryData<string, float, bool> Cases
    {
        get
        {
            var cases = new TheoryData<string, float, bool>();
            foreach (var (change, step) in Moves)
                foreach (var parts in (bool[])[true, false]) cases.Add(change, step, parts);
            return cases;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_scrolled_frame_drawn_by_moving_pixels_matches_one_drawn_whole(string change, float step, bool partsPresented)
    {
        RequireDisplay();
        using var swapped = partsPresented ? null : new WholeSwaps();
        Skip.If(XdoTool.For(Display) is null, XdoTool.Missing);
        var title = "Verbora scrolled " + Guid.NewGuid().ToString("N")[..8];
        uint[,]? shown = null;
        long moved = 0;
        var copied = Shot(Temp.File("moved.png"), change, step, copyScrolls: true, title, host =>
        {
            shown = WindowPixels.Read(Display.Display!, XdoTool.For(Display)!.Window(title), Screen.width, Screen.height);
            moved = host.ScrollCopiedFrames;
        });
        var whole = Shot(Temp.File("whole.png"), change, step, copyScrolls: false, title + " whole", null);

        using var a = Screenshot.Load(copied);
        using var b = Screenshot.Load(whole);
        var (unlike, most) = (0, 0);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (p == q) continue;
                unlike++;
                most = Math.Max(most, Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))));
            }
        // The rasteriser interpolates texture coordinates from window positions, so the filtered edge of a rounded
        // corner drawn some rows away may round one level the other way: a few such pixels, never more than a level.
        Assert.True(most <= 1 && unlike <= 40, $"{unlike} pixels unlike, by up to {most} levels");
        Assert.NotNull(shown);
        Assert.Equal(0, WindowPixels.CountUnlike(shown!, a));
        // The frames really were drawn by the move (else the comparison above proves nothing about it).
        Assert.InRange(moved, 3, Frames);
    }

    // The documented switch that turns presenting parts off, for the run of one test.
    private sealed class WholeSwaps : IDisposable
    {
        private const string Variable = "VERBORA_PRESENT_PARTS";
        private readonly string? _before = Environment.GetEnvironmentVariable(Variable);

        public WholeSwaps() => Environment.SetEnvironmentVariable(Variable, "0");

        public void Dispose() => Environment.SetEnvironmentVariable(Variable, _before);
    }

    private string Shot(string path, string change, float step, bool copyScrolls, string title, Action<DesktopHost>? atEnd)
    {
        using var host = Open(new DesktopHostOptions
        {
            Title = title, ScreenshotPath = path, ScreenshotFrames = Frames, Audio = false, FixedDeltaTime = FrameSeconds,
            CopyScrolls = copyScrolls,
        });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = Child("Background", canvas, Vector2.Zero, Vector2.Zero);
        background.transform.Stretch();
        background.AddComponent<Image>(i => i.color = Color.Hex("#F4F1EA"));
        Child("Title", canvas, new Vector2(0, 820), new Vector2(900, 120))
            .AddComponent<Label>(l => { l.text = "دوره‌ها"; l.fontSize = 64; l.color = Color.Hex("#1F2A44"); });

        // The viewport stops at fractional pixels at both ends, as a layout gives it.
        var view = Child("View", canvas, new Vector2(0, -61.3f), new Vector2(1000, 1401.7f));
        view.AddComponent<RectMask2D>();
        view.AddComponent<Image>(i => i.color = Color.clear);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var content = Child("Content", view, Vector2.Zero, new Vector2(1000, Rows * 150));
        content.transform.anchorMin = content.transform.anchorMax = new Vector2(0.5f, 1);
        content.transform.pivot = new Vector2(0.5f, 1);
        scroll.content = content.transform;
        content.transform.anchoredPosition = new Vector2(0, step < 0 ? 1700 : 0);
        var labels = new Label[Rows];
        var cards = new GameObject[Rows];
        for (var i = 0; i < Rows; i++)
        {
            var card = cards[i] = Child($"Card{i}", content, new Vector2(0, -75 - i * 150), new Vector2(960, 130));
            card.transform.anchorMin = card.transform.anchorMax = new Vector2(0.5f, 1);
            card.AddComponent<Image>(im => { im.color = new Color(0.2f + i % 5 * 0.15f, 0.5f, 0.8f - i % 3 * 0.2f, 0.85f); im.cornerRadius = 24; });
            var n = i;
            labels[i] = Child("Caption", card, Vector2.Zero, new Vector2(900, 110))
                .AddComponent<Label>(l => { l.text = $"درس {n + 1}: واژه‌های تازه"; l.fontSize = 44; l.color = Color.Hex("#101010"); });
        }
        if (change == "badge over the list")
            Child("Badge", canvas, new Vector2(260, -300), new Vector2(300, 300))
                .AddComponent<Image>(im => { im.color = new Color(0.9f, 0.3f, 0.1f, 0.6f); im.cornerRadius = 150; });

        host.FrameShown += frame =>
        {
            // Back and forth over the first cards, so the list never runs out.
            var at = content.transform.anchoredPosition;
            var y = at.Y + step;
            if (y > 2400 || y < 0) y = ((y % 2400) + 2400) % 2400;
            content.transform.anchoredPosition = new Vector2(at.X, y);
            if (change == "card changing") labels[4].text = $"درس ۵: {frame * 7 % 100}";
            if (change == "every other card changing")
                for (var i = 0; i < Rows; i += 2) labels[i].text = $"{frame * 7 % 100}";
            if (change == "card going") cards[5].SetActive(frame % 6 >= 3);
            // What the window looks like must follow its new size, however its frames are presented.
            if (change == "window resized" && frame == 4) Raylib_cs.Raylib.SetWindowSize(Screen.width - 37, Screen.height - 53);
            if (frame == Frames) atEnd?.Invoke(host);
        };
        Assert.Equal(0, host.Run());
        return path;
    }
}

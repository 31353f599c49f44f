using System.Numerics;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

/// <summary>The 1080x1920 portrait canvas on windows of every shape: scaled to fit whole, a centred column when wide.</summary>
public sealed class WindowFitTests : IDisposable
{
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    [Theory]
    // window       scale         canvas (units)     column's left edge in window pixels
    [InlineData(540, 960, 0.5f, 1080, 1920, 0)]          // the phone's own shape
    [InlineData(1200, 700, 700f / 1920, 1080, 1920, 403.125f)]  // wide: full height, a column in the middle
    [InlineData(800, 600, 600f / 1920, 1080, 1920, 231.25f)]
    [InlineData(1200, 1000, 1000f / 1920, 1080, 1920, 318.75f)]
    [InlineData(300, 400, 400f / 1920, 1080, 1920, 37.5f)]
    [InlineData(300, 1000, 300f / 1080, 1080, 3600, 0)]   // taller than a phone: full width, more height
    public void The_whole_canvas_fits_the_window_and_keeps_its_proportions(int w, int h, float scale, float canvasW, float canvasH, float leftPixels)
    {
        _host = new HeadlessHost(w, h);
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        UISystem.LayoutNow();

        Assert.Equal(scale, Screen.scaleFactor, 4);
        var rect = root.transform.worldRect;
        Assert.Equal(canvasW, rect.width, 1);
        Assert.Equal(canvasH, rect.height, 1);
        Assert.Equal(leftPixels, rect.x * Screen.scaleFactor, 1);
        // Centred: as much room to its right as to its left, and never outside the window.
        Assert.Equal(w - leftPixels, (rect.x + rect.width) * Screen.scaleFactor, 1);
        Assert.True(rect.height * Screen.scaleFactor <= h + 0.5f);
    }

    [Fact]
    public void A_click_on_a_wide_window_reaches_the_button_where_the_column_draws_it()
    {
        _host = new HeadlessHost(1200, 700);
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        var box = new GameObject("button", root.transform);
        box.transform.anchorMin = box.transform.anchorMax = Vector2.Zero;
        box.transform.pivot = Vector2.Zero;
        box.transform.sizeDelta = new Vector2(200, 200);   // the column's lower-left corner
        box.AddComponent<Image>();
        var clicks = 0;
        box.AddComponent<Button>().onClick.AddListener(() => clicks++);
        UISystem.LayoutNow();

        var drawn = UIDrawList.Build()[0].pixelRect;
        Assert.Equal(403.125f, drawn.x, 1);
        _host.Click(new Vector2(drawn.x + 10, 10));   // inside the column
        _host.Click(new Vector2(50, 10));             // in the empty band left of it
        Assert.Equal(1, clicks);
    }
}

/*
 * Checks the engine's edge cases: requests with nothing to draw, reuse of cached layouts, and
 * measuring without drawing. Most tests share the fixture's engine, but the one that counts
 * rasterised glyphs needs an engine of its own.
 */
using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

public sealed class TextEngineTests(TextEngineFixture fixture) : IClassFixture<TextEngineFixture>
{
    private readonly TextEngine _engine = fixture.Engine;

    [Theory]
    [InlineData("", 24f)]
    [InlineData("سلام", 0f)]
    [InlineData("سلام", -3f)]
    [InlineData("سلام", float.NaN)]
    public void Nothing_to_draw_gives_an_empty_layout(string text, float size)
    {
        var layout = _engine.Layout(new TextRequest(text, size));

        Assert.Empty(layout.Quads);
        Assert.Equal(0, layout.Width);
    }

    [Fact]
    public void Default_request_does_not_throw()
    {
        var layout = _engine.Layout(default);

        Assert.Empty(layout.Quads);
    }

    [Fact]
    public void Same_request_returns_the_cached_layout()
    {
        var request = new TextRequest("سلام دنیا", 24) { BoxWidth = 200 };

        // The with expression makes an equal copy, so the cache must match requests by value; a
        // box one pixel wider is a different key.
        Assert.Same(_engine.Layout(request), _engine.Layout(request with { }));
        Assert.NotSame(_engine.Layout(request), _engine.Layout(request with { BoxWidth = 201 }));
    }

    [Fact]
    public void Measure_matches_layout_and_does_not_rasterise()
    {
        // A fresh engine starts with an empty atlas, whereas the shared one may already hold
        // glyphs from other tests, which would spoil the zero count below.
        using var engine = new TextEngine();

        var size = engine.Measure("سطح مورد نیاز 8", 24, true, 0);

        Assert.Equal(0, engine.Atlas.RasterizedCount);
        var layout = engine.Layout(new TextRequest("سطح مورد نیاز 8", 24) { Bold = true });
        Assert.Equal(layout.Width, size.X);
        Assert.Equal(layout.Height, size.Y);
    }
}

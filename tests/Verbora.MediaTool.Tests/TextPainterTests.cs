/*
 * Measures and draws text with TextPainter, then reads widths and pixels back to check joining,
 * direction and colour. Draw starts from a transparent bitmap, so a pixel with any alpha is ink.
 */
using SkiaSharp;
using Verbora.Desktop.Text;

namespace Verbora.MediaTool.Tests;

/// <summary>Slides carry Persian shaped and right to left, as the app draws it.</summary>
public sealed class TextPainterTests : IDisposable
{
    private readonly TextPainter _painter = new();

    [Fact]
    public void Persian_letters_are_joined_so_a_word_is_narrower_than_its_letters_apart()
    {
        var (joined, _) = _painter.Measure("مهربان", 40, false, 0);
        var (apart, _) = _painter.Measure("م ه ر ب ا ن", 40, false, 0);
        // Six letters set apart have five spaces between them; their width is taken off so that
        // spaces alone cannot make the word wider.
        var (spaces, _) = _painter.Measure("     ", 40, false, 0);

        Assert.True(joined < apart - spaces, $"joined {joined}, apart {apart} of which spaces {spaces}");
    }

    [Theory]
    [InlineData("کتابخانه ن", true)]
    [InlineData("libraries n", false)]
    [InlineData("کتابخانه n", true)]
    [InlineData("libraries ن", false)]
    public void A_line_reads_in_its_own_direction(string text, bool rightToLeft)
    {
        // A wide word, then one narrow letter: the space between them lies near the end the text reads towards.
        using var bitmap = Draw(text, SKColors.White);
        // The columns that hold ink, in order from left to right.
        var ink = Enumerable.Range(0, bitmap.Width)
            .Where(x => Enumerable.Range(0, bitmap.Height).Any(y => bitmap.GetPixel(x, y).Alpha > 0)).ToList();
        // The widest step between neighbouring ink columns is taken as the space between the word
        // and the letter.
        var (gapStart, gapLength) = ink.Zip(ink.Skip(1), (a, b) => (a, b - a)).MaxBy(g => g.Item2);
        // The middle of the gap as a share of the line: with ink from 100 to 300 and a step of 20
        // from 120, it is (120 + 10 - 100) / 200 = 0.15, so the text reads leftwards.
        float where = (gapStart + gapLength / 2f - ink[0]) / (ink[^1] - ink[0]);

        Assert.True(rightToLeft ? where < 0.5f : where > 0.5f, $"the last gap sits at {where:P0} of the line");
    }

    [Fact]
    public void Text_is_drawn_in_the_colour_asked_for()
    {
        using var bitmap = Draw("سلام", SKColors.Red);
        // Only opaque pixels are compared, as smoothed edges have partial alpha.
        var inked = Enumerable.Range(0, bitmap.Width * bitmap.Height).Select(i => bitmap.GetPixel(i % bitmap.Width, i / bitmap.Width))
            .Where(p => p.Alpha == 255).ToList();

        Assert.NotEmpty(inked);
        Assert.All(inked, p => Assert.True(p.Red == 255 && p.Green == 0 && p.Blue == 0, p.ToString()));
    }

    private SKBitmap Draw(string text, SKColor color)
    {
        // The caller owns the bitmap and disposes it; only the canvas is released here.
        var bitmap = new SKBitmap(new SKImageInfo(640, 80, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        _painter.Draw(canvas, text, SKRect.Create(0, 0, 640, 80), 32, color);
        return bitmap;
    }

    public void Dispose() => _painter.Dispose();
}

/*
 * Lays out the slides shared by feed videos and stories, one per message, and writes them into the
 * job the caller made. Both texts are measured before anything is placed, so the pair can be
 * centred as one block.
 */
using SkiaSharp;
using Verbora.Desktop.Text;

namespace Verbora.MediaTool;

/// <summary>
/// Slides of a short motivation video or story: each shows an English line large and its Persian below,
/// under a small caption (the item's Persian title) and the app's name.
/// </summary>
internal static class MessageSlides
{
    public static void Write(MediaJob job, IReadOnlyList<MessageSlide> slides, string caption, (SKColor Top, SKColor Bottom) colors, TextPainter painter)
    {
        // Without this check the job would hold no slide at all and nothing would report it.
        if (slides.Count == 0)
            throw new InvalidDataException($"'{caption}' has no slides.");
        const float width = SlideCanvas.Width - 100;
        foreach (var message in slides)
        {
            using var slide = new SlideCanvas(painter);
            slide.Background(colors.Top, colors.Bottom);
            slide.Text("Verbora", 16, 16, StagePalette.Soft, bold: true, left: 24, width: 200, align: TextHorizontalAlignment.Left);
            slide.Text(caption, 14, 18, StagePalette.Soft, left: SlideCanvas.Width - 424, width: 400, align: TextHorizontalAlignment.Right);

            float englishSize = slide.Fit(message.En, 40, true, 2, width);
            float persianSize = slide.Fit(message.Fa, 32, false, 2, width);
            var (_, englishHeight) = Measure(painter, message.En, englishSize, true, width);
            var (_, persianHeight) = Measure(painter, message.Fa, persianSize, false, width);
            // Centres both texts and the 28 gap between them, then moves them 10 down, away from
            // the caption row. With heights of 60 and 50 the top is (360 - 60 - 50 - 28) / 2 + 10
            // = 121.
            float top = (SlideCanvas.Height - englishHeight - persianHeight - 28) / 2 + 10;

            float y = slide.Text(message.En, top, englishSize, StagePalette.Text, bold: true, left: 50, width: width);
            // The rule sits at 14, the middle of the 28 gap counted above.
            slide.Line(SlideCanvas.Width / 2f - 40, y + 14, SlideCanvas.Width / 2f + 40, StagePalette.Soft);
            slide.Text(message.Fa, y + 28, persianSize, StagePalette.Meaning, left: 50, width: width);
            // The English line is spoken only when the message has no "say" of its own.
            slide.Save(job.AddSlide(message.Say ?? message.En));
        }
    }

    private static (float, float) Measure(TextPainter painter, string text, float size, bool bold, float width) =>
        painter.Measure(text, size, bold, width);
}

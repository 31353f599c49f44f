/*
 * Draws the slides of one lesson and writes the narration for each into the lesson's job folder.
 * Every slide is drawn on a canvas of its own and then saved to the path that AddSlide returns, so
 * the order of the AddSlide calls is the order of the slides. Text is stacked downwards: Text
 * returns the bottom of what it drew, and the next line is placed from there.
 */
using SkiaSharp;
using Verbora.Desktop.Text;

namespace Verbora.MediaTool;

/// <summary>
/// A lesson's slides: a title (number, topic, stage), one slide per word (the phrase, its Persian meaning,
/// the example and its translation) and a closing slide that sends the learner to practise.
/// </summary>
internal static class LessonSlides
{
    public static void Write(Lesson lesson, TextPainter painter, string workFolder)
    {
        // The folder is named after the cid and emptied first, so no slide of an earlier, longer
        // version stays behind.
        var job = new MediaJob(workFolder, lesson.Cid, "video", lesson.Video);
        var (top, bottom) = StagePalette.Colors(lesson.Stage);
        var (caption, captionFa) = Caption(lesson);

        using (var slide = new SlideCanvas(painter))
        {
            slide.Background(top, bottom);
            slide.Text(captionFa, 34, 30, StagePalette.Meaning, bold: true);
            slide.Text(caption, 80, 22, StagePalette.Soft);
            slide.Panel(SKRect.Create(40, 124, SlideCanvas.Width - 80, 170), StagePalette.Veil);
            // Fit picks the size before drawing, at most 44 and aimed at one line, so a long topic
            // shrinks instead of pushing the Persian line down.
            float y = slide.Text(lesson.Topic, 140, slide.Fit(lesson.Topic, 44, true, 1), StagePalette.Text, bold: true);
            slide.Text(lesson.TopicFa, y + 16, slide.Fit(lesson.TopicFa, 38, false, 1), StagePalette.Meaning);
            slide.Text("مرحلهٔ " + StagePalette.Persian(lesson.Stage), 310, 20, StagePalette.Soft);
            // AddSlide writes the narration and returns the PNG path; the "|" makes a pause
            // between caption and topic.
            slide.Save(job.AddSlide($"{caption}. | {lesson.Topic}."));
        }

        for (int i = 0; i < lesson.Words.Count; i++)
        {
            var word = lesson.Words[i];
            using var slide = new SlideCanvas(painter);
            slide.Background(top, bottom);
            slide.Text(lesson.Topic, 14, 16, StagePalette.Soft, left: 24, width: 400, align: TextHorizontalAlignment.Left);
            // The counter reads, for instance, "۱ از ۵" on the first of five words. Its box ends
            // at 416 + 200 = 616, leaving the same 24 pixel margin as the topic on the left.
            slide.Text($"{PersianDigits.Of(i + 1)} از {PersianDigits.Of(lesson.Words.Count)}", 14, 16, StagePalette.Soft,
                left: SlideCanvas.Width - 224, width: 200, align: TextHorizontalAlignment.Right);
            float y = slide.Text(word.En, 56, slide.Fit(word.En, 46, true, 1), StagePalette.Text, bold: true);
            y = slide.Text(word.Fa, y + 8, slide.Fit(word.Fa, 38, false, 1), StagePalette.Meaning);
            // The panel starts 20 below the meaning but never above 190, so it keeps its place on
            // most slides and moves down only under tall text.
            slide.Panel(SKRect.Create(32, Math.Max(y + 20, 190), SlideCanvas.Width - 64, 140), StagePalette.Veil);
            // Keeps the example 14 below the panel's top in both cases: 204 against 190, or y + 34
            // against y + 20. Change these numbers together with the panel's.
            float examples = Math.Max(y + 34, 204);
            // The example may wrap to two lines. Fit gets the same 540 width that Text draws with;
            // with different widths the chosen size would not match the wrapping.
            y = slide.Text(word.Example, examples, slide.Fit(word.Example, 24, false, 2, SlideCanvas.Width - 100), StagePalette.Text,
                left: 50, width: SlideCanvas.Width - 100);
            slide.Text(word.ExampleFa, y + 12, slide.Fit(word.ExampleFa, 24, false, 2, SlideCanvas.Width - 100), StagePalette.Meaning,
                left: 50, width: SlideCanvas.Width - 100);
            // Sentence closes the bare word with a full stop, so "apple" is spoken as "apple."
            // while "How are you?" stays as it is.
            slide.Save(job.AddSlide($"{Sentence(word.En)} | {word.Example}"));
        }

        using (var slide = new SlideCanvas(painter))
        {
            slide.Background(top, bottom);
            slide.Text("Well done!", 90, 48, StagePalette.Text, bold: true);
            slide.Text("آفرین! حالا وقت تمرین است.", 170, 34, StagePalette.Meaning);
            slide.Text("Now practise the words of this lesson.", 240, 22, StagePalette.Soft);
            slide.Save(job.AddSlide("Well done! | Now practise the words of this lesson."));
        }
    }

    /// <summary>A phrase read as its own sentence: a full stop unless it already ends in one.</summary>
    private static string Sentence(string phrase) => phrase.EndsWith('.') || phrase.EndsWith('?') || phrase.EndsWith('!') ? phrase : phrase + ".";

    /// <summary>
    /// Gives the same caption in both languages; any type other than summary or special counts as
    /// an ordinary lesson.
    /// </summary>
    private static (string English, string Persian) Caption(Lesson lesson) => lesson.Type switch
    {
        "summary" => ($"Summary lesson {lesson.Index}", $"درس مروری {PersianDigits.Of(lesson.Index)}"),
        "special" => ($"Special lesson {lesson.Index}", $"درس ویژهٔ {PersianDigits.Of(lesson.Index)}"),
        _ => ($"Lesson {lesson.Index}", $"درس {PersianDigits.Of(lesson.Index)}"),
    };
}

/*
 * Turns feed.json and stories.json into job folders under the work folder and draws the story
 * icons. Voice items become a single narration, while video items and stories go through
 * MessageSlides. An entry that breaks a rule throws InvalidDataException, which stops the run with
 * the entries before it already written.
 */
namespace Verbora.MediaTool;

/// <summary>
/// The feed's and the stories' media: a voice job per voice item, a slide video per video item and story,
/// and each story's icon (drawn here, straight into content/).
/// </summary>
internal static class FeedMedia
{
    public static void Write(string content, TextPainter painter, string work)
    {
        var feed = SeedFiles.Read<FeedFile>(Path.Combine(content, "feed", "feed.json"));
        foreach (var item in feed.Motivations)
        {
            // The name drops the extension, and MediaJob empties a folder that already exists, so
            // two sources that differ only in extension would overwrite each other's job.
            var name = JobName(item.Source);
            switch (item.Type)
            {
                case "voice":
                    new MediaJob(work, name, "voice", item.Source).AddVoice(
                        item.Script ?? throw new InvalidDataException($"Voice item {item.Source} has no script."));
                    break;
                case "video":
                    // A video without slides is passed on as an empty list, which MessageSlides
                    // refuses with an error naming the header.
                    MessageSlides.Write(new MediaJob(work, name, "video", item.Source), item.Slides ?? [], item.Header,
                        StagePalette.FromHex(item.Color ?? "#0F766E"), painter);
                    break;
                default:
                    throw new InvalidDataException($"Feed item {item.Source} has type '{item.Type}', not voice or video.");
            }
        }

        var stories = SeedFiles.Read<StoriesFile>(Path.Combine(content, "stories", "stories.json"));
        foreach (var story in stories.Stories)
        {
            MessageSlides.Write(new MediaJob(work, JobName(story.Video), "video", story.Video), story.Slides, story.Title,
                StagePalette.FromHex(story.Color), painter);
            // Icons skip MediaJob and its check of the target, so the same rule is applied here
            // before writing. Any ".." is refused, even within a file name.
            if (story.Icon.Contains("..") || Path.IsPathRooted(story.Icon))
                throw new InvalidDataException($"Story {story.Sid} icon {story.Icon} is outside content/.");
            StoryIcon.Write(Path.Combine(content, story.Icon), story.IconText, SkiaSharp.SKColor.Parse(story.Color), painter);
        }
    }

    /// <summary>"feed/voice-01.ogg" becomes "feed-voice-01".</summary>
    private static string JobName(string target) =>
        Path.ChangeExtension(target, null).Replace('/', '-').Replace('\\', '-');
}

/*
 * Checks the files MediaJob writes for a slide and the targets it refuses. Each test case has its
 * own temporary work folder, which Dispose deletes with everything the jobs put there.
 */
namespace Verbora.MediaTool.Tests;

public sealed class MediaJobTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("verbora-media-job-").FullName;

    [Theory]
    [InlineData("Hello.", "<speak>Hello.</speak>")]
    [InlineData("hello. | Hello, my name is Sara.", "<speak>hello.<break time=\"600ms\"/>Hello, my name is Sara.</speak>")]
    [InlineData("Q&A <now>", "<speak>Q&amp;A &lt;now&gt;</speak>")]
    [InlineData("Don't say \"never\".", "<speak>Don&apos;t say &quot;never&quot;.</speak>")]
    public void A_narration_becomes_SSML_with_its_text_escaped_and_bars_as_pauses(string narration, string ssml)
    {
        var job = new MediaJob(_work, "job", "video", "videos/job.mp4");
        var png = job.AddSlide(narration);

        // The narration lies beside the slide's picture under the same name, so its path comes
        // from the one AddSlide returns.
        Assert.Equal(ssml + "\n", File.ReadAllText(Path.ChangeExtension(png, ".ssml")));
        Assert.Equal("videos/job.mp4\n", File.ReadAllText(Path.Combine(_work, "job", "target")));
    }

    [Theory]
    [InlineData("../outside.mp4")]
    [InlineData("videos/../../outside.mp4")]
    [InlineData("/tmp/outside.mp4")]
    public void A_target_outside_the_content_folder_is_refused(string target)
    {
        // The second row starts inside the folder but climbs out: the first ".." undoes "videos",
        // the next leaves the root.
        Assert.Throws<InvalidDataException>(() => new MediaJob(_work, "job", "video", target));
    }

    [Fact]
    public void A_job_made_again_starts_empty()
    {
        new MediaJob(_work, "job", "video", "videos/job.mp4").AddSlide("one");
        // Both jobs use the same folder, so a single narration file means the slides did not add
        // up.
        new MediaJob(_work, "job", "video", "videos/job.mp4").AddSlide("two");

        Assert.Single(Directory.GetFiles(Path.Combine(_work, "job"), "*.ssml"));
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}

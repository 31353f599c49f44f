using Microsoft.Extensions.DependencyInjection;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.App.Practice;

/// <summary>Readies the demo learner for a look at the practice: the first lesson counts as watched.</summary>
public static class PracticePreview
{
    public const string FirstLesson = "full-001";

    public static void WatchFirstLesson(EmbeddedServer server)
    {
        try
        {
            server.Services.GetRequiredService<LearnerAdministration>()
                .MarkWatchedAsync(DemoLearner.PhoneNumber, FirstLesson).GetAwaiter().GetResult();
        }
        catch (KeyNotFoundException e)
        {
            Debug.LogWarning($"The practice preview has no first lesson to practise: {e.Message}");
        }
    }
}

/*
 * Follows practice results that the backend has not taken, from being kept on the device to being
 * accepted, dropped or held for later. One test lets several app sessions share a data folder,
 * which stands for restarts on one device, and reads the learner's experience from the server
 * after each. The other puts a result in the pending store directly and starts the menu, which is
 * what triggers sending.
 */
using Microsoft.Extensions.DependencyInjection;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.App.Tests.Practice;

/// <summary>Results that could not be sent survive a restart and are counted once when the backend takes them.</summary>
public sealed class PendingResultsTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private LearnerAdministration Admin => backend.Server.Services.GetRequiredService<LearnerAdministration>();

    /// <summary>
    /// Blocks until the lookup is done, so a synchronous test can use it; an unknown phone ends in
    /// an exception, not in 0.
    /// </summary>
    private int Experience(string phone) => Task.Run(() => Admin.FindAsync(phone)).Result!.XpInLevel;

    [Fact]
    public void Results_kept_after_three_failures_are_sent_at_the_next_start_and_counted_once()
    {
        // A folder of its own per run keeps other tests' pending results out; the finally block
        // removes it even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "verbora-pending-" + Guid.NewGuid().ToString("N"));
        try
        {
            string phone;
            using (var first = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[1], PracticeRun.Lesson(cid)[2]], folder))
            {
                // Kept outside the using block, as the experience is read after this run is
                // disposed.
                phone = first.Phone;
                first.Open();
                // The submission path is unreachable in this run: every attempt fails.
                Course.instance!.submit_practice_results = "/api/practice/unreachable";
                first.AnswerRight();
                first.Next();
                first.AnswerRight();
                first.Next();
                // The attempts are spread over frames, hence the raised frame limit. The wait ends
                // on the log line of the last failure.
                first.App.Host.Expect(() => first.App.Log.Contains("Practice submission failed after 3 attempts."), "three failures", maxFrames: 900);
                Assert.Single(PendingPractice.All());
                // The learner closes the app before the menu comes back.
            }
            Assert.Equal(0, Experience(phone));

            using (var second = new AppSession(backend.Server.Address, folder))
            {
                // No learner is stored again here: the session relies on what the first run left
                // in the folder.
                second.StartMenu();
                second.Host.Expect(() => PendingPractice.All().Count == 0, "the pending results accepted");
                Assert.Contains(second.Log, l => l.Contains("accepted"));
            }
            // Two right answers earn 20, once.
            Assert.Equal(20, Experience(phone));

            using (var third = new AppSession(backend.Server.Address, folder))
            {
                third.StartMenu();
                // Gives a repeated submission 60 frames to show up; a second count would raise the
                // 20.
                third.Host.Step(60);
            }
            Assert.Equal(20, Experience(phone));
        }
        finally
        {
            AppSession.TryDelete(folder);
        }
    }

    [Fact]
    public void A_pending_result_the_backend_refuses_for_good_is_dropped_and_one_it_cannot_take_now_is_kept()
    {
        // The practice scene stays closed; the run only supplies a registered learner and a
        // session.
        using var run = PracticeRun.Start(backend.Server);
        // Never issued, so the backend refuses it (422); a session it does not know keeps it for later (403).
        var refused = new Course.SubmitCourse { submissionId = Guid.NewGuid().ToString(), score = 1, logs = [new QA.Logs { answered = true, qid = "x", cid = "never-issued", answer = "a" }] };
        PendingPractice.Keep(refused);
        run.App.StartMenu();
        run.App.Host.Expect(() => PendingPractice.All().Count == 0, "the refused results dropped");

        // Replaces the valid login, so the same submission now meets the other kind of refusal.
        Learners.Store("someone-else", "not-a-token");
        PendingPractice.Keep(refused);
        run.App.StartMenu();
        // Nothing observable marks a kept result, so the test lets a fixed number of frames pass
        // and then checks it is still there.
        run.App.Host.Step(120);
        Assert.Single(PendingPractice.All());
    }
}

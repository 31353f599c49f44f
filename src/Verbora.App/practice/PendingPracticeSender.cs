using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Practice;

/// <summary>
/// In the home scene: sends practice results that are still pending, once each time the scene loads (so also
/// at every start), until the backend accepts them or refuses them for good.
/// </summary>
public sealed class PendingPracticeSender : Component
{
    public const string SentNotice = "نتیجه‌ی تمرین قبلی ثبت شد.";

    /// <summary>Codes after which sending again cannot help: the log was refused, or the id is not ours.</summary>
    public static readonly int[] FinalRefusals = [409, 422];

    public string submit_practice_results = "";

    protected override void Start()
    {
        var pending = PendingPractice.All();
        if (pending.Count == 0 || BroadCaster.instance is not { } broadcaster) return;
        if (QA.Credentials("pending practice results wait for the next sign-in") is not { } credentials) return;
        foreach (var entry in pending)
        {
            var record = new Course.SubmitCourse
            {
                submissionId = entry.submissionId, uid = credentials.uid, token = credentials.token, score = entry.score, logs = entry.logs,
            };
            StartCoroutine(broadcaster.PostReturn(submit_practice_results, record, reply => OnReply(entry.submissionId, reply)));
        }
    }

    private static void OnReply(string? submissionId, JSONNode reply)
    {
        if (reply["code"].IsNumberEqual(200))
        {
            PendingPractice.Forget(submissionId);
            Debug.Log($"Pending practice results {submissionId} accepted.");
            Pops.instance?.Pop(SentNotice, Pops.PopType.Normal);
            if (MainMenu.instance is { } menu && menu.gameObject.activeInHierarchy) menu.UpdateMenu();
            return;
        }
        if (FinalRefusals.Any(code => reply["code"].IsNumberEqual(code)))
        {
            PendingPractice.Forget(submissionId);
            Debug.LogWarning($"Pending practice results {submissionId} refused for good (code {reply["code"].Value}); dropped.");
        }
    }
}

using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// The day streak panel after a practice: brings the streak up to date and shows the old and new count.
/// The continue control is offered at once, so a backend without the streak sync never holds the learner here.
/// </summary>
public sealed class DayStreak : Component
{
    public string sync_streaks = "";
    public Label? old_streak;
    public Label? new_streak;
    public Label? same_streak;
    public GameObject? countinue;

    public void SyncStreak()
    {
        countinue?.SetActive(true);
        if (sync_streaks.Length == 0 || BroadCaster.instance is not { } broadcaster) return;
        if (QA.Credentials("the streak is not synced") is not { } credentials) return;
        StartCoroutine(broadcaster.PostReturn(sync_streaks, credentials, OnReply, _ => Invoke(nameof(SyncStreak), 1f)));
    }

    private void OnReply(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200)) return;
        if (reply["status"].Value == "same-streak")
        {
            SceneManager.LoadScene(SceneNames.Menu);
            return;
        }
        if (reply["status"].Value == "new-streak")
        {
            if (old_streak is not null) { old_streak.text = reply["old_streak"].Value; old_streak.gameObject.SetActive(true); }
            if (new_streak is not null) { new_streak.text = reply["new_streak"].Value; new_streak.gameObject.SetActive(true); }
            Haptics.Vibrate();
        }
        Debug.Log("Sync Done");
    }

    public void SubmitOut()
    {
        Haptics.Vibrate(200);
        SceneManager.LoadScene(SceneNames.Menu);
    }
}

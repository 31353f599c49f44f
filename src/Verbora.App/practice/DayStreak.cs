using Verbora.App.Account;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// The day streak panel: asks the backend to bring the streak up to date, celebrates a new streak day with timed
/// sounds, vibrations, a shine and confetti, and offers the way back to the home scene. The learner always gets a
/// way back: the continue control also shows after a refused reply or a few failed tries, and the back key uses it.
/// </summary>
public sealed class DayStreak : Component
{
    public string sync_streaks = "";
    public Label? old_streak;
    public Label? new_streak;
    public Label? same_streak;
    public GameObject? countinue;
    public AudioClip? audioClip;
    public AudioSource? audioSource;
    public GameObject? shine_effect;
    public Template? confetti_effect;

    /// <summary>Failed tries after which the continue control shows (tries go on, a second apart, up to <see cref="maxTries"/>).</summary>
    public int failuresBeforeContinue = 3;
    public int maxTries = 20;

    private int _tries;
    private bool _left;

    public const string NewStreakStatus = "new-streak";
    public const string SameStreakStatus = "same-streak";

    public void SyncStreak()
    {
        _tries++;
        var credentials = Authenticator.TryGetAuthentication("the day streak cannot be synchronised");
        if (credentials is null || BroadCaster.instance is null) { OnFailed(); return; }
        StartCoroutine(BroadCaster.instance.PostReturn(sync_streaks, credentials, OnReply, _ => OnFailed()));
    }

    private void OnFailed()
    {
        if (_tries >= failuresBeforeContinue) countinue?.SetActive(true);
        if (_tries >= maxTries)
        {
            Debug.LogError($"Streak sync failed after {_tries} attempts.");
            return;
        }
        Invoke(nameof(SyncStreak), 1f);
    }

    private void OnReply(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200))
        {
            // A refusal does not heal by asking again; the learner goes on without the celebration.
            Debug.LogWarning($"Streak sync refused with code {reply["code"].Value}.");
            countinue?.SetActive(true);
            return;
        }
        var status = reply["status"].Value;
        if (status == NewStreakStatus) Celebrate(reply["old_streak"].Value, reply["new_streak"].Value);
        else if (status == SameStreakStatus) Leave();
        countinue?.SetActive(true);
        Debug.Log("Sync Done");
    }

    private void Celebrate(string oldStreak, string newStreak)
    {
        if (old_streak is not null) { old_streak.text = oldStreak; old_streak.gameObject.SetActive(true); }
        if (new_streak is not null) { new_streak.text = newStreak; new_streak.gameObject.SetActive(true); }
        Haptics.Vibrate();
        Invoke(nameof(PlaySoundEffect), 0.6f);
        Invoke(nameof(Vibrate), 2.0f);
        Invoke(nameof(PlaySoundEffect), 2.1f);
        Invoke(nameof(Shine), 3.5f);
        Invoke(nameof(Vibrate), 4.0f);
    }

    public void PlaySoundEffect()
    {
        if (PlayerPrefs.GetInt(PrefKeys.SoundEffects, 0) != 1 || audioSource is null || audioClip is null) return;
        audioSource.PlayOneShot(audioClip);
    }

    public void Vibrate() => Haptics.Vibrate();

    public void Shine()
    {
        shine_effect?.SetActive(true);
        SpawnConfetti();
    }

    public void SpawnConfetti()
    {
        if (confetti_effect is null) return;
        var confetti = Instantiate(confetti_effect, transform);
        confetti.transform.anchoredPosition = new System.Numerics.Vector2(0, 45);
        Destroy(confetti, 3f);
    }

    /// <summary>The continue control.</summary>
    public void SubmitOut()
    {
        Haptics.Vibrate(200);
        Leave();
    }

    private void Leave()
    {
        if (_left) return;
        _left = true;
        SceneManager.LoadScene(SceneNames.Menu);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && countinue is { activeInHierarchy: true }) SubmitOut();
    }
}

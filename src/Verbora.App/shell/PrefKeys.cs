namespace Verbora.App.Shell;

/// <summary>Every key the app keeps in the preference store, declared once here.</summary>
public static class PrefKeys
{
    /// <summary>The signed-in learner's id, encrypted (see <see cref="CredentialStore"/>).</summary>
    public const string Uid = "uid";

    /// <summary>The session token, encrypted.</summary>
    public const string Token = "token";

    /// <summary>The lesson the learner last opened; emptied at each sign-in.</summary>
    public const string Cid = "cid";

    /// <summary>The level shown at the last visit of the home screen.</summary>
    public const string Level = "lvl";

    /// <summary>The sound switches: 1 on, 0 off.</summary>
    public const string Music = "music";
    public const string SoundEffects = "sound-effects";
    public const string CheerEffects = "cheer-effects";

    /// <summary>The number a sign-in code was last sent to, while it may still be entered (never the code itself).</summary>
    public const string PendingNumber = "pending-number";

    /// <summary>The number the last sign-in code went to, kept after the code form is left while that code is still good.</summary>
    public const string CodeSentTo = "code-sent-to";

    /// <summary>When that code was sent, Unix seconds.</summary>
    public const string PendingSentAt = "pending-sent-at";

    /// <summary>1 when it came from the sign-in form, 0 from registration.</summary>
    public const string PendingFromLogin = "pending-from-login";

    /// <summary>Practice results the backend has not accepted yet (JSON; no credentials), sent again from the home scene.</summary>
    public const string PendingPractice = "pending-practice";

    /// <summary>Read only (nothing writes them): when "effect" exists and "audio" is 0, practice effects are silent.</summary>
    public const string Effect = "effect";
    public const string Audio = "audio";

    /// <summary>Feed items the learner has seen: their ids (compact JSON text) joined by ",".</summary>
    public const string SeenMotivationMids = "seen_motivation_mids";
}

namespace Verbora.Server.Api.Envelope;

/// <summary>
/// Values of the reply member "code". The app gives 400, 403, 404, 410 and 500 meanings of its own
/// on some screens, so failures of our own use codes it treats as "show the respond text".
/// </summary>
internal static class ReplyCodes
{
    public const int Ok = 200;

    /// <summary>Registration: the number already belongs to a confirmed account.</summary>
    public const int AlreadyRegistered = 400;

    /// <summary>Code confirmation: the code does not match.</summary>
    public const int WrongCode = 400;

    /// <summary>Home summary: uid and token do not belong together (the app then checks its stored credentials).</summary>
    public const int SummarySessionRefused = 400;

    /// <summary>No pending code: none was sent, it was used, or its two minutes ran out.</summary>
    public const int CodeExpired = 401;

    /// <summary>Authorization and other calls: uid and token do not belong together (the app then opens sign-in).</summary>
    public const int SessionRefused = 403;

    /// <summary>Sign-in code request: no account has this number.</summary>
    public const int NoAccount = 404;

    /// <summary>Course link and details: no lesson has this id.</summary>
    public const int NoCourse = 404;

    public const int BodyTooLarge = 413;

    /// <summary>No route has this path.</summary>
    public const int UnknownPath = 404;

    /// <summary>The path exists but not for this method (every call is a POST).</summary>
    public const int WrongMethod = 405;

    /// <summary>The body is not the expected JSON object, or a member's value is not acceptable.</summary>
    public const int InvalidRequest = 422;

    /// <summary>The code took its five wrong tries; only a new code helps.</summary>
    public const int CodeLocked = 423;

    /// <summary>A new code was asked for within a minute of the last one, or too many sign-in calls came from one address or for one number.</summary>
    public const int TooSoon = 429;

    /// <summary>The server failed; the app's retry paths apply.</summary>
    public const int ServerFault = 503;

    /// <summary>Practice questions: no watched lesson is left to practise.</summary>
    public const int NothingToPractise = 404;

    /// <summary>Question report: no question has this id.</summary>
    public const int UnknownQuestion = 404;

    /// <summary>Practice submission: the submission id belongs to another learner, or the lesson was practised already.</summary>
    public const int SubmissionRefused = 409;

    /// <summary>Profile: the account has an e-mail already, or another account uses the address.</summary>
    public const int EmailNotAccepted = 409;

    /// <summary>Withdrawal: no bank card is on record.</summary>
    public const int NoCard = 400;

    /// <summary>Withdrawal: nothing is withdrawable now.</summary>
    public const int InsufficientBalance = 410;

    /// <summary>Withdrawal: an earlier request is still pending.</summary>
    public const int WithdrawalPending = 409;

    /// <summary>Story view and like: no story has this id.</summary>
    public const int NoStory = 404;
}

/*
 * Holds the fixed Persian sentences that endpoints and the envelope middleware send beside a
 * numeric reply code. The code and the text are chosen separately at each call, so one code can go
 * with several texts, and changing a sentence here changes no code.
 */
namespace Verbora.Server.Api.Envelope;

/// <summary>
/// Persian texts sent in "respond", where the app shows them to the learner. Those the app also shows for
/// itself are word for word the app's; the others speak to the learner as the app does (informal singular).
/// </summary>
internal static class ReplyTexts
{
    /// <summary>
    /// Shared by several causes: a malformed body, a bare status with no text of its own, and a
    /// practice submission that belongs to another account.
    /// </summary>
    public const string InvalidRequest = "درخواست نامعتبر است.";
    public const string BodyTooLarge = "حجم درخواست بیش از حد مجاز است.";
    public const string UnknownPath = "این نشانی در سرور وجود ندارد.";
    public const string WrongMethod = "این روش درخواست برای این نشانی پذیرفته نیست.";
    /// <summary>
    /// Sent for a bare 429 together with the code ReplyCodes.TooSoon, not with the text TooSoon
    /// below, which speaks only of asking for a new sign-in code.
    /// </summary>
    public const string TooManyRequests = "تعداد درخواست‌ها بیش از حد مجاز است؛ کمی بعد دوباره تلاش کن.";
    public const string ServerFault = "خطایی در سرور پیش آمد؛ لطفاً کمی بعد دوباره تلاش کن.";

    public const string InvalidPhone = "شماره تلفن همراه صحیح نیست.";
    public const string EmptyFullname = "نام و نام خانوادگی نمیتواند خالی باشد.";
    public const string LongFullname = "نام و نام خانوادگی بیش از حد طولانی است.";
    public const string UnknownInviteCode = "کد دعوت پیدا نشد.";
    public const string AlreadyRegistered = "این شماره قبلا ثبت شده است.";
    public const string NoAccount = "اکانت کاربری پیدا نشد.";
    public const string CodeSent = "کد تأیید ارسال شد.";
    /// <summary>
    /// The one-minute wait is written into the sentence, so it has to be edited by hand if that
    /// interval changes.
    /// </summary>
    public const string TooSoon = "برای دریافت کد جدید یک دقیقه صبر کن.";

    public const string WrongCode = "کد وارد شده صحیح نمیباشد.";
    public const string CodeExpired = "کد تأیید منقضی شده است؛ دوباره کد بگیر.";
    public const string CodeLocked = "به دلیل تلاش‌های نادرست زیاد، این کد باطل شد؛ کد جدید بگیر.";
    public const string SignedIn = "خوش آمدی.";

    /// <summary>
    /// The home summary also sends this when no summary row is found for a verified account.
    /// </summary>
    public const string SessionRefused = "نشستت دیگر معتبر نیست؛ دوباره وارد شو.";

    public const string NoCourse = "درس مورد نظر پیدا نشد.";
    public const string UnknownTab = "نوع فهرست درس‌ها نامعتبر است.";
    /// <summary>
    /// Tells the learner to see the next lesson first; sent when no practice set could be issued.
    /// </summary>
    public const string NothingToPractise = "فعلاً تمرینی نداری؛ اول درس بعدی را ببین.";
    public const string InvalidPractice = "نتیجه‌ی این تمرین پذیرفته نشد.";
    public const string ReportThanks = "گزارش فرستاده شد. ممنونیم.";
    /// <summary>
    /// Goes out with the same code as a submission of another account, so only the text tells the
    /// two apart.
    /// </summary>
    public const string AlreadyPractised = "نتیجه‌ی تمرین این درس قبلاً ثبت شده است.";
    /// <summary>
    /// The limit of 500 characters is spelled out in Persian digits. It must agree with the check
    /// that yields ReportOutcome.TooLong, as nothing links the two.
    /// </summary>
    public const string ReportTooLong = "متن گزارش نباید بیشتر از ۵۰۰ نویسه باشد.";
    public const string UnknownQuestion = "این سؤال پیدا نشد.";

    /// <summary>
    /// General confirmation with no detail; a story like is answered with it.
    /// </summary>
    public const string Saved = "ثبت شد.";
    public const string InvalidEmail = "ساختار ایمیل صحیح نمیباشد.";
    public const string EmailAlreadySet = "ایمیل حسابت قبلاً ثبت شده است.";
    public const string EmailTaken = "این ایمیل برای حساب دیگری ثبت شده است.";
    public const string EmptyAddress = "آدرس نمیتونه خالی باشه";
    public const string LongAddress = "آدرس بیش از حد طولانی است.";
    public const string UnreadablePicture = "این فایل تصویر قابل خواندن نیست.";
    public const string InvalidCard = "شماره کارت صحیح نیست.";
    public const string NoCard = "لطفا اطلاعات حساب خود را وارد کنید";
    public const string InsufficientBalance = "موجودی شما برای ثبت درخواست برداشت کافی نیست!";
    public const string WithdrawalPending = "درخواست برداشت قبلی‌ات هنوز در حال بررسی است.";
    public const string WithdrawalRequested = "درخواست برداشت شما ثبت شد.";
    public const string SignedOut = "از حسابت خارج شدی.";
    public const string NoStory = "استوری مورد نظر پیدا نشد.";
}

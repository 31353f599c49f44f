/*
 * Answers the profile screen's POST routes and serves stored pictures over GET. The POST routes
 * sit in the session group, whose filter checks uid and token first, so a handler takes the
 * account from VerifiedAccount and not from the request body. Fetch reads the account and profile
 * rows into one reply; the others clean or decode their input, hand it to ProfileRepository and
 * map the outcome to a reply code. An upload ends in a picture id, which PictureAddress turns into
 * the address that ServePicture later answers.
 */
using Verbora.Server.Accounts;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Hosting;
using Verbora.Server.Profiles;
using Verbora.Server.Api.Sessions;
using Verbora.Server.Sessions;

namespace Verbora.Server.Api;

/// <summary>The profile screen: the account's fields, the e-mail (set once), the postal address and the picture.</summary>
internal static partial class ProfileApi
{
    public const string FetchPath = "/api/profile/fetch";
    public const string EmailPath = "/api/profile/email";
    public const string AddressPath = "/api/profile/address";
    public const string PicturePath = "/api/profile/picture";
    /// <summary>
    /// Shared by the GET route and PictureAddress, so the addresses handed out and the route that
    /// answers them change together.
    /// </summary>
    public const string PicturesPrefix = "/media/pictures/";

    /// <summary>
    /// Counted in UTF-16 units after PlainText has cleaned and trimmed the text: 500 is accepted,
    /// 501 is refused.
    /// </summary>
    public const int MaxAddressLength = 500;

    public static IEndpointRouteBuilder MapProfileApi(this IEndpointRouteBuilder routes)
    {
        var session = routes.MapSessionGroup();
        session.MapPost(FetchPath, Fetch);
        session.MapPost(EmailPath, SetEmail);
        session.MapPost(AddressPath, SetAddress);
        // The body carries the picture as base64, 4 characters for every 3 bytes, so a limit of
        // 4,000,000 bytes leaves room for a picture of a little under 3,000,000.
        session.MapPost(PicturePath, UploadPicture).AllowsBodiesUpTo(settings => settings.MaxPictureBodyBytes);
        // Mapped on the outer routes and not on the session group, so a plain GET without uid and
        // token works. The literal ".jpg" belongs to the template, so pictureId arrives without
        // it.
        routes.MapGet(PicturesPrefix + "{pictureId}.jpg", ServePicture);
        return routes;
    }

    /// <summary>The absolute address a picture is served at, from where the learner reached this server.</summary>
    public static string PictureAddress(HttpContext context, string? pictureId) =>
        string.IsNullOrEmpty(pictureId) ? "" : $"{context.Request.Scheme}://{context.Request.Host.Value}{PicturesPrefix}{pictureId}.jpg";

    /// <summary>
    /// The request parameter looks idle but must stay: the session filter finds uid and token
    /// through it and throws while the endpoint is built if no parameter implements
    /// ISessionRequest.
    /// </summary>
    private static async Task<IResult> Fetch(
        CredentialsRequest request, HttpContext context, VerifiedAccount verified, AccountRepository accounts, ProfileRepository profiles, CancellationToken cancellationToken)
    {
        var account = await accounts.FindByIdAsync(verified.Id, cancellationToken);
        // The session was accepted a moment earlier, but the account row is read separately and
        // may be missing; that is answered like a refused session.
        if (account is null)
            return Reply.Status(ReplyCodes.SessionRefused, ReplyTexts.SessionRefused);
        var profile = await profiles.FindAsync(account.Id, cancellationToken);
        return Reply.Data(new ProfileReply(ReplyCodes.Ok, new ProfileAccount(
            account.FullName, account.PhoneNumber, profile.Email ?? "", profile.Address, PictureAddress(context, profile.PictureId))),
            ServerJson.Context.ProfileReply);
    }

    private static async Task<IResult> SetEmail(
        SubmitEmailRequest request, VerifiedAccount account, ProfileRepository profiles, ServerClock clock, CancellationToken cancellationToken)
    {
        var accountId = account.Id;
        // Null from Normalize means the text is not accepted as an address; otherwise the pattern
        // binds the normalized form, and that form is what gets stored.
        if (EmailAddress.Normalize(request.Email) is not { } email)
            return Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.InvalidEmail);
        // Both refusals share one code and differ only in the text. The last arm takes whatever is
        // not Set or AlreadySet, so a new outcome would be reported as a taken address until it
        // gets its own arm.
        return await profiles.SetEmailOnceAsync(accountId, email, clock.NowMs, cancellationToken) switch
        {
            ProfileRepository.EmailOutcome.Set => Reply.Status(ReplyCodes.Ok, ReplyTexts.Saved),
            ProfileRepository.EmailOutcome.AlreadySet => Reply.Status(ReplyCodes.EmailNotAccepted, ReplyTexts.EmailAlreadySet),
            _ => Reply.Status(ReplyCodes.EmailNotAccepted, ReplyTexts.EmailTaken),
        };
    }

    private static async Task<IResult> SetAddress(
        SubmitAddressRequest request, VerifiedAccount account, ProfileRepository profiles, ServerClock clock, CancellationToken cancellationToken)
    {
        var accountId = account.Id;
        // Both length checks run on the cleaned text. A null address or one of only blanks and
        // tabs ends up with length 0 and is refused, while "A\r\nB" becomes "A \nB" and counts as
        // 4.
        var address = PlainText(request.Address);
        if (address.Length == 0)
            return Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.EmptyAddress);
        if (address.Length > MaxAddressLength)
            return Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.LongAddress);
        await profiles.SetAddressAsync(accountId, address, clock.NowMs, cancellationToken);
        return Reply.Status(ReplyCodes.Ok, ReplyTexts.Saved);
    }

    /// <summary>
    /// Filled member by member through [AsParameters]. UploadPicture deconstructs it by position,
    /// so reordering the members means reordering that line too.
    /// </summary>
    internal readonly record struct PictureServices(ProfileRepository Profiles, ServerClock Clock, ILoggerFactory Loggers);

    private static async Task<IResult> UploadPicture(
        UploadPictureRequest request, HttpContext context, VerifiedAccount account, [AsParameters] PictureServices services, CancellationToken cancellationToken)
    {
        var (profiles, clock, loggers) = services;
        var accountId = account.Id;
        // Null stands for missing or malformed base64. It skips the processing and joins the same
        // refusal as bytes that ProfilePicture cannot read.
        var bytes = DecodeBase64(request.ImageBase64);
        // Decoding and scaling a large picture is CPU work; keep it off the request threads' hot path.
        var picture = bytes is null ? null : await Task.Run(() => ProfilePicture.Process(bytes), cancellationToken);
        if (picture is null)
        {
            // A logged length of 0 means nothing could be decoded; a larger one means the bytes
            // arrived but were no usable picture.
            LogRefused(loggers.CreateLogger("Verbora.Server.Profile"), accountId, bytes?.Length ?? 0);
            return Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.UnreadablePicture);
        }
        var pictureId = await profiles.SavePictureAsync(accountId, picture, clock.NowMs, cancellationToken);
        return Reply.Data(new PictureReply(ReplyCodes.Ok, PictureAddress(context, pictureId)), ServerJson.Context.PictureReply);
    }

    private static async Task<IResult> ServePicture(string pictureId, ProfileRepository profiles, CancellationToken cancellationToken)
    {
        // Only 32 hex digits, in either case, reach the database; other shapes get the same 404 as
        // an unknown id.
        if (pictureId.Length != 32 || !pictureId.All(Uri.IsHexDigit))
            return Results.NotFound();
        var jpeg = await profiles.FindPictureAsync(pictureId, cancellationToken);
        // A picture id is never reused, so the picture behind an address never changes.
        return jpeg is null ? Results.NotFound() : Results.Bytes(jpeg, "image/jpeg");
    }

    private static byte[]? DecodeBase64(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        // White space inside the text is ignored by the conversion, but a "data:image/png;base64,"
        // prefix is not base64 and makes the result null.
        try { return Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
    }

    /// <summary>Trimmed, with control characters (other than line breaks) turned into blanks.</summary>
    private static string PlainText(string? text) =>
        new string((text ?? "").Select(c => char.IsControl(c) && c != '\n' ? ' ' : c).ToArray()).Trim();

    [LoggerMessage(Level = LogLevel.Information, Message = "Profile picture of account {AccountId} refused: {Length} bytes that are not a readable picture")]
    private static partial void LogRefused(ILogger logger, long accountId, int length);
}

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Verbora.Server.Api.Contracts;

namespace Verbora.Server.Api;

/// <summary>Compile-time JSON metadata of every request and reply.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(StatusReply))]
[JsonSerializable(typeof(CredentialsRequest))]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(CodeRequest))]
[JsonSerializable(typeof(CodeConfirmationRequest))]
[JsonSerializable(typeof(ConfirmedReply))]
[JsonSerializable(typeof(AuthorizedReply))]
[JsonSerializable(typeof(HomeSummaryReply))]
[JsonSerializable(typeof(WatchedReply))]
[JsonSerializable(typeof(CourseListRequest))]
[JsonSerializable(typeof(CourseRequest))]
[JsonSerializable(typeof(CourseListReply))]
[JsonSerializable(typeof(DownloadLinkReply))]
[JsonSerializable(typeof(CourseDetailsReply))]
[JsonSerializable(typeof(PracticeSetReply))]
[JsonSerializable(typeof(SubmitPracticeRequest))]
[JsonSerializable(typeof(PracticeResultReply))]
[JsonSerializable(typeof(ReportQuestionRequest))]
[JsonSerializable(typeof(ProfileReply))]
[JsonSerializable(typeof(PictureReply))]
[JsonSerializable(typeof(SubmitEmailRequest))]
[JsonSerializable(typeof(SubmitAddressRequest))]
[JsonSerializable(typeof(UploadPictureRequest))]
[JsonSerializable(typeof(InviteCodeReply))]
[JsonSerializable(typeof(RevenueReply))]
[JsonSerializable(typeof(AddCardRequest))]
[JsonSerializable(typeof(FeedListReply))]
[JsonSerializable(typeof(StoryListReply))]
[JsonSerializable(typeof(StoryRequest))]
[JsonSerializable(typeof(StoryViewReply))]
[JsonSerializable(typeof(Verbora.Server.OneTimeCodes.CodeWebhookMessage))]
[JsonSerializable(typeof(CourseResultRequest))]
[JsonSerializable(typeof(CourseResultReply))]
[JsonSerializable(typeof(StreakReply))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;

internal static class ServerJson
{
    public const string ContentType = "application/json; charset=utf-8";

    /// <summary>Persian stays readable in replies instead of \u escapes; HTML-sensitive characters are still escaped.</summary>
    public static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);

    public static readonly ServerJsonContext Context = new(new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        Encoder = Encoder,
    });

    /// <summary>
    /// The same metadata with the generated options untouched, which lets the serializer run the generated
    /// writing code (a custom encoder in the options turns it off). Replies are written with it into a writer
    /// made with <see cref="WriterOptions"/>, whose encoder is the one that escapes: the bytes are those of
    /// <see cref="Context"/>.
    /// </summary>
    public static readonly ServerJsonContext Writing = new(new JsonSerializerOptions(JsonSerializerDefaults.Web));

    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder };
}

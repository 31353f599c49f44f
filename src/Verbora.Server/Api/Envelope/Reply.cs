using System.Text.Json.Serialization.Metadata;
using Verbora.Server.Api.Contracts;

namespace Verbora.Server.Api.Envelope;

/// <summary>Builds replies: always HTTP 200, the outcome in "code".</summary>
internal static class Reply
{
    public static IResult Status(int code, string respond) =>
        TypedResults.Json(new StatusReply(code, respond), ServerJson.Context.StatusReply);

    public static IResult Data<T>(T reply, JsonTypeInfo<T> typeInfo) => TypedResults.Json(reply, typeInfo);
}

using System.Text.Json.Serialization.Metadata;
using Verbora.Server.Api.Contracts;

namespace Verbora.Server.Api.Envelope;

/// <summary>Builds replies: always HTTP 200, the outcome in "code".</summary>
internal static class Reply
{
    public static IResult Status(int code, string respond) => new JsonReply<StatusReply>(new StatusReply(code, respond));

    /// <summary>A reply with data; <paramref name="typeInfo"/> names its type's metadata in <see cref="ServerJson"/>, where every reply type is listed.</summary>
    public static IResult Data<T>(T reply, JsonTypeInfo<T> typeInfo) => new JsonReply<T>(reply);
}

using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Verbora.Server.Api.Envelope;

namespace Verbora.Server.Api.Contracts;

/// <summary>A reply that carries only its outcome and the text to show.</summary>
internal sealed record StatusReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("respond")] string Respond);

/// <summary>A request body carrying the learner's credentials; routes of the session group take one.</summary>
internal interface ISessionRequest
{
    string? Uid { get; }

    string? Token { get; }
}

/// <summary>
/// A session request's credentials and its binding from the JSON body (through the server's generated JSON
/// context, so a malformed body is answered as every other); each request type adds its own fields.
/// </summary>
internal abstract record SessionRequest<TSelf> : ISessionRequest, IBindableFromHttpContext<TSelf>
    where TSelf : SessionRequest<TSelf>
{
    [JsonPropertyName("uid")]
    public string? Uid { get; init; }

    [JsonPropertyName("token")]
    public string? Token { get; init; }

    public static ValueTask<TSelf?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, (JsonTypeInfo<TSelf>)ServerJson.Context.GetTypeInfo(typeof(TSelf))!);
}

/// <summary>The credentials the app sends alone or first in most requests.</summary>
internal sealed record CredentialsRequest : SessionRequest<CredentialsRequest>;

using System.Reflection;
using System.Text.Json.Serialization;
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

/// <summary>The credentials the app sends alone or first in most requests.</summary>
internal sealed record CredentialsRequest : ISessionRequest, IBindableFromHttpContext<CredentialsRequest>
{
    [JsonPropertyName("uid")]
    public string? Uid { get; init; }

    [JsonPropertyName("token")]
    public string? Token { get; init; }

    public static ValueTask<CredentialsRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, ServerJson.Context.CredentialsRequest);
}

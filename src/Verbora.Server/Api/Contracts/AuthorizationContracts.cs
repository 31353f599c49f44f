using System.Text.Json.Serialization;

namespace Verbora.Server.Api.Contracts;

/// <summary>Authorization accepted; "version" is the lowest app version still served.</summary>
internal sealed record AuthorizedReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("version")] string Version);

using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Features;
using Verbora.Server.Hosting;

namespace Verbora.Server.Api.Contracts;

internal sealed record ProfileReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("account")] ProfileAccount Account);

internal sealed record ProfileAccount(
    [property: JsonPropertyName("full-name")] string FullName,
    [property: JsonPropertyName("phone-number")] string PhoneNumber,
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("address")] string Address,
    [property: JsonPropertyName("profile")] string Profile);

internal sealed record PictureReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("profile")] string Profile);

internal sealed record SubmitEmailRequest : SessionRequest<SubmitEmailRequest>
{
    [JsonPropertyName("email")] public string? Email { get; init; }
}

internal sealed record SubmitAddressRequest : SessionRequest<SubmitAddressRequest>
{
    [JsonPropertyName("address")] public string? Address { get; init; }
}

/// <summary>The picture upload: the only body allowed beyond the general size limit, up to <see cref="ServerOptions.MaxPictureBodyBytes"/>.</summary>
internal sealed record UploadPictureRequest : SessionRequest<UploadPictureRequest>
{
    [JsonPropertyName("imageBase64")] public string? ImageBase64 { get; init; }

    // The route's larger limit is its endpoint metadata (ProfileApi: AllowsBodiesUpTo); every other route keeps the small one.
}

/*
 * Defines the bodies of registration, code request and code confirmation, and the reply that hands
 * out credentials. These calls come before the learner has a uid and token, so the requests do not
 * extend the session base record and each binds itself through the shared JSON reader. Their
 * common phone number interface lets other code read the number without knowing the request type.
 */
using System.Reflection;
using System.Text.Json.Serialization;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.RateLimits;

namespace Verbora.Server.Api.Contracts;

internal sealed record RegisterRequest : IPhoneNumberRequest, IBindableFromHttpContext<RegisterRequest>
{
    [JsonPropertyName("phonenumber")]
    public string? Phonenumber { get; init; }

    [JsonPropertyName("fullname")]
    public string? Fullname { get; init; }

    [JsonPropertyName("invitecode")]
    public string? Invitecode { get; init; }

    /// <summary>
    /// Called by the framework in place of its own body binding; malformed JSON or a literal null
    /// throws MalformedRequestException, so a handler does not receive a null request.
    /// </summary>
    public static ValueTask<RegisterRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, ServerJson.Context.RegisterRequest);
}

internal sealed record CodeRequest : IPhoneNumberRequest, IBindableFromHttpContext<CodeRequest>
{
    [JsonPropertyName("phonenumber")]
    public string? Phonenumber { get; init; }

    public static ValueTask<CodeRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, ServerJson.Context.CodeRequest);
}

internal sealed record CodeConfirmationRequest : IPhoneNumberRequest, IBindableFromHttpContext<CodeConfirmationRequest>
{
    [JsonPropertyName("device")]
    public string? Device { get; init; }

    [JsonPropertyName("phonenumber")]
    public string? Phonenumber { get; init; }

    [JsonPropertyName("otpcode")]
    public string? Otpcode { get; init; }

    public static ValueTask<CodeConfirmationRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, ServerJson.Context.CodeConfirmationRequest);
}

/// <summary>
/// Uid and Token are the pair that session requests send back in their bodies.
/// </summary>
internal sealed record ConfirmedReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("respond")] string Respond,
    [property: JsonPropertyName("uid")] string Uid,
    [property: JsonPropertyName("token")] string Token);

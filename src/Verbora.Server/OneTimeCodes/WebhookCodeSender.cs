using System.Net.Http.Json;
using System.Text.Json.Serialization;
using Verbora.Server.Api;
using Verbora.Server.Hosting;

namespace Verbora.Server.OneTimeCodes;

/// <summary>
/// Hands each code to a text-message gateway: a POST of {"phonenumber", "code"} to <c>CodeWebhookUrl</c> with the
/// shared secret in the <see cref="SecretHeader"/> header, so the gateway can tell the server's calls from others.
/// Any answer but 2xx, or none within the time-out, fails the sign-in call (503) and the code is withdrawn.
/// </summary>
internal sealed class WebhookCodeSender : IOneTimeCodeSender, IDisposable
{
    public const string SecretHeader = "X-Verbora-Secret";

    private readonly HttpClient http;
    private readonly Uri address;

    public WebhookCodeSender(ServerOptions options)
    {
        address = new Uri(options.CodeWebhookUrl!);
        http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = TimeSpan.FromSeconds(Math.Max(1, options.CodeWebhookTimeoutSeconds)),
        };
        http.DefaultRequestHeaders.Add(SecretHeader, options.CodeWebhookSecret);
    }

    public async Task SendAsync(string phoneNumber, string code, CancellationToken cancellationToken)
    {
        using var response = await http.PostAsJsonAsync(address, new CodeWebhookMessage(phoneNumber, code), ServerJson.Context.CodeWebhookMessage, cancellationToken);
        if (!response.IsSuccessStatusCode)
            // The gateway's address and status only: never the number or the code.
            throw new HttpRequestException($"The code gateway at {address.GetLeftPart(UriPartial.Path)} answered {(int)response.StatusCode}.");
    }

    public void Dispose() => http.Dispose();
}

/// <summary>What the gateway receives.</summary>
internal sealed record CodeWebhookMessage(
    [property: JsonPropertyName("phonenumber")] string Phonenumber,
    [property: JsonPropertyName("code")] string Code);

/// <summary>Where codes are not kept in memory (the webhook sender): nothing to look up.</summary>
internal sealed class NoDevelopmentCodes : IDevelopmentCodes
{
    public event Action<string, string>? CodeSent
    {
        add { }
        remove { }
    }

    public string? LastCodeFor(string phonenumber) => null;
}

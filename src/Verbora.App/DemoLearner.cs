using System.Net.Http.Json;
using System.Text.Json;
using Verbora.App.Account;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.Engine;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server;
using Verbora.Server.Referral;

namespace Verbora.App;

/// <summary>
/// A learner for looking at screens (<c>--screen NAME</c>) on a fresh data folder: signs a fixed demo number in on
/// the embedded backend the way the forms would (register, or ask a code when it is registered already, then
/// confirm with the development sender's code) and stores the credentials.
/// </summary>
public static class DemoLearner
{
    public const string PhoneNumber = "09120000000";
    public const string FullName = "یادگیرنده نمونه";

    /// <summary>True when the store holds credentials that can be read.</summary>
    public static bool HasCredentials() =>
        !CredentialStore.UidMissing && !CredentialStore.TokenMissing && CredentialStore.TryRead("a demo learner signs in", out _, out _);

    /// <summary>Signs the demo learner (<paramref name="phoneNumber"/>) in unless readable credentials are stored;
    /// false (with a log line) when the backend refused.</summary>
    public static async Task<bool> EnsureSignedInAsync(EmbeddedServer server, string phoneNumber = PhoneNumber)
    {
        if (HasCredentials())
        {
            await SeedReferralsAsync(server, phoneNumber);
            return true;
        }
        using var http = new HttpClient { BaseAddress = new Uri(server.Address + "/"), Timeout = TimeSpan.FromSeconds(BroadCaster.RequestTimeoutSeconds) };

        var registered = await PostAsync(http, AppConfig.RegisterPath, new { phonenumber = phoneNumber, fullname = FullName, invitecode = "" });
        if (Code(registered) == 400)
            registered = await PostAsync(http, AppConfig.LoginPath, new { phonenumber = phoneNumber });
        if (Code(registered) != 200 || server.Codes.LastCodeFor(phoneNumber) is not { } code)
        {
            Debug.LogError($"The demo learner could not ask for a sign-in code (reply code {Code(registered)}).");
            return false;
        }

        var confirmed = await PostAsync(http, AppConfig.ConfirmPath, new { device = Authenticator.GetSystemInfo(), phonenumber = phoneNumber, otpcode = code });
        if (Code(confirmed) != 200)
        {
            Debug.LogError($"The demo learner's code was not accepted (reply code {Code(confirmed)}).");
            return false;
        }
        CredentialStore.Save(confirmed.GetProperty("uid").GetString() ?? "", confirmed.GetProperty("token").GetString() ?? "");
        Debug.Log("Demo learner signed in.");
        await SeedReferralsAsync(server, phoneNumber);
        return true;
    }

    /// <summary>Invited learners who bought, so the revenue and wallet screens have figures (once per database).</summary>
    private static async Task SeedReferralsAsync(EmbeddedServer server, string phoneNumber)
    {
        try { await server.Services.GetRequiredService<ReferralAdministration>().SeedDemoReferralsAsync(phoneNumber); }
        catch (KeyNotFoundException) { Debug.LogWarning("The demo learner's referrals were not seeded: no such account on this backend."); }
    }

    private static async Task<JsonElement> PostAsync(HttpClient http, string path, object body)
    {
        using var response = await http.PostAsJsonAsync(path.TrimStart('/'), body);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    private static int Code(JsonElement reply) =>
        reply.ValueKind == JsonValueKind.Object && reply.TryGetProperty("code", out var c) && c.TryGetInt32(out var n) ? n : 0;
}

/*
 * Gives a test working credentials by posting the register and confirm-code requests and reading
 * the sent code straight from the server object. Register returns the uid and token, which a test
 * can pass to Store so that the app starts signed in. Post carries both requests and blocks until
 * the reply is read, so callers stay synchronous.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.App.Tests.Support;

/// <summary>Makes learners on the real backend the way the app would, over HTTP.</summary>
public static class Learners
{
    private static readonly HttpClient Http = new();

    /// <summary>
    /// The upper bound is exclusive; the result is "09" and nine digits, 11 characters in all.
    /// </summary>
    public static string NewNumber() => "09" + Random.Shared.NextInt64(100_000_000, 999_999_999);

    /// <summary>Registers a learner, confirms the code and returns its credentials.</summary>
    public static (string uid, string token) Register(EmbeddedServer server, string? number = null, string name = "یادگیرنده")
    {
        number ??= NewNumber();
        var registered = Post(server, "/api/auth/register", new { phonenumber = number, fullname = name, invitecode = "" });
        if (registered.GetProperty("code").GetInt32() != 200) throw new InvalidOperationException(registered.ToString());
        var code = server.Codes.LastCodeFor(number) ?? throw new InvalidOperationException("no code sent");
        var confirmed = Post(server, "/api/auth/confirm-code", new { device = "test", phonenumber = number, otpcode = code });
        return (confirmed.GetProperty("uid").GetString()!, confirmed.GetProperty("token").GetString()!);
    }

    public static JsonElement Post(EmbeddedServer server, string path, object body)
    {
        // The HTTP status is not examined here; Register judges the reply by the "code" in its
        // body.
        var response = Http.PostAsJsonAsync(server.Address + path, body).GetAwaiter().GetResult();
        return response.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult();
    }

    /// <summary>Stores credentials as a confirmed sign-in would.</summary>
    public static void Store(string uid, string token)
    {
        CredentialStore.Save(uid, token);
    }
}

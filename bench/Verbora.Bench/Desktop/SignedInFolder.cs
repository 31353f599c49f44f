/*
 * Registers a new learner against a temporary in-process server and stores the resulting
 * credentials in the preferences, leaving a folder the app can start from already signed in. The
 * caller owns the returned folder and deletes it.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.Bench.Desktop;

/// <summary>A data folder in which a learner has signed in, so the app starts on the home screen.</summary>
internal static class SignedInFolder
{
    public static async Task<string> CreateAsync()
    {
        var folder = Directory.CreateTempSubdirectory("verbora-bench-home-").FullName;
        // Has to precede the PlayerPrefs writes below, so that they land in this folder; the
        // setting is static and outlasts the call.
        Application.SetDataFolder(folder);
        // The draw always has nine digits, so the number has eleven: 123456789 gives 09123456789.
        var number = "09" + Random.Shared.NextInt64(100_000_000, 999_999_999);
        await using (var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = Path.Combine(folder, "server"), Quiet = true }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            await PostAsync(http, "api/auth/register", new { phonenumber = number, fullname = "یادگیرنده", invitecode = "" });
            // Read straight from the server object, which holds a code only once registration has
            // succeeded.
            var code = server.Codes.LastCodeFor(number) ?? throw new InvalidOperationException("no sign-in code was sent");
            var confirmed = await PostAsync(http, "api/auth/confirm-code", new { device = "bench", phonenumber = number, otpcode = code });
            PlayerPrefs.SetString("uid", EncryptionUtils.Encrypt(confirmed.GetProperty("uid").GetString()));
            PlayerPrefs.SetString("token", EncryptionUtils.Encrypt(confirmed.GetProperty("token").GetString()));
            PlayerPrefs.SetString("cid", "");
            PlayerPrefs.Save();
        }
        return folder;
    }

    private static async Task<JsonElement> PostAsync(HttpClient http, string path, object body)
    {
        using var response = await http.PostAsJsonAsync(path, body);
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>();
        // Success is judged by the code inside the JSON body, not the HTTP status.
        if (reply.GetProperty("code").GetInt32() != 200) throw new InvalidOperationException($"{path}: {reply}");
        return reply;
    }
}

using System.Net.Http.Json;
using System.Text.Json;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// The app as a signed-in learner sees it, against the built-in backend serving the seed content beside the tests:
/// for window tests that look at whole screens.
/// </summary>
internal static class SeededApp
{
    /// <summary>The seed content copied beside the tests.</summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The built-in backend over <see cref="Content"/>, its data in <paramref name="temp"/>.</summary>
    public static Task<EmbeddedServer> StartServerAsync(TempFolder temp) =>
        EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = temp.File("server"), ContentFolder = Content, Quiet = true });

    /// <summary>Fresh app folders in <paramref name="temp"/>, pointed at <paramref name="server"/>, a new learner signed in.</summary>
    public static async Task SignInNewLearnerAsync(EmbeddedServer server, TempFolder temp)
    {
        Application.SetDataFolder(temp.File("app"), temp.File("cache"));
        PlayerPrefs.Reset();
        AppConfig.BackendAddress = server.Address;
        var (uid, token) = await SignUp(server);
        CredentialStore.Save(uid, token);
    }

    private static async Task<(string uid, string token)> SignUp(EmbeddedServer server)
    {
        using var http = new HttpClient();
        var phone = "0912" + Random.Shared.Next(1_000_000, 9_999_999);
        await http.PostAsJsonAsync(server.Address + "/api/auth/register", new { phonenumber = phone, fullname = "آزمون", invitecode = "" });
        var code = server.Codes.LastCodeFor(phone)!;
        var reply = await (await http.PostAsJsonAsync(server.Address + "/api/auth/confirm-code", new { device = "test", phonenumber = phone, otpcode = code }))
            .Content.ReadFromJsonAsync<JsonElement>();
        return (reply.GetProperty("uid").GetString()!, reply.GetProperty("token").GetString()!);
    }
}

using Verbora.App.Account;
using Verbora.Engine.Json;

namespace Verbora.App.Shell;

/// <summary>A second way to the stored credentials, with its own record type.</summary>
public static class Scheme
{
    public sealed class Token
    {
        public string? uid;
        public string? token;
    }

    public static string getJustUID() => Authenticator.GetUID();

    public static string getJustToken() => Authenticator.GetToken();

    public static Token getToken() => new() { uid = getJustUID(), token = getJustToken() };

    public static string getJsonToken() => JsonWriter.ToJson(getToken());
}

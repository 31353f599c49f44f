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

    public static string getJustUID() => CredentialStore.ReadUid();

    public static string getJustToken() => CredentialStore.ReadToken();

    public static Token getToken() => new() { uid = getJustUID(), token = getJustToken() };

    public static string getJsonToken() => JsonWriter.ToJson(getToken());
}

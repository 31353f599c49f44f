using System.Collections;
using System.Text;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.Networking;

namespace Verbora.App.Shell;

/// <summary>
/// The one way screens talk to the backend: POST a record as JSON, get the parsed reply or a failure signal.
/// The routines run on the calling component, so a screen that goes away takes its pending replies with it.
/// </summary>
public sealed class BroadCaster : Component
{
    public static BroadCaster? instance;

    /// <summary>Seconds a whole backend request may take.</summary>
    public const int RequestTimeoutSeconds = 15;

    protected override void Awake()
    {
        instance = this;
        HttpRequest.ClearCookieCache();
    }

    /// <summary>Posts <paramref name="payload"/> to the backend path <paramref name="url"/>.</summary>
    public IEnumerator PostReturn(string url, object payload, Action<JSONNode> data, Action<bool>? OnError = null)
    {
        var fullAddress = URLDomain.domain!.Get(url);
        using var request = HttpRequest.Post(fullAddress, JsonWriter.ToUtf8Bytes(payload), "application/json");
        request.timeout = RequestTimeoutSeconds;
        yield return request.SendWebRequest();

        if (request.result != HttpResult.Success)
        {
            Debug.LogError("Somthing went wrong :( \nurl:\n" + fullAddress + "\npayload : \n" + payload.GetType().Name + " \nError : \n " + request.error);
            OnError?.Invoke(true);
            yield break;
        }

        JSONNode reply;
        try { reply = JSON.Parse(request.text); }
        catch (JSONParseException e)
        {
            // An unreadable body is a failure like any other, so no caller is left waiting.
            Debug.LogError($"Unreadable reply from {fullAddress}: {e.Message}");
            OnError?.Invoke(true);
            yield break;
        }
        data(reply);
    }

    /// <summary>Fetches a picture from an absolute address.</summary>
    public IEnumerator PostReturnTexture(string url, Action<Texture2D> texture, Action<bool>? onError = null)
    {
        using var request = HttpRequest.GetTexture(url);
        request.SendWebRequest();
        while (!request.isDone) yield return null;
        if (request.result == HttpResult.Success && request.texture is { } picture)
        {
            texture(picture);
            yield break;
        }
        Debug.LogError("Something went wrong :( \nurl:\n" + url + "\nError : \n " + request.error);
        onError?.Invoke(true);
    }

    /// <summary>Like <see cref="PostReturnTexture"/>, handing over a sprite of the whole picture pivoted at its lower-left corner.</summary>
    public IEnumerator PostReturnSprite(string url, Action<Sprite> sprite, Action<bool>? onError = null)
    {
        using var request = HttpRequest.GetTexture(url);
        yield return request.SendWebRequest();
        if (request.result == HttpResult.Success && request.texture is { } picture)
        {
            sprite(Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), System.Numerics.Vector2.Zero));
            yield break;
        }
        Debug.LogError("Something went wrong :( \nurl:\n" + url + "\nError : \n " + request.error);
        onError?.Invoke(true);
    }
}

namespace Verbora.Engine.Networking;

/// <summary>
/// A sent request, as a routine waits on it: <c>yield return request.SendWebRequest();</c> resumes
/// in the first frame in which the request is done.
/// </summary>
public sealed class HttpOperation : CustomYieldInstruction
{
    private Action<HttpOperation>? _completed;

    internal HttpOperation(HttpRequest request, Task backgroundWork)
    {
        webRequest = request;
        BackgroundWork = backgroundWork;
    }

    public HttpRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    public float progress => webRequest.downloadProgress;

    public override bool keepWaiting => !webRequest.isDone;

    /// <summary>Raised on the main thread when the request is done; a handler added afterwards runs at once.</summary>
    public event Action<HttpOperation>? completed
    {
        add
        {
            if (value is null) return;
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>The thread-pool part; finished means the outcome has been posted to the main thread.</summary>
    internal Task BackgroundWork { get; }

    internal void RaiseCompleted()
    {
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

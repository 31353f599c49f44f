/*
 * Runs listeners from an array that is replaced on each change and not edited, so an Invoke
 * already in progress keeps looping over the array it started with.
 */
namespace Verbora.Engine.UI;

/// <summary>A <see cref="UIEvent"/> that passes one argument to its listeners.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        // Copies what lies before and after the match into a new array; a listener that is not
        // registered gives index -1 and changes nothing.
        if (i >= 0) _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            try { listener(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

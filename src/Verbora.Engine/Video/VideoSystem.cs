namespace Verbora.Engine;

/// <summary>
/// The host's video device and the players made from it. Players are updated by the frame loop, so their events
/// arrive on the main thread; a playing video asks the window to repaint.
/// </summary>
public static class VideoSystem
{
    private static IVideoBackend _backend = new SimulatedVideoBackend();
    private static readonly List<IVideoPlayer> Players = new();

    /// <summary>The device; headless runs get a <see cref="SimulatedVideoBackend"/> on the frame clock. Setting one closes the players of the old one.</summary>
    public static IVideoBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            CloseAll();
            _backend = value;
        }
    }

    /// <summary>A new player; dispose it (or let <see cref="CloseAll"/>) when done.</summary>
    public static IVideoPlayer CreatePlayer()
    {
        var player = _backend.CreatePlayer();
        Players.Add(player);
        return player;
    }

    /// <summary>Players made and not yet disposed through <see cref="Release"/> or <see cref="CloseAll"/>.</summary>
    public static IReadOnlyList<IVideoPlayer> LivePlayers => Players;

    /// <summary>Disposes a player and forgets it.</summary>
    public static void Release(IVideoPlayer? player)
    {
        if (player is null) return;
        Players.Remove(player);
        try { player.Dispose(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Pauses every playing video (another one takes the screen, the window loses the app).</summary>
    public static void PauseAll()
    {
        foreach (var p in Players.ToArray())
            if (p.isPlaying) p.Pause();
    }

    /// <summary>Stops every video.</summary>
    public static void StopAll()
    {
        foreach (var p in Players.ToArray()) p.Stop();
    }

    /// <summary>Disposes every player (a world reset, a host closing).</summary>
    public static void CloseAll()
    {
        foreach (var p in Players.ToArray()) Release(p);
        Players.Clear();
    }

    internal static void Update(float unscaledDeltaTime)
    {
        try { _backend.Update(unscaledDeltaTime); }
        catch (Exception e) { Debug.LogException(e); }
        foreach (var p in Players)
            if (p.isPlaying || p.isSeeking) { Repaint.Request(); break; }
    }
}

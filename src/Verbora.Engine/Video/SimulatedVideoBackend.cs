namespace Verbora.Engine;

/// <summary>
/// Video without a decoder, on the frame clock: what headless runs and tests use. Sources play for
/// <see cref="DefaultDurationMs"/> unless registered otherwise; a local path that is not a file fails to open.
/// Tests reach the players it made through <see cref="Players"/> and steer stalls and failures there.
/// </summary>
public sealed class SimulatedVideoBackend : IVideoBackend
{
    private readonly Dictionary<string, SimulatedMedia> _media = new(StringComparer.Ordinal);
    private readonly List<SimulatedVideoPlayer> _players = new();

    public long DefaultDurationMs { get; set; } = 600_000;

    /// <summary>Seconds from opening to the first picture.</summary>
    public float OpenDelay { get; set; } = 0.1f;

    /// <summary>Seconds a seek takes before its picture shows.</summary>
    public float SeekDelay { get; set; } = 0.05f;

    /// <summary>Pictures per second of video while playing (each one bumps the texture's revision).</summary>
    public float FrameRate { get; set; } = 25f;

    /// <summary>Size of the simulated picture.</summary>
    public (int Width, int Height) FrameSize { get; set; } = (64, 36);

    /// <summary>Every player made, oldest first (disposed ones included).</summary>
    public IReadOnlyList<SimulatedVideoPlayer> Players => _players;

    public SimulatedVideoPlayer? Last => _players.Count == 0 ? null : _players[^1];

    /// <summary>Gives a source its own length; <paramref name="durationKnownAfter"/> seconds of playing pass before a stream reports it.</summary>
    public void Register(string source, long durationMs, float durationKnownAfter = 0f) =>
        _media[source] = new SimulatedMedia(durationMs, durationKnownAfter, null);

    /// <summary>Makes opening the source fail with the message.</summary>
    public void Fail(string source, string message) => _media[source] = new SimulatedMedia(0, 0, message);

    internal SimulatedMedia MediaFor(string source)
    {
        if (_media.TryGetValue(source, out var known)) return known;
        if (!IsAddress(source) && !File.Exists(source)) return new SimulatedMedia(0, 0, $"No such file: {source}");
        return new SimulatedMedia(DefaultDurationMs, 0, null);
    }

    internal static bool IsAddress(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    public IVideoPlayer CreatePlayer()
    {
        var player = new SimulatedVideoPlayer(this);
        _players.Add(player);
        return player;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var p in _players.ToArray()) p.Advance(unscaledDeltaTime);
    }

    public void Dispose()
    {
        foreach (var p in _players) p.Dispose();
    }
}

internal sealed record SimulatedMedia(long DurationMs, float DurationKnownAfter, string? Failure);

namespace Verbora.Engine;

/// <summary>Makes video players; implemented by the host (LibVLC in the window, <see cref="SimulatedVideoBackend"/> headless).</summary>
public interface IVideoBackend : IDisposable
{
    IVideoPlayer CreatePlayer();

    /// <summary>Once per frame on the main thread with the unscaled frame time: players deliver their events and pictures.</summary>
    void Update(float unscaledDeltaTime);
}

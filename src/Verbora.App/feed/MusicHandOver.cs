using Verbora.App.Home;

namespace Verbora.App.Feed;

/// <summary>What the feed and the stories do to the background music: pause and resume it, or stop and restart it.</summary>
public static class MusicHandOver
{
    /// <summary>Pauses the track (resuming continues it).</summary>
    public static void Pause() => Music.instance?.source?.Pause();

    /// <summary>Resumes the paused track when the "music" switch is on.</summary>
    public static void ResumeWhenOn()
    {
        if (SoundSwitches.IsOn(SoundSwitches.Music)) Music.instance?.source?.UnPause();
    }

    public static void Stop() => Music.instance?.source?.Stop();

    /// <summary>Plays the track from its start when the switch is on.</summary>
    public static void Restart() => Music.instance?.UpdateMusicState();
}

using Verbora.Engine;

namespace Verbora.App.Home;

/// <summary>The background music: plays <see cref="musicClip"/> in a loop while the "music" switch is on.</summary>
public sealed class Music : Component
{
    public static Music? instance;

    public AudioClip? musicClip;

    /// <summary>The source the track plays on; other screens pause and resume it.</summary>
    public AudioSource? source;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => UpdateMusicState();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the track from its start when the switch is on (writing "on" when absent), stops it otherwise.</summary>
    public void UpdateMusicState()
    {
        SoundSwitches.WriteOnWhenAbsent(SoundSwitches.Music);
        if (SoundSwitches.IsOn(SoundSwitches.Music)) Play();
        else source?.Stop();
    }

    private void Play()
    {
        if (source is null) return;
        source.clip = musicClip;
        source.loop = true;
        source.Play();
    }
}

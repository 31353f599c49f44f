using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>
/// The settings screen's three sound switches. Each shows <see cref="toggleOn"/> for a stored 1 and
/// <see cref="toggleOff"/> for a stored 0; any other stored value is left as it is, picture included.
/// </summary>
public sealed class Settings : Component
{
    public Image? musicToggle, soundEffectsToggle, cheerEffectsToggle;
    public Sprite? toggleOn, toggleOff;

    protected override void OnEnable()
    {
        Show(musicToggle, SoundSwitches.Music);
        Show(soundEffectsToggle, SoundSwitches.SoundEffects);
        Show(cheerEffectsToggle, SoundSwitches.CheerEffects);
    }

    public void MusicStateChange()
    {
        Flip(musicToggle, SoundSwitches.Music);
        Music.instance?.UpdateMusicState();
    }

    public void EffectsStateChange() => Flip(soundEffectsToggle, SoundSwitches.SoundEffects);

    public void CheerStateChange()
    {
        // Unlike the other two, a first press on an absent switch only turns it on (Show writes the "on").
        if (!PlayerPrefs.HasKey(SoundSwitches.CheerEffects))
        {
            Show(cheerEffectsToggle, SoundSwitches.CheerEffects);
            return;
        }
        Flip(cheerEffectsToggle, SoundSwitches.CheerEffects);
    }

    private void Show(Image? toggle, string key)
    {
        SoundSwitches.WriteOnWhenAbsent(key);
        if (toggle is null) return;
        var value = PlayerPrefs.GetInt(key, -1);
        if (value == SoundSwitches.On) toggle.sprite = toggleOn;
        else if (value == SoundSwitches.Off) toggle.sprite = toggleOff;
    }

    private void Flip(Image? toggle, string key)
    {
        SoundSwitches.WriteOnWhenAbsent(key);
        var value = PlayerPrefs.GetInt(key, -1);
        if (value == SoundSwitches.On)
        {
            if (toggle is not null) toggle.sprite = toggleOff;
            PlayerPrefs.SetInt(key, SoundSwitches.Off);
        }
        else if (value == SoundSwitches.Off)
        {
            if (toggle is not null) toggle.sprite = toggleOn;
            PlayerPrefs.SetInt(key, SoundSwitches.On);
        }
        PlayerPrefs.Save();
    }
}

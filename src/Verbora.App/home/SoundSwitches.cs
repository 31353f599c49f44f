using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Home;

/// <summary>
/// The three sound switches in the preference store: 1 is on, 0 is off; any other stored value is neither,
/// so nothing that depends on it plays.
/// </summary>
public static class SoundSwitches
{
    public const string Music = PrefKeys.Music;
    public const string SoundEffects = PrefKeys.SoundEffects;
    public const string CheerEffects = PrefKeys.CheerEffects;

    public const int On = 1;
    public const int Off = 0;

    /// <summary>True only when the switch holds exactly 1.</summary>
    public static bool IsOn(string key) => PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, -1) == On;

    /// <summary>Writes "on" (and saves) when the switch was never written; otherwise leaves it as it is.</summary>
    public static void WriteOnWhenAbsent(string key)
    {
        if (PlayerPrefs.HasKey(key)) return;
        PlayerPrefs.SetInt(key, On);
        PlayerPrefs.Save();
    }

    /// <summary>First run: turns every sound on, unless the effects switch was ever written.</summary>
    public static void WriteFirstRunDefaults()
    {
        if (PlayerPrefs.HasKey(SoundEffects)) return;
        PlayerPrefs.SetInt(SoundEffects, On);
        PlayerPrefs.SetInt(CheerEffects, On);
        PlayerPrefs.SetInt(Music, On);
        PlayerPrefs.Save();
    }
}

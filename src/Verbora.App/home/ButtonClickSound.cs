using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>Plays a short click for every press of the button on its own object, while sound effects are on.</summary>
public sealed class ButtonClickSound : Component
{
    public Button? button;
    public AudioSource? source;
    public AudioClip? click;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    private void OnClick()
    {
        if (SoundSwitches.IsOn(SoundSwitches.SoundEffects)) source?.PlayOneShot(click);
    }
}

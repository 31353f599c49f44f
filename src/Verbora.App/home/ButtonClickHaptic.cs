using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>Adds a short vibration to every click of the button on its own screen object.</summary>
public sealed class ButtonClickHaptic : Component
{
    public Button? button;

    /// <summary>Milliseconds of each click's vibration.</summary>
    public long hapticDuration = 50;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    private void OnClick() => Haptics.Vibrate(hapticDuration);
}

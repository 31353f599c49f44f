using Verbora.App.Home;
using Verbora.Engine;

namespace Verbora.App.UI;

/// <summary>What a press feels and sounds like: a short vibration and, while sound effects are on, a click.</summary>
public static class ClickFeedback
{
    /// <summary>Adds the vibration and the click to the button on <paramref name="go"/>.</summary>
    public static void Add(GameObject go, AudioSource? source)
    {
        go.AddComponent<ButtonClickHaptic>();
        go.AddComponent<ButtonClickSound>(c =>
        {
            c.source = source;
            c.click = AppSounds.Get(AppSounds.Click);
        });
    }
}

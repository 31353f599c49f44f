using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>Shows <see cref="target"/> only while <see cref="label"/> has text (the Free stage has no
/// Persian name, and a caption with nothing after it reads as a fault).</summary>
public sealed class HideWhenEmpty : Component
{
    public Label? label;
    public GameObject? target;

    protected override void LateUpdate()
    {
        if (label is null || target is null) return;
        var show = !string.IsNullOrEmpty(label.text);
        if (target.activeSelf != show) target.SetActive(show);
    }
}

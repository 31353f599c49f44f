using Verbora.Engine;

namespace Verbora.App.UI;

/// <summary>Marks a panel as a drawer (a sheet pulled up from the bottom); it has no behaviour of its own.</summary>
public sealed class PanelDrawer : Component
{
}

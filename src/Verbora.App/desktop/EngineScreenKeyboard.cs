using Verbora.App.Platform;
using Verbora.Engine;

namespace Verbora.App.Desktop;

/// <summary>The engine's report of the on-screen keyboard; a desktop window has none, so it stays hidden.</summary>
public sealed class EngineScreenKeyboard : IScreenKeyboard
{
    public bool visible => TouchScreenKeyboard.visible;
    public Rect area => TouchScreenKeyboard.area;
}

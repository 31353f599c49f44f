using Verbora.Engine;

namespace Verbora.App.Platform;

/// <summary>The on-screen keyboard: whether it shows and the part of the window it covers.</summary>
public interface IScreenKeyboard
{
    bool visible { get; }

    /// <summary>The covered area in window pixels (empty while hidden).</summary>
    Rect area { get; }
}

using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Shell;

/// <summary>One notice: shows its text and removes itself after the notice duration.</summary>
public sealed class PopObject : Component
{
    public Label? message;

    public void Set(string text, float duration)
    {
        if (message is not null) message.text = text;
        Destroy(gameObject, duration);
    }
}

using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>Short-lived notices over every scene: the one way an outcome is shown to the learner.</summary>
public sealed class Pops : RunWideSingleton<Pops>
{
    public enum PopType { Normal = 0, Error = 1 }

    public static Pops? instance => Current;

    /// <summary>Seconds each notice stays on screen.</summary>
    public float duration;

    /// <summary>Text colour of error notices.</summary>
    public Color Error;

    /// <summary>The look of one notice; carries a <see cref="PopObject"/>.</summary>
    public Template? popPref;

    /// <summary>Where notices are placed; its layout stacks them.</summary>
    public RectTransform? popParent;

    public void Pop(string message, PopType type)
    {
        var notice = Instantiate<PopObject>(popPref!, popParent);
        notice.Set(message, duration);
        if (type != PopType.Error) return;
        if (notice.message is not null) notice.message.color = Error;
        Services.Vibrator.Vibrate();
    }
}

using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Shell;

/// <summary>
/// The back key (Escape) as the home scene's back navigation reads it. A press that begins while a text field is
/// being edited belongs to that field: the field is left (as a phone's back key first hides its keyboard), and
/// neither edge of that press closes anything; the next press does.
/// </summary>
public static class BackKey
{
    private static int _frame = -1;
    private static float _frameTime = -1f;
    private static bool _pressForField;

    /// <summary>The back key went down in this frame, for navigation.</summary>
    public static bool WentDown
    {
        get { Refresh(); return Input.GetKeyDown(KeyCode.Escape) && !_pressForField; }
    }

    /// <summary>The back key was released in this frame, for navigation.</summary>
    public static bool WentUp
    {
        get { Refresh(); return Input.GetKeyUp(KeyCode.Escape) && !_pressForField; }
    }

    /// <summary>The text field being edited, if any.</summary>
    public static InputField? FocusedField() =>
        EventSystem.current.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true } field ? field : null;

    // Read once per frame, before the fields handle their keys (they do so after every Update).
    private static void Refresh()
    {
        if (_frame == Time.frameCount && _frameTime == Time.unscaledTime) return;
        _frame = Time.frameCount;
        _frameTime = Time.unscaledTime;
        if (Input.GetKeyDown(KeyCode.Escape)) _pressForField = FocusedField() is not null;
    }
}

using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>
/// Keeps a field's text when the back key (Escape) is pressed while it is edited: a field that restores the text it
/// had when editing began gets back what it held at the press. Text the learner emptied on purpose stays empty.
/// </summary>
public sealed class KeepTMPTextOnBack : Component
{
    public InputField? inputField;

    /// <summary>The last non-empty text the learner gave the field (or the text it held when selected).</summary>
    public string cachedText = "";

    private readonly Action<string> _changed, _selected;
    private string? _atPress;

    public KeepTMPTextOnBack()
    {
        _changed = OnChanged;
        _selected = _ => cachedText = inputField?.text ?? "";
    }

    protected override void Start()
    {
        inputField ??= GetComponent<InputField>();
        if (inputField is null) return;
        inputField.onValueChanged.AddListener(_changed);
        inputField.onSelect.AddListener(_selected);
    }

    protected override void OnDestroy()
    {
        if (inputField is null) return;
        inputField.onValueChanged.RemoveListener(_changed);
        inputField.onSelect.RemoveListener(_selected);
    }

    // Runs before the field reads its keys, so the text the learner had is taken before the back key acts on it.
    protected override void Update()
    {
        _atPress = inputField is { isFocused: true } && Input.GetKeyDown(KeyCode.Escape) ? inputField.text : null;
    }

    private void OnChanged(string text)
    {
        var back = Input.GetKeyDown(KeyCode.Escape);
        if (!back && text.Length > 0) cachedText = text;
        // Only a change the back press itself made is undone; restoring the last non-empty text instead would
        // bring back what the learner deleted.
        if (back && _atPress is { } had && text != had)
        {
            if (had.Length > 0) cachedText = had;
            _atPress = null;
            inputField!.SetTextWithoutNotify(had);
            inputField.ForceLabelUpdate();
        }
    }
}

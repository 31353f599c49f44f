using System.Collections;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>
/// Keeps what the learner typed in a text field: every change is remembered, and when editing ends or the field
/// loses focus the remembered text is written back (three times over two frames, without change events), so a
/// field that restores its earlier text or empties itself on leaving shows the typed text again.
/// </summary>
public sealed class KeepInputText : Component
{
    public InputField? input;
    public string lastText = "";
    public Coroutine? reapplyRoutine;

    private readonly Action<string> _changed, _ended, _left, _entered;

    public KeepInputText()
    {
        _changed = text => lastText = text;
        _ended = _ => ScheduleReapply();
        _left = _ => ScheduleReapply();
        // Code may have set the text silently while the field was not edited (a cleared code, a reset search):
        // that text, not an older one, is what the learner starts from and what is kept.
        _entered = _ => { if (reapplyRoutine is null && input is not null) lastText = input.text; };
    }

    protected override void Awake()
    {
        input ??= GetComponent<InputField>();
        if (input is null) return;
        input.restoreOriginalTextOnEscape = false;
        lastText = input.text;
    }

    protected override void OnEnable()
    {
        if (input is null) return;
        input.onValueChanged.AddListener(_changed);
        input.onEndEdit.AddListener(_ended);
        input.onDeselect.AddListener(_left);
        input.onSelect.AddListener(_entered);
    }

    protected override void OnDisable()
    {
        if (input is null) return;
        input.onValueChanged.RemoveListener(_changed);
        input.onEndEdit.RemoveListener(_ended);
        input.onDeselect.RemoveListener(_left);
        input.onSelect.RemoveListener(_entered);
    }

    /// <summary>Sets the field's text from code: remembered, and no change event is raised.</summary>
    public void SetText(string value)
    {
        lastText = value ?? "";
        input?.SetTextWithoutNotify(lastText);
    }

    /// <summary>Writes the remembered text back if the field shows something else.</summary>
    public void Apply()
    {
        if (input is not null && input.text != lastText) input.SetTextWithoutNotify(lastText);
    }

    private void ScheduleReapply()
    {
        if (!isActiveAndEnabled || !gameObject.activeInHierarchy) return;
        if (reapplyRoutine is not null) StopCoroutine(reapplyRoutine);
        reapplyRoutine = StartCoroutine(Reapply());
    }

    private IEnumerator Reapply()
    {
        Apply();
        yield return new WaitForEndOfFrame();
        Apply();
        yield return new WaitForEndOfFrame();
        Apply();
        reapplyRoutine = null;
    }
}

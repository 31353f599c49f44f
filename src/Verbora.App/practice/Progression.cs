/*
 * Shows how many questions are answered right and how many are left, reading both from QA when its
 * OnTrueAnswer fires. QA also calls UpdateProgress directly after loading the set and after
 * dropping a question, because neither raises that event.
 */
using System.Globalization;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>The practice's progress: a slider of questions answered right and a counter of those left.</summary>
public sealed class Progression : Component
{
    public static Progression? instance;

    public Slider? answerProgress;
    public Label? counter;
    public int total = -1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (QA.instance is { } qa) qa.OnTrueAnswer -= UpdateProgress;
    }

    protected override void Start()
    {
        if (QA.instance is { } qa) qa.OnTrueAnswer += UpdateProgress;
    }

    public void UpdateProgress()
    {
        if (QA.instance is not { } qa) return;
        var count = qa.QuestionsCount();
        if (answerProgress is not null)
        {
            answerProgress.maxValue = count;
            answerProgress.value = qa.QIndex;
        }
        // With 10 questions and QIndex 3 this shows 7; dropping an open question then gives 6.
        if (counter is not null) counter.text = Math.Max(0, count - qa.QIndex).ToString(CultureInfo.InvariantCulture);
    }
}

using Verbora.App.Home;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>The end of practice panel: the backend's verdict in one of three panels, and a cheer under the pointer.</summary>
public sealed class TheEndPanel : Component
{
    public static TheEndPanel? instance;

    public GameObject? button;
    public Label? resultDetails;
    public Template? touchCheerEffect;
    public GameObject? flawlessResult, positiveResults, negativeResults;
    public int _score;

    /// <summary>The line shown while the results are being sent; hidden once the verdict is in.</summary>
    public GameObject? sendingNotice;

    public const float CheerSeconds = 1f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void InitResults(int score, int corrects, int incorrects)
    {
        _score = score;
        var qa = QA.instance;
        var (panel, effect) = qa is not null && corrects == qa.QuestionsCount()
            ? (flawlessResult, QA.Effect.winSet)
            : score <= 0 ? (negativeResults, QA.Effect.loseSet) : (positiveResults, QA.Effect.winSet);
        flawlessResult?.SetActive(panel == flawlessResult);
        positiveResults?.SetActive(panel == positiveResults);
        negativeResults?.SetActive(panel == negativeResults);
        qa?.PlayEffect(effect);
        if (resultDetails is not null) resultDetails.text = $"صحیح: {corrects}\nغلط: {incorrects}\nامتیاز: {score}";
        button?.SetActive(true);
        sendingNotice?.SetActive(false);
    }

    /// <summary>While the panel shows a positive score, a held mouse button leaves a trail of cheers.</summary>
    protected override void Update()
    {
        if (_score <= 0 || touchCheerEffect is null || !Input.GetMouseButton(0)) return;
        var cheer = Instantiate(touchCheerEffect, transform);
        cheer.transform.position = Input.mousePosition / Screen.scaleFactor;
        Destroy(cheer, CheerSeconds);
    }
}

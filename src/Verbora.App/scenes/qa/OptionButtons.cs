using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.QA;

/// <summary>The option button of the match-words and choose-sentence kinds, and the columns that hold them.</summary>
public static class OptionButtons
{
    /// <summary>One height for both kinds: the engine copies the same template into either column.</summary>
    public const float Height = 140;

    public static readonly Color Outline = Color.Hex("#D6DAEA");

    /// <summary>A column of option buttons with one ready-made button (the engine makes more from the template).</summary>
    public static RectTransform Column(RectTransform parent, string name, Practice.QA engine)
    {
        var column = Ui.Node(parent, name);
        var layout = Ui.Column(column, spacing: 24);
        layout.childAlignment = TextAnchor.UpperCenter;
        var template = Template(Height);
        engine.optionButtonPref ??= template;
        template.Instantiate(column.transform).SetActive(false);
        return column.transform;
    }

    public static Template Template(float height) => new("Option", parent =>
    {
        var image = Ui.Panel(parent!, "Option", Color.white, 32);
        image.outlineWidth = 3;
        image.outlineColor = Outline;
        image.Height(height);
        var button = Ui.Pressable(image, () => { });
        button.transition = Selectable.Transition.None;
        var label = Ui.Text(image.transform, "Label", "", 40, Theme.Text, TextAnchor.MiddleCenter);
        label.transform.Stretch();
        label.transform.offsetMin = new System.Numerics.Vector2(24, 0);
        label.transform.offsetMax = new System.Numerics.Vector2(-24, 0);
        var option = image.gameObject.AddComponent<QAQuestionButton>();
        option.label = label;
        option.button = button;
        option.background = image;
        return image.gameObject;
    });
}

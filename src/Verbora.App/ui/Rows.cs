using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>Rows of a settings-style list: a row with a title, a hint and a switch picture, and the rule between rows.</summary>
public static class Rows
{
    public const float SwitchRowHeight = 190;
    public const float DividerHeight = 3;

    /// <summary>The look of one switch row; the caller makes the row pressable. Returns the row and its switch picture.</summary>
    public static (Image row, Image toggle) SwitchRow(RectTransform parent, string name, string title, string hint)
    {
        var row = Ui.Panel(parent, name, Color.clear, 32);
        row.Height(SwitchRowHeight);
        Ui.Text(row.transform, "Title", title, 44, Theme.Text, bold: true)
            .transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 28), new Vector2(640, 64));
        Ui.Text(row.transform, "Hint", hint, 30, Theme.TextMuted)
            .transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, -36), new Vector2(640, 50));
        var toggle = Ui.Panel(row.transform, "Switch", Color.white);
        toggle.raycastTarget = false;
        toggle.sprite = AppArt.SwitchOff;
        toggle.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(150, 84));
        return (row, toggle);
    }

    public static void Divider(RectTransform parent)
    {
        var line = Ui.Panel(parent, "Divider", Theme.Track);
        line.raycastTarget = false;
        line.Height(DividerHeight);
    }
}

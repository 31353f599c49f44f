/*
 * Builds a panel stretched over its parent, with a centred card holding two fixed texts and no
 * button, and returns it hidden; the caller has to activate it, and nothing on the panel itself
 * closes it again.
 */
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The screen that asks for a newer app; it has no way out.</summary>
public static class ForceUpdateScreen
{
    public static GameObject Build(RectTransform auth)
    {
        var panel = Ui.Panel(auth, "ForceUpdate", Theme.Background);
        panel.transform.Stretch();
        var card = Cards.Centred(panel.transform, "Card", 0.5f, 700);
        Ui.Text(card, "Title", "نسخه‌ی جدید", Theme.Title, Theme.Text, TextAnchor.MiddleCenter, bold: true).Height(120);
        Ui.Text(card, "Body", "نسخه‌ی تازه‌ای از وربورا آماده است. برای ادامه، برنامه را به‌روز کن.", Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter).Height(260);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

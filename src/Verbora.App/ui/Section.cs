using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>A full-screen section over the home: a coloured top band with its title and a way back, and a body.</summary>
public static class Section
{
    public const float BandHeight = 240;

    /// <summary>Builds the section (shown); its back button hides it. Returns the section root and, in
    /// <paramref name="body"/>, the area under the band.</summary>
    public static GameObject Build(RectTransform canvas, string name, string title, out RectTransform body)
    {
        var panel = Ui.Panel(canvas, name, Theme.Background);
        panel.transform.Stretch();
        var band = Ui.Panel(panel.transform, "Band", Theme.Primary);
        band.transform.TopBand(0, BandHeight);
        Ui.Text(band.transform, "Title", title, Theme.Title, Theme.OnPrimary, TextAnchor.MiddleRight, bold: true)
            .transform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Theme.Margin, 30), new Vector2(600, 110));
        var back = Ui.Button(band.transform, "Back", "بازگشت", Theme.HeaderTint, Theme.OnPrimary, () => panel.gameObject.SetActive(false), radius: 40);
        back.transform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(Theme.Margin - 20, 40), new Vector2(240, 90));
        var content = Ui.Fill(panel.transform, "Body", top: BandHeight);
        body = content.transform;
        return panel.gameObject;
    }
}

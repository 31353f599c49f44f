/*
 * Builds the sheet that asks whether to quit, inside a dimmed layer covering the canvas. Showing
 * or hiding that layer shows or hides the whole question, and Build returns it hidden. The stay
 * button switches the layer off, the exit button calls the menu's ExitApplication, and the drag
 * component receives both the layer and the sheet it moves.
 */
using System.Numerics;
using Verbora.App.Home;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The exit question: a sheet pulled up from the bottom over a dimmed screen; drag it down to dismiss.</summary>
public static class ExitScreen
{
    /// <summary>Part of the screen's height the sheet covers.</summary>
    public const float SheetShare = 0.28f;

    /// <summary>Builds the sheet (hidden) under <paramref name="canvas"/>; returns the dimmed layer that holds it.</summary>
    public static GameObject Build(RectTransform canvas, MainMenu menu)
    {
        var scrim = Ui.Panel(canvas, "ExitPanel", Theme.Scrim);
        scrim.transform.Stretch();

        var sheet = Ui.Panel(scrim.transform, "Sheet", Theme.Surface, Theme.CardRadius);
        sheet.transform.anchorMin = Vector2.Zero;
        // The height comes from the anchors, from 0 up to SheetShare of the parent, and the zero
        // offsets below add nothing to it. The sheet therefore keeps its share at any window
        // height.
        sheet.transform.anchorMax = new Vector2(1, SheetShare);
        sheet.transform.pivot = new Vector2(0.5f, 0);
        sheet.transform.offsetMin = sheet.transform.offsetMax = Vector2.Zero;
        sheet.gameObject.AddComponent<PanelDrawer>();

        var handle = Ui.Panel(sheet.transform, "Handle", Theme.Track, 8);
        handle.raycastTarget = false;
        handle.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(160, 16));
        Ui.Text(sheet.transform, "Title", "خروج از وربورا", 54, Theme.Text, TextAnchor.MiddleCenter, bold: true)
            .transform.TopBand(70, 90, Theme.Margin);
        Ui.Text(sheet.transform, "Question", "می‌خوای از برنامه خارج بشی؟ پیشرفتت ذخیره شده.", 38, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.TopBand(170, 80, Theme.Margin);

        var stay = Ui.Button(sheet.transform, "Stay", "می‌مونم", Theme.Primary, Theme.OnPrimary, () => scrim.gameObject.SetActive(false));
        stay.transform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Theme.Margin, 90), new Vector2(440, Theme.ButtonHeight));
        var leave = Ui.Button(sheet.transform, "Exit", "خروج", Theme.Field, Theme.Error, menu.ExitApplication);
        leave.transform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(Theme.Margin, 90), new Vector2(440, Theme.ButtonHeight));

        sheet.gameObject.AddComponent<UIPanelDrag>(d =>
        {
            d.panel = scrim.gameObject;
            d.stretchedPanel = sheet.transform;
            d.handle = handle.transform;
            d.openOffset = 0;
            // The closed position is one sheet height below the open one, measured in reference
            // units. With a reference height of 2000, for instance, it would be -0.28 × 2000 =
            // -560. Using SheetShare here keeps the travel in step with the anchors above.
            d.closedOffset = -SheetShare * Screen.referenceResolution.Y;
        });
        scrim.gameObject.SetActive(false);
        return scrim.gameObject;
    }
}

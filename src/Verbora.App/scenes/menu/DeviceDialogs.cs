/*
 * Builds two hidden dialogs, one for sharing a text and one for choosing a picture. Each method
 * creates a dimmed layer with a card, puts the controlling component on that layer, fills its
 * fields with the labels and cells it will update, and connects the buttons to its methods. Each
 * also publishes the component in a static instance field, so a later build replaces the earlier
 * one as the dialog that callers reach.
 */
using System.Numerics;
using Verbora.App.Account;
using Verbora.App.Referral;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The dialogs that stand in for a phone's own screens on a desktop: the share chooser and the picture
/// picker of the Pictures folder.</summary>
public static class DeviceDialogs
{
    private const int PickerColumns = 3, PickerRows = 3;

    /// <summary>Builds the share chooser (hidden) under <paramref name="canvas"/>; returns its dimmed layer.</summary>
    public static GameObject BuildShareChooser(RectTransform canvas)
    {
        var (scrim, card) = Cards.Dialog(canvas, "ShareChooser", 640);
        var chooser = scrim.AddComponent<ShareChooser>();
        chooser.dialog = scrim;
        chooser.title = Ui.Text(card, "Title", "", Theme.Body, Theme.Text, TextAnchor.MiddleCenter, bold: true).Height(70);
        // Rich text is off for both the title and the preview, so tag-like characters in a shared
        // text appear as written instead of changing its look.
        chooser.title.richText = false;
        chooser.preview = Ui.Text(card, "Text", "", 54, Theme.Primary, TextAnchor.MiddleCenter, bold: true).Height(90);
        chooser.preview.richText = false;
        chooser.preview.rightToLeft = false;
        Ui.Button(card, "Copy", "کپی در کلیپ‌بورد", Theme.Primary, Theme.OnPrimary, chooser.Copy).Height(Theme.ButtonHeight - 20);
        Ui.Button(card, "Telegram", "ارسال با تلگرام", Color.Hex("#229ED9"), Theme.OnPrimary, chooser.Telegram).Height(Theme.ButtonHeight - 20);
        Ui.Button(card, "Close", "بستن", Theme.Field, Theme.Text, chooser.Close).Height(Theme.ButtonHeight - 30);
        // The chooser is found by the share sheet even while hidden.
        ShareChooser.instance = chooser;
        return scrim;
    }

    /// <summary>Builds the picture picker (hidden) under <paramref name="canvas"/>; returns its dimmed layer.</summary>
    public static GameObject BuildPicturePicker(RectTransform canvas)
    {
        var (scrim, card) = Cards.Dialog(canvas, "PicturePicker", 1400);
        var picker = scrim.AddComponent<PicturePickerPanel>();
        picker.dialog = scrim;
        picker.title = Ui.Text(card, "Title", "", Theme.Body, Theme.Text, TextAnchor.MiddleCenter, bold: true).Height(70);
        picker.title.rightToLeft = false;
        Ui.Text(card, "Hint", "یک تصویر از پوشه‌ی Pictures انتخاب کن، یا فایل تصویر را روی پنجره رها کن.", 30, Theme.TextMuted, TextAnchor.MiddleCenter).Height(90);

        // Room for three rows of 270 and the two gaps of 16 between them: 810 + 32 = 842. The cell
        // size and spacing set on the grid below repeat these numbers and must change with them.
        var gridNode = Ui.Node(card, "Grid").Height(PickerRows * 270 + (PickerRows - 1) * 16);
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.startCorner = GridLayoutGroup.Corner.UpperRight;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = PickerColumns;
        grid.cellSize = new Vector2(270, 270);
        grid.spacing = new Vector2(16, 16);
        grid.childAlignment = TextAnchor.UpperCenter;
        for (var i = 0; i < PickerColumns * PickerRows; i++)
        {
            // The handler needs its own copy: a for loop has one shared variable, so capturing i
            // would make every cell report 9, its value after the loop.
            var index = i;
            var frame = Ui.Panel(gridNode.transform, "Cell" + i, Theme.Field, 24);
            Ui.Pressable(frame, () => picker.Choose(index));
            // The thumbnail ignores the pointer so that presses reach the frame behind it, and it
            // starts clear so that a cell without a picture shows just the frame.
            var thumb = new GameObject("Thumbnail", frame.transform).AddComponent<RawImage>(r => { r.raycastTarget = false; r.color = Color.clear; });
            thumb.transform.Stretch();
            thumb.transform.offsetMin = new Vector2(8, 8);
            thumb.transform.offsetMax = new Vector2(-8, -8);
            // Cells are added in the same order as the indices given to Choose, so cells[n] is the
            // thumbnail whose press reports n.
            picker.cells.Add(thumb);
        }
        picker.emptyHint = Ui.Text(card, "Empty", "تصویری در پوشه‌ی Pictures پیدا نشد.", 32, Theme.TextMuted, TextAnchor.MiddleCenter).Height(60);
        Ui.Button(card, "Cancel", "انصراف", Theme.Field, Theme.Text, picker.Cancel).Height(Theme.ButtonHeight - 30);
        PicturePickerPanel.instance = picker;
        return scrim;
    }
}

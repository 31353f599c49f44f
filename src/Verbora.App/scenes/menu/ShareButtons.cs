/*
 * Adds a row of four equally wide buttons to a card and appends them to the caller's list, in the
 * order share, Telegram, Instagram, copy. The reversed layout puts the first one on the right.
 */
using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The row of four actions on an invite code (share, Telegram, Instagram, copy) that two screens show.</summary>
public static class ShareButtons
{
    public static void Build(RectTransform card, List<Button> into, Action share, Action telegram, Action instagram, Action copy, float top)
    {
        var row = Ui.Node(card, "Actions");
        row.transform.TopBand(top, 120, 36);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16;
        layout.reverseArrangement = true;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        foreach (var (name, text, action) in new[] { ("Share", "اشتراک", share), ("Telegram", "تلگرام", telegram), ("Instagram", "اینستاگرام", instagram), ("Copy", "کپی", copy) })
        {
            var button = Ui.Button(row.transform, name, text, Theme.Field, Theme.Primary, action, radius: 30);
            // Built disabled, so no action can run before there is a code to share; the list's
            // owner has to enable them.
            button.interactable = false;
            into.Add(button);
        }
    }
}

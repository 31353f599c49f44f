/*
 * Builds the hidden settings panel and attaches a Settings component that receives the on and off
 * pictures and the three switch images. A press on a row calls the matching method of Settings;
 * the code here neither reads nor stores a switch's state, so showing the right picture is left to
 * that component.
 */
using System.Numerics;
using Verbora.App.Home;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The settings section over the home: the three sound switches and the app's version.</summary>
public static class SettingsScreen
{
    /// <summary>Builds the section (hidden) under <paramref name="canvas"/> and returns its root.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var panel = Section.Build(canvas, "Settings", "تنظیمات", out var body);
        var settings = panel.AddComponent<Settings>(s =>
        {
            s.toggleOn = AppArt.SwitchOn;
            s.toggleOff = AppArt.SwitchOff;
        });

        var card = Ui.Panel(body, "Sounds", Theme.Surface, Theme.CardRadius);
        // Three rows, the two dividers between them, and 40 for the column's padding of 20 at top
        // and bottom; spacing is 0, so nothing else adds height. A fourth switch would need 4 rows
        // and 3 dividers here.
        card.transform.TopBand(60, 3 * Rows.SwitchRowHeight + 2 * Rows.DividerHeight + 40, Theme.CardMargin);
        Ui.Column(card.gameObject, spacing: 0, padding: 20);
        settings.musicToggle = Switch(card.transform, "Music", "موسیقی پس‌زمینه", "آهنگ آرام زیر همه‌ی صفحه‌ها", settings.MusicStateChange);
        Rows.Divider(card.transform);
        settings.soundEffectsToggle = Switch(card.transform, "SoundEffects", "صداهای برنامه", "جواب درست و غلط، بالا و پایین رفتن سطح", settings.EffectsStateChange);
        Rows.Divider(card.transform);
        settings.cheerEffectsToggle = Switch(card.transform, "CheerEffects", "صدای تشویق", "وقتی یه کار بزرگ انجام می‌دی", settings.CheerStateChange);

        Ui.Text(body, "Version", "نسخه " + Application.version, Theme.Small, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(600, 60));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>One switch row: the whole row presses the switch; returns the switch picture.</summary>
    private static Image Switch(RectTransform parent, string name, string title, string hint, Action onPress)
    {
        var (row, toggle) = Rows.SwitchRow(parent, name, title, hint);
        Ui.Pressable(row, onPress);
        row.gameObject.AddComponent<ButtonClickHaptic>();
        return toggle;
    }
}

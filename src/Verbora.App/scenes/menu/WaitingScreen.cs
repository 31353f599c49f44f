using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The screen shown while the backend checks the stored sign-in, with a retry when it cannot be reached.</summary>
public static class WaitingScreen
{
    public static GameObject Build(RectTransform auth, out Button retry, out GameObject retryAvatar)
    {
        var panel = Ui.Panel(auth, "Authorization", Theme.Background);
        panel.transform.Stretch();
        Ui.Text(panel.transform, "Logo", "وربورا", 110, Theme.Primary, TextAnchor.MiddleCenter, bold: true)
            .transform.Place(new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
        Ui.Text(panel.transform, "Status", "در حال بررسی حساب کاربری...", Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 0.52f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 100));

        var avatar = Ui.Panel(panel.transform, "RetryAvatar", Theme.Accent, 90);
        avatar.transform.Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180));
        Ui.Text(avatar.transform, "Mark", "!", 110, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
        avatar.gameObject.SetActive(false);
        retryAvatar = avatar.gameObject;

        retry = Ui.Button(panel.transform, "Retry", "تلاش دوباره", Theme.Primary, Theme.OnPrimary, () => { });
        retry.transform.Place(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, Theme.ButtonHeight));
        retry.gameObject.SetActive(false);
        // Shown by the authorization when it has to wait; a run already authorized never shows it.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

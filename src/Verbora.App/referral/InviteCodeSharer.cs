using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Referral;

/// <summary>
/// A component that offers the learner's invite code to the share sheet, Telegram, Instagram and the clipboard.
/// Nothing is offered before the code has arrived, and the controls stay unusable until then, so an empty text is
/// never shared.
/// </summary>
public abstract class InviteCodeSharer : Component
{
    /// <summary>The code as far as it is known; empty until the backend has sent it.</summary>
    protected abstract string SharedCode { get; }

    /// <summary>The share, Telegram, Instagram and copy controls.</summary>
    protected abstract IEnumerable<Button> ShareControls { get; }

    public void Share()
    {
        if (SharedCode.Length > 0) CodeSharing.Share(SharedCode);
    }

    public void ShareToTelegram() => ShareToSpecificApp(SharedCode, CodeSharing.TelegramPackage);

    public void ShareToInstagram() => ShareToSpecificApp(SharedCode, CodeSharing.InstagramPackage);

    public void ShareToSpecificApp(string text, string packageName)
    {
        if (text.Length > 0) CodeSharing.ShareToSpecificApp(text, packageName, Share);
    }

    public void CopyToClipboard()
    {
        if (SharedCode.Length > 0) CodeSharing.CopyToClipboard(SharedCode);
    }

    /// <summary>Makes the controls usable exactly when the code is known.</summary>
    protected void UpdateShareControls()
    {
        foreach (var control in ShareControls) control.interactable = SharedCode.Length > 0;
    }
}

using Verbora.App.Platform;
using Verbora.App.Referral;
using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Desktop;

/// <summary>
/// Sharing on a desktop: the in-app chooser (<see cref="ShareChooser"/>) stands in for the phone's share sheet;
/// Telegram through its web share link; Instagram has no web share for text, so the code is copied and
/// Instagram opened in the browser with a notice saying so.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string TelegramPackage = CodeSharing.TelegramPackage;
    public const string InstagramPackage = CodeSharing.InstagramPackage;
    public const string InstagramAddress = "https://www.instagram.com/";
    public const string CopiedForInstagram = "کد دعوت کپی شد؛ در اینستاگرام آن را بفرست.";

    public void Share(string text, string mimeType, string chooserTitle)
    {
        if (ShareChooser.instance is { } chooser) chooser.Show(text, chooserTitle);
        else Debug.LogWarning("No share chooser in this scene; nothing shared.");
    }

    public void ShareTo(string text, string mimeType, string packageName)
    {
        switch (packageName)
        {
            case TelegramPackage:
                Services.UrlOpener.Open(CodeSharing.TelegramShareAddress(text));
                break;
            case InstagramPackage:
                Clipboard.text = text;
                Services.UrlOpener.Open(InstagramAddress);
                Pops.instance?.Pop(CopiedForInstagram, Pops.PopType.Normal);
                break;
            default:
                throw new ShareTargetMissingException(packageName);
        }
    }
}

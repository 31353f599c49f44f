using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Referral;

/// <summary>The four actions on an invite code (see <see cref="InviteCodeSharer"/>). The shared
/// text is the bare code.</summary>
public static class CodeSharing
{
    public const string MimeType = "text/plain";
    public const string ChooserTitle = "Share via";
    public const string TelegramPackage = "org.telegram.messenger";
    public const string InstagramPackage = "com.instagram.android";
    public const string CopiedNotice = "کپی شد.";

    /// <summary>Telegram's public web share link for a text.</summary>
    public static string TelegramShareAddress(string text) => "https://t.me/share/url?url=" + Uri.EscapeDataString(text);

    public static void Share(string code) => Services.ShareSheet.Share(code, MimeType, ChooserTitle);

    /// <summary>Sends <paramref name="text"/> to one app; when that fails, <paramref name="fallback"/> (the share sheet).</summary>
    public static void ShareToSpecificApp(string text, string packageName, Action fallback)
    {
        try { Services.ShareSheet.ShareTo(text, MimeType, packageName); }
        catch (Exception)
        {
            Debug.LogWarning(packageName + " not installed!");
            fallback();
        }
    }

    public static void CopyToClipboard(string code)
    {
        Clipboard.text = code;
        Pops.instance?.Pop(CopiedNotice, Pops.PopType.Normal);
        Debug.Log("Text copied to clipboard: " + code);
    }
}

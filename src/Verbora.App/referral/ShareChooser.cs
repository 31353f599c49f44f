using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Referral;

/// <summary>The desktop's share sheet: a dialog with the text, copy to the clipboard and Telegram (web share link).</summary>
public sealed class ShareChooser : Component
{
    public static ShareChooser? instance;

    public GameObject? dialog;
    public Label? title;
    public Label? preview;

    /// <summary>The text the dialog offers; empty while closed.</summary>
    public string text = "";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show(string shared, string chooserTitle)
    {
        text = shared;
        if (title is not null) title.text = chooserTitle;
        if (preview is not null) preview.text = shared;
        dialog?.SetActive(true);
    }

    public void Copy()
    {
        CodeSharing.CopyToClipboard(text);
        Close();
    }

    public void Telegram()
    {
        Services.UrlOpener.Open(CodeSharing.TelegramShareAddress(text));
        Close();
    }

    public void Close()
    {
        dialog?.SetActive(false);
        text = "";
    }
}

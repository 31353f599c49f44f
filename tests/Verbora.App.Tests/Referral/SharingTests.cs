/*
 * Checks how the invite code on the profile screen is shared and copied, first on a recording
 * share sheet and then on the real desktop one. OpenPanel waits until the code has arrived, since
 * the panel's actions do nothing before that. Shares, opened addresses, notices and log lines are
 * recorded by the run, so nothing leaves the test. The desktop test replaces Services.ShareSheet
 * after opening the panel and continues through ShareChooser.
 */
using Verbora.App.Desktop;
using Verbora.App.Referral;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Referral;

/// <summary>The invite code's four actions on the recording share sheet, and the desktop's share targets.</summary>
public sealed class SharingTests : IDisposable
{
    private readonly FakeBackend _fake = new();
    private readonly SectionRun _run;

    public SharingTests()
    {
        // One body answers both the start-up request, which needs the version, and the request for
        // the invite code.
        _fake.Body = "{\"code\":200,\"version\":\"1.0.0\",\"invite-code\":\"QW3RTY78\"}";
        _run = new SectionRun(_fake.Address);
        Learners.Store("1", "token");
    }

    public void Dispose()
    {
        _run.Dispose();
        _fake.Dispose();
    }

    private Engine.Hosting.HeadlessHost Host => _run.App.Host;

    private ShareRefPanel OpenPanel()
    {
        var panel = _run.Open<Verbora.App.Account.Profile>().GetComponentInChildren<ShareRefPanel>()!;
        Host.Expect(() => panel.refcode.Length > 0, "the invite code");
        return panel;
    }

    [Fact]
    public void Before_the_code_arrives_nothing_can_be_shared_or_copied()
    {
        // This reply succeeds but carries no invite code, so the panel has to stay locked even
        // after an answer.
        _fake.Body = "{\"code\":200,\"version\":\"1.0.0\"}";
        var panel = _run.Open<Verbora.App.Account.Profile>().GetComponentInChildren<ShareRefPanel>()!;
        // There is no change to wait for here, so a fixed number of frames gives the reply time to
        // arrive.
        Host.Step(20);
        Assert.All(panel.actions, a => Assert.False(a.interactable));
        // A known text on the clipboard makes an unwanted copy visible: it would be overwritten.
        Clipboard.text = "before";
        panel.Share();
        panel.ShareToTelegram();
        panel.CopyToClipboard();
        Assert.Empty(_run.ShareSheet.Calls);
        Assert.Equal("before", Clipboard.text);
        Assert.Empty(_run.Notices());
    }

    [Fact]
    public void The_code_is_fetched_once_and_shared_bare_to_each_target_with_the_sheet_as_fallback()
    {
        var panel = OpenPanel();
        Assert.Equal("QW3RTY78", panel.txtRefcode!.text);
        Assert.All(panel.actions, a => Assert.True(a.interactable));
        // Hiding and showing the panel enables it a second time, which must not send a second
        // request for the code.
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        Host.Step(5);
        Assert.Single(_fake.Received(), r => r.Path == AppConfig.ReferralCodePath);

        // Only Instagram is marked as installed. Telegram therefore falls back to the chooser and
        // logs the missing package, while Instagram receives the code directly.
        _run.ShareSheet.Installed.Add(CodeSharing.InstagramPackage);
        panel.Share();
        panel.ShareToTelegram();
        panel.ShareToInstagram();
        Assert.Equal(
            [("QW3RTY78", "text/plain", "chooser:Share via"), ("QW3RTY78", "text/plain", "chooser:Share via"), ("QW3RTY78", "text/plain", CodeSharing.InstagramPackage)],
            _run.ShareSheet.Calls);
        Assert.Contains(_run.App.Log, l => l == "org.telegram.messenger not installed!");

        panel.CopyToClipboard();
        Assert.Equal("QW3RTY78", Clipboard.text);
        Assert.Equal([CodeSharing.CopiedNotice], _run.Notices());
        Assert.Contains(_run.App.Log, l => l == "Text copied to clipboard: QW3RTY78");
    }

    [Fact]
    public void On_the_desktop_the_chooser_copies_or_opens_telegram_and_instagram_gets_the_code_copied()
    {
        var panel = OpenPanel();
        // The desktop sheet takes the place of the recording one, but addresses still go to the
        // run's recording opener, so no browser starts.
        Services.ShareSheet = new DesktopShareSheet();

        panel.Share();
        var chooser = ShareChooser.instance!;
        Assert.True(chooser.dialog!.activeSelf);
        Assert.Equal("Share via", chooser.title!.text);
        chooser.Telegram();
        Assert.False(chooser.dialog.activeSelf);

        panel.ShareToTelegram();
        panel.ShareToInstagram();
        // The first address comes from the chooser's Telegram button and the second from the
        // panel's own action, and both carry the code. The Instagram address does not, so the code
        // goes to the clipboard with a notice to say so.
        Assert.Equal(["https://t.me/share/url?url=QW3RTY78", "https://t.me/share/url?url=QW3RTY78", DesktopShareSheet.InstagramAddress], _run.UrlOpener.Opened);
        Assert.Equal("QW3RTY78", Clipboard.text);
        Assert.Equal([DesktopShareSheet.CopiedForInstagram], _run.Notices());

        panel.Share();
        // Copying from the chooser gives the same notice as the panel's own copy action.
        chooser.Copy();
        Assert.Equal([DesktopShareSheet.CopiedForInstagram, CodeSharing.CopiedNotice], _run.Notices());
        // An unknown package raises an exception instead of being ignored, which lets a caller
        // turn to another way of sharing.
        Assert.Throws<Verbora.App.Platform.ShareTargetMissingException>(() => Services.ShareSheet.ShareTo("x", "text/plain", "com.example.none"));
    }
}

using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Referral;

/// <summary>The referral panel: fetches the learner's invite code once and offers it for sharing and copying.
/// The actions stay unusable until the code has arrived, so an empty text is never shared.</summary>
public sealed class ShareRefPanel : InviteCodeSharer
{
    public string refcode = "";
    public string fetchrefcode_url = "";
    public Label? txtRefcode;

    /// <summary>The share, Telegram, Instagram and copy controls.</summary>
    public List<Button> actions = new();

    protected override string SharedCode => refcode;

    protected override IEnumerable<Button> ShareControls => actions;

    protected override void OnEnable()
    {
        UpdateShareControls();
        FetchAndShowRefCode();
    }

    public void FetchAndShowRefCode()
    {
        if (refcode.Length > 0) return;
        if (Authenticator.TryGetAuthentication("the invite code is not fetched") is not { } credentials || BroadCaster.instance is not { } broadcaster) return;
        StartCoroutine(broadcaster.PostReturn(fetchrefcode_url, credentials, OnCode));
    }

    private void OnCode(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200)) return;
        refcode = reply["invite-code"].Value;
        if (txtRefcode is not null) txtRefcode.text = refcode;
        UpdateShareControls();
    }
}

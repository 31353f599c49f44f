using System.Numerics;
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes;

/// <summary>The objects that live for the whole run: the address holder, the notices and the scene tracker.
/// Every scene builds them; a second copy destroys itself.</summary>
public static class RunWideObjects
{
    public static void Build()
    {
        new GameObject("URLDomain").AddComponent<URLDomain>().address = AppConfig.BackendAddress;
        new GameObject("SceneTracker").AddComponent<SceneTracker>();
        BuildNotices();
    }

    private static void BuildNotices()
    {
        var root = Ui.CanvasRoot("Pops", order: 100);
        var stack = Ui.Node(root.transform, "Notices");
        stack.transform.TopBand(top: NoticeTop, height: 900, margin: 60);
        var column = Ui.Column(stack, spacing: 24);
        column.childAlignment = TextAnchor.UpperCenter;

        var pops = root.AddComponent<Pops>();
        pops.duration = Theme.NoticeSeconds;
        pops.Error = Theme.Error;
        pops.popParent = stack.transform;
        pops.popPref = new Template("Pop", NoticeTemplate);
    }

    /// <summary>Notices stack from this far below the top of the screen, each this tall.</summary>
    public const float NoticeTop = 120, NoticeHeight = 210;

    private static GameObject NoticeTemplate(RectTransform? parent)
    {
        var card = Ui.Panel(parent!, "Pop", Theme.NoticeBackground, Theme.Radius);
        card.raycastTarget = false;
        // Tall enough to hide the forms' brand line (140..320 from the top) whole beneath the first notice.
        card.Height(NoticeHeight);
        var label = Ui.Text(card.transform, "Message", "", Theme.Body, Theme.OnPrimary, TextAnchor.MiddleCenter);
        label.transform.Stretch();
        label.transform.offsetMin = new Vector2(40, 10); label.transform.offsetMax = new Vector2(-40, -10);
        card.gameObject.AddComponent<PopObject>().message = label;
        return card.gameObject;
    }
}

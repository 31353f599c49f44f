/*
 * Checks how notices from Pops stack, are coloured, vibrate and expire, and that a second Pops
 * gives way to the first. The constructor builds the run-wide objects into the world of a headless
 * session, the tests reach Pops through its static instance, and Shown reads the notices back by
 * walking the world's objects. The tests move time forward through the session's host.
 */
using Verbora.App.Scenes;
using Verbora.App.UI;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Shell;

public sealed class PopsTests : IDisposable
{
    private readonly AppSession _app = new("http://127.0.0.1:1");

    public PopsTests()
    {
        using (World.Building()) RunWideObjects.Build();
    }

    public void Dispose() => _app.Dispose();

    private PopObject[] Shown() => World.AllObjects().SelectMany(g => g.GetComponents<PopObject>()).ToArray();

    [Fact]
    public void Notices_of_one_frame_stack_in_call_order_and_each_leaves_after_its_time()
    {
        var pops = Pops.instance!;
        pops.Pop("اول", Pops.PopType.Normal);
        pops.Pop("", Pops.PopType.Error);
        var shown = Shown();
        Assert.Equal(["اول", ""], shown.Select(p => p.message!.text));
        Assert.Equal(pops.popParent, shown[0].transform.parent);
        Assert.Equal(1, shown[1].transform.GetSiblingIndex());

        Assert.NotEqual(Theme.Error, shown[0].message!.color);
        Assert.Equal(Theme.Error, shown[1].message!.color);
        Assert.Equal([null], _app.Vibrator.Calls); // only the error vibrates, with the platform's default

        // The two waits straddle the expiry: 0.1 seconds before the duration both notices still
        // stand, and 0.1 seconds after it both are gone.
        _app.Host.Wait(pops.duration - 0.1f);
        Assert.Equal(2, Shown().Length);
        _app.Host.Wait(0.2f);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_second_copy_made_by_a_later_scene_destroys_itself()
    {
        var first = Pops.instance;
        using (World.Building()) RunWideObjects.Build();
        _app.Host.Step();
        Assert.Same(first, Pops.instance);
        Assert.Single(World.RootObjects, r => r.name == "Pops");
    }
}

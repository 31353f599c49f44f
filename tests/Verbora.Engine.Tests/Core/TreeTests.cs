/*
 * Checks that child lists stay separate and ordered while objects are added, moved and destroyed.
 * Names reads a list back as object names, so a child that turns up under the wrong parent is
 * visible at once.
 */
using Verbora.Engine.Hosting;

namespace Verbora.Engine.Tests.Core;

/// <summary>The scene tree's child lists: leaves start without one of their own, so none may leak into another.</summary>
public class TreeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string[] Names(GameObject go) => go.transform.Children().Select(c => c.gameObject.name).ToArray();

    [Fact]
    public void Leaves_that_gain_children_keep_them_apart_through_moves_reorders_and_destruction()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", root.transform);
        var leaf = new GameObject("leaf", root.transform);

        var a1 = new GameObject("a1", a.transform);
        var b1 = new GameObject("b1", b.transform);
        var b2 = new GameObject("b2", b.transform);
        Assert.Equal(["a1"], Names(a));
        Assert.Equal(["b1", "b2"], Names(b));
        Assert.Empty(Names(leaf));
        Assert.Empty(Names(a1));

        b2.transform.SetAsFirstSibling();
        // Moves a1 to an object that has had no children so far; it must leave the old list and
        // appear in the new one only.
        a1.transform.SetParent(leaf.transform);
        Assert.Equal(["b2", "b1"], Names(b));
        Assert.Empty(Names(a));
        Assert.Equal(["a1"], Names(leaf));
        Assert.Same(leaf, a1.transform.parent!.gameObject);

        EngineObject.Destroy(b1);
        _host.Step();
        Assert.Equal(["b2"], Names(b));
        Assert.Empty(Names(b2));
        // AllObjects walks depth first, parent before children, so b2 follows b, and a1 now comes
        // after leaf.
        Assert.Equal(["root", "a", "b", "b2", "leaf", "a1"], World.AllObjects().Select(g => g.name).ToArray());
    }

    [Fact]
    public void A_child_added_under_a_hidden_leaf_follows_its_activity()
    {
        var leaf = new GameObject("leaf");
        leaf.SetActive(false);
        var child = new GameObject("child", leaf.transform);
        // The child was never deactivated itself; its activity in the hierarchy comes from the
        // parent and changes as soon as the parent does.
        Assert.False(child.activeInHierarchy);
        leaf.SetActive(true);
        Assert.True(child.activeInHierarchy);
    }
}

/*
 * Fixes the order and timing of component lifecycle calls, and how activation, destruction, lookup
 * and templates affect them. Each test runs against a fresh HeadlessHost, whose Step runs frames
 * and whose Wait lets game time pass. Recorder components log the calls they receive, while
 * FieldProbe shows which field values are already set when a component is enabled.
 */
using Verbora.Engine.Hosting;

namespace Verbora.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Create_step_deactivate_reactivate_destroy_runs_calls_in_order()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent; Start waits for the first frame and comes
        // before that frame's Update.
        Assert.Equal(["r.Awake", "r.OnEnable"], r.log);

        _host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], r.log);

        r.log.Clear();
        go.SetActive(false);
        _host.Step();
        go.SetActive(true);
        // The step taken while inactive adds nothing, and reactivation repeats OnEnable but not
        // Awake or Start.
        Assert.Equal(["r.OnDisable", "r.OnEnable"], r.log);

        r.log.Clear();
        EngineObject.Destroy(go);
        Assert.True(EngineObject.Exists(go)); // removal waits for the end of the frame
        _host.Step();
        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], r.log);
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void Component_added_under_inactive_parent_wakes_on_first_activation()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        var r = child.AddComponent<Recorder>();
        _host.Step(3);
        Assert.Empty(r.log);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        _host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], r.log);
    }

    [Fact]
    public void Fields_set_in_a_build_scope_are_visible_in_Awake_and_OnEnable()
    {
        string? seen = null;
        // Leaving the scope is what wakes the component. Without it OnEnable would run inside
        // AddComponent, while onWake is still null, and seen would stay null.
        using (World.Building())
        {
            var go = new GameObject("built");
            var probe = go.AddComponent<FieldProbe>();
            probe.onWake = () => seen = probe.setting;
            probe.setting = "from the scene";
        }
        Assert.Equal("from the scene", seen);
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_destroying_a_parent_destroys_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        // The label is set after AddComponent, so the Awake and OnEnable entries still carry the
        // prefix "r"; later entries use the new one.
        var a = parent.AddComponent<Recorder>(); a.label = "p";
        var b = child.AddComponent<Recorder>(); b.label = "c";
        b.enabled = false;
        _host.Step();
        Assert.DoesNotContain("c.Update", b.log);

        // The delay is in game time: the child still exists after 0.4 s, and both objects are gone
        // by 0.6 s.
        EngineObject.Destroy(parent, 0.5f);
        _host.Wait(0.4f);
        Assert.True(EngineObject.Exists(child));
        _host.Wait(0.2f);
        Assert.False(EngineObject.Exists(parent));
        Assert.False(EngineObject.Exists(child));
        Assert.Contains("c.OnDestroy", b.log);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects()
    {
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b") { tag = "Player" };
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Template_instantiates_under_parent_and_wakes_after_its_fields_are_set()
    {
        var parent = new GameObject("list");
        string? seen = null;
        var template = new Template("row", p =>
        {
            // The builder opens no build scope itself, so Instantiate has to hold back waking
            // until the builder has returned.
            var go = new GameObject("row", p);
            var probe = go.AddComponent<FieldProbe>();
            probe.onWake = () => seen = probe.setting;
            probe.setting = "row setting";
            return go;
        });
        var first = template.Instantiate(parent.transform);
        var second = EngineObject.Instantiate(template, parent.transform);
        Assert.Equal("row setting", seen);
        // Both ways of instantiating run the builder, and the new objects are appended to the
        // parent in call order.
        Assert.Equal([first, second], parent.transform.Children().Select(c => c.gameObject));
    }

    public sealed class FieldProbe : Component
    {
        public string? setting;
        public Action? onWake;
        /// <summary>
        /// Reports from OnEnable; a callback assigned after that call has run is missed until the
        /// component is enabled again.
        /// </summary>
        protected internal override void OnEnable() => onWake?.Invoke();
    }
}

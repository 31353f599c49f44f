/*
 * Checks what survives a scene change and when the load events fire. Scenes are registered as
 * builder delegates, and loading one raises sceneUnloading, destroys what is not kept, runs the
 * builder and then raises sceneLoaded. Handlers record what exists at those moments, so the order
 * is tested as well as the end result.
 */
using Verbora.Engine.Hosting;

namespace Verbora.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Keeper : RunWideSingleton<Keeper>
    {
        /// <summary>
        /// Exposes the inherited Current so that tests can compare instances across loads.
        /// </summary>
        public static Keeper? live => Current;
    }

    [Fact]
    public void Loading_keeps_run_wide_objects_destroys_the_rest_and_raises_loaded_after_building()
    {
        GameObject? sceneObject = null;
        var seenAtLoad = new List<string>();
        SceneManager.RegisterScene("Menu", () =>
        {
            new GameObject("keeper").AddComponent<Keeper>();
            sceneObject = new GameObject("menu content");
        });
        SceneManager.RegisterScene("QA", () => new GameObject("qa content"));
        SceneManager.sceneLoaded += (scene, _) => seenAtLoad.Add($"{scene.name}:{string.Join(",", World.RootObjects.Select(r => r.name))}");

        _host.LoadScene("Menu");
        var firstKeeper = Keeper.live;
        Assert.NotNull(firstKeeper);
        var firstMenuObject = sceneObject!;

        _host.LoadScene("QA");
        // Needs no step: the old scene's objects are already gone when LoadScene returns.
        Assert.False(EngineObject.Exists(firstMenuObject));
        Assert.Same(firstKeeper, Keeper.live);

        _host.LoadScene("Menu");
        // The second visit to Menu builds another keeper, which is still a root when sceneLoaded
        // fires, hence "keeper,keeper" below. The step lets its removal complete.
        _host.Step();
        Assert.Same(firstKeeper, Keeper.live); // the second copy destroyed itself
        Assert.Single(World.RootObjects, r => r.name == "keeper");
        Assert.Equal(["Menu:keeper,menu content", "QA:keeper,qa content", "Menu:keeper,keeper,menu content"], seenAtLoad);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Before_a_load_destroys_the_scene_left_an_object_moved_under_a_kept_root_survives_it()
    {
        GameObject? part = null;
        SceneManager.RegisterScene("Menu", () => part = new GameObject("part", new GameObject("menu content").transform));
        SceneManager.RegisterScene("QA", () => new GameObject("qa content"));
        var shelf = new GameObject("shelf");
        EngineObject.DontDestroyOnLoad(shelf);
        var left = new List<string>();
        SceneManager.sceneUnloading += scene =>
        {
            left.Add($"{scene.name}:{EngineObject.Exists(part)}");
            // The event comes before destruction, so moving the object under a kept root here is
            // enough to save it, while its former parent is still destroyed.
            if (scene.name == "Menu") part!.transform.SetParent(shelf.transform);
        };

        _host.LoadScene("Menu");
        var kept = part!;
        _host.LoadScene("QA");

        // On the first load the scene name is empty and part is still null, which Exists reports
        // as false.
        Assert.Equal([":False", "Menu:True"], left); // the first load leaves no scene
        Assert.True(EngineObject.Exists(kept));
        Assert.Same(shelf, kept.transform.parent!.gameObject);
        Assert.DoesNotContain(World.AllObjects(), g => g.name == "menu content");
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
    }
}

/*
 * Checks when a scene change takes effect and what it leaves behind. LoadNow puts the first scene
 * in place, while LoadScene and ReloadActive only file a request that a later frame end carries
 * out. Each test builds a world from the same code-built scenes, steps it, and reads the outcome
 * from the active scene name, the object paths, the log lines and a journal. The Recorder
 * components of the scenes share that journal and append "label:callback" entries, so its order is
 * the order of the lifecycle calls.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// The order of the Add calls matters, because LoadScene(1) must reach "Second". "Broken" is
    /// known by name but throws while its roots are being built.
    /// </summary>
    private static CodeSceneSource TwoScenes(List<string> journal) => new CodeSceneSource()
        .Add("First", (rt, roots) =>
        {
            var a = new SceneObject(rt, "A");
            a.AddComponent(new Recorder { Journal = journal, Label = "a" });
            roots.Add(a);
        })
        .Add("Second", (rt, roots) =>
        {
            var b = new SceneObject(rt, "B");
            b.AddComponent(new Recorder { Journal = journal, Label = "b" });
            roots.Add(b);
        })
        .Add("Broken", (_, _) => throw new SceneDataException(["assets/scenes/Broken.json: /X: component Y: field z: no object at path /Q"]));

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_after_the_destroys()
    {
        var journal = new List<string>();
        using var world = new TestWorld(TwoScenes(journal));
        world.Runtime.Scenes.LoadNow("First");
        world.Step();
        // Drops the entries of the load and the first frame, so the final comparison covers one
        // frame only.
        journal.Clear();

        // The frame is opened by hand so that the request falls between its beginning and its end.
        world.Runtime.BeginFrame(TestWorld.Frame);
        world.Runtime.Scenes.LoadScene("Second");
        Assert.Equal("First", world.Runtime.Scenes.ActiveSceneName);
        world.Runtime.EndFrame();

        Assert.Equal("Second", world.Runtime.Scenes.ActiveSceneName);
        // The old scene still ran its whole frame; its objects go at the end, then the new ones come.
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy", "b:Awake", "b:OnEnable"], journal);
        Assert.Null(world.Runtime.Objects.FindByPath("/A"));
        Assert.Contains(world.LogLines.Lines, l => l.StartsWith("scene \"Second\" loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void Persistent_objects_survive_loads_and_build_numbers_name_scenes()
    {
        var journal = new List<string>();
        using var world = new TestWorld(TwoScenes(journal));
        world.Runtime.Scenes.LoadNow("First");
        var keeper = world.Create("Keeper");
        world.Runtime.DontDestroyOnLoad(keeper);
        world.Runtime.Scenes.LoadScene(1);
        world.Step();
        Assert.Equal("Second", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, world.Runtime.Scenes.ActiveBuildIndex);
        Assert.False(keeper.IsDestroyed);

        world.Runtime.Scenes.ReloadActive();
        world.Step();
        // One Awake comes from the load by number and one from the reload, so reloading must build
        // new objects.
        Assert.Equal(2, journal.Count(j => j == "b:Awake"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_leaves_the_running_scene_in_place_and_says_why()
    {
        var journal = new List<string>();
        using var world = new TestWorld(TwoScenes(journal));
        world.Runtime.Scenes.LoadNow("First");
        world.Runtime.Scenes.LoadScene("Broken");
        world.Step();
        // A different failure: this name was never added, whereas "Broken" fails during building.
        // Each request gets its own step so that both are carried out.
        world.Runtime.Scenes.LoadScene("Nowhere");
        world.Step();
        Assert.Equal("First", world.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(world.Runtime.Objects.FindByPath("/A"));
        Assert.Contains(world.LogLines.Lines, l => l.Contains("field z: no object at path /Q", StringComparison.Ordinal));
        Assert.Contains(world.LogLines.Lines, l => l.Contains("\"Nowhere\" not loaded", StringComparison.Ordinal));
    }
}

/*
 * Pins down the order of lifecycle calls and the moments at which activation, destruction, tag
 * lookup and copying take effect. Most tests attach Recorder components that share one journal,
 * step the world and compare the entries with the expected sequence. The journal is often cleared
 * after set-up, because adding a component to an active object already writes Awake and OnEnable.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_fixed_step_update_late_update_and_a_new_component_starts_before_its_first_step()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var obj = world.Create("A");
        obj.AddComponent(new Recorder { Journal = journal, Label = "a" });

        // Both calls come from AddComponent itself, before a frame has run.
        Assert.Equal(["a:Awake", "a:OnEnable"], journal);
        journal.Clear();
        world.Step();
        // Fixed steps come first in a frame, but only for components that have started.
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], journal);
        journal.Clear();
        world.Step();
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:LateUpdate"], journal);
    }

    [Fact]
    public void Start_comes_before_first_update_only_for_components_enabled_before_the_update_pass()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var late = world.Create("Late");
        // Hidden before its component is added, so Awake is held back until the other object's
        // update shows it.
        late.SetActive(false);
        late.AddComponent(new Recorder { Journal = journal, Label = "late" });
        var early = world.Create("Early");
        // The callback runs after the recorder has noted its own Update, which is why early:Update
        // stands ahead of late:Awake in the journal.
        early.AddComponent(new Recorder { Journal = journal, Label = "early", OnUpdate = _ => late.SetActive(true) });
        journal.Clear();

        world.Step();
        // Activated during the update pass: creation now, first Start and Update next frame.
        Assert.Equal(["early:Start", "early:Update", "late:Awake", "late:OnEnable", "early:LateUpdate"], journal);
        journal.Clear();
        world.Step();
        Assert.Contains("late:Start", journal);
        Assert.True(journal.IndexOf("late:Start") < journal.IndexOf("late:Update"));
    }

    [Fact]
    public void Hidden_objects_get_no_calls_and_creation_waits_for_first_activation()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var parent = world.Create("Parent");
        var child = world.Create("Child", parent);
        parent.SetActive(false);
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        world.Step(3);
        Assert.Empty(journal);
        // The child's own flag was never cleared; it is inactive through its parent alone.
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], journal);
        // A second round of hiding and showing gives OnDisable and OnEnable but no second Awake,
        // since creation happens once.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable", "c:OnDisable", "c:OnEnable"], journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_children_go_first()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var parent = world.Create("Parent");
        var child = world.Create("Child", parent);
        parent.AddComponent(new Recorder { Journal = journal, Label = "p" });
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        var killer = world.Create("Killer");
        // This recorder keeps its own default journal, so its calls do not mix with those of the
        // parent and child.
        killer.AddComponent(new Recorder { OnUpdate = r => r.Destroy(parent) });
        journal.Clear();

        // The frame is run in two halves to look between them. After BeginFrame the destroy has
        // been asked for but the parent still lives and even gets its LateUpdate; EndFrame carries
        // the destruction out.
        world.Runtime.BeginFrame(TestWorld.Frame);
        Assert.False(parent.IsDestroyed);
        Assert.Contains("p:LateUpdate", journal);
        world.Runtime.EndFrame();
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // The filter "OnD" keeps OnDisable and OnDestroy and drops OnEnable and the update calls.
        // Each object is disabled and destroyed in turn, the child fully before its parent.
        Assert.Equal(["c:OnDisable", "c:OnDestroy", "p:OnDisable", "p:OnDestroy"], journal.Where(j => j.Contains("OnD", StringComparison.Ordinal)));
        Assert.Null(world.Runtime.Objects.FindByPath("/Parent"));
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    public void Delayed_destroy_waits_its_game_time(float delay, int frames)
    {
        using var world = new TestWorld();
        var obj = world.Create("Effect");
        world.Runtime.Destroy(obj, delay);
        // Stops one frame short of the deadline. At 60 frames a second, 0.5 s is 30 frames, so the
        // object must survive 29 and go on the next; 0.01 s is shorter than one frame and ends
        // with the first.
        world.Step(frames - 1);
        Assert.False(obj.IsDestroyed);
        world.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Tag_lookups_see_only_active_objects()
    {
        using var world = new TestWorld();
        var a = world.Create("A");
        a.Tag = "Player";
        var b = world.Create("B");
        b.Tag = "Player";
        a.SetActive(false);

        Assert.Same(b, world.Runtime.Objects.FindWithTag("Player"));
        Assert.Single(world.Runtime.Objects.FindAllWithTag("Player"));
        // Tags are matched by exact case, so "player" does not find "Player".
        Assert.Null(world.Runtime.Objects.FindWithTag("player"));
        // Retagging takes effect at once. The hidden object still has the tag, but must not turn
        // up in its place.
        b.Tag = "Other";
        Assert.Null(world.Runtime.Objects.FindWithTag("Player"));
    }

    [Fact]
    public void A_copy_of_a_template_gets_fresh_components_and_references_into_itself()
    {
        using var world = new TestWorld();
        var template = world.Create("Template");
        template.SetActive(false);
        var hand = world.Create("Hand", template);
        var outside = world.Create("Outside");
        // Covers the kinds of field a copy must treat differently: references into the template's
        // own tree are redirected to the matching parts of the copy, a reference outside it is
        // kept, and a list is duplicated with equal contents.
        var link = new Linker { Self = template, Hand = hand.Transform, Outside = outside, Numbers = [1, 2] };
        template.AddComponent(link);

        var copy = world.Runtime.Instantiate(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        // The template's own flag is off and the copy takes that over, so it has to be shown
        // before its Awake runs.
        copy.SetActive(true);
        var copied = copy.GetComponent<Linker>()!;

        Assert.NotSame(link, copied);
        Assert.Same(copy, copied.Self);
        Assert.Same(copy.Find("Hand")!.Transform, copied.Hand);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([1, 2], copied.Numbers);
        Assert.NotSame(link.Numbers, copied.Numbers);
        Assert.Equal(5f, copy.Transform.Position.X);
        Assert.True(copied.WasAwoken && !link.WasAwoken);
    }

    private sealed class Linker : Component
    {
        public SceneObject? Self;
        public Transform? Hand;
        public SceneObject? Outside;
        public List<int> Numbers = new();

        /// <summary>
        /// Set by Awake alone, so it tells whether that particular instance was woken: true for the
        /// copy, still false for the template.
        /// </summary>
        [RuntimeOnly]
        public bool WasAwoken { get; private set; }

        protected internal override void Awake() => WasAwoken = true;
    }
}

/*
 * Checks when Prepare runs relative to the other creation calls. A tree that enters the world
 * through AddRoot is prepared as a whole, hidden parts included, before the first Awake, whereas a
 * component added in play to a hidden object waits until it is shown. Preparer writes its calls
 * into a journal that the tests compare in order.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

public class PrepareTests
{
    private sealed class Preparer : Component
    {
        public List<string> Journal { get; set; } = new();
        public string Label { get; set; } = "";

        protected internal override void Prepare() => Journal.Add($"{Label}:Prepare");
        protected internal override void Awake() => Journal.Add($"{Label}:Awake");
        protected internal override void OnEnable() => Journal.Add($"{Label}:OnEnable");
        protected internal override void Start() => Journal.Add($"{Label}:Start");
    }

    [Fact]
    public void A_tree_entering_the_world_is_prepared_whole_and_its_hidden_part_awakes_only_when_shown()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        // Built with the constructor and not yet a root, so adding components and hiding the crew
        // cause no calls until AddRoot.
        var root = new SceneObject(world.Runtime, "Root");
        root.AddComponent(new Preparer { Journal = journal, Label = "root" });
        var crew = new SceneObject(world.Runtime, "Crew");
        crew.Transform.SetParent(root.Transform, keepWorld: false);
        crew.AddComponent(new Preparer { Journal = journal, Label = "crew" });
        crew.SetActive(false);

        world.Runtime.AddRoot(root);
        world.Step();
        Assert.Equal(["root:Prepare", "crew:Prepare", "root:Awake", "root:OnEnable", "root:Start"], journal);

        // Shown, hidden and shown again: creation runs as it always has, and no second Prepare.
        journal.Clear();
        crew.SetActive(true);
        // This step supplies crew:Start. Hiding the crew afterwards leaves no entry because
        // Preparer does not record OnDisable.
        world.Step();
        crew.SetActive(false);
        crew.SetActive(true);
        Assert.Equal(["crew:Awake", "crew:OnEnable", "crew:Start", "crew:OnEnable"], journal);
    }

    [Fact]
    public void A_component_added_to_a_hidden_object_in_play_is_prepared_just_before_its_awake()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var hidden = world.Create("Hidden");
        hidden.SetActive(false);
        // Added in play, its fields may be set after AddComponent: preparing waits for the showing.
        var added = (Preparer)hidden.AddComponent(new Preparer { Journal = journal });
        // The label is set after adding, so finding it in the Prepare entry proves that the call
        // came later.
        added.Label = "added";
        Assert.Empty(journal);

        hidden.SetActive(true);
        Assert.Equal(["added:Prepare", "added:Awake", "added:OnEnable"], journal);
    }
}

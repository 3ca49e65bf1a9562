/*
 * Checks that the list SceneComponents keeps agrees with a full search of the object tree, hidden
 * objects included, through additions, copies, destructions and a change of scene. Two scenes
 * built in code supply labelled Marker components. One test changes the world step by step,
 * records both views as sorted labels after each change, and compares them all at the end.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

public class SceneComponentsTests
{
    private sealed class Marker : Component
    {
        public string Label = "";
    }

    private static CodeSceneSource Scenes() => new CodeSceneSource()
        .Add("City", (rt, roots) =>
        {
            var street = new SceneObject(rt, "Street");
            street.AddComponent(new Marker { Label = "street" });
            var hidden = new SceneObject(rt, "Hidden");
            hidden.Transform.SetParent(street.Transform);
            hidden.AddComponent(new Marker { Label = "hidden" });
            hidden.SetActive(false);
            var templates = new SceneObject(rt, "Templates");
            // Hides the whole template branch. Its spark marker must still be listed, so the
            // search and the kept list both have to see inactive objects.
            templates.SetActive(false);
            var effect = new SceneObject(rt, "Effect");
            effect.Transform.SetParent(templates.Transform);
            var spark = new SceneObject(rt, "Spark");
            spark.Transform.SetParent(effect.Transform);
            spark.AddComponent(new Marker { Label = "spark" });
            roots.Add(street);
            roots.Add(templates);
        })
        .Add("Harbour", (rt, roots) =>
        {
            var quay = new SceneObject(rt, "Quay");
            quay.AddComponent(new Marker { Label = "quay" });
            roots.Add(quay);
        });

    /// <summary>What a fresh search of the whole tree finds, as labels.</summary>
    private static string[] Searched(Runtime runtime)
    {
        var found = new List<Marker>();
        runtime.Objects.FindComponents(found, includeInactive: true);
        return Labels(found);
    }

    private static string[] Labels(List<Marker> markers)
    {
        var labels = new string[markers.Count];
        for (var i = 0; i < markers.Count; i++)
        {
            labels[i] = markers[i].Label;
        }

        // Sorted because only the membership is compared, not the order in which either side finds
        // its markers.
        Array.Sort(labels, StringComparer.Ordinal);
        return labels;
    }

    [Fact]
    public void The_kept_list_matches_a_fresh_search_as_objects_and_components_come_and_go()
    {
        using var world = new TestWorld(Scenes());
        var runtime = world.Runtime;
        runtime.Scenes.LoadNow("City");
        world.Step();
        var markers = new SceneComponents<Marker>();

        var steps = new List<(string What, string[] Kept, string[] Searched)>();
        // Labels are copied into arrays at once, so each entry holds the state of that moment even
        // though the same SceneComponents instance is asked again after later changes.
        void Check(string what) => steps.Add((what, Labels(markers.In(runtime)), Searched(runtime)));

        Check("first look");
        var template = runtime.Objects.FindByPath("/Templates/Effect")!;
        var copy = runtime.Instantiate(template, Vector3.One, Quaternion.Identity);
        // The copy arrives with the template's label, so it is renamed to tell the two sparks
        // apart.
        copy.Find("Spark")!.GetComponent<Marker>()!.Label = "copied spark";
        Check("a copy joins");
        var street = runtime.Objects.FindByPath("/Street")!;
        street.AddComponent(new Marker { Label = "added" });
        Check("a component added in play");
        // Takes the street's first marker, leaving the one labelled "added". The step is needed
        // because destruction waits for the end of the frame, while the additions above are
        // checked without one.
        runtime.Destroy(street.GetComponent<Marker>()!);
        world.Step();
        Check("a component destroyed");
        runtime.Destroy(copy);
        world.Step();
        Check("the copy destroyed");
        runtime.Objects.FindByPath("/Street/Hidden")!.SetActive(true);
        Check("hiding and showing change nothing");
        runtime.Scenes.LoadNow("Harbour");
        world.Step();
        Check("another scene");

        foreach (var (what, kept, searched) in steps)
        {
            Assert.True(searched.SequenceEqual(kept), $"{what}: kept [{string.Join(", ", kept)}], search finds [{string.Join(", ", searched)}]");
        }

        // Third from the end is the check after the copy was destroyed: "street" and "copied
        // spark" are gone, and the rest stand in ordinal order. These fixed lists also catch the
        // case where both views agree but are wrong.
        Assert.Equal(["added", "hidden", "spark"], steps[^3].Kept);
        Assert.Equal(["quay"], steps[^1].Kept);
    }
}

/*
 * Builds a falling box and a bodiless wall under an inactive parent, runs the world, then
 * activates the parent and checks by raycasts and heights that both have joined.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

/// <summary>
/// Colliders and bodies of objects that start hidden get their physics made with their scene,
/// and stay out of the world until shown: not found, not falling, not pushing.
/// </summary>
public sealed class HiddenBodyTests
{
    [Fact]
    public void A_hidden_crew_is_out_of_the_physics_world_until_shown_then_falls_and_is_found()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crew = new SceneObject(scene.Runtime, "Crew");
        crew.SetActive(false);
        var brute = new SceneObject(scene.Runtime, "Brute");
        brute.Transform.SetParent(crew.Transform, keepWorld: false);
        brute.Transform.Position = new Vector3(0, 3, -5);
        brute.AddComponent(new BoxCollider { Size = Vector3.One });
        brute.AddComponent(new Rigidbody());
        var wall = new SceneObject(scene.Runtime, "Wall");
        wall.Transform.SetParent(crew.Transform, keepWorld: false);
        wall.Transform.Position = new Vector3(0, 1, 5);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 0.5f) });
        // The tree is added last, already inactive and with its components in place, so nothing in
        // it is active on joining the runtime.
        scene.Runtime.AddRoot(crew);

        scene.Run(30);
        Assert.False(scene.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitZ, 10f), "a hidden body is found");
        Assert.False(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f), "a hidden wall is found");
        // Equality is exact because even one step of gravity would change the height.
        Assert.Equal(3f, brute.Transform.Position.Y);

        crew.SetActive(true);
        // No step runs between showing and this query, so activation itself must put the wall into
        // the world. The box then falls from 3 to 0.5, half its size.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Wall", hit.Collider!.SceneObject.Name);
        scene.Run(60);
        Assert.InRange(brute.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitZ, out hit, 10f));
        Assert.Equal("Brute", hit.Collider!.SceneObject.Name);
    }
}

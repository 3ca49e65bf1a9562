/*
 * Checks the world queries of PhysicsWorld: Raycast, RaycastAll, OverlapSphere and SphereCast,
 * with their distance limits, layer masks and trigger setting. Each test builds its own
 * PhysicsScene, places colliders at known coordinates and compares the hits with distances worked
 * out from the box faces and radii. Queries are mostly made without stepping a frame first, so
 * colliders must be found as soon as code has created them. Only the last test steps frames, after
 * it moves, resizes or scales a wall.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Compares by the length of the difference, not axis by axis. A result that is not a number
    /// fails too, because the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_ray_reports_the_nearest_point_normal_distance_and_collider()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        // The wall covers z from -3 to -2 and y from 0 to 2, so it is clear of the downward ray at
        // z = 0.25.
        var wall = scene.Box("Wall", new Vector3(0, 1, -2.5f), new Vector3(4, 2, 1), rigid: false);

        // The direction has length 2, yet the distance must come out as 5, the true drop from y =
        // 5 to the floor: distances are in world units, not multiples of the direction.
        Assert.True(scene.Physics.Raycast(new Vector3(0.5f, 5, 0.25f), new Vector3(0, -2, 0), out var down));
        AssertNear(new Vector3(0.5f, 0, 0.25f), down.Point);
        AssertNear(Vector3.UnitY, down.Normal);
        Assert.Equal(5f, down.Distance, 3);
        Assert.Same(floor.GetComponent<BoxCollider>(), down.Collider);
        Assert.Same(floor, down.SceneObject);

        // A ray backwards from a target at the origin meets the wall 2 units behind it.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out var back, 2.5f));
        AssertNear(new Vector3(0, 1, -2), back.Point);
        AssertNear(Vector3.UnitZ, back.Normal);
        Assert.Same(wall, back.SceneObject);

        // Three misses: the wall is 2 away but the limit is 1.5, nothing lies above, and a
        // direction of zero length gives no hit instead of an error.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out _, 1.5f));
        Assert.False(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitY, out _));
        Assert.False(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.Zero, out _));
    }

    /// <summary>
    /// The mask has one bit per layer: layer 8 is seen through 1 &lt;&lt; 8 and hidden by its
    /// complement. The default mask leaves out the IgnoreRaycast layer, while Layers.All includes
    /// it.
    /// </summary>
    [Theory]
    // wall layer, mask, hits the wall
    [InlineData(0, Layers.DefaultRaycastMask, true)]
    [InlineData(Layers.IgnoreRaycast, Layers.DefaultRaycastMask, false)]
    [InlineData(Layers.IgnoreRaycast, Layers.All, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    public void Ray_casts_honour_the_layer_mask(int wallLayer, int mask, bool hitsWall)
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", new Vector3(0, 1, -3), new Vector3(4, 2, 1), rigid: false);
        wall.Layer = wallLayer;
        var hit = scene.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out var info, 10f, mask);
        Assert.Equal(hitsWall, hit);
        if (hitsWall)
        {
            Assert.Same(wall, info.SceneObject);
        }
    }

    [Theory]
    [InlineData(true, "Zone")]
    [InlineData(false, "Floor")]
    public void Triggers_count_for_ray_casts_as_the_global_setting_says(bool hitTriggers, string expected)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The zone covers y from 1 to 3 above the floor, so a ray from y = 10 meets it first at
        // distance 7 if triggers count, and otherwise goes on to the floor at distance 10.
        var zone = scene.Box("Zone", new Vector3(0, 2, 0), new Vector3(2, 2, 2), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        scene.Physics.QueriesHitTriggers = hitTriggers;
        Assert.True(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(expected, hit.SceneObject.Tag);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it_but_hits_a_child_collider_beyond()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var hero = scene.Capsule("Player", Vector3.Zero);
        var pack = scene.Runtime.CreateObject("Pack", hero.Transform);
        // Puts the pack at (0, 1.5, 1) in the world, as the hero's centre is at y = 1. Its near
        // face is at z = 1 - 0.3 = 0.7, outside the capsule's radius of 0.5.
        pack.Transform.LocalPosition = new Vector3(0, 0.5f, 1);
        pack.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);

        // From the capsule's centre straight down: the floor, not the capsule around the origin.
        Assert.True(scene.Physics.Raycast(hero.Transform.Position, -Vector3.UnitY, out var ground));
        Assert.Equal("Floor", ground.SceneObject.Tag);
        Assert.Equal(1f, ground.Distance, 3);

        // Backwards from the hero's chest: its own pack is in the way.
        Assert.True(scene.Physics.Raycast(hero.Transform.Position + new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var pack1, 2.5f));
        Assert.Same(pack, pack1.SceneObject);
        // The pack has no Rigidbody of its own, so the hit must name the one of its parent.
        Assert.Same(hero.GetComponent<Rigidbody>(), pack1.Rigidbody);
        Assert.Equal(0.7f, pack1.Distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // Created out of order, so that the sorted result can't come from the order of creation.
        scene.Box("Far", new Vector3(0, 1, -6), Vector3.One, rigid: false);
        scene.Box("Near", new Vector3(0, 1, -2), Vector3.One, rigid: false);
        scene.Ball("Mid", new Vector3(0, 1, -4), rigid: false);
        // Starts with a stale entry, which the call must clear: exactly three hits may remain.
        var hits = new List<RaycastHit> { default };
        var count = scene.Physics.RaycastAll(new Vector3(0, 1, 0), -Vector3.UnitZ, hits, 10f);
        Assert.Equal(3, count);
        Assert.Equal(["Near", "Mid", "Far"], hits.Select(h => h.SceneObject.Tag));
        // Centre distance less half the depth or the radius: 2 - 0.5, 4 - 0.5 and 6 - 0.5. The ray
        // runs level at y = 1 and so never meets the floor. With a limit of 5 the box at 5.5 drops
        // out.
        Assert.Equal([1.5f, 3.5f, 5.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(2, scene.Physics.RaycastAll(new Vector3(0, 1, 0), -Vector3.UnitZ, hits, 5f));
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The crate starts at x = 1.2 - 0.5 = 0.7, within the sphere's reach of 1, and the sphere
        // also dips below the floor's top. The ball ends at x = -2.5 and the zone begins at y =
        // 2.5, both out of reach.
        var crate = scene.Box("Crate", new Vector3(1.2f, 0.5f, 0), Vector3.One, rigid: false);
        crate.Layer = 3;
        scene.Ball("Ball", new Vector3(-3, 0.5f, 0), rigid: false);
        var zone = scene.Box("Zone", new Vector3(0, 3, 0), Vector3.One, rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var found = new List<Collider>();

        Assert.Equal(2, scene.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, found));
        // Sorted by tag here, because the test does not rely on the order in which overlaps are
        // found.
        Assert.Equal(["Crate", "Floor"], found.Select(c => c.SceneObject.Tag).Order());
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, found, 1 << 3));
        Assert.Same(crate, found[0].SceneObject);
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, found, 1 << 7));
        // This small sphere lies wholly inside the zone, so being contained counts as an overlap
        // even where no surfaces cross.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0, 3, 0), 0.2f, found));
        scene.Physics.QueriesHitTriggers = false;
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0, 3, 0), 0.2f, found));
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        Assert.True(scene.Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        // The distance is the travel of the sphere's centre, 5 - 0.5 = 4.5, while the point lies
        // on the floor's surface. The last cast, limited to 4, stops short of it.
        Assert.Equal(4.5f, hit.Distance, 2);
        AssertNear(Vector3.Zero, hit.Point, 0.02f);
        AssertNear(Vector3.UnitY, hit.Normal, 0.01f);
        Assert.False(scene.Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 4f));
    }

    [Fact]
    public void Queries_see_colliders_created_moved_resized_and_removed_by_code()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", new Vector3(0, 1, -3), new Vector3(2, 2, 1), rigid: false);
        var origin = new Vector3(0, 1, 0);
        Assert.True(scene.Physics.Raycast(origin, -Vector3.UnitZ, out var hit));
        // The distance is always to the wall's near face. Here it is 3 - 0.5 = 2.5; after the move
        // 5 - 0.5 = 4.5; with a depth of 3 it is 5 - 1.5 = 3.5; and a scale of 2 makes the depth
        // 6, so 5 - 3 = 2.
        Assert.Equal(2.5f, hit.Distance, 3);

        wall.Transform.Position = new Vector3(0, 1, -5);
        scene.Run(1);
        Assert.True(scene.Physics.Raycast(origin, -Vector3.UnitZ, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        wall.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 3);
        scene.Run(1);
        Assert.True(scene.Physics.Raycast(origin, -Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);

        wall.Transform.LocalScale = new Vector3(1, 1, 2);
        scene.Run(1);
        Assert.True(scene.Physics.Raycast(origin, -Vector3.UnitZ, out hit));
        Assert.Equal(2f, hit.Distance, 3);

        // No frame is run after this: a disabled collider must vanish from queries at once.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(scene.Physics.Raycast(origin, -Vector3.UnitZ, out _));
    }
}

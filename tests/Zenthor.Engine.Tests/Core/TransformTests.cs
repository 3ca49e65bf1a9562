/*
 * Checks the conversions of a transform between local and world space. One test moves, turns,
 * scales or re-hangs parts of a three-level hierarchy and compares InverseTransformPoint with a
 * freshly inverted LocalToWorld, which exposes a world-to-local matrix kept past its time. The
 * other pins the order of scale, rotation and translation with numbers worked out by hand.
 * Comparisons use a small distance as tolerance, since the results carry float rounding.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>What may change above or at a transform after its world-to-local matrix was last asked for.</summary>
    public static TheoryData<string> Changes => new()
    {
        "parent moved",
        "grandparent turned",
        "grandparent scaled",
        "itself moved",
        "hung under another parent",
        "parent placed by SetPositionAndRotation",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_to_local_follows_every_change_at_or_above_the_transform(string change)
    {
        using var world = new TestWorld();
        var grandparent = world.Create("Grandparent");
        var parent = world.Create("Parent", grandparent);
        var child = world.Create("Child", parent);
        var other = world.Create("Other");
        grandparent.Transform.LocalPosition = new Vector3(10, 0, -4);
        parent.Transform.LocalPosition = new Vector3(0, 2, 1);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.LocalPosition = new Vector3(-7, 3, 2);
        other.Transform.LocalScale = new Vector3(2, 2, 2);

        // Both asked for once, so any kept answer is from before the change.
        var probe = new Vector3(3, -1, 5);
        _ = child.Transform.InverseTransformPoint(probe);
        _ = parent.Transform.InverseTransformPoint(probe);

        // Each name in Changes needs its own case here, as an unmatched one would leave the
        // hierarchy as it was built.
        switch (change)
        {
            case "parent moved":
                // Position is in world space: the parent stands at (10, 0, -4) + (0, 2, 1) = (10,
                // 2, -3) and goes to (10.5, 2, -5).
                parent.Transform.Position += new Vector3(0.5f, 0, -2);
                break;
            case "grandparent turned":
                grandparent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
                break;
            case "grandparent scaled":
                // An uneven scale above a turned parent skews the child's axes, so the inverse
                // can't be had by merely undoing one rotation and one scale.
                grandparent.Transform.LocalScale = new Vector3(1, 3, 0.5f);
                break;
            case "itself moved":
                child.Transform.LocalPosition = new Vector3(-2, 4, 0);
                break;
            case "hung under another parent":
                // With keepWorld false the child keeps its local (1, 0, 0) and so jumps in the
                // world, to (-7, 3, 2) + 2 · (1, 0, 0) = (-5, 3, 2).
                child.Transform.SetParent(other.Transform, keepWorld: false);
                break;
            case "parent placed by SetPositionAndRotation":
                parent.Transform.SetPositionAndRotation(new Vector3(4, 4, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f));
                break;
        }

        // The parent is checked as well: where only the child changed, its earlier answer must
        // still hold.
        foreach (var t in new[] { child.Transform, parent.Transform })
        {
            // The matrix can be inverted because no scale in the hierarchy is zero.
            Matrix4x4.Invert(t.LocalToWorld, out var fresh);
            var local = t.InverseTransformPoint(probe);
            Assert.True(Vector3.Distance(local, Vector3.Transform(probe, fresh)) < 1e-4f, $"{t.SceneObject.Name}: {local} against {Vector3.Transform(probe, fresh)}");
            Assert.True(Vector3.Distance(t.TransformPoint(local), probe) < 1e-4f, $"{t.SceneObject.Name}: the round trip lands at {t.TransformPoint(local)}");
        }
    }

    [Fact]
    public void A_point_is_scaled_then_turned_then_moved_at_each_level()
    {
        using var world = new TestWorld();
        var parent = world.Create("Parent");
        var child = world.Create("Child", parent);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 3, 4);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);

        // (1, 1, 1) scaled to (2, 3, 4), a quarter turn about y takes x to -z and z to x, then 10 along x.
        Assert.True(Vector3.Distance(parent.Transform.TransformPoint(Vector3.One), new Vector3(14, 3, -2)) < 1e-5f, $"{parent.Transform.TransformPoint(Vector3.One)}");
        // The child's local position is the same (1, 1, 1), so its world position must equal the
        // point transformed above.
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(14, 3, -2)) < 1e-5f, $"{child.Transform.Position}");
        // A vector is scaled and turned but not moved: (0, 0, 1) becomes (0, 0, 4), then (4, 0,
        // 0), without the 10 along x.
        Assert.True(Vector3.Distance(parent.Transform.TransformVector(Vector3.UnitZ), new Vector3(4, 0, 0)) < 1e-5f, $"{parent.Transform.TransformVector(Vector3.UnitZ)}");
    }
}

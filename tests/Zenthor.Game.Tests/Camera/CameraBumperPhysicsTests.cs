/*
 * Checks how CameraBumper finds an obstruction behind a target and moves the wanted camera
 * position because of it. Ray mode casts a line backwards from the target, while trigger mode
 * keeps a volume behind the target and collects the colliders that enter it. IsBumperHit answers
 * whether something is in the way, and UpdatePosition returns either the wanted point or a
 * corrected one. In trigger mode the bumper must be called once to create its volume, and frames
 * must then pass before overlaps are known.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

public class CameraBumperPhysicsTests
{
    /// <summary>
    /// Compares by the distance between the two points, so small errors on several axes add up
    /// against one tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>A target at the origin facing +Z, so that behind it is −Z.</summary>
    private static SceneObject TargetFacingPlusZ(CameraWorld world) => world.Create("Hero", Vector3.Zero, yawDegrees: 180f);

    [Fact]
    public void Ray_mode_puts_the_camera_at_a_wall_behind_the_target_raised_and_blended()
    {
        using var world = new CameraWorld();
        var target = TargetFacingPlusZ(world);
        // The wall is 1 deep around z = -2.5, so its near face is at z = -2, where the ray must
        // stop.
        world.Wall(new Vector3(0, 0, -2.5f), new Vector3(10, 10, 1));
        var bumper = new CameraBumper();
        world.Frames(2);

        var wanted = new Vector3(0, 4, -3);
        // The corrected point takes x and z from the hit and blends only the height. Halfway
        // between 0 + 1 and 4 is 2.5.
        var corrected = bumper.UpdatePosition(target.Transform, null, wanted, 0.5f);

        AssertNear(new Vector3(0, 0, -2), bumper.hit.Point);
        // y runs from the hit's 0 + 1 toward the wanted 4, halfway.
        AssertNear(new Vector3(0, 2.5f, -2), corrected);
        // The factor is clamped to 0..1.
        AssertNear(new Vector3(0, 1, -2), bumper.UpdatePosition(target.Transform, null, wanted, -3f));
        // A factor of -3 acts as 0 and gives the raised hit height of 1, while 7 acts as 1 and
        // gives the wanted height of 4.
        AssertNear(new Vector3(0, 4, -2), bumper.UpdatePosition(target.Transform, null, wanted, 7f));
    }

    [Fact]
    public void Ray_mode_only_looks_as_far_as_its_distance_check_and_skips_the_target_itself()
    {
        using var world = new CameraWorld();
        var target = TargetFacingPlusZ(world);
        // The ray starts at the target's centre, inside this sphere, and must still reach the wall
        // further back.
        target.AddComponent<SphereCollider>().Radius = 0.4f;
        // The camera is behind this wall, but the wall is beyond the 2.5 units checked.
        world.Wall(new Vector3(0, 0, -3.5f), new Vector3(10, 10, 1));
        var bumper = new CameraBumper();
        world.Frames(2);

        var wanted = new Vector3(0, 1, -5);
        Assert.False(bumper.IsBumperHit(target.Transform, null));
        // With nothing found within reach, the wanted point comes back exactly as given, with
        // neither raise nor blend.
        Assert.Equal(wanted, bumper.UpdatePosition(target.Transform, null, wanted, 0.1f));

        // The wall's near face is at z = -3, so a reach of 3.5 finds it where 2.5 did not.
        bumper.distanceCheck = 3.5f;
        Assert.True(bumper.IsBumperHit(target.Transform, null));
        AssertNear(new Vector3(0, 0, -3), bumper.hit.Point);

        // Started a unit in front of the target, the ray meets the target first: not an obstruction.
        bumper.offset = new Vector3(0, 0, -1);
        Assert.False(bumper.IsBumperHit(target.Transform, null));
        // The hit is recorded even though the answer is false, so a filled hit does not by itself
        // mean an obstruction.
        Assert.Same(target.Transform, bumper.hit.Transform);
    }

    [Fact]
    public void Ray_mode_counts_a_collider_on_the_targets_own_child_and_starts_at_the_offset()
    {
        using var world = new CameraWorld();
        var target = TargetFacingPlusZ(world);
        var backpack = world.Runtime.CreateObject("Backpack", target.Transform);
        // Local +Z points behind the target, so the box is centred at world z = -1.5 and its near
        // face is at z = -1.
        backpack.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        backpack.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var bumper = new CameraBumper();
        world.Frames(2);

        Assert.True(bumper.IsBumperHit(target.Transform, null));
        // Just the target's own transform is passed over. A collider on its child still counts as
        // an obstruction.
        Assert.Same(backpack.Transform, bumper.hit.Transform);
        AssertNear(new Vector3(0, 0, -1), bumper.hit.Point);

        // The offset is in the target's local space: 2 units up clears the backpack.
        bumper.offset = new Vector3(0, 2, 0);
        Assert.False(bumper.IsBumperHit(target.Transform, null));
    }

    [Fact]
    public void Trigger_mode_places_its_volume_behind_the_target_and_ignores_the_camera_and_the_target()
    {
        using var world = new CameraWorld();
        var target = TargetFacingPlusZ(world);
        target.AddComponent<SphereCollider>().Radius = 0.8f;
        target.AddComponent<Rigidbody>().IsKinematic = true;
        var camera = world.Create("Camera", new Vector3(0, 0, -1.2f));
        camera.AddComponent<SphereCollider>().Radius = 0.3f;
        camera.AddComponent<Rigidbody>().IsKinematic = true;
        var bumper = new CameraBumper { collisionType = CollisionType.Collider, offset = new Vector3(0, 0.5f, 0) };
        bumper.ourIgnores.Add(camera.Transform);
        bumper.ourIgnores.Add(target.Transform);

        // This first call creates the volume. Nothing has been stepped yet, so no overlap can be
        // known.
        Assert.False(bumper.IsBumperHit(target.Transform, camera.Transform));
        var volume = bumper.ourBumper!;
        Assert.Equal(CameraBumper.BumperName, volume.Name);
        // The volume sits 1 unit behind the target, raised by the offset's 0.5.
        AssertNear(new Vector3(0, 0.5f, -1), volume.Transform.Position);
        // The trigger holds the same list object as the bumper, so a later change to the ignores
        // reaches both.
        Assert.Same(bumper.ourIgnores, bumper.DetectionTrigger.ourIgnores);
        Assert.True(bumper.DetectionTrigger.Collider.IsTrigger);

        world.Frames(3);
        // Ignored objects are still recorded as overlapping. They are left out when the bumper
        // decides whether there is a hit.
        Assert.Equal(2, bumper.DetectionTrigger.ourColliders.Count);
        Assert.False(bumper.IsBumperHit(target.Transform, camera.Transform));
        Assert.Contains($"{InstanceIds.Of(camera.Runtime, camera.Transform)} Camera", world.LogSink.Lines);

        // The camera leaves: its entry goes.
        camera.Transform.Position = new Vector3(0, 0, -20);
        world.Frames(3);
        // Only the target is left, so an entry must be removed when its collider leaves, or an
        // object long gone would still be listed.
        Assert.Equal([target.Transform], bumper.DetectionTrigger.ourColliders.Values);
    }

    [Fact]
    public void Trigger_mode_puts_the_camera_just_in_front_of_the_obstruction_on_the_line_to_the_wanted_point()
    {
        using var world = new CameraWorld();
        var target = TargetFacingPlusZ(world);
        target.AddComponent<SphereCollider>().Radius = 0.3f;
        var bumper = new CameraBumper { collisionType = CollisionType.Collider };
        bumper.ourIgnores.Add(target.Transform);
        var wanted = new Vector3(0, 1, -3);
        // Creates the volume before the wall exists, and shows that the wanted point is returned
        // unchanged when the volume holds nothing but an ignored target.
        Assert.Equal(wanted, bumper.UpdatePosition(target.Transform, null, wanted, 0.5f));

        // A moving wall (a bus) whose near face is 0.9 behind the target, through the volume.
        var wall = world.Wall(new Vector3(0, 0, -1f), new Vector3(10, 10, 0.2f));
        wall.AddComponent<Rigidbody>().IsKinematic = true;
        world.Frames(3);
        Assert.True(bumper.IsBumperHit(target.Transform, null));

        var corrected = bumper.UpdatePosition(target.Transform, null, wanted, 0.5f);

        // The line from the target to the wanted point meets the face after 0.9·√10/3; back off by the margin.
        var direction = Vector3.Normalize(wanted);
        // The line falls 3 in z over a length of √10, so it reaches z = -0.9 after 0.9 / 3 of that
        // length, about 0.949. The margin is taken off along the line, which keeps the camera on
        // the target's side of the wall.
        var at = direction * ((0.9f * MathF.Sqrt(10f) / 3f) - bumper.margin);
        // The height starts 1 above the point on the line and goes halfway to the wanted height of
        // 1. The x and z values are kept as they are.
        AssertNear(new Vector3(at.X, MathUtil.Lerp(at.Y + 1f, 1f, 0.5f), at.Z), corrected);
        Assert.Same(wall.Transform, bumper.hit.Transform);
    }

    [Fact]
    public void Trigger_mode_with_the_line_clear_falls_back_to_the_volume()
    {
        using var world = new CameraWorld();
        var target = TargetFacingPlusZ(world);
        var bumper = new CameraBumper { collisionType = CollisionType.Collider };
        // A post beside the line, inside the volume's reach but off the line to the wanted point.
        var post = world.Create("Post", new Vector3(0.45f, -0.4f, -1f));
        post.AddComponent<SphereCollider>().Radius = 0.2f;
        post.AddComponent<Rigidbody>().IsKinematic = true;
        // Called for its side effect as well: it creates the volume, which the frames below need
        // in order to notice the post.
        Assert.False(bumper.IsBumperHit(target.Transform, null));
        world.Frames(3);

        var wanted = new Vector3(0, 2, -3);
        var corrected = bumper.UpdatePosition(target.Transform, null, wanted, 0.25f);

        // The post is detected but the line misses it, so the volume's own position (0, 0, -1)
        // stands in for a hit point. Its height is raised to 1 and moved a quarter of the way to
        // 2, giving 1.25.
        AssertNear(new Vector3(0, MathUtil.Lerp(1f, 2f, 0.25f), -1), corrected);
    }
}

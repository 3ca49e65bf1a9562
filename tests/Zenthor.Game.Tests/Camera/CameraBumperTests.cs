/*
 * Checks two camera pieces against a real headless runtime: a bumper whose collision check is off
 * must leave the camera's wanted position alone, and a detection trigger must end up with a
 * collider of the kind it was given or refuse to be added. Each test builds its own CameraWorld,
 * so no scene objects carry over.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

public class CameraBumperTests
{
    /// <summary>A target at the origin facing +Z, so that behind it is −Z.</summary>
    private static SceneObject TargetFacingPlusZ(CameraWorld world) => world.Create("Hero", Vector3.Zero, yawDegrees: 180f);

    [Fact]
    public void With_no_check_nothing_is_ever_in_the_way()
    {
        using var world = new CameraWorld();
        var target = TargetFacingPlusZ(world);
        // The wall fills z from -1.5 to -0.5, across the straight line from the target to the
        // wanted point at z = -3, so only the None setting can explain an unchanged position.
        world.Wall(new Vector3(0, 0, -1f), new Vector3(10, 10, 1));
        var bumper = new CameraBumper { collisionType = CollisionType.None };
        world.Frames(2);

        var wanted = new Vector3(0, 1, -3);
        Assert.False(bumper.IsBumperHit(target.Transform, null));
        Assert.Equal(wanted, bumper.UpdatePosition(target.Transform, null, wanted, 0.5f));
        Assert.Null(bumper.ourBumper);
    }

    [Fact]
    public void The_trigger_takes_a_collider_of_its_kind_and_fails_plainly_without_one()
    {
        using var world = new CameraWorld();
        var plain = world.Create("Plain");
        var sphere = plain.AddComponent<DetectionTrigger>();
        var added = Assert.IsType<SphereCollider>(sphere.Collider);
        Assert.Equal((0.5f, true), (added.Radius, added.IsTrigger));
        Assert.Same(sphere.SceneObject, plain);

        var boxed = world.Create("Boxed");
        var box = boxed.AddComponent<BoxCollider>();
        var trigger = new DetectionTrigger { colliderType = ColliderEnumType.Box };
        // The kind is set before the trigger is added because adding is when the collider is
        // looked up, as the exceptions below show.
        boxed.AddComponent(trigger);
        Assert.Same(box, trigger.Collider);
        Assert.True(box.IsTrigger);

        foreach (var kind in new[] { ColliderEnumType.Wheel, ColliderEnumType.Mesh, (ColliderEnumType)9 })
        {
            var holder = world.Create("Wheel");
            var error = Assert.Throws<InvalidOperationException>(() => holder.AddComponent(new DetectionTrigger { colliderType = kind }));
            Assert.Equal(DetectionTrigger.NoColliderMessage, error.Message);
            Assert.Equal("Trigger Item Has No Collider", error.Message);
        }
    }
}

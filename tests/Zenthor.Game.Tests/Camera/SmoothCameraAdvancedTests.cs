/*
 * Exercises SmoothCameraAdvanced without a window: a CameraWorld supplies the runtime, the faked
 * input and the camera, a test sets fields or calls the static members, steps frames and reads
 * back the transform. Expected positions are worked out by hand from a distance of 3 and a height
 * of 1 unless a test changes them. The static members work through one shared instance, so a world
 * has to be disposed before the next can have its own. Most movement tests turn the bumper's
 * collision off, so that only the follow arithmetic decides where the camera ends up.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

/// <summary>
/// xUnit runs the classes of one collection one after another. The camera's instance and target are
/// static, so a test running in parallel in another world of this collection could change them
/// halfway through.
/// </summary>
[Collection(nameof(FollowCameraCollection))]
public class SmoothCameraAdvancedTests
{
    /// <summary>
    /// Compares the length of the difference, so the tolerance bounds the whole error and not each
    /// component. A NaN position fails too, since NaN is never less than the tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Puts the renderer two levels below the target, so the height has to be found among the
    /// descendants and not on the target itself. Body starts as a free object and is parented with
    /// keepWorld false, so it takes its place relative to the joint even when the target is away
    /// from the origin.
    /// </summary>
    private static SceneObject TargetOfHeight(CameraWorld world, float height, Vector3 position = default)
    {
        var target = world.Create("Hero", position);
        target.AddComponent<PropDescriptor>();
        var joint = world.Runtime.CreateObject("JNT_Root", target.Transform);
        var body = new SceneObject(world.Runtime, "Body");
        body.AddComponent<PrimitiveRenderer>().Size = new Vector3(0.5f, height, 0.5f);
        body.Transform.SetParent(joint.Transform, keepWorld: false);
        return target;
    }

    /// <summary>
    /// The linear row: 0.1 × 5 = 0.5, halfway from (3, 1, 0) to (0, 1, 3), gives (1.5, 1, 1.5),
    /// which is nearer the origin than either end; the spherical row keeps the length √10. The
    /// instant row uses 0.02 s, where a damped move would cover only a tenth of the way, so
    /// arriving shows that damping is bypassed.
    /// </summary>
    public static TheoryData<MovementType, float, float, float, float> Moves => new()
    {
        // type, frame time, expected x, y, z from (3, 1, 0) toward W = (0, 1, 3) with damping 5
        { MovementType.Instant, 0.02f, 0f, 1f, 3f },
        { MovementType.LinearInterpolation, 0.1f, 1.5f, 1f, 1.5f },
        // Halfway round at the same length from the origin: (3, 2, 3) scaled to √10.
        { MovementType.SphericalLinearInterpolation, 0.1f, 2.0226f, 1.3484f, 2.0226f },
        // 0.25 s × 5 = 1.25 is clamped to 1: there at once.
        { MovementType.LinearInterpolation, 0.25f, 0f, 1f, 3f },
        { MovementType.SphericalLinearInterpolation, 0.25f, 0f, 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_camera_moves_toward_the_point_behind_and_above_the_target(MovementType type, float frameTime, float x, float y, float z)
    {
        using var world = new CameraWorld();
        // The longest row steps 0.25 s, so the frame limit is set to match; if the step were cut
        // shorter, the factor might stay below 1.
        world.Runtime.Time.MaxFrameTime = 0.25f;
        var target = world.Create("Hero");
        var camera = world.Camera(new Vector3(3, 1, 0));
        camera.target = target.Transform;
        camera.translationType = type;
        camera.bumper.collisionType = CollisionType.None;

        world.Runtime.Frame(frameTime);

        AssertNear(new Vector3(x, y, z), camera.Transform.Position);
    }

    [Fact]
    public void The_wanted_point_follows_the_targets_position_rotation_scale_and_pan()
    {
        using var world = new CameraWorld();
        // Facing −X: behind it is +X.
        var target = world.Create("Hero", new Vector3(10, 0, 0), yawDegrees: 90f);
        // The scale multiplies the offsets: 3 behind becomes 6 along +X and 1 up becomes 2, so the
        // wanted point is (10 + 6, 2, 0).
        target.Transform.LocalScale = new Vector3(2f);
        var camera = world.Camera(Vector3.Zero);
        camera.target = target.Transform;
        camera.translationType = MovementType.Instant;
        // With both movements instant a single frame reaches the final pose, so there is no easing
        // to allow for.
        camera.rotationType = MovementType.Instant;
        camera.bumper.collisionType = CollisionType.None;

        world.Frames(1);
        AssertNear(new Vector3(16, 2, 0), camera.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(10, 0, 0) - new Vector3(16, 2, 0)), camera.Transform.Forward);

        // Pan x shifts the camera and the look-at point alike; pan y only lifts the look-at point.
        camera.panX.Current = 1f;
        camera.panY.Current = 1f;
        world.Frames(1);
        // Facing −X, the target's right is −Z, so pan x 1 times scale 2 shifts z by −2. Pan y 1
        // times scale 2 raises the look-at point to y = 2, level with the camera, which then looks
        // straight along −X.
        var position = new Vector3(16, 2, -2);
        AssertNear(position, camera.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(10, 2, -2) - position), camera.Transform.Forward);
    }

    [Fact]
    public void The_camera_eases_its_turn_and_a_large_factor_is_clamped()
    {
        using var world = new CameraWorld();
        world.Runtime.Time.MaxFrameTime = 0.25f;
        var target = world.Create("Hero");
        var camera = world.Camera(new Vector3(0, 1, 3));
        // Yaw 90 faces −X, a quarter turn away from the wanted direction, which has no x part.
        camera.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        camera.target = target.Transform;
        camera.bumper.collisionType = CollisionType.None;
        camera.translationType = MovementType.Instant;
        camera.lookAtOffset = new Vector3(0, 0, -1);
        var wanted = Vector3.Normalize(new Vector3(0, 0, -1) - new Vector3(0, 1, 3));

        // The wanted point is (0, 1, 3). The camera is moved off it before each frame because a
        // camera that already stands there does not turn; the instant translation then takes it
        // back, and the turn is measured from there.
        camera.Transform.Position = new Vector3(0, 1, 4);
        world.Runtime.Frame(1f / 60f);
        var eased = MathUtil.Angle(camera.Transform.Forward, wanted);
        // One frame gives a factor of 10 / 60, about a sixth of the 90° turn. The range rules out
        // both no turn (90° left) and a completed one (0° left).
        Assert.InRange(eased, 1f, 89f);

        // 0.25 s × 10 is clamped to 1: the full turn in one frame.
        camera.Transform.Position = new Vector3(0, 1, 4);
        // Unclamped, the factor would be 2.5 and the turn would shoot past the wanted direction.
        world.Runtime.Frame(0.25f);
        Assert.True(MathUtil.Angle(camera.Transform.Forward, wanted) < 0.05f);
    }

    [Fact]
    public void A_camera_already_at_the_wanted_point_does_not_turn()
    {
        using var world = new CameraWorld();
        var target = world.Create("Hero");
        var camera = world.Camera(new Vector3(0, 1, 3));
        camera.target = target.Transform;
        camera.bumper.collisionType = CollisionType.None;
        var rotation = camera.Transform.Rotation;

        // Pan y and the look-at offset move only the point looked at, not the point the camera
        // should stand on, so the camera stays in place and has to keep its rotation.
        camera.panY.Current = 2f;
        camera.lookAtOffset = new Vector3(0, 3, 0);
        world.Frames(5);

        // Compared exactly, so even a tiny turn spread over the five frames fails.
        Assert.Equal(rotation, camera.Transform.Rotation);

        // Once the wanted point moves the camera turns again.
        camera.height.Current = 2f;
        // Height 2 moves the wanted point to (0, 2, 3), and the move sets off the turn.
        world.Frames(1);
        Assert.NotEqual(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void Held_keys_and_the_wheel_change_the_values_within_their_ranges()
    {
        using var world = new CameraWorld();
        var camera = world.Camera(Vector3.Zero);
        camera.Reset();
        camera.controls.Add(new CameraControl(TargetEnum.Pivot, Key.RightArrow, 5f));
        // One control is added here, so Reset has to leave five. The left arrow and the wheel used
        // below must be among those, as nothing else in the test binds them.
        Assert.Equal(6, camera.controls.Count);

        world.Input.Hold(Key.RightArrow);
        world.Frames(60);
        // Sixty steps of 1/60 can end a rounding error away from 1, hence three decimals. After
        // sixty more the upper limit holds the value at exactly 1, so the next check is exact.
        Assert.Equal(1f, camera.panX.Current, 3);
        world.Frames(60);
        Assert.Equal(1f, camera.panX.Current);
        // Released before the opposite key goes down, since both held together would pull pan x in
        // two directions.
        world.Input.Release(Key.RightArrow);
        world.Input.Hold(Key.LeftArrow);
        world.Frames(30);
        // Half a second takes off 0.5, so the key moves pan x by one unit a second.
        Assert.Equal(0.5f, camera.panX.Current, 3);
        world.Input.Release(Key.LeftArrow);

        // One step back on the wheel at 60 frames a second: distance +1/3, height +1/6, pan y +1/12.
        world.Input.Wheel = -1f;
        world.Frames(1);
        Assert.Equal((3f + (1f / 3f), 1f + (1f / 6f), 1f / 12f), (camera.distance.Current, camera.height.Current, camera.panY.Current), new Tolerance());

        // Forward, far: each value stops at the bottom of its range.
        world.Input.Wheel = 10f;
        world.Frames(30);
        // Ten wheel steps take 10/3 off the distance in the first frame, which would already carry
        // 3.33 below the minimum of 1. Limits are hit exactly, so no tolerance is needed.
        Assert.Equal((1f, 1f, 0f), (camera.distance.Current, camera.height.Current, camera.panY.Current));
    }

    [Fact]
    public void FocusOn_frames_a_target_by_its_renderer_height_and_travels_with_it()
    {
        using var world = new CameraWorld();
        var camera = world.Camera(new Vector3(5, 5, 5));
        // Both pans start away from zero so that the check below can see FocusOn clear them.
        camera.panX.Current = 1f;
        camera.panY.Current = 1f;
        var hero = TargetOfHeight(world, 1.8f, new Vector3(1, 0, 0));

        SmoothCameraAdvanced.FocusOn(hero.Transform);

        Assert.Same(hero.Transform, SmoothCameraAdvanced.Target);
        Assert.Same(hero.Transform, camera.Transform.Parent);
        // Attaching to the target keeps the world position; the camera does not jump when the
        // focus changes.
        AssertNear(new Vector3(5, 5, 5), camera.Transform.Position);
        AssertNear(new Vector3(0, 1.8f, 0), SmoothCameraAdvanced.LookAtOffset);
        // For a height of 1.8 the camera height is 1.8 + 0.5 = 2.3 and the distance 1.8 + 1 = 2.8.
        Assert.Equal((2.3f, 2.8f, 0f, 0f), (camera.height.Current, camera.distance.Current, camera.panX.Current, camera.panY.Current), new Tolerance());

        var tall = TargetOfHeight(world, 6f);
        SmoothCameraAdvanced.FocusOn(tall.Transform);
        // For a height of 6 the camera height would be 6.5 but is held at 5, while the distance 6
        // + 1 = 7 is still in range.
        Assert.Equal((5f, 7f), (SmoothCameraAdvanced.Height.Current, SmoothCameraAdvanced.Distance.Current));
        Assert.DoesNotContain(hero.Transform, camera.bumper.ourIgnores);

        // A target that does not describe itself keeps the framing.
        var crate = world.Create("Crate");
        SmoothCameraAdvanced.FocusOn(crate.Transform);
        Assert.Same(crate.Transform, camera.Transform.Parent);
        Assert.Equal((5f, 7f), (camera.height.Current, camera.distance.Current));
        AssertNear(new Vector3(0, 6f, 0), camera.lookAtOffset);
    }

    [Fact]
    public void ResetPosition_aims_at_the_top_again_and_keeps_height_distance_and_tilt()
    {
        using var world = new CameraWorld();
        var hero = TargetOfHeight(world, 1.8f);
        var camera = world.Camera(new Vector3(0, 3, 4), hero.Transform);
        Assert.Same(hero.Transform, camera.Transform.Parent);

        camera.lookAtOffset = new Vector3(2, 0, 0);
        camera.panX.Current = -1f;
        camera.panY.Current = 1.5f;
        camera.height.Current = 4f;
        camera.distance.Current = 6f;
        SmoothCameraAdvanced.ResetPosition();

        AssertNear(new Vector3(0, 1.8f, 0), camera.lookAtOffset);
        // Height 4 and distance 6 stay as set; framing the hero anew would have given 2.3 and 2.8.
        // Of the two pans only x goes back to zero.
        Assert.Equal((0f, 1.5f, 4f, 6f), (camera.panX.Current, camera.panY.Current, camera.height.Current, camera.distance.Current));

        // Without a description nothing changes.
        SmoothCameraAdvanced.Target = world.Create("Crate").Transform;
        // Offset and pan are moved away from their reset values once more, otherwise an unwanted
        // reset would leave no trace.
        camera.lookAtOffset = new Vector3(2, 0, 0);
        camera.panX.Current = -1f;
        SmoothCameraAdvanced.ResetPosition();
        Assert.Equal((new Vector3(2, 0, 0), -1f), (camera.lookAtOffset, camera.panX.Current));
    }

    [Fact]
    public void The_bumper_ignores_the_camera_and_the_current_target_only()
    {
        using var world = new CameraWorld();
        var camera = world.Camera(Vector3.Zero);
        var first = world.Create("First").Transform;
        var second = world.Create("Second").Transform;

        Assert.Same(camera.Transform, SmoothCameraAdvanced.CameraTransform);
        SmoothCameraAdvanced.Target = first;
        SmoothCameraAdvanced.Target = second;
        // Setting the same target twice must not list it twice.
        SmoothCameraAdvanced.Target = second;

        // The comparison is ordered: the camera itself comes first, then the current target, and
        // the earlier target has been taken out.
        Assert.Equal([camera.Transform, second], camera.bumper.ourIgnores);
        Assert.Same(camera.bumper, SmoothCameraAdvanced.Bumper);
    }

    [Fact]
    public void The_instance_is_the_scenes_camera_or_one_added_to_the_main_camera()
    {
        // Declared outside the using block because the camera is needed again after its world has
        // been disposed.
        SmoothCameraAdvanced? first;
        using (var world = new CameraWorld())
        {
            first = world.Camera(Vector3.Zero);
            Assert.Same(first, SmoothCameraAdvanced.Instance);
            Assert.Same(first, SmoothCameraAdvanced.InstanceIn(world.Runtime));
            // A second camera in the same scene does not take over from the first.
            world.Camera(Vector3.One);
            Assert.Same(first, SmoothCameraAdvanced.Instance);
        }

        // The camera of a scene that is gone is not the instance any more.
        Assert.Null(SmoothCameraAdvanced.Instance);
        // With no instance to act on, FocusOn throws instead of doing nothing.
        Assert.Throws<InvalidOperationException>(() => SmoothCameraAdvanced.FocusOn(first.Transform));

        using (var world = new CameraWorld())
        {
            // Without a main camera there is nothing to add the component to, so the lookup gives
            // null.
            Assert.Null(SmoothCameraAdvanced.InstanceIn(world.Runtime));
            var main = world.Create("Main Camera");
            main.Tag = Tags.MainCamera;
            main.AddComponent<Engine.Camera>();

            // This lookup has a side effect: it adds the component to the main camera, and later
            // lookups must return that same one.
            var added = SmoothCameraAdvanced.InstanceIn(world.Runtime);

            Assert.NotNull(added);
            Assert.Same(main, added.SceneObject);
            Assert.Same(added, SmoothCameraAdvanced.Instance);
            Assert.Same(added, SmoothCameraAdvanced.InstanceIn(world.Runtime));
            // Unlike a camera after Reset, one added by the lookup has no controls and does not
            // answer to keys until some are added.
            Assert.Empty(added.controls);
            Assert.Equal((3f, 1f, 10f), (added.distance.Current, added.distance.Min, added.distance.Max));
        }
    }

    /// <summary>
    /// Tuple equality compares floats exactly, so sums such as 3 + 1/3 need a comparer that allows
    /// a small error in each item.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<(float, float, float)>, IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3);

        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);

        /// <summary>
        /// Equal values must have equal hashes, and two nearly equal floats could hash apart; a
        /// constant keeps the rule for every pair.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;

        public int GetHashCode((float, float, float, float) obj) => 0;

        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
    }
}

/*
 * Checks the figure that HumanoidModel builds from posed primitives. The geometric tests put a
 * pose on a model through Pose, then measure the parts' transforms with Extent or ask for the fist
 * with Fist; these need no world. The animator tests run a world instead and read which state the
 * model follows. Part counts are fixed numbers, so a change to the figure's parts has to be
 * carried into them.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class HumanoidModelTests
{
    [Fact]
    public void Standing_figure_stands_on_its_feet_and_is_as_tall_as_asked()
    {
        // Hair is off so that it cannot count toward the height.
        var (min, max) = Extent(HumanoidPoses.Stand(), new HumanoidModel { Height = 1.8f, Hair = false });

        Assert.InRange(min.Y, -0.03f, 0.03f);
        Assert.InRange(max.Y, 1.75f, 1.85f);
    }

    [Fact]
    public void Dead_figure_lies_on_the_ground()
    {
        var (min, max) = Extent(HumanoidPoses.Death(1f), new HumanoidModel { Height = 1.8f });

        Assert.InRange(max.Y, 0.1f, 0.6f);
        Assert.InRange(min.Y, -0.1f, 0.2f);
        // The body falls along z: a figure 1.8 tall must cover more than 1.4 there while staying
        // below 0.6 in height.
        Assert.True(max.Z - min.Z > 1.4f, "the body is stretched out along the ground");
    }

    [Fact]
    public void A_punch_reaches_out_in_front_in_its_hit_window()
    {
        var model = new HumanoidModel();
        var rest = Fist(model, HumanoidPoses.Jab(0f, right: true));
        var strike = Fist(model, HumanoidPoses.Jab(0.4f, right: true));

        // Forward is −z, so reaching out lowers Z: from a rest at −0.2 the fist would have to pass
        // −0.55.
        Assert.True(strike.Z < rest.Z - 0.35f, $"fist at {strike} should be well ahead of {rest}");
        Assert.InRange(strike.Y, 1.1f, 1.6f);
    }

    [Fact]
    public void Features_add_parts_and_never_pass_the_maximum()
    {
        var plain = new HumanoidModel { Hair = false, Belt = false };
        var full = new HumanoidModel { Cape = true, Mask = true, Belt = true, Helmet = true, Emblem = true };

        // The bare figure has 17 parts and the full one 8 more. Plain names only hair and belt, so
        // it counts on the other features being off by default.
        Assert.Equal(17, Count(plain));
        Assert.Equal(25, Count(full));
        Assert.True(Count(full) <= full.MaxParts);
    }

    [Fact]
    public void Posing_from_the_animator_follows_its_state_and_blends_in()
    {
        using var world = new CharacterWorld();
        var obj = new SceneObject(world.Runtime, "Figure");
        var animator = obj.AddComponent<Animator>();
        var model = obj.AddComponent<HumanoidModel>();
        world.Runtime.AddRoot(obj);
        world.Frames(2);

        animator.Play(CharacterStates.Death);
        world.Frames(1);
        Assert.Equal(CharacterStates.Death, model.PoseState);
        // Taken one frame into the change, when the pitch must not have passed −89 yet. A model
        // that snapped to the new pose would already be at −90 here.
        var blending = model.Pose.RootPitch;
        world.Frames(120);

        Assert.InRange(blending, -89f, 0f);
        Assert.Equal(-90f, model.Pose.RootPitch, 1);
    }

    [Fact]
    public void Flying_poses_follow_the_speed()
    {
        using var world = new CharacterWorld();
        var obj = new SceneObject(world.Runtime, "Flyer");
        var animator = obj.AddComponent<Animator>();
        var model = obj.AddComponent<HumanoidModel>();
        world.Runtime.AddRoot(obj);
        world.Frames(1);

        // The speed has not been set yet, and that is what selects hovering; raising it to 1 below
        // selects forward flight.
        animator.SetBool(CharacterStates.FlyingParameter, true);
        world.Frames(2);
        Assert.Equal(CharacterStates.FlyHover, model.PoseState);
        animator.SetFloat(CharacterStates.SpeedParameter, 1f);
        world.Frames(2);
        Assert.Equal(CharacterStates.FlyForward, model.PoseState);
    }

    [Fact]
    public void Getting_the_parts_allocates_nothing()
    {
        using var world = new CharacterWorld();
        var obj = new SceneObject(world.Runtime, "Figure");
        obj.AddComponent<Animator>();
        var model = obj.AddComponent(new HumanoidModel { Cape = true, Mask = true, Emblem = true });
        world.Runtime.AddRoot(obj);
        world.Frames(3);
        var parts = new ModelPart[HumanoidModel.MaxPartCount];
        var model2 = (HumanoidModel)model;
        // A first call outside the measured stretch keeps one-time costs, such as compiling the
        // method, out of the count. The buffer is allocated before it for the same reason.
        model2.GetParts(parts);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var n = 0;
        for (var i = 0; i < 100; i++)
        {
            model2.PoseNow(1f / 60f);
            // The sum shows that the silent loop did real work: 100 rounds of 25 parts. The 25
            // must change together with the part count of the full figure above.
            n += model2.GetParts(parts);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100 * 25, n);
    }

    /// <summary>
    /// A pose of its own means here one that differs from idle. Both are taken at 0.5, so idle's
    /// own movement cannot make the difference.
    /// </summary>
    [Theory]
    [InlineData("Victory11")]
    [InlineData("AttackHit")]
    [InlineData("KB_HighKO_Air")]
    [InlineData("SpecialAttackPower")]
    [InlineData("KB_Projectile_3")]
    [InlineData("KB_EyeLasers")]
    [InlineData("KB_Gun")]
    [InlineData("Giant2HandSlamSwing")]
    [InlineData("Giant2HandGrab")]
    [InlineData("Roll")]
    [InlineData("Punch3")]
    public void Every_named_state_has_its_own_pose(string state)
    {
        Assert.NotNull(HumanoidAnimation.Find(state));
        var idle = HumanoidPoses.Idle(0.5f);
        var pose = HumanoidPoses.Evaluate(state, 0.5f, 0f, 0f);

        Assert.NotEqual(idle, pose);
    }

    private static int Count(HumanoidModel model)
    {
        var parts = new ModelPart[HumanoidModel.MaxPartCount];
        return model.GetParts(parts);
    }

    /// <summary>
    /// Gives the box around the posed figure in model space. Rounded primitives are measured by
    /// their enclosing box, so the result can be slightly larger than the visible shape, which the
    /// callers' ranges allow for.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Extent(HumanoidPose pose, HumanoidModel model)
    {
        var parts = Pose(model, pose, out var n);
        // Starting from the opposite extremes lets the first corner replace both. With no parts
        // they would stay inverted and fail the range checks.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            // Corners of the unit box around each primitive.
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c choose the side on x, y and z: c = 5 (binary 101) gives
                // (0.5, −0.5, 0.5).
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, parts[i].Local);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return (min, max);
    }

    private static Vector3 Fist(HumanoidModel model, HumanoidPose pose)
    {
        // Called for its effect on the model; the fist is read afterwards because it depends on
        // the pose just applied.
        _ = Pose(model, pose, out _);
        return model.FistPositionInModel(right: true);
    }

    /// <summary>
    /// The buffer has room for the largest figure, so only the first count entries belong to this
    /// one; the rest must not be read.
    /// </summary>
    private static ModelPart[] Pose(HumanoidModel model, HumanoidPose pose, out int count)
    {
        model.ApplyPose(pose);
        var parts = new ModelPart[HumanoidModel.MaxPartCount];
        count = model.GetParts(parts);
        return parts;
    }
}

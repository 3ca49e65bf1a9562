/*
 * Checks the humanoid's pose clips from JSON text to finished pose. The reader is tested on inline
 * text, and the library on a temporary folder or the repository's own assets. Clips are then
 * sampled directly, or played through an Animator and a HumanoidModel in a CharacterWorld. In the
 * played tests the clips are loaded before the figure is added as a root; the animator supplies
 * state and normalized time, and the model turns them into a pose.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;
using Zenthor.Testing;

namespace Zenthor.Characters.Tests;

public sealed class PoseClipTests
{
    private static string ClipFolder() => Path.Combine(RepoRoot.Find(), "assets", PoseClipLibrary.Folder);

    /// <summary>
    /// Each row is a label used only in the failure message, a broken clip text, and a fragment the
    /// error must hold. Keys are counted from 0, so the third key, at 0.4 after 0.5, is reported as
    /// key 2.
    /// </summary>
    public static TheoryData<string, string, string> BrokenClips => new()
    {
        { "unknown bone", """{ "clip": "Wave", "length": 1, "keys": [ { "at": 0, "Tail": { "pitch": 3 } } ] }""", "key 0: bone \"Tail\": the humanoid skeleton has no such bone" },
        { "bone without channels", """{ "clip": "Wave", "length": 1, "keys": [ { "at": 0, "LeftHand": { "pitch": 3 } } ] }""", "bone \"LeftHand\": has no channels" },
        { "unknown channel", """{ "clip": "Wave", "length": 1, "keys": [ { "at": 0, "Spine": { "twist": 3 } } ] }""", "bone \"Spine\": no channel \"twist\" (it has pitch, yaw, roll)" },
        { "key out of order", """{ "clip": "Wave", "length": 1, "keys": [ { "at": 0 }, { "at": 0.5 }, { "at": 0.4 } ] }""", "key 2: at 0.4 does not come after" },
        { "first key late", """{ "clip": "Wave", "length": 1, "keys": [ { "at": 0.1 } ] }""", "key 0: the first key must be at 0" },
        { "key past the end", """{ "clip": "Wave", "length": 1, "keys": [ { "at": 0 }, { "at": 1.5 } ] }""", "key 1: \"at\" must be a normalized time" },
        { "value not a number", """{ "clip": "Wave", "length": 1, "keys": [ { "at": 0, "Head": { "yaw": "left" } } ] }""", "bone \"Head\": \"yaw\" must be a number" },
        { "no length", """{ "clip": "Wave", "keys": [ { "at": 0 } ] }""", "clip \"Wave\": \"length\" must be" },
        { "no keys", """{ "clip": "Wave", "length": 1, "keys": [] }""", "clip \"Wave\": \"keys\" must list" },
        { "not json", """{ "clip": "Wave", """, "Wave.json: not a clip file" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_is_refused_naming_its_file_clip_key_and_bone(string what, string text, string expected)
    {
        // The text is handed over directly, so no file has to exist at this path; it is there to
        // prefix the message.
        var e = Assert.Throws<PoseClipException>(() => PoseClipReader.Read("animations/Wave.json", text));
        Assert.StartsWith("animations/Wave.json: ", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_broken_file_in_the_folder_is_left_out_and_named_while_the_rest_load()
    {
        var folder = Directory.CreateTempSubdirectory("zenthor-clips-").FullName;
        try
        {
            // With a single key there is nothing to interpolate towards, so the arm stays at 140
            // wherever the clip is sampled, 0.3 included.
            File.WriteAllText(Path.Combine(folder, "Wave.json"), """{ "clip": "Wave", "length": 2, "loop": true, "keys": [ { "at": 0, "RightUpperArm": { "out": 140 } } ] }""");
            File.WriteAllText(Path.Combine(folder, "Cheer.json"), """{ "clip": "Cheer", "length": 1, "keys": [ { "at": 0, "Wing": { "out": 1 } } ] }""");
            // This text is valid by itself; it is refused because the file is called Idle and the
            // clip Walk. The library makes that check, as the reader accepts a clip "Swing" from
            // "test.json" further down.
            File.WriteAllText(Path.Combine(folder, "Idle.json"), """{ "clip": "Walk", "length": 1, "keys": [ { "at": 0 } ] }""");
            var problems = new List<string>();
            var clips = PoseClipLibrary.Load(folder, problems);

            Assert.Equal(1, clips.Count);
            Assert.Equal(140f, clips.Find("Wave")!.Sample(0.3f).RightShoulderOut);
            Assert.Equal(2, problems.Count);
            Assert.Contains(problems, p => p.Contains("Cheer.json: clip \"Cheer\": key 0: bone \"Wing\"", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("Idle.json: clip \"Walk\": a clip file is named after its clip", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    // The combo's three strikes, the striking arm, and the melee's hit window for each.
    [InlineData(CharacterStates.Punch1, true, 0.25f, 0.5f)]
    [InlineData(CharacterStates.Punch2, false, 0.25f, 0.5f)]
    [InlineData(CharacterStates.Punch3, true, 0.3f, 0.55f)]
    public void Each_punch_of_the_combo_drives_the_fist_straight_out_from_the_shoulder_in_its_hit_window(string state, bool right, float from, float to)
    {
        var clip = PoseClipLibrary.Load(ClipFolder(), []).Find(state)!;
        Span<Matrix4x4> bones = stackalloc Matrix4x4[HumanoidSkeleton.BoneCount];
        var upper = right ? HumanoidBone.RightUpperArm : HumanoidBone.LeftUpperArm;
        var reach = 0f;
        var height = 0f;
        // The window is sampled every 0.05 of normalized time, for example six times from 0.25 to
        // 0.5. The small margin keeps the last sample in when float additions overshoot the end.
        for (var t = from; t <= to + 1e-4f; t += 0.05f)
        {
            HumanoidSkeleton.Pose(clip.Sample(t), BodyShape.Standard, 1f, bones);
            var shoulder = bones[(int)upper].Translation;
            var fist = HumanoidSkeleton.Fist(bones, right);
            // The figure faces −Z, so a fist in front of its shoulder has the smaller Z and this
            // difference is positive.
            var ahead = shoulder.Z - fist.Z;
            if (ahead > reach)
            {
                // Height is taken together with the furthest reach, so only the moment of full
                // extension is judged. A fist that never gets ahead leaves both at 0 and fails on
                // reach, though 0 would pass as a height.
                reach = ahead;
                height = fist.Y - shoulder.Y;
            }
        }

        // Arm and fist are about 0.6 long: at full reach the fist is well ahead of its shoulder, at its height.
        Assert.True(reach > 0.45f, $"{state}: the fist reaches only {reach:0.00} ahead of the shoulder");
        Assert.InRange(height, -0.2f, 0.15f);
    }

    [Fact]
    public void Every_state_of_the_humanoid_has_a_clip_of_its_length_and_looping()
    {
        var problems = new List<string>();
        var clips = PoseClipLibrary.Load(ClipFolder(), problems);
        Assert.Empty(problems);
        foreach (var state in HumanoidAnimation.Clips)
        {
            // Locomotion is not looked up under its own name; the walk, run and sprint clips are
            // checked after the loop instead.
            if (state.Name == CharacterStates.Locomotion)
            {
                continue;
            }

            var clip = clips.Find(state.Name);
            Assert.True(clip is not null, $"no clip for {state.Name}");
            Assert.Equal(state.Length, clip.Length, 3);
            Assert.Equal(state.Loop, clip.Loop);
        }

        foreach (var gait in (string[])[HumanoidAnimation.Walk, HumanoidAnimation.Run, HumanoidAnimation.Sprint])
        {
            Assert.True(clips.Find(gait) is { Loop: true }, $"no looping clip for {gait}");
        }
    }

    [Fact]
    public void Sampling_interpolates_between_keys_and_a_loop_runs_back_to_its_first()
    {
        // There is no key at 1, so the second half leads from 40 at 0.5 back to the first key's 0.
        // That gives 20 at 0.75, and 1.25 wraps to 0.25, half way up to 40, which is 20 again.
        var clip = PoseClipReader.Read("test.json", """
            { "clip": "Swing", "length": 1, "loop": true,
              "keys": [ { "at": 0, "Head": { "yaw": 0 } }, { "at": 0.5, "Head": { "yaw": 40 } } ] }
            """);
        Assert.Equal(20f, clip.Sample(0.25f).HeadYaw, 3);
        Assert.Equal(40f, clip.Sample(0.5f).HeadYaw, 3);
        Assert.Equal(20f, clip.Sample(0.75f).HeadYaw, 3);
        Assert.Equal(20f, clip.Sample(1.25f).HeadYaw, 3);
    }

    [Fact]
    public void A_cross_fade_lands_exactly_on_the_new_clips_pose()
    {
        using var world = new CharacterWorld();
        var clips = HumanoidAnimation.LoadClips(world.Runtime, Path.Combine(RepoRoot.Find(), "assets"));
        var obj = new SceneObject(world.Runtime, "Figure");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = HumanoidAnimation.ControllerName;
        var model = (HumanoidModel)obj.AddComponent(new HumanoidModel { BlendTime = 0.2f });
        world.Runtime.AddRoot(obj);
        world.Frames(10);

        animator.Play(HumanoidAnimation.HoldCar);
        world.Frames(1);
        // One frame is a twelfth of the 0.2 s blend, so the pose must still differ from the target
        // clip's. Without this check a model that jumps straight to the new clip would pass.
        var first = model.Pose;
        var target = clips.Find(HumanoidAnimation.HoldCar)!;
        Assert.NotEqual(target.Sample(animator.GetCurrentStateInfo(0).NormalizedTime).LeftShoulderPitch, first.LeftShoulderPitch);

        // 0.2 s of blending at 60 frames a second, and one more frame.
        world.Frames(13);
        var t = animator.GetCurrentStateInfo(0).NormalizedTime;
        var expected = target.Sample(t);
        var pose = model.Pose;
        // The channels are taken by reference, hence the two locals. Comparing them without a
        // tolerance demands that the fade ends completely and leaves no remainder of the old pose.
        var got = PoseChannels.Of(ref pose).ToArray();
        var want = PoseChannels.Of(ref expected).ToArray();
        Assert.Equal(want, got);
    }

    /// <summary>
    /// The state played is Victory in each case; only the clip that poses it changes. An empty name
    /// and one that matches no clip both fall back to the Victory clip.
    /// </summary>
    [Theory]
    [InlineData("", HumanoidAnimation.Victory)]
    [InlineData(HumanoidAnimation.Cheer, HumanoidAnimation.Cheer)]
    [InlineData("NoSuchClip", HumanoidAnimation.Victory)]
    public void A_figure_with_a_victory_clip_of_its_own_plays_it_for_the_victory(string victoryClip, string posed)
    {
        using var world = new CharacterWorld();
        var clips = HumanoidAnimation.LoadClips(world.Runtime, Path.Combine(RepoRoot.Find(), "assets"));
        var obj = new SceneObject(world.Runtime, "Prisoner");
        var animator = (Animator)obj.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
        var model = (HumanoidModel)obj.AddComponent(new HumanoidModel { VictoryClip = victoryClip });
        world.Runtime.AddRoot(obj);
        world.Frames(5);

        animator.Play(HumanoidAnimation.Victory);
        world.Seconds(0.6f);

        Assert.Equal(posed, model.PoseState);
        var expected = clips.Find(posed)!.Sample(animator.NormalizedTime);
        Assert.Equal(expected.RightShoulderPitch, model.Pose.RightShoulderPitch, 2);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(1.5f, 1f, 0f)]
    // A civilian's own walk: short shuffling steps bent forward, long strides upright.
    [InlineData(0.5f, 0.7f, 14f)]
    [InlineData(0.5f, 1.2f, -3f)]
    public void A_planted_foot_keeps_its_place_on_the_ground_at_walk_run_and_sprint(float speed, float stride, float posture)
    {
        using var world = new CharacterWorld();
        HumanoidAnimation.LoadClips(world.Runtime, Path.Combine(RepoRoot.Find(), "assets"));
        var obj = new SceneObject(world.Runtime, "Walker");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = HumanoidAnimation.ControllerName;
        var model = (HumanoidModel)obj.AddComponent(new HumanoidModel { Height = 1.8f, Stride = stride, Posture = posture });
        world.Runtime.AddRoot(obj);
        animator.SetFloat(CharacterStates.SpeedParameter, speed);
        // The test itself moves the figure, so the speed has to match what the gait expects: 2.25
        // m/s at 0.5, 4.5 at 1 and 6.5 at 1.5.
        var groundSpeed = speed <= 1f ? 4.5f * speed : 6.5f;

        // Walk on for a second to settle, then watch the left sole for two seconds.
        var soles = new List<Vector3>();
        for (var frame = 0; frame < 180; frame++)
        {
            obj.Transform.Position += obj.Transform.Forward * (groundSpeed * CharacterWorld.FrameTime);
            world.Frames(1);
            if (frame >= 60)
            {
                // The sole is found in the figure's own space and carried into the world, where a
                // planted foot should stay put while the body moves on.
                soles.Add(obj.Transform.TransformPoint(HumanoidSkeleton.Sole(model.Bones, right: false)));
            }
        }

        // The foot is planted where it is lowest; there it should hardly move over the ground.
        var lowest = soles.Min(s => s.Y);
        var slides = new List<float>();
        for (var i = 1; i < soles.Count; i++)
        {
            // Both neighbouring samples must lie within 1 cm of the lowest point, which leaves out
            // the frames of lift-off and touch-down. Height is dropped from the distance, and
            // division by the frame time turns it into metres per second.
            if (soles[i].Y < lowest + 0.01f && soles[i - 1].Y < lowest + 0.01f)
            {
                slides.Add(new Vector2(soles[i].X - soles[i - 1].X, soles[i].Z - soles[i - 1].Z).Length() / CharacterWorld.FrameTime);
            }
        }

        // Too few planted frames would make the average below meaningless, and an empty list would
        // make Average throw.
        Assert.True(slides.Count >= 4, $"the foot was planted in {slides.Count} frames");
        if (stride != 1f)
        {
            // The same ground speed in shorter steps is a quicker cadence, and longer ones a slower.
            using var plainWorld = new CharacterWorld();
            HumanoidAnimation.LoadClips(plainWorld.Runtime, Path.Combine(RepoRoot.Find(), "assets"));
            var plain = new SceneObject(plainWorld.Runtime, "Plain");
            plain.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
            var plainModel = (HumanoidModel)plain.AddComponent(new HumanoidModel { Height = 1.8f });
            plainWorld.Runtime.AddRoot(plain);
            for (var frame = 0; frame < 60; frame++)
            {
                plain.Transform.Position += plain.Transform.Forward * (groundSpeed * CharacterWorld.FrameTime);
                plainWorld.Frames(1);
            }

            // Cadence times step length gives the ground speed, so cadence ratio times stride
            // should be near 1: a stride of 0.7 calls for about 1.43 times the plain cadence, 1.2
            // for about 0.83.
            var ratio = model.Cadence(speed, CharacterStates.Locomotion) / plainModel.Cadence(speed, CharacterStates.Locomotion);
            Assert.InRange(ratio * stride, 0.85f, 1.15f);
        }

        var slide = slides.Average();
        // The limit grows with the ground speed: about 0.34 m/s at 2.25, and 0.98 at 6.5.
        Assert.True(slide < 0.15f * groundSpeed, $"at speed {speed} the planted foot slides at {slide:0.00} m/s over ground passing at {groundSpeed} m/s");
    }
}

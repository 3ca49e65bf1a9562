/*
 * Exercises the cloth cape of a humanoid figure that the tests move by hand, with no motor or
 * floor in the scene. CapedFigure owns the world and the figure; Move shifts the object, runs one
 * frame and then calls OnFrame, so a check sees the cape as that frame left it. The tests cover
 * staying clear of the body without tearing, the angle of the hem at different speeds, teleports,
 * poses changed late in a frame, and allocation.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class CapeClothTests
{
    private const float Dt = CharacterWorld.FrameTime;

    /// <summary>A caped figure moved by hand, frame by frame, as a motor would move it.</summary>
    private sealed class CapedFigure : IDisposable
    {
        /// <summary>
        /// Property initializers run before this body, so World already exists here. The components
        /// are attached before the object joins the scene, and one second of frames then lets the
        /// cape settle before a test reads it.
        /// </summary>
        public CapedFigure(float bulk = 1f)
        {
            Object = new SceneObject(World.Runtime, "Caped");
            Animator = (Animator)Object.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
            Model = (HumanoidModel)Object.AddComponent(new HumanoidModel { Cape = true, Bulk = bulk, Height = 1.9f });
            World.Runtime.AddRoot(Object);
            World.Frames(60);
        }

        public CharacterWorld World { get; } = new();
        public SceneObject Object { get; }
        public Animator Animator { get; }
        public HumanoidModel Model { get; }
        public CapeCloth Cloth => Model.CapeCloth!;

        /// <summary>How far the hem's middle is blown back from the spine's down, in degrees.</summary>
        public float HemAngle()
        {
            // Working in the spine's space takes the body's own lean and turn out of the angle.
            // Points are stored row by row from the shoulders down, so Columns / 2 is the middle
            // of the top row and the same distance from the end is the middle of the hem.
            Matrix4x4.Invert(Model.Bones[(int)HumanoidBone.Spine], out var toSpine);
            var top = Vector3.Transform(Cloth.Points[CapeCloth.Columns / 2], toSpine);
            var hem = Vector3.Transform(Cloth.Points[CapeCloth.Nodes - 1 - (CapeCloth.Columns / 2)], toSpine);
            var d = hem - top;
            // Behind the figure is +Z here. A hem straight below the top, d = (0, -1, 0), gives
            // 0°; d = (0, -1, 1) gives 45°; a hem blown forward gives a negative angle.
            return MathF.Atan2(d.Z, -d.Y) * (180f / MathF.PI);
        }

        /// <summary>
        /// Velocity is in units per second and the turn in degrees per frame, so 60 frames at 7
        /// cover 7 units, and 12 frames at 15° make a half turn.
        /// </summary>
        public void Move(int frames, Vector3 velocity, float turnPerFrame = 0f)
        {
            for (var i = 0; i < frames; i++)
            {
                Object.Transform.Position += velocity * Dt;
                if (turnPerFrame != 0f)
                {
                    Object.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnPerFrame * (MathF.PI / 180f));
                }

                World.Frames(1);
                OnFrame?.Invoke();
            }
        }

        public Action? OnFrame { get; set; }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below; a name without one would move
    /// nothing and so check nothing.
    /// </summary>
    public static TheoryData<string> Motions => ["run and stop", "turn about at a run", "climb and fall", "knocked down", "fly fast", "sprint"];

    [Theory]
    [MemberData(nameof(Motions))]
    public void The_cape_stays_out_of_the_body_and_in_one_piece(string motion)
    {
        using var figure = new CapedFigure(bulk: 1.2f);
        // Holds the latest breach found in any frame, not the largest; it stays empty when there
        // is none.
        var worst = "";
        var body = figure.Model.Body;
        // The allowed depth of the back grows with the square root of the build: a build of 1.44
        // would give 0.12 × 1.2 = 0.144.
        var back = 0.12f * MathF.Sqrt(body.Build);
        figure.OnFrame = () =>
        {
            var bones = figure.Model.Bones;
            var scale = figure.Model.Height / HumanoidSkeleton.NaturalHeight;
            Matrix4x4.Invert(bones[(int)HumanoidBone.Spine], out var toSpine);
            var points = figure.Cloth.Points;
            // Starts at the second row: the top row is pinned to the shoulders, and the stretch
            // check needs a point one row above, at i - Columns.
            for (var i = CapeCloth.Columns; i < CapeCloth.Nodes; i++)
            {
                var p = points[i];
                var q = Vector3.Transform(p, toSpine);
                // Only points level with the torso, from 0.25 below the spine bone to 0.6 above
                // it, can be inside the back; lower ones are tested against the legs.
                if (q.Y > -0.25f && q.Y < 0.6f && q.Z < back)
                {
                    worst = $"point {i} is {back - q.Z:0.000} inside the back";
                }

                foreach (var (from, to, radius) in (ReadOnlySpan<(HumanoidBone, HumanoidBone, float)>)[
                    (HumanoidBone.LeftThigh, HumanoidBone.LeftShin, 0.085f), (HumanoidBone.RightThigh, HumanoidBone.RightShin, 0.085f),
                    (HumanoidBone.LeftShin, HumanoidBone.LeftFoot, 0.055f), (HumanoidBone.RightShin, HumanoidBone.RightFoot, 0.055f)])
                {
                    // Each leg bone is treated as a capsule around the line between two joints. At
                    // scale 1 a point 0.080 from the thigh's line is 0.085 - 0.080 = 0.005 inside
                    // it.
                    var inside = radius * scale - DistanceToSegment(p, bones[(int)from].Translation, bones[(int)to].Translation);
                    if (inside > 0f)
                    {
                        worst = $"point {i} is {inside:0.000} inside the {from}";
                    }
                }

                if (p.Y < 0f)
                {
                    worst = $"point {i} is {-p.Y:0.000} under the ground";
                }

                // The first link of the first column serves as the rest length for all links
                // between rows, scaled to the figure's height. A link may stretch by a fifth: a
                // rest length of 0.10 allows up to 0.12.
                var rest = Vector3.Distance(CapeCloth.Rest(0, 0, body), CapeCloth.Rest(0, 1, body)) * scale;
                if (Vector3.Distance(p, points[i - CapeCloth.Columns]) > rest * 1.2f)
                {
                    worst = $"point {i} has torn {Vector3.Distance(p, points[i - CapeCloth.Columns]) / rest:0.00}× from the one above";
                }
            }
        };

        // Read once, before any turning, so it remains the starting direction throughout the
        // motion.
        var forward = figure.Object.Transform.Forward;
        switch (motion)
        {
            case "run and stop":
                figure.Animator.SetFloat(CharacterStates.SpeedParameter, 1f);
                figure.Move(60, forward * 7f);
                figure.Animator.SetFloat(CharacterStates.SpeedParameter, 0f);
                figure.Move(90, Vector3.Zero);
                break;
            case "turn about at a run":
                figure.Animator.SetFloat(CharacterStates.SpeedParameter, 1f);
                figure.Move(40, forward * 7f);
                // Twelve frames of 15° turn the figure by 180°, so the run along -forward that
                // follows is again a run in the direction it faces.
                figure.Move(12, forward * 3f, turnPerFrame: 15f);
                figure.Move(40, -forward * 7f);
                break;
            case "climb and fall":
                figure.Move(30, new Vector3(0, 9f, 0));
                figure.Move(45, new Vector3(0, -18f, 0));
                break;
            case "knocked down":
                figure.Move(10, -forward * 3f);
                figure.Animator.Play(CharacterStates.KnockDown);
                figure.Move(25, -forward * 4f);
                figure.Move(90, Vector3.Zero);
                break;
            case "fly fast":
                figure.Animator.SetBool(CharacterStates.FlyingParameter, true);
                figure.Animator.SetFloat(CharacterStates.SpeedParameter, 1.5f);
                figure.Move(90, forward * 20f);
                figure.Move(30, (forward * 10f) + new Vector3(0, -12f, 0));
                break;
            case "sprint":
                figure.Animator.SetFloat(CharacterStates.SpeedParameter, 1.5f);
                figure.Move(120, forward * 10f);
                break;
        }

        // The breach text doubles as the failure message, naming the point and how far it was out.
        Assert.True(worst.Length == 0, worst);
    }

    /// <summary>
    /// One figure goes through each phase in turn, so the settled angle is read after a real run.
    /// Two seconds of running and three of standing give the cape time to reach a steady angle
    /// before it is measured.
    /// </summary>
    [Fact]
    public void The_cape_hangs_at_rest_trails_behind_a_run_streams_in_flight_and_settles_again()
    {
        using var figure = new CapedFigure();
        var rest = figure.HemAngle();
        var forward = figure.Object.Transform.Forward;

        figure.Animator.SetFloat(CharacterStates.SpeedParameter, 1f);
        figure.Move(120, forward * 7f);
        var running = figure.HemAngle();
        figure.Animator.SetFloat(CharacterStates.SpeedParameter, 0f);
        figure.Move(180, Vector3.Zero);
        var settled = figure.HemAngle();
        figure.Animator.SetBool(CharacterStates.FlyingParameter, true);
        figure.Animator.SetFloat(CharacterStates.SpeedParameter, 1.5f);
        figure.Move(90, forward * 20f);
        var flying = figure.HemAngle();

        Assert.InRange(rest, 0f, 15f);
        // The running angle is judged against the measured rest angle: a cape resting at 5° must
        // exceed 25° at a run.
        Assert.True(running > rest + 20f, $"the cape hangs at {running:0}° running, {rest:0}° at rest");
        Assert.True(flying > 50f, $"the cape streams at {flying:0}° in fast flight");
        Assert.InRange(settled, rest - 3f, rest + 3f);
    }

    [Fact]
    public void A_teleport_puts_the_cape_back_on_the_shoulders_instead_of_flinging_it()
    {
        using var figure = new CapedFigure();
        var rest = figure.HemAngle();

        figure.Object.Transform.Position += new Vector3(80, 0, -40);
        // A single frame is all the cape gets. One that were simulated across the jump of about 89
        // units would still be stretched out or swinging at this point.
        figure.World.Frames(1);

        Assert.InRange(figure.HemAngle(), -2f, rest + 2f);
        var chest = figure.Model.Bones[(int)HumanoidBone.Chest].Translation;
        foreach (var p in figure.Cloth.Points)
        {
            Assert.True(Vector3.Distance(p, chest) < 1.3f, $"a point of the cape at {p} is left behind");
        }
    }

    /// <summary>Leans the figure forward after it has posed itself, as a flight's lean does.</summary>
    private sealed class Leaner : Component
    {
        public HumanoidModel? Model;

        /// <summary>
        /// LateUpdate comes after the model has posed itself in the same frame, so ApplyPose has to
        /// bring an already stepped cape along with the new pose.
        /// </summary>
        protected override void LateUpdate()
        {
            var pose = Model!.Pose;
            pose.PivotY = 1f;
            pose.RootPitch = 80f;
            Model.ApplyPose(pose);
        }
    }

    [Fact]
    public void A_pose_changed_after_the_figure_posed_itself_carries_the_cape_with_it()
    {
        using var figure = new CapedFigure();
        figure.Object.AddComponent(new Leaner { Model = figure.Model });
        figure.Animator.SetBool(CharacterStates.FlyingParameter, true);
        figure.Animator.SetFloat(CharacterStates.SpeedParameter, 1f);
        figure.Move(60, figure.Object.Transform.Forward * 12f);

        var chest = figure.Model.Bones[(int)HumanoidBone.Chest];
        var body = figure.Model.Body;
        for (var c = 0; c < CapeCloth.Columns; c++)
        {
            // Subtracting the chest's rest position turns the point's rest position into an offset
            // from that bone; the current chest matrix then puts it where the leaned shoulders
            // are. The cape's top row must lie within 0.01 of that.
            var pinned = Vector3.Transform(CapeCloth.Rest(c, 0, body) - HumanoidSkeleton.Rest(HumanoidBone.Chest, body), chest);
            Assert.True(Vector3.Distance(pinned, figure.Cloth.Points[c]) < 0.01f, $"the cape's top at {figure.Cloth.Points[c]} is off the shoulders at {pinned}");
        }
    }

    [Fact]
    public void Stepping_the_cape_allocates_nothing()
    {
        using var figure = new CapedFigure();
        var forward = figure.Object.Transform.Forward;
        // Half a second of running and turning gets one-time allocations out of the way before the
        // counter is read.
        figure.Move(30, forward * 7f, turnPerFrame: 2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Calling PoseNow directly leaves the rest of the frame out of this first measurement.
            figure.Model.PoseNow(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // And leaned after posing, as in flight: the frame's step taken again.
        figure.Object.AddComponent(new Leaner { Model = figure.Model });
        // The leaning path needs its own warm-up, because adding the component and its first
        // frames may allocate.
        figure.Move(30, forward * 12f);
        before = GC.GetAllocatedBytesForCurrentThread();
        figure.Move(100, forward * 12f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Projects p onto the line and clamps to the segment's ends. With a = (0, 0, 0), b = (0, 2, 0)
    /// and p = (1, 3, 0), t = 6 / 4 is clamped to 1 and the distance is √2. The ends must differ,
    /// as the squared length is the divisor.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }
}

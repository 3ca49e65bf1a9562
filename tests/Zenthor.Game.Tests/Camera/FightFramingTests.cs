/*
 * Plays real moments of the game and checks that the gameplay camera frames them: a car lifted
 * overhead and a boss near the hero. HeroRun supplies the running level, the tests put hero or
 * boss in place and step the game, and the framing kind is read both from the component and from
 * the runtime's JSON report. Visibility is judged by projecting points onto the camera's own axes,
 * not by the framing code's figures.
 */
using System.Numerics;
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Cameras;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.City;
using Zenthor.Game.Play.Fight;
using Zenthor.Game.Tests.Hero;

namespace Zenthor.Game.Tests.Camera;

/// <summary>The gameplay camera keeps the fight's moments in view: a car held overhead, a boss and the hero together.</summary>
[Collection(nameof(FollowCameraCollection))]
public class FightFramingTests
{
    /// <summary>Whether the point is inside the camera's view, with a small margin to the screen's edges.</summary>
    private static bool InView(Engine.Camera camera, Vector3 point, float aspect = 16f / 9f)
    {
        var t = camera.Transform;
        var v = point - t.Position;
        var depth = Vector3.Dot(v, t.Forward);
        // Also rejects points behind the camera, whose depth is negative.
        if (depth <= camera.NearClip)
        {
            return false;
        }

        // Half the view's height per unit of depth, cut by 5% for the margin. With a 60 degree
        // field of view this is about 0.548, so at depth 10 a point may lie 5.48 up or down and,
        // at 16:9, 9.75 to either side.
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * 0.95f;
        return MathF.Abs(Vector3.Dot(v, t.Up)) <= depth * tan && MathF.Abs(Vector3.Dot(v, t.Right)) <= depth * tan * aspect;
    }

    /// <summary>
    /// Clone makes the returned element independent of the parsed document, which goes out of scope
    /// here.
    /// </summary>
    private static JsonElement CameraReport(Runtime runtime) =>
        JsonDocument.Parse(runtime.Report.Write(runtime, 0)).RootElement.GetProperty("camera").Clone();

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for X, Y and Z: i = 5 gives Max.X, Min.Y,
            // Max.Z, and 0 to 7 covers all eight corners.
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
        }
    }

    [Fact]
    public void A_car_held_overhead_and_the_hero_are_both_in_view_and_the_camera_comes_back_after_the_throw()
    {
        using var h = new HeroRun();
        var city = h.Runtime.Objects.FindComponent<CityBuilder>()!;
        var start = h.Hero.Transform.Position;
        var street = city.ParkedCars.Where(c => c.ActiveInHierarchy).OrderBy(c => Vector3.Distance(c.Transform.Position, start)).First();
        // Puts the hero 2.2 units to the car's side in the car's own space, so it works whichever
        // way the car is parked. His speed is cleared and 60 steps let hero and camera settle
        // before the plain distance is measured.
        h.Hero.Transform.Position = street.Transform.TransformPoint(new Vector3(2.2f, 0.05f, 0));
        h.Hero.Body.Velocity = Vector3.Zero;
        h.Step(60);
        var camera = Engine.Camera.Main(h.Runtime)!;
        var framing = camera.GetComponent<FightFraming>()!;
        var follow = camera.GetComponent<SmoothCameraAdvanced>()!;
        var pick = h.Runtime.Objects.FindComponent<pick_script>()!;
        var plainDistance = Vector3.Distance(camera.Transform.Position, h.Hero.Transform.Position);

        h.Press(Key.E);
        h.Run.StepUntil(() => pick.Holding, 120);
        // Holding begins before the camera has finished moving, so it gets 30 more steps to reach
        // the lift framing.
        h.Step(30);

        var copy = pick.LastCopy!;
        var hero = h.Hero.Transform.Position;
        var heldDistance = Vector3.Distance(camera.Transform.Position, hero);
        // Tests the car's eight corners plus the hero's feet and a point 1.8 above them; any that
        // fall outside are listed in the failure message.
        var notInView = Corners(copy.GetComponent<BoxCollider>()!.Bounds).Append(hero).Append(hero + new Vector3(0, 1.8f, 0))
            .Where(p => !InView(camera, p)).ToList();
        Assert.Equal(FramingKind.Lift, framing.Kind);
        var report = CameraReport(h.Runtime);
        Assert.Equal("lift", report.GetProperty("framing").GetString());
        Assert.Equal(follow.wallGuard.Distance, report.GetProperty("distance").GetSingle(), 2);
        Assert.True(copy.Transform.Position.Y > hero.Y + 2.5f, "the car is not overhead");
        Assert.True(notInView.Count == 0, $"out of view: {string.Join(", ", notInView)}; camera at {camera.Transform.Position}, hero at {hero}");
        // The camera must back off by more than 2.5, unless a wall near the parked car keeps it
        // from doing so.
        Assert.True(heldDistance > plainDistance + 2.5f || follow.wallGuard.PulledIn, $"camera {heldDistance:0.0} m away while holding, {plainDistance:0.0} before");

        h.Run.StepUntil(() => !pick.Lifting, 120);
        // The framing offsets ease out over time, so they are compared with a small tolerance
        // after 240 steps.
        h.Step(240);
        Assert.Equal(FramingKind.None, framing.Kind);
        Assert.True(MathF.Abs(follow.frame.distance) < 0.05f && MathF.Abs(follow.frame.lookUp) < 0.05f, $"still framed: {follow.frame.distance}, {follow.frame.lookUp}");
    }

    public static TheoryData<string, float> BossPlaces => new()
    {
        // where the boss stands, as an angle from the way the hero faces
        { "ahead", 0f },
        { "to the right", 90f },
        { "behind", 180f },
    };

    [Theory]
    [MemberData(nameof(BossPlaces))]
    public void A_boss_near_the_hero_is_framed_with_him_from_the_far_side_of_the_hero(string where, float degrees)
    {
        _ = where;
        using var h = new HeroRun(level: 10);
        var boss = h.Runtime.Objects.FindComponent<BossPattern>()!;
        var camera = Engine.Camera.Main(h.Runtime)!;
        var framing = camera.GetComponent<FightFraming>()!;
        // The angle is negated because a positive yaw turns left: facing -Z, a yaw of -90 points
        // to +X, the hero's right.
        var facing = MathUtil.FromEulerDegrees(new Vector3(0, -degrees, 0));
        var place = h.Hero.Transform.Position + (Vector3.Transform(h.Hero.Transform.Forward, facing) * 7f);
        // The navigation agent is moved along with the transform, so that it does not hold on to
        // the old place.
        boss.Enemy!.GetComponent<NavAgent>()?.Warp(place);
        boss.Transform.Position = place;

        h.Step(90);

        var hero = h.Hero.Transform.Position;
        var at = boss.Transform.Position;
        Assert.Equal(FramingKind.Boss, framing.Kind);
        Assert.Equal("boss", CameraReport(h.Runtime).GetProperty("framing").GetString());
        Assert.Same(boss, framing.Boss);
        foreach (var p in new[] { hero, hero + new Vector3(0, 1.8f, 0), at, at + new Vector3(0, 2f, 0) })
        {
            Assert.True(InView(camera, p), $"{p} out of view; camera at {camera.Transform.Position}, hero at {hero}, boss at {at}");
        }

        var toCamera = camera.Transform.Position - hero;
        var toBoss = at - hero;
        // Height is dropped and both directions are made unit length, so the dot product is the
        // cosine of the angle between them. Below -0.7 means more than about 134 degrees apart,
        // with the hero roughly between camera and boss.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(toCamera.X, toCamera.Z)), Vector2.Normalize(new Vector2(toBoss.X, toBoss.Z))) < -0.7f,
            $"the camera at {camera.Transform.Position} is not on the far side of the hero at {hero} from the boss at {at}");
    }
}

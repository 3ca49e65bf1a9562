using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

/// <summary>
/// The follow camera of a small street scene (the gameplay camera's own values) with a box wall
/// behind the hero: the camera never stands in the wall, and only fixed walls pull it in.
/// </summary>
[Collection(nameof(FollowCameraCollection))]
public sealed class CameraWallGuardTests : IDisposable
{
    // The hero at the origin faces −Z, so the camera wants to stand at +Z, 5.5 back and 2.4 up;
    // the wall's near face is 2 m behind the hero.
    private const string Scene = """
        {
          "objects": [
            { "name": "Hero", "components": [ { "type": "CapsuleCollider", "Radius": 0.4, "Height": 1.8, "Center": [0, 0.9, 0] }, { "type": "Rigidbody", "IsKinematic": true } ] },
            { "name": "Wall", "position": [0, 3, 2.5], "components": [ { "type": "BoxCollider", "Size": [12, 6, 1] } ] },
            {
              "name": "Main Camera", "tag": "MainCamera", "position": [0, 2.4, 5.5],
              "components": [
                { "type": "Camera", "NearClip": 0.1 },
                {
                  "type": "SmoothCameraAdvanced",
                  "target": "/Hero",
                  "lookAtOffset": [0, 1.5, 0],
                  "distance": { "current": 5.5, "min": 2.5, "max": 12 },
                  "height": { "current": 2.4, "min": 1, "max": 8 },
                  "panX": { "current": 0.7, "min": -1, "max": 1 },
                  "damping": 6,
                  "bumper": { "collisionType": "None" }
                }
              ]
            }
          ]
        }
        """;

    private static readonly Vector3 Pivot = new(0, 1.5f, 0);

    private readonly string _assets = Directory.CreateTempSubdirectory("zenthor-wall-").FullName;

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    private CameraWorld Street()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        File.WriteAllText(Path.Combine(_assets, "scenes", "build.json"), """{ "scenes": ["Street"] }""");
        File.WriteAllText(Path.Combine(_assets, "scenes", "Street.json"), Scene);
        var world = new CameraWorld(new FileSceneSource(_assets, [typeof(SmoothCameraAdvanced).Assembly]));
        world.Runtime.Scenes.LoadNow("Street");
        return world;
    }

    private static float OutsideWall(Vector3 p)
    {
        var min = new Vector3(-6, 0, 2);
        var max = new Vector3(6, 6, 3);
        var inside = Vector3.Clamp(p, min, max);
        var d = Vector3.Distance(p, inside);
        return d > 0f ? d : -MathF.Min(MathF.Min(p.Z - min.Z, max.Z - p.Z), MathF.Min(p.Y - min.Y, max.Y - p.Y));
    }

    [Fact]
    public void The_camera_stays_out_of_the_wall_behind_the_hero_on_every_frame_and_settles_just_before_it()
    {
        using var world = Street();
        var camera = SmoothCameraAdvanced.Instance!;
        var hero = world.Runtime.Objects.FindByPath("/Hero")!;

        // The camera starts in the wall's far side, where the scene put it; from the first frame
        // on it stands in front of the wall, however the hero turns and steps.
        var closest = float.MaxValue;
        for (var frame = 0; frame < 180; frame++)
        {
            hero.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 25f * MathF.Sin(frame * 0.05f), 0));
            hero.Transform.Position = new Vector3(1.5f * MathF.Sin(frame * 0.03f), 0, 0.4f * MathF.Sin(frame * 0.07f));
            world.Frames(1);
            var clearance = OutsideWall(camera.Transform.Position);
            closest = MathF.Min(closest, clearance);
            Assert.True(clearance >= camera.wallGuard.radius - 0.02f, $"frame {frame}: the camera at {camera.Transform.Position} is {clearance:0.000} from the wall");
            Assert.True(camera.wallGuard.PulledIn, $"frame {frame}: not pulled in");
        }

        // Standing still, it comes to rest with the sphere touching the wall: not pulled further in than the wall asks.
        hero.Transform.Rotation = Quaternion.Identity;
        hero.Transform.Position = Vector3.Zero;
        world.Frames(120);
        var settled = camera.Transform.Position;
        world.Frames(30);
        Assert.True(Vector3.Distance(settled, camera.Transform.Position) < 1e-4f, $"still moving: {settled} then {camera.Transform.Position}");
        Assert.InRange(OutsideWall(settled), camera.wallGuard.radius - 0.02f, camera.wallGuard.radius + 0.05f);
        Assert.Equal("Wall", camera.wallGuard.Wall?.SceneObject.Name);
        // Pulled in close behind the hero, it has risen to look over his head (2.4 up, not 1.8 on the straight line in).
        Assert.Equal(camera.wallGuard.maxRise, camera.wallGuard.Rise, 2);
        Assert.True(settled.Y > 2.2f, $"the camera at {settled} looks at the hero's back");
        Assert.InRange(closest, camera.wallGuard.radius - 0.02f, 1f);
    }

    [Fact]
    public void The_car_form_camera_stays_out_of_a_wall_behind_the_car_too()
    {
        using var world = new CameraWorld();
        // The car faces −Z; its camera wants to be 8.5 behind and 3.4 up, beyond the wall 3 m back.
        var car = world.Create("Car");
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4.5f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        world.Wall(new Vector3(0, 3, 3.5f), new Vector3(12, 6, 1));
        var camera = world.Create("Car Camera", new Vector3(0, 3.4f, 8.5f));
        var chase = camera.AddComponent<CarChaseCamera>();
        chase.target = car.Transform;
        world.Frames(2);

        for (var frame = 0; frame < 120; frame++)
        {
            car.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 20f * MathF.Sin(frame * 0.05f), 0));
            world.Frames(1);
            var p = camera.Transform.Position;
            Assert.True(p.Z < 3f - chase.wallGuard.radius + 0.02f, $"frame {frame}: the car's camera at {p} is in the wall");
        }

        Assert.True(chase.wallGuard.PulledIn);
        Assert.Equal("Wall", chase.wallGuard.Wall?.SceneObject.Name);
    }

    public static TheoryData<string, bool> ThingsInTheLine => new()
    {
        // name, a kinematic body, a trigger
        { "a car driving past", true },
        { "a pick-up zone", false },
    };

    [Theory]
    [MemberData(nameof(ThingsInTheLine))]
    public void Something_that_is_no_wall_in_the_line_does_not_pull_the_camera_in(string name, bool moving)
    {
        using var world = Street();
        var camera = SmoothCameraAdvanced.Instance!;
        world.Runtime.Objects.FindByPath("/Wall")!.SetActive(false);
        var thing = world.Create(name, new Vector3(0.3f, 1.5f, 2.5f));
        thing.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 1.8f);
        if (moving)
        {
            thing.AddComponent<Rigidbody>().IsKinematic = true;
        }
        else
        {
            thing.GetComponent<BoxCollider>()!.IsTrigger = true;
        }

        world.Frames(120);

        Assert.False(camera.wallGuard.PulledIn);
        Assert.Equal(Vector3.Distance(Pivot, new Vector3(0.7f, 2.4f, 5.5f)), camera.wallGuard.Distance, 3);
        var wanted = new Vector3(0.7f, 2.4f, 5.5f);
        Assert.True(Vector3.Distance(wanted, camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}");
    }

    [Fact]
    public void Once_the_wall_is_gone_the_camera_lets_go_gradually_and_gets_all_the_way_back()
    {
        using var world = Street();
        var camera = SmoothCameraAdvanced.Instance!;
        world.Frames(90);
        var pulled = camera.wallGuard.Distance;

        world.Runtime.Objects.FindByPath("/Wall")!.SetActive(false);
        var distances = new List<float>();
        var moves = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            var before = camera.Transform.Position;
            world.Frames(1);
            distances.Add(Vector3.Distance(Pivot, camera.Transform.Position));
            moves.Add(Vector3.Distance(before, camera.Transform.Position));
        }

        var full = Vector3.Distance(Pivot, new Vector3(0.7f, 2.4f, 5.5f));
        Assert.InRange(pulled, 1.5f, 2.5f);
        var steps = distances.Zip(distances.Skip(1), (a, b) => b - a).Prepend(distances[0] - pulled).ToList();
        // Out no faster than the let-go speed; the little way back in is the rise settling down
        // as the camera returns to its own height, never a jump.
        Assert.All(steps, step => Assert.InRange(step, -0.01f, (camera.wallGuard.outSpeed / 60f) + 1e-3f));
        Assert.All(moves, move => Assert.InRange(move, 0f, 0.1f));
        Assert.Equal(full, distances[^1], 2);
        Assert.False(camera.wallGuard.PulledIn);
    }
}

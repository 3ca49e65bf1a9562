/*
 * Loads a follow camera purely from scene JSON and checks that its settings, target and input
 * bindings all take effect. The test writes a build list and one scene to a temporary folder,
 * loads it through the file scene source, and reads the camera back through its static instance.
 * It then holds a key and turns the wheel for half a second, and compares the camera with the
 * place its own values ask for.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

/// <summary>
/// The camera is reached through a static instance, so these tests share a collection that does not
/// run in parallel with others.
/// </summary>
[Collection(nameof(FollowCameraCollection))]
public sealed class CameraSceneFileTests : IDisposable
{
    /// <summary>
    /// The hero stands at x = 2 so that a mix-up of local and world space shows in the final
    /// position. The trailing commas after the last control and component are part of the input the
    /// loader has to accept.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Hero", "position": [2, 0, 0],
              "components": [ { "type": "PropDescriptor" } ],
              "children": [
                { "name": "JNT_Root", "children": [
                  { "name": "Body", "components": [ { "type": "PrimitiveRenderer", "Size": [0.5, 1.8, 0.5] } ] }
                ] }
              ]
            },
            {
              "name": "Main Camera", "tag": "MainCamera", "position": [2, 3, 6],
              "components": [
                { "type": "Camera" },
                {
                  "type": "SmoothCameraAdvanced",
                  "target": "/Hero",
                  "translationType": "Instant",
                  "distance": { "min": 2, "max": 4, "current": 3 },
                  "bumper": { "collisionType": "None", "distanceCheck": 4 },
                  "controls": [
                    { "target": "Distance", "mouseCode": "ScrollWheel", "stepSize": 2 },
                    { "target": "PanX", "keyCode": "RightArrow", "stepSize": 1 },
                  ],
                },
              ]
            }
          ]
        }
        """;

    private readonly string _assets = Directory.CreateTempSubdirectory("zenthor-camera-").FullName;

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void A_camera_configured_in_a_scene_file_focuses_its_target_and_follows_its_bindings()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        File.WriteAllText(Path.Combine(_assets, "scenes", "build.json"), """{ "scenes": ["Street"] }""");
        File.WriteAllText(Path.Combine(_assets, "scenes", "Street.json"), Scene);
        using var world = new CameraWorld(new FileSceneSource(_assets, [typeof(SmoothCameraAdvanced).Assembly]));

        world.Runtime.Scenes.LoadNow("Street");

        var camera = SmoothCameraAdvanced.Instance;
        Assert.NotNull(camera);
        var hero = world.Runtime.Objects.FindByPath("/Hero")!;
        Assert.Same(hero.Transform, camera.Transform.Parent);
        Assert.Equal(CollisionType.None, camera.bumper.collisionType);
        Assert.Equal(4f, camera.bumper.distanceCheck);
        Assert.Equal(2, camera.controls.Count);
        // Framed by the hero's 1.8 units: the distance 2.8 stays inside the scene's 2..4.
        Assert.Equal((2.8f, 2f, 4f), (camera.distance.Current, camera.distance.Min, camera.distance.Max));
        Assert.Equal(2.3f, camera.height.Current, 4);

        world.Input.Hold(Key.RightArrow);
        // The wheel stays at this value on each polled frame, pushing the distance up until its
        // maximum of 4 stops it. Thirty frames at 1/60 s with a step of 1 bring panX to 0.5.
        world.Input.Wheel = -10f;
        world.Frames(30);

        Assert.Equal(4f, camera.distance.Current);
        Assert.Equal(0.5f, camera.panX.Current, 3);
        // The hero faces -Z, so local +Z is behind him. Translation is Instant, so the camera
        // should already be at this point without time to settle.
        var wanted = hero.Transform.TransformPoint(new Vector3(camera.panX.Current, camera.height.Current, 4f));
        Assert.True(Vector3.Distance(wanted, camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}, wanted {wanted}");
    }
}

/*
 * Opens one window and runs five measurements in it, one after another: two bare raylib loops, the
 * game's renderer without and with sky, and the widget gallery. Each goes through Time, which runs
 * a frame delegate unclocked for the warm-up and then clocked. Renderer and Gallery only build a
 * runtime and hand it to DrawFrames, which also counts allocation. The raylib calls need the open
 * window, so Main opens it first and closes it last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zenthor.Desktop;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlCamera = Raylib_cs.Camera3D;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlProjection = Raylib_cs.CameraProjection;

namespace Zenthor.RenderBenchmark;

/// <summary>
/// Frames per second and draw calls for 1,000 boxes at 1280×720, drawn by the game's renderer
/// and, in the same window and run, by bare raylib loops (immediate-mode cubes, and one DrawMesh
/// per box), so that the renderer's cost reads as a ratio. Vsync is off. Run it under a display,
/// e.g. xvfb-run -a dotnet run -c Release --project tests/Zenthor.RenderBenchmark.
/// </summary>
public static class Program
{
    /// <summary>
    /// 40 columns by 25 rows make the 1,000 boxes that the usage text states as a literal number,
    /// so change both together.
    /// </summary>
    private const int Columns = 40;
    private const int Rows = 25;

    /// <summary>
    /// Returns 0 after a full run or --help, and 2 for an unknown argument or a window that does
    /// not open. A --frames value that is not a number throws from int.Parse before any window
    /// exists.
    /// </summary>
    public static int Main(string[] args)
    {
        var frames = 600;
        var warmup = 120;
        var msaa = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A trailing --frames without a value fails this guard and ends in the default
                // case as an unknown argument. The ++i steps over the value, so the loop does not
                // read it as an option.
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--msaa":
                    msaa = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: Zenthor.RenderBenchmark [--frames N] [--msaa]\n  Draws 1,000 boxes at 1280×720 with the game's renderer and with bare raylib loops; prints fps, draw calls and allocation per frame.");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}; see --help");
                    return 2;
            }
        }

        if (!WindowHost.OpenWindow(out var problem, vsync: false, msaa: msaa, title: "Zenthor render benchmark"))
        {
            Console.Error.WriteLine($"render benchmark: cannot open a window: {problem}");
            return 2;
        }

        try
        {
            // Zero turns off raylib's own frame limiter, which would otherwise wait in EndDrawing
            // and hide the real frame time.
            RL.SetTargetFPS(0);
            var boxes = Boxes();
            Console.WriteLine($"render benchmark: {boxes.Length} boxes at {RL.GetRenderWidth()}×{RL.GetRenderHeight()}, {frames} frames each after {warmup} of warm-up, vsync off, MSAA {(msaa ? "4×" : "off")}");
            Console.WriteLine($"renderer: {Raylib_cs.Rlgl.GetVersion()}");
            var cubes = BareCubes(boxes, warmup, frames);
            Report("bare raylib, DrawCube per box", cubes, "1 batch (rlgl immediate mode)");
            var meshes = BareMeshes(boxes, warmup, frames);
            Report("bare raylib, DrawMesh per box", meshes, $"{boxes.Length} draw calls");
            var (ours, drawCalls, instances, allocated) = Renderer(boxes, warmup, frames, sky: false);
            Report("zenthor renderer, lit, no sky", ours, $"{drawCalls} draw calls, {instances} instances, {allocated:0.#} bytes allocated per frame");
            var (withSky, skyCalls, _, skyAllocated) = Renderer(boxes, warmup, frames, sky: true);
            Report("zenthor renderer, lit, sky and fog", withSky, $"{skyCalls} draw calls, {skyAllocated:0.#} bytes allocated per frame");
            var (gallery, galleryCalls, galleryAllocated) = Gallery(warmup, frames);
            Report("zenthor UI, widget gallery scene", gallery, $"{galleryCalls} draw calls, {galleryAllocated:0.#} bytes allocated per frame");
            // These divide milliseconds, not fps, so 2.00 means the renderer takes twice as long
            // per frame as the bare loop, and below 1 means it is faster.
            Console.WriteLine($"ratio of frame times, zenthor (no sky) / bare DrawCube: {ours / cubes:0.00}; / bare DrawMesh: {ours / meshes:0.00}; with sky / bare DrawCube: {withSky / cubes:0.00}");
            return 0;
        }
        finally
        {
            // Runs even when a measurement throws. By then the methods above have released their
            // GPU resources, which must happen while the window's graphics context still exists.
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Turns frame time into a rate: 4 ms per frame prints as 250.0 fps.
    /// </summary>
    private static void Report(string what, double msPerFrame, string detail) =>
        Console.WriteLine($"{what,-34} {1000.0 / msPerFrame,8:0.0} fps  {msPerFrame,7:0.000} ms/frame  {detail}");

    /// <summary>
    /// Builds the grid row by row without randomness, so the box measurements all draw the same
    /// positions and colors.
    /// </summary>
    private static (Vector3 Position, Color Color)[] Boxes()
    {
        var boxes = new (Vector3, Color)[Columns * Rows];
        for (var z = 0; z < Rows; z++)
        {
            for (var x = 0; x < Columns; x++)
            {
                // Centers the grid near the origin at 2.5 units apart: x runs from -50 to 47.5 and
                // z from -31.25 to 28.75. The remainder picks one of five heights from 0.5 to 2.1;
                // x = 3, z = 2 gives 27 % 5 = 2, so y = 1.3.
                var p = new Vector3((x - (Columns / 2f)) * 2.5f, 0.5f + ((x * 7 + z * 3) % 5 * 0.4f), (z - (Rows / 2f)) * 2.5f);
                // Each channel stays within 0 to 1 over the grid: red reaches 0.9825, green 0.88,
                // and blue falls to 0.3125.
                var c = new Color(0.3f + (0.7f * x / Columns), 0.4f + (0.5f * z / Rows), 0.8f - (0.5f * x / Columns));
                boxes[(z * Columns) + x] = (p, c);
            }
        }

        return boxes;
    }

    /// <summary>
    /// Shared by both bare loops and the Renderer scene, so that they look at the boxes from the
    /// same place.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 42, 52);
    private static readonly Vector3 Target = new(0, 0, -2);

    private static double BareCubes((Vector3 Position, Color Color)[] boxes, int warmup, int frames)
    {
        var camera = new RlCamera(Eye, Target, Vector3.UnitY, 60, RlProjection.Perspective);
        // Converted once, ahead of Time, so the conversion does not count in the measured frames.
        var colors = boxes.Select(b => UiRenderer.ToRl(b.Color)).ToArray();
        return Time(warmup, frames, () =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(new RlColor(110, 150, 210, 255));
            RL.BeginMode3D(camera);
            for (var i = 0; i < boxes.Length; i++)
            {
                RL.DrawCube(boxes[i].Position, 1, 1, 1, colors[i]);
            }

            // Submits the cubes still waiting in rlgl's batch, so it has to come before
            // EndDrawing.
            RL.EndMode3D();
            RL.EndDrawing();
        });
    }

    /// <summary>
    /// Draws one shared cube mesh per box, changing only the material color and the transform
    /// between calls.
    /// </summary>
    private static double BareMeshes((Vector3 Position, Color Color)[] boxes, int warmup, int frames)
    {
        var camera = new RlCamera(Eye, Target, Vector3.UnitY, 60, RlProjection.Perspective);
        var mesh = RL.GenMeshCube(1, 1, 1);
        RlMaterial material = RL.LoadMaterialDefault();
        // raylib's matrices are the transpose of System.Numerics' layout.
        var transforms = boxes.Select(b => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(b.Position))).ToArray();
        var colors = boxes.Select(b => UiRenderer.ToRl(b.Color)).ToArray();
        try
        {
            return Time(warmup, frames, () =>
            {
                RL.BeginDrawing();
                RL.ClearBackground(new RlColor(110, 150, 210, 255));
                RL.BeginMode3D(camera);
                for (var i = 0; i < transforms.Length; i++)
                {
                    unsafe
                    {
                        // Maps is a native pointer, hence the unsafe block. Entry 0 is the albedo
                        // map, whose color tints the mesh; all boxes share the material, so it
                        // must be set before each DrawMesh.
                        material.Maps[0].Color = colors[i];
                    }

                    RL.DrawMesh(mesh, material, transforms[i]);
                }

                RL.EndMode3D();
                RL.EndDrawing();
            });
        }
        finally
        {
            RL.UnloadMesh(mesh);
        }
    }

    /// <summary>
    /// Builds the same boxes as scene objects and measures them through DrawFrames. The sky flag
    /// adds one component and changes nothing else, so the difference between the two runs is its
    /// cost.
    /// </summary>
    private static (double MsPerFrame, int DrawCalls, int Instances, double BytesPerFrame) Renderer((Vector3 Position, Color Color)[] boxes, int warmup, int frames, bool sky)
    {
        var scenes = new CodeSceneSource().Add("Boxes", (runtime, roots) =>
        {
            var camera = new SceneObject(runtime, "Main Camera") { Tag = Tags.MainCamera };
            // The same 110, 150, 210 that the bare loops clear to, scaled to the 0 to 1 range.
            camera.AddComponent<Camera>().Background = new Color(110 / 255f, 150 / 255f, 210 / 255f);
            camera.Transform.LocalPosition = Eye;
            camera.Transform.LookAt(Target);
            roots.Add(camera);
            var sun = new SceneObject(runtime, "Sun");
            sun.AddComponent<DirectionalLight>();
            sun.Transform.LocalEulerAngles = new Vector3(-50, 30, 0);
            roots.Add(sun);
            var world = new SceneObject(runtime, "World");
            if (sky)
            {
                world.AddComponent<SceneEnvironment>();
            }

            roots.Add(world);
            foreach (var (position, color) in boxes)
            {
                var box = new SceneObject(runtime, "Box");
                box.AddComponent<PrimitiveRenderer>().Color = color;
                box.Transform.LocalPosition = position;
                // With keepWorld false the local position stands as set; the parent is never
                // moved, so it is also the world position.
                box.Transform.SetParent(world.Transform, keepWorld: false);
            }
        });
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = scenes });
        runtime.Scenes.LoadNow("Boxes");
        return DrawFrames(runtime, warmup, frames);
    }

    // The UiTest scene from the game's files: every widget kind, drawn each frame.
    private static (double MsPerFrame, int DrawCalls, double BytesPerFrame) Gallery(int warmup, int frames)
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Zenthor.sln")))
        {
            // Trimming the trailing separator makes each step climb a whole folder, since
            // GetDirectoryName("/a/b/") only gives "/a/b". At the file system root it returns
            // null, and the search ends in the exception.
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("no Zenthor.sln above the benchmark");
        }

        var game = new Zenthor.Game.ZenthorGame();
        var options = new HostOptions { AssetsDirectory = Path.Combine(root, "assets"), DataDirectory = Path.GetTempPath(), StartScene = "UiTest" };
        using var session = new GameSession(options, game, new FileSceneSource(options.AssetsDirectory, game.ComponentAssemblies), new Log(), new MemorySavedState());
        session.Start();
        var (ms, drawCalls, _, bytes) = DrawFrames(session.Runtime, warmup, frames);
        return (ms, drawCalls, bytes);
    }

    // The game's frame drawn as the window draws it: world, then interface.
    private static (double MsPerFrame, int DrawCalls, int Instances, double BytesPerFrame) DrawFrames(Runtime runtime, int warmup, int frames)
    {
        // The usings dispose in reverse order when the method returns, before Main closes the
        // window.
        using var textures = new TextureCache();
        using var font = FontSet.Load(runtime.Log);
        using var world = new SceneRenderer(RenderQuality.High);
        var ui = new UiRenderer(textures, font);
        var scaler = new CanvasScaler();
        // Once is enough, as nothing here resizes the window.
        scaler.Update(RL.GetScreenWidth(), RL.GetScreenHeight());
        long allocated = 0;
        // Stays false through the warm-up; Time flips it through the second delegate, so only
        // measured frames add to the allocation total.
        var counting = false;
        var ms = Time(warmup, frames, () =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // A fixed step makes the game advance equally however fast frames are drawn: 720
            // frames with the defaults is 12 seconds of game time.
            runtime.BeginFrame(1f / 60f);
            RL.BeginDrawing();
            RL.ClearBackground(UiRenderer.ToRl(SceneRenderer.ClearColor(runtime)));
            world.Draw(runtime, RL.GetRenderWidth(), RL.GetRenderHeight());
            ui.Draw(runtime, scaler);
            RL.EndDrawing();
            runtime.EndFrame();
            if (counting)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }, () => counting = true);
        // The draw counts are read once, after the last frame, while allocation is an average:
        // 6,000 bytes over 600 frames gives 10.
        return (ms, world.Stats.DrawCalls + ui.Batches, world.Stats.Instances, allocated / (double)frames);
    }

    // Milliseconds per frame over the measured frames, after the warm-up frames.
    private static double Time(int warmup, int frames, Action frame, Action? measuring = null)
    {
        // Runs the same delegate as the measured loop, so first-use costs such as JIT compilation
        // fall mostly outside the clock.
        for (var i = 0; i < warmup; i++)
        {
            frame();
        }

        measuring?.Invoke();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        // Wall time, EndDrawing's buffer swap included: 1,500 ms over 600 frames gives 2.5.
        return clock.Elapsed.TotalMilliseconds / frames;
    }
}

/*
 * Renders every loaded pose clip as a row of still figures and saves the rows as numbered PNG
 * sheets. Main finds the repository root, loads the clips, opens a window and splits the sorted
 * names into groups, and Shoot builds one scene per group, draws it and captures the screen.
 * HeldFigure keeps each figure in the pose sampled for it. The window must be open before Shoot
 * runs and stay open until the last sheet is exported, since drawing and capture both go through
 * it.
 */
using System.Globalization;
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Desktop;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zenthor.ClipSheet;

/// <summary>
/// Contact sheets of the characters' clips: each clip a row of figures, drawn by the game's own
/// renderer, at evenly spaced moments from its start to its end, six rows a sheet, written as
/// PNG files. Run it under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/Zenthor.ClipSheet -- docs/screenshots
/// </summary>
public static class Program
{
    /// <summary>
    /// Figures per row. It must stay above 1, because clips that do not loop are sampled at f /
    /// (Frames - 1).
    /// </summary>
    private const int Frames = 7;
    private const int RowsPerSheet = 6;
    private const float Spacing = 1.45f;
    private const float RowDepth = 3.4f;

    /// <summary>
    /// Returns 64 for wrong arguments, 69 when no window can be opened and 0 once the sheets are
    /// through.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Zenthor.ClipSheet FOLDER");
            return 64;
        }

        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Zenthor.sln")))
        {
            // BaseDirectory ends in a separator, and without the trim GetDirectoryName would only
            // strip that instead of going up a folder. Above the file system's root it gives null,
            // which ends the search with the exception.
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("no Zenthor.sln above the tool");
        }

        var problems = new List<string>();
        var clips = PoseClipLibrary.Load(Path.Combine(root, "assets", PoseClipLibrary.Folder), problems);
        // Load problems are reported but do not stop the run; the clips that did load are still
        // drawn.
        foreach (var problem in problems)
        {
            Console.Error.WriteLine(problem);
        }

        // Ordinal order keeps the layout the same from run to run, but a new clip can push later
        // ones onto the next sheet.
        var names = clips.Clips.Select(c => c.Name).Order(StringComparer.Ordinal).ToList();
        if (!WindowHost.OpenWindow(out var why, vsync: false, msaa: false, title: "Zenthor clips"))
        {
            Console.Error.WriteLine($"clip sheet: cannot open a window: {why}");
            return 69;
        }

        try
        {
            Directory.CreateDirectory(args[0]);
            // Rounds up: 13 clips give (13 + 5) / 6 = 3 sheets, the last with one row. No clips
            // give 0, so Shoot never gets an empty list.
            var sheets = (names.Count + RowsPerSheet - 1) / RowsPerSheet;
            for (var s = 0; s < sheets; s++)
            {
                var rows = names.Skip(s * RowsPerSheet).Take(RowsPerSheet).Select(n => clips.Find(n)!).ToList();
                var path = Path.Combine(args[0], string.Create(CultureInfo.InvariantCulture, $"animations-{s + 1}.png"));
                Shoot(rows, path);
                Console.WriteLine($"wrote {path}: {string.Join(", ", rows.Select(r => r.Name))}");
            }

            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>A figure held in one pose whatever its animator would say.</summary>
    private sealed class HeldFigure : HumanoidModel
    {
        public HumanoidPose Held;

        /// <summary>
        /// Replaces the inherited LateUpdate without calling it, so the held pose is applied anew
        /// each time and nothing done there by the base class can change it.
        /// </summary>
        protected override void LateUpdate() => ApplyPose(Held);
    }

    private static void Shoot(List<PoseClip> rows, string path)
    {
        var scenes = new CodeSceneSource().Add("Sheet", (runtime, roots) =>
        {
            // Distance from the first figure to the last: 6 gaps of 1.45 make 8.7. Depth works the
            // same way, 17 for six rows and 0 for a single one.
            var width = (Frames - 1) * Spacing;
            var depth = (rows.Count - 1) * RowDepth;
            var camera = new SceneObject(runtime, "Main Camera") { Tag = Tags.MainCamera };
            var cam = camera.AddComponent<Camera>();
            cam.Background = new Color(0.78f, 0.8f, 0.84f);
            cam.FieldOfView = 36;
            // The camera moves back as rows are added, and both its position and its target sit
            // one unit left of the figures' middle, which leaves room for the row names.
            camera.Transform.LocalPosition = new Vector3(width / 2f - 1f, 15f, depth + 14f);
            camera.Transform.LookAt(new Vector3(width / 2f - 1f, 0.3f, depth * 0.48f));
            roots.Add(camera);
            var sun = new SceneObject(runtime, "Sun");
            sun.AddComponent<DirectionalLight>();
            sun.Transform.LocalEulerAngles = new Vector3(-45, 25, 0);
            roots.Add(sun);
            var ground = new SceneObject(runtime, "Ground");
            var plane = ground.AddComponent<PrimitiveRenderer>();
            plane.Shape = PrimitiveShape.Box;
            plane.Color = new Color(0.55f, 0.57f, 0.6f);
            plane.Size = new Vector3(width + 6f, 0.02f, depth + 6f);
            // The box is 0.02 thick, so lowering its centre by 0.01 puts its top at height 0,
            // where the figures stand.
            ground.Transform.LocalPosition = new Vector3(width / 2f, -0.01f, depth / 2f);
            roots.Add(ground);
            for (var r = 0; r < rows.Count; r++)
            {
                for (var f = 0; f < Frames; f++)
                {
                    // A loop's end is its start again, so its samples stop short of 1: 0, 1/7 and
                    // so on to 6/7. Other clips run from 0 to exactly 1 in sixths, so the final
                    // pose is shown.
                    var t = rows[r].Loop ? f / (float)Frames : f / (Frames - 1f);
                    var figure = new SceneObject(runtime, "Figure");
                    var model = figure.AddComponent<HeldFigure>();
                    model.Held = rows[r].Sample(t);
                    model.Cape = true;
                    model.Emblem = true;
                    model.SuitColor = new Color(0.11f, 0.37f, 0.4f);
                    model.LegColor = new Color(0.13f, 0.15f, 0.18f);
                    model.AccentColor = new Color(0.85f, 0.51f, 0.17f);
                    model.CapeColor = new Color(0.16f, 0.18f, 0.23f);
                    figure.Transform.LocalPosition = new Vector3(f * Spacing, 0, r * RowDepth);
                    figure.Transform.LocalEulerAngles = new Vector3(0, 155, 0);
                    roots.Add(figure);
                }
            }
        });
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = scenes });
        runtime.Scenes.LoadNow("Sheet");
        using var world = new SceneRenderer(RenderQuality.High);
        // The poses are held, so the frames repeat the same picture, and only what is on screen
        // after the last one is captured.
        for (var frame = 0; frame < 3; frame++)
        {
            runtime.BeginFrame(1f / 60f);
            RL.BeginDrawing();
            RL.ClearBackground(UiRenderer.ToRl(SceneRenderer.ClearColor(runtime)));
            world.Draw(runtime, RL.GetRenderWidth(), RL.GetRenderHeight());
            var camera = Camera.Main(runtime)!;
            // Rebuilds the camera's view and projection so that the labels can be placed over the
            // drawn scene. A change to the camera setup has to reach these matrices too, or the
            // names drift away from their rows.
            var view = Matrix4x4.CreateLookAt(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up);
            var projection = SceneRenderer.Perspective(camera.FieldOfView, RL.GetRenderWidth() / (float)RL.GetRenderHeight(), camera.NearClip, camera.FarClip);
            for (var r = 0; r < rows.Count; r++)
            {
                // Each row's name, left of its first figure.
                var clip = Vector4.Transform(new Vector4(-0.8f, 0.9f, r * RowDepth, 1f), view * projection);
                // Dividing by W gives -1 to 1 across the screen, which is mapped to pixels: 0
                // lands in the middle, at 640 of 1280. The next line flips Y, because pixel rows
                // count downwards.
                var x = (int)(((clip.X / clip.W) + 1f) * 0.5f * RL.GetRenderWidth());
                var y = (int)((1f - ((clip.Y / clip.W) + 1f) * 0.5f) * RL.GetRenderHeight());
                var label = $"{rows[r].Name} ({rows[r].Length.ToString("0.##", CultureInfo.InvariantCulture)} s{(rows[r].Loop ? ", loop" : "")})";
                // Subtracting the text's width makes the label end at the projected point; a long
                // one is kept at least 4 pixels from the left edge and may then run into the
                // figures.
                RL.DrawText(label, Math.Max(4, x - RL.MeasureText(label, 18)), y, 18, new RlColor(20, 24, 30, 255));
            }

            RL.EndDrawing();
            runtime.EndFrame();
        }

        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, path);
        // The image lives in native memory that the garbage collector does not free, so it is
        // released for each sheet.
        RL.UnloadImage(image);
    }
}

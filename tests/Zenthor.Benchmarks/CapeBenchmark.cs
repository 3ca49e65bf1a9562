/*
 * Measures the cost of a cape by timing the same running figures twice, without and with it, and
 * printing both results on one row per figure count. Run reads the options and calls Measure for
 * each variant; Measure builds a fresh runtime and its figures, then hands FrameTiming a frame
 * that moves them and runs the engine. The cape's share is the difference between the paired
 * columns.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Benchmarks;

/// <summary>
/// What a cloth cape adds to posing a figure: figures running round a circle (so the cape swings
/// and trails), each posed once a frame through its animator, with and without a cape.
/// </summary>
internal static class CapeBenchmark
{
    private const float Step = 1f / 60f;

    /// <summary>Options: --figures 1,10,100 --warmup 300 --frames 900.</summary>
    public static int Run(string[] args)
    {
        if (BenchOptions.Parse(args, "figures", [1, 10, 100], 300, 900) is not { } options)
        {
            return 2;
        }

        Console.WriteLine("capes: figures running round a circle at 7 m/s, posed once a frame (clips, skeleton, cape), one thread");
        Console.WriteLine($"{options.WarmUp} frames of warm-up, then {options.Measured} measured");
        Console.WriteLine();
        // Results of these two rounds are dropped: they get both variants compiled by the JIT
        // before the first printed row.
        Measure(10, false, options.WarmUp, 60);
        Measure(10, true, options.WarmUp, 60);
        Console.WriteLine($"{"figures",8}  {"no cape µs/figure",17}  {"cape µs/figure",14}  {"no cape B/frame",15}  {"cape B/frame",12}");
        foreach (var n in options.Counts)
        {
            var plain = Measure(n, false, options.WarmUp, options.Measured);
            var caped = Measure(n, true, options.WarmUp, options.Measured);
            // Time is per figure but bytes are per whole frame: 0.5 ms for 10 figures prints as
            // 50.00 µs, while the byte columns grow with the count.
            Console.WriteLine($"{n,8}  {plain.Milliseconds * 1000 / n,17:0.00}  {caped.Milliseconds * 1000 / n,14:0.00}  {plain.Bytes,15:0.0}  {caped.Bytes,12:0.0}");
        }

        return 0;
    }

    // The checkout's content folder, above the benchmark's own.
    private static string Assets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            // An assets folder without the clip folder inside is passed over and the climb goes
            // on.
            if (Directory.Exists(Path.Combine(assets, PoseClipLibrary.Folder)))
            {
                return assets;
            }
        }

        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    private static FrameTiming Measure(int n, bool cape, int warmUp, int measured)
    {
        var scenes = new CodeSceneSource().Add("Bench", static (_, _) => { });
        // Declared before the runtime so that it is disposed after it.
        using var log = new Log();
        using var runtime = new Runtime(new RuntimeServices { Log = log, Scenes = scenes, RandomSeed = 1 });
        HumanoidAnimation.Register(runtime);
        HumanoidAnimation.LoadClips(runtime, Assets());
        runtime.Scenes.LoadNow("Bench");
        var figures = new SceneObject[n];
        for (var i = 0; i < n; i++)
        {
            var obj = new SceneObject(runtime, "Figure");
            var animator = (Animator)obj.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
            obj.AddComponent(new HumanoidModel { Cape = cape });
            runtime.AddRoot(obj);
            // Set once by hand, since the figures are moved by writing their transforms and not by
            // a motor.
            animator.SetFloat(CharacterStates.SpeedParameter, 1f);
            figures[i] = obj;
        }

        var time = 0f;
        return FrameTiming.Measure(() =>
        {
            time += Step;
            for (var i = 0; i < n; i++)
            {
                // 0.7 radians a second on a radius of 10 m gives the 7 m/s printed in the heading;
                // adding i sets neighbours one radian apart.
                var angle = (time * 0.7f) + i;
                var t = figures[i].Transform;
                t.Position = new Vector3(MathF.Cos(angle) * 10f, 0, MathF.Sin(angle) * 10f);
                // The derivative of the position, scaled to length one, so each figure faces along
                // its path.
                t.Forward = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
            }

            runtime.Frame(Step);
        }, warmUp, measured);
    }
}

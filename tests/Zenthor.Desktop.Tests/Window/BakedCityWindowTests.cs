namespace Zenthor.Desktop.Tests.Window;

/// <summary>The city kept on the GPU draws as the same city drawn part by part, in a real window.</summary>
public sealed class BakedCityWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableTheory]
    // Down a street at eye height (the near and middle levels), and over the city from the air (all three).
    [InlineData("street", "0,1.8,250,0,1.5,-300")]
    [InlineData("air", "150,160,330,0,0,0")]
    public void The_baked_city_looks_as_the_city_drawn_part_by_part(string name, string view)
    {
        display.Require();
        using var temp = new TempFolder();

        var baked = Shoot(temp, name + "-baked", view, bake: true);
        var parts = Shoot(temp, name + "-parts", view, bake: false);

        Assert.Contains("city models kept on the GPU", baked.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("city models kept on the GPU", parts.Log, StringComparison.Ordinal);
        // The world left of the HUD's buttons and below its bars; traffic and people move between
        // the two runs, the rest must match but for a coarser mesh here and there.
        var differing = baked.Picture.ShareDiffering(parts.Picture, 0, 230, 880, 720, tolerance: 60);
        Assert.True(differing < 0.06, $"{name}: {differing:P2} of the pixels differ");
    }

    private (Picture Picture, string Log) Shoot(TempFolder temp, string name, string view, bool bake)
    {
        var data = Path.Combine(temp.Path, name);
        var shot = Path.Combine(temp.Path, name + ".png");
        var run = display.RunGame(
            // At a fixed scale: the dynamic one follows each run's frame time, and a picture drawn
            // smaller takes the city's levels nearer, so two runs at two scales would differ in both.
            ["--level", "20", "--seed", "1", "--autopilot", "--quality", "low", "--render-scale", "1", "--screenshot", shot, "--at", "2", "--seconds", "2.2", "--data-dir", data],
            new Dictionary<string, string?> { ["ZENTHOR_VIEW"] = view, ["ZENTHOR_BAKE"] = bake ? null : "0" });
        // The autopilot has not won the level when its seconds run out.
        Assert.True(run.ExitCode == ExitCodes.OutOfTime, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}");
        return (Picture.Load(shot), File.ReadAllText(Path.Combine(data, "zenthor.log")));
    }
}

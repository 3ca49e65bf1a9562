/*
 * Starts one GameRun for each scene name that FileSceneSource lists from the assets, and fails if
 * a second of play reports problems; a scene added to the build list is covered without changes
 * here.
 */
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

public class EverySceneTests
{
    public static TheoryData<string> BuildList()
    {
        var data = new TheoryData<string>();
        var game = new ZenthorGame();
        foreach (var name in new Engine.FileSceneSource(RepoPaths.Assets, game.ComponentAssemblies).BuildList)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BuildList))]
    public void Every_scene_of_the_build_list_loads_and_runs_without_errors(string scene)
    {
        using var run = new GameRun(scene);
        Assert.Equal(scene, run.Scene);
        run.StepSeconds(1);
        Assert.Empty(run.Problems);
    }
}

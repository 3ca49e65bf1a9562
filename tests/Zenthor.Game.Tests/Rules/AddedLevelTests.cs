/*
 * Builds a 21st level by editing a temporary copy of the assets, then puts it through the content
 * checker, the level grid and a full autopilot run. WithLevel21 makes all the edits, and each test
 * disposes the copy it gets. The edits match exact text, indentation included, so reformatting the
 * shipped scene files breaks this setup before any game code runs.
 */
using Zenthor.Game.Flow;
using Zenthor.Game.Levels;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Rules;

/// <summary>
/// A 21st level made from files alone, as docs/modding.md describes it: its level file, its line
/// in the gameplay scene's include list and level list, and its icon on the level grid.
/// </summary>
public class AddedLevelTests
{
    /// <summary>
    /// The caller owns the returned copy and must dispose it.
    /// </summary>
    private static AssetsCopy WithLevel21()
    {
        var assets = new AssetsCopy();
        // Every "Level02" in the text is renamed, so no name in the new file clashes with level 2.
        assets.Write("scenes/levels/Level21.json", assets.Read("scenes/levels/Level02.json").Replace("Level02", "Level21", StringComparison.Ordinal));
        assets.Replace("scenes/MainScene.json", "\"/Levels/Level20\"", "\"/Levels/Level20\",\n            \"/Levels/Level21\"");
        assets.Replace("scenes/MainScene.json", "\"include\": \"scenes/levels/Level20.json\"\n        }", "\"include\": \"scenes/levels/Level20.json\"\n        },\n        {\n          \"include\": \"scenes/levels/Level21.json\"\n        }");
        assets.Replace("scenes/LevelManager.json", ", \"/Canvas/Levels/Level20\" ]", ", \"/Canvas/Levels/Level20\", \"/Canvas/Levels/Level21\" ]");
        // Must be read after the edit above, because the write at the end puts this whole text
        // back and would otherwise lose the new list entry.
        var icon20 = assets.Read("scenes/LevelManager.json");
        var start = icon20.IndexOf("{\n              \"prefab\": \"prefabs/ui/LevelIcon.json\", \"name\": \"Level20\"", StringComparison.Ordinal);
        Assert.True(start > 0);
        // The icon ends at the first closing brace indented by exactly twelve spaces; braces
        // nested inside it sit deeper and do not match.
        var end = icon20.IndexOf("\n            }", start, StringComparison.Ordinal) + "\n            }".Length;
        // Unlike AssetsCopy.Replace, these replacements do nothing when their text is absent. The
        // new position keeps the icon off level 20's place.
        var icon21 = icon20[start..end]
            .Replace("\"Level20\"", "\"Level21\"", StringComparison.Ordinal)
            .Replace("\"argument\": \"20\"", "\"argument\": \"21\"", StringComparison.Ordinal)
            .Replace("\"Text\": \"20\"", "\"Text\": \"21\"", StringComparison.Ordinal)
            .Replace("[440, 176]", "[0, 286]", StringComparison.Ordinal);
        assets.Write("scenes/LevelManager.json", icon20[..end] + ",\n            " + icon21 + icon20[end..]);
        return assets;
    }

    [Fact]
    public void The_checker_passes_the_added_level_and_the_catalogue_counts_it()
    {
        using var assets = WithLevel21();
        var problems = new ZenthorGame().CheckContent(assets.Directory);

        Assert.Empty(problems);
        Assert.Equal(21, LevelCatalogue.Read(assets.Directory).Count);
    }

    [Fact]
    public void The_added_level_shows_on_the_grid_and_the_autopilot_wins_it()
    {
        using var assets = WithLevel21();
        // Reset before each of the two runs, as both share this process and its static values.
        ProcessValues.Reset();
        using (var grid = new GameRun(SceneNames.LevelSelection, assetsDirectory: assets.Directory))
        {
            grid.Step(2);
            var manager = grid.Runtime.Objects.FindComponent<LevelManager>()!;
            Assert.Equal(21, manager.TotalNumberOfLevels);
            Assert.True(grid.Find("/Canvas/Levels/Level21").ActiveInHierarchy);
        }

        ProcessValues.Reset();
        using var run = new GameRun(assetsDirectory: assets.Directory,
            gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "21", [GameOptionNames.Autopilot] = "1" });
        Assert.Equal(SceneNames.Gameplay, run.Scene);
        run.Step();
        Assert.True(run.Find("/Levels/Level21").ActiveSelf);

        // Allows 60 * 200 = 12000 frames for the autopilot to finish and ask to quit.
        run.StepUntil(() => run.Runtime.QuitRequested, limitFrames: 60 * 200);

        var controller = run.Runtime.Objects.FindComponent<GameController>()!;
        Assert.True(controller.canvas_MC!.ActiveSelf, "the mission-complete panel shows");
        Assert.False(controller.canvas_failed!.ActiveSelf);
        // The countdown is static and is read after the run; a value above zero means the level
        // was won in time.
        Assert.True(level_setting.missiontime > 0f, $"the countdown ran out ({level_setting.missiontime})");
        Assert.Empty(run.Problems);
    }
}

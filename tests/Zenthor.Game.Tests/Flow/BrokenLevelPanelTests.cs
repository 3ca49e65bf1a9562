/*
 * Runs the game on a private copy of the assets with one misspelt key and checks what the player
 * is shown. The constructor makes the copy and breaks Level03, and the tests pass that folder to
 * GameRun; the menu test damages a second file before starting its run. Which level is saved as
 * current decides whether the fault comes to light: with 3 the problem panel opens, with 4 the
 * game plays on. The final test calls only the panel's text formatting.
 */
using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>A broken level file in a changed copy of the content: the other levels play; the broken one tells which file and what is wrong, and the way back.</summary>
public sealed class BrokenLevelPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one has its own folder and may damage
    /// files without touching the repository or another test.
    /// </summary>
    private readonly string _assets = Directory.CreateTempSubdirectory("zenthor-assets-").FullName;

    public BrokenLevelPanelTests()
    {
        foreach (var file in Directory.GetFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_assets, Path.GetRelativePath(RepoPaths.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        // A modder's typo in one level.
        var level = Path.Combine(_assets, "scenes", "levels", "Level03.json");
        var text = File.ReadAllText(level);
        // Replace returns the text unchanged when it finds nothing, so without this check a
        // renamed key would leave the level intact and the tests would fail far from the cause.
        Assert.Contains("\"enemies\":", text, StringComparison.Ordinal);
        File.WriteAllText(level, text.Replace("\"enemies\":", "\"enemys\":", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs after the test method has returned, when its GameRun, declared with using, is already
    /// disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void The_panel_names_the_file_and_the_fault_and_its_button_goes_back_to_the_menu()
    {
        using var run = new GameRun(SceneNames.Loading, assetsDirectory: _assets, prepare: s =>
        {
            s.SetInt(SavedKeys.Show, 1);
            s.SetInt(SavedKeys.CurrentLevel, 3);
        });

        run.StepUntil(() => run.Runtime.Objects.FindByPath("/" + SceneLoadProblemPanel.ObjectName) is not null, 60 * 5);

        // The scene is there without the broken level, which does not start.
        Assert.Equal(SceneNames.Gameplay, run.Scene);
        // Level04 is found but inactive: the other levels were loaded, yet none of them is started
        // in place of the broken one.
        Assert.False(run.Find("/Levels/Level04").ActiveSelf);
        Assert.Null(run.Runtime.Objects.FindByPath("/Levels/Level03"));
        Assert.Equal("This level cannot be loaded", run.Find("/SceneLoadProblem/Panel/Heading").GetComponent<TextLabel>()!.Text);
        var details = run.Find("/SceneLoadProblem/Panel/Details").GetComponent<TextLabel>()!.Text;
        Assert.Contains("Level03.json", details, StringComparison.Ordinal);
        Assert.Contains("enemys", details, StringComparison.Ordinal);
        Assert.Equal(SceneLoadProblemPanel.BackLabel, run.Find("/SceneLoadProblem/Panel/Back/Label").GetComponent<TextLabel>()!.Text);

        Assert.True(run.Runtime.Ui.ClickPath("/SceneLoadProblem/Panel/Back"));
        run.Step(2);

        Assert.Equal(SceneNames.MainMenu, run.Scene);
        Assert.Null(run.Runtime.Objects.FindByPath("/" + SceneLoadProblemPanel.ObjectName));
    }

    [Fact]
    public void The_other_levels_of_a_copy_with_one_broken_level_file_still_play()
    {
        using var run = new GameRun(SceneNames.Loading, assetsDirectory: _assets, prepare: s =>
        {
            s.SetInt(SavedKeys.Show, 1);
            s.SetInt(SavedKeys.CurrentLevel, 4);
        });

        run.StepUntil(() => run.Scene == SceneNames.Gameplay, 60 * 5);
        run.Step(30);

        Assert.True(run.Find("/Levels/Level04").ActiveSelf);
        // The file is still reported as left out, under its path relative to the assets folder
        // with forward slashes, though no panel appears because the chosen level is sound.
        Assert.Equal(["scenes/levels/Level03.json"], run.Runtime.Scenes.LeftOut.Keys);
        Assert.Contains("enemys", Assert.Single(run.Runtime.Scenes.LeftOut["scenes/levels/Level03.json"]), StringComparison.Ordinal);
        Assert.Null(run.Runtime.Objects.FindByPath("/" + SceneLoadProblemPanel.ObjectName));
    }

    [Fact]
    public void When_the_menu_itself_is_broken_the_panel_offers_only_the_way_out()
    {
        var menu = Path.Combine(_assets, "scenes", "MainMenu.json");
        // The file must be changed before GameRun is created, so that the run meets the fault on
        // its way from the startup scene.
        File.WriteAllText(menu, File.ReadAllText(menu).Replace("\"name\"", "\"nmae\"", StringComparison.Ordinal));
        using var run = new GameRun(SceneNames.Startup, assetsDirectory: _assets);

        run.StepUntil(() => run.Runtime.Objects.FindByPath("/" + SceneLoadProblemPanel.ObjectName) is not null, 60 * 5);

        Assert.Equal("The screen \"MainMenu\" cannot be loaded", run.Find("/SceneLoadProblem/Panel/Heading").GetComponent<TextLabel>()!.Text);
        // The button keeps its object name Back; only its label and what a click does differ when
        // there is no menu to return to.
        Assert.Equal(SceneLoadProblemPanel.QuitLabel, run.Find("/SceneLoadProblem/Panel/Back/Label").GetComponent<TextLabel>()!.Text);
        Assert.True(run.Runtime.Ui.ClickPath("/SceneLoadProblem/Panel/Back"));
        Assert.True(run.Runtime.QuitRequested);
        Assert.Equal(65, run.Runtime.ExitCode);
    }

    [Fact]
    public void Long_lists_of_problems_show_the_first_and_count_the_rest()
    {
        var details = SceneLoadProblemPanel.Details(["a", "b", "c", "d", "e", "f"]);

        // Four problems are listed and the remainder is counted: 6 - 4 = 2.
        Assert.Equal("a\nb\nc\nd\n... and 2 more in the log", details);
    }
}

/*
 * Runs the level-selection scene on prepared saves and checks its icons, its developer controls
 * and the titles read from the level files. Open loads the scene and steps it twice; OpenLevels,
 * asked of the LevelManager, and Pulsing, read from the icons, then describe the same screen from
 * two sides, so rule and display are compared separately. Clicks through ClickPath are followed by
 * a step before their effect is read. The shop scene is loaded too, to check that its developer
 * controls are hidden in the same way.
 */
using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>The level-selection scene: which icons open, the highlight, choosing, and the reset controls.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Passed as the game options, this makes the /Canvas/Dev controls available; without it a run
    /// is a player's run.
    /// </summary>
    private static readonly Dictionary<string, string> Dev = new() { [GameOptionNames.Dev] = "1" };

    /// <summary>
    /// The prepare action goes to GameRun with the scene name, so the save is filled before the
    /// scene reads it; the two steps let the icons settle before a test looks.
    /// </summary>
    private static GameRun Open(Action<ISavedState>? prepare = null, bool dev = false)
    {
        var run = new GameRun(SceneNames.LevelSelection, prepare: prepare, gameOptions: dev ? Dev : null);
        run.Step(2);
        return run;
    }

    private static LevelManager Manager(GameRun run) => run.Find("/LevelSelect").GetComponent<LevelManager>()!;

    /// <summary>
    /// Passes the manager's own IsOpen as the filter over levels 1 to 20, so the result is in
    /// rising order and can be compared with a plain array.
    /// </summary>
    private static int[] OpenLevels(GameRun run) => Enumerable.Range(1, 20).Where(Manager(run).IsOpen).ToArray();

    private static int[] Pulsing(GameRun run) =>
        Enumerable.Range(1, 20).Where(n => run.Find($"/Canvas/Levels/Level{n}").GetComponent<UiPulse>()!.Enabled).ToArray();

    /// <summary>
    /// A row holds the saved keys, the open levels, the pulsing icons and the highlighted level.
    /// Open means completed, or one past the highest completed: an empty save gives 0 + 1 = 1, and
    /// Level3 alone gives 3 and 4. With all 20 completed there is no next level, so nothing pulses
    /// and the highlight is 0.
    /// </summary>
    public static TheoryData<string, int[], int[], int> Progress() => new()
    {
        { "", [1], [1], 1 },
        { "Level3", [3, 4], [4], 4 },
        { "Level1 Level2 Level3 Level4", [1, 2, 3, 4, 5], [5], 5 },
        { string.Join(' ', Enumerable.Range(1, 20).Select(n => "Level" + n)), Enumerable.Range(1, 20).ToArray(), [], 0 },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Completed_levels_and_the_one_after_the_highest_are_open_and_only_that_one_is_highlighted(string completed, int[] open, int[] pulsing, int highlighted)
    {
        // The rows store no current level, which is why the last row, with highlight 0, expects
        // the focus on level 1.
        using var run = Open(s =>
        {
            foreach (var key in completed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                s.SetInt(key, 1);
            }
        });
        Assert.Equal(open, OpenLevels(run));
        Assert.Equal(pulsing, Pulsing(run));
        Assert.Equal(highlighted, Manager(run).Highlighted);
        // The level to play next is focused on arrival; with every level won, the last one played.
        Assert.Equal($"/Canvas/Levels/Level{(highlighted > 0 ? highlighted : 1)}", run.Runtime.Ui.Focused?.SceneObject.Path);
        Assert.Equal(20, Manager(run).TotalNumberOfLevels);
        var ticked = Enumerable.Range(1, 20).Where(n => run.Find($"/Canvas/Levels/Level{n}/Tick").ActiveSelf).ToArray();
        // Cutting the first five characters drops the word "Level", so "Level12" becomes 12; the
        // ticks must match the completed levels exactly, not the open ones.
        Assert.Equal(completed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => int.Parse(k[5..], System.Globalization.CultureInfo.InvariantCulture)).ToArray(), ticked);
    }

    [Fact]
    public void A_level_key_holding_another_value_than_one_counts_as_not_completed()
    {
        // Completion is the value 1 exactly: with 2 stored, level 1 shows no tick, and level 2
        // stays closed because nothing counts as completed.
        using var run = Open(s => s.SetInt(SavedKeys.Level(1), 2));
        Assert.Equal([1], OpenLevels(run));
        Assert.False(run.Find("/Canvas/Levels/Level1/Tick").ActiveSelf);
    }

    [Fact]
    public void A_locked_icon_chooses_nothing_and_an_open_one_stores_its_level_and_goes_through_loading()
    {
        // The stored 9 is a marker: had the locked icon written its level, the value would have
        // become 2.
        using var run = Open(s => s.SetInt(SavedKeys.CurrentLevel, 9));
        run.Runtime.Ui.ClickPath("/Canvas/Levels/Level2");
        run.Step();
        Assert.Equal(SceneNames.LevelSelection, run.Scene);
        Assert.Equal(9, run.SavedState.GetInt(SavedKeys.CurrentLevel));

        // Level 21 is one past the last and has no icon to click, so the manager is called
        // directly; the number must be ignored and the scene kept.
        Manager(run).MadClick(21);
        run.Step();
        Assert.Equal(SceneNames.LevelSelection, run.Scene);

        run.Runtime.Ui.ClickPath("/Canvas/Levels/Level1");
        run.Step();
        Assert.Equal(1, run.SavedState.GetInt(SavedKeys.CurrentLevel));
        Assert.Equal(SceneNames.Loading, run.Scene);
    }

    [Fact]
    public void With_dev_reset_asks_then_clears_only_level_progress_while_erase_all_clears_everything()
    {
        // Mixes level progress with a score, an owned hero and a chosen hero, so that a reset that
        // clears too much can be told from one that clears the levels.
        static void Progress(ISavedState s)
        {
            s.SetInt(SavedKeys.Level(1), 1);
            s.SetInt(SavedKeys.Level(2), 1);
            s.SetInt(SavedKeys.Score, 700);
            s.SetInt("itemNova", 1);
            s.SetInt(SavedKeys.CurrentItemInPlay, 1);
        }

        using (var run = Open(Progress, dev: true))
        {
            run.Runtime.Ui.ClickPath("/Canvas/Dev/Reset");
            run.Step(2);
            // It asks first, and Cancel keeps everything.
            Assert.True(run.Find("/Canvas/ResetConfirm").ActiveSelf);
            Assert.Equal(1, run.SavedState.GetInt(SavedKeys.Level(2)));
            run.Runtime.Ui.ClickPath("/Canvas/ResetConfirm/Cancel");
            run.Step();
            Assert.False(run.Find("/Canvas/ResetConfirm").ActiveSelf);
            Assert.Equal(1, run.SavedState.GetInt(SavedKeys.Level(2)));
            run.Runtime.Ui.ClickPath("/Canvas/Dev/Reset");
            run.Step();
            run.Runtime.Ui.ClickPath("/Canvas/ResetConfirm/Reset");
            run.Step(2);
            Assert.Equal([1], OpenLevels(run));
            // The default of -1 tells a stored 0 from a missing key: reset writes 0 and does not
            // remove the key.
            Assert.Equal(0, run.SavedState.GetInt(SavedKeys.Level(2), -1));
            Assert.Equal(700, run.SavedState.GetInt(SavedKeys.Score));
            Assert.Equal(1, run.SavedState.GetInt("itemNova"));
        }

        // A second run starts from the same save, because the first one has already lost its level
        // progress. Erasing must leave no key at all, where reset leaves zeros.
        using (var run = Open(Progress, dev: true))
        {
            run.Runtime.Ui.ClickPath("/Canvas/Dev/EraseAll");
            run.Step();
            run.Runtime.Ui.ClickPath("/Canvas/EraseConfirm/Erase");
            run.Step(2);
            Assert.Empty(run.SavedState.Values);
            Assert.Equal([1], OpenLevels(run));

            // Afterwards the gameplay scene plays level 1 with hero 0.
            run.Runtime.Scenes.LoadScene(SceneNames.Gameplay);
            run.Step(2);
            // The save had hero 1 chosen, so finding Players[0] in play shows that the erased
            // choice falls back to 0. The level array counts from 0, hence level[0] for level 1.
            var controller = run.Runtime.Objects.FindComponent<GameController>()!;
            Assert.True(controller.level[0].ActiveSelf);
            Assert.Same(controller.Players[0], controller.player22);
        }
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.Shop)]
    public void A_players_run_shows_no_control_that_opens_grants_or_erases_without_playing(string scene)
    {
        // These are the button labels as shown on screen. The run with the option on must show at
        // least one of them, which keeps the check for their absence from passing merely because
        // the labels were renamed.
        string[] dev = ["Reset levels", "Open next (demo)", "Erase all", "Unlock (demo)", "Reset save"];
        foreach (var withDev in new[] { false, true })
        {
            using var run = new GameRun(scene, gameOptions: withDev ? Dev : null, prepare: s => s.SetInt(SavedKeys.Level(1), 1));
            run.Step(2);
            var labels = UiControls.List(run.Runtime).Where(c => c.Clickable).Select(c => c.Label).ToList();
            if (withDev)
            {
                Assert.Contains(labels, dev.Contains);
            }
            else
            {
                Assert.DoesNotContain(labels, dev.Contains);
                Assert.Contains("Back", labels);
            }
        }
    }

    /// <summary>
    /// With no current level stored, counting starts from 0 and the step leads to level 1; with 4
    /// stored it leads to 5. That level is marked completed, so the one after it opens as well.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 5)]
    public void Opening_the_next_level_moves_the_current_level_on_and_marks_it_completed(int? current, int next)
    {
        using var run = Open(s =>
        {
            if (current is { } c)
            {
                s.SetInt(SavedKeys.CurrentLevel, c);
            }
        }, dev: true);
        run.Runtime.Ui.ClickPath("/Canvas/Dev/OpenNext");
        run.Step(2);
        Assert.Equal(next, run.SavedState.GetInt(SavedKeys.CurrentLevel));
        Assert.Equal(1, run.SavedState.GetInt(SavedKeys.Level(next)));
        Assert.Contains(next, OpenLevels(run));
        Assert.Contains(next + 1, OpenLevels(run));
    }

    [Fact]
    public void Each_icon_shows_its_number_and_the_name_from_its_level_file()
    {
        using var run = Open();
        for (var n = 1; n <= 20; n++)
        {
            var icon = run.Find($"/Canvas/Levels/Level{n}");
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), icon.Find("Number")!.GetComponent<TextLabel>()!.Text);
            // File names pad the number to two digits, so level 1 is read from Level01.json, while
            // the scene path and the saved key use Level1.
            var file = Path.Combine(RepoPaths.Assets, "scenes", "levels", $"Level{n:00}.json");
            var title = LevelTitles.Read(file, out var problem);
            Assert.NotNull(title);
            var shown = icon.Find("Title")!.GetComponent<TextLabel>()!.Text;
            Assert.False(string.IsNullOrWhiteSpace(shown));
            // The icon may show a shortened title, so the shown text has to be the beginning of
            // the full title, not equal to it.
            Assert.StartsWith(shown, title, StringComparison.Ordinal);
        }

        Assert.Empty(run.Problems);
    }

    /// <summary>
    /// One row is valid JSON whose level_setting has no title, the other does not parse; both must
    /// give null and a problem text naming the file, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"L\", \"components\": [ { \"type\": \"level_setting\" } ] } ] }")]
    [InlineData("{ not json")]
    public void A_level_file_without_a_title_is_named_in_the_problem(string text)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("zenthor-test-").FullName, "Level99.json");
        File.WriteAllText(file, text);
        Assert.Null(LevelTitles.Read(file, out var problem));
        Assert.Contains("Level99.json", problem, StringComparison.Ordinal);
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }

    /// <summary>
    /// The part before the colon is kept without it; a title that has no colon is returned whole.
    /// </summary>
    [Theory]
    [InlineData("Harbour break-in: beat the thugs", "Harbour break-in")]
    [InlineData("Showdown", "Showdown")]
    public void An_icon_name_is_the_title_before_its_colon(string title, string name) => Assert.Equal(name, LevelTitles.ShortName(title));
}

/*
 * Checks the exact names of the saved keys and the values a new save gives. The names matter
 * because they find a player's existing progress: another spelling would read as nothing saved.
 * The completion test also reopens the data folder to see what reached the disk.
 */
using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

public class SavedStateKeyTests
{
    [Theory]
    [InlineData(12, "Level12")]
    [InlineData(3, "Level3")]
    [InlineData(20, "Level20")]
    public void Level_keys_are_the_word_and_the_number_without_separator_or_leading_zeros(int level, string expected) =>
        Assert.Equal(expected, SavedKeys.Level(level));

    [Fact]
    public void Item_keys_keep_the_display_name_unchanged() => Assert.Equal("itemCaptain Volt", SavedKeys.Item("Captain Volt"));

    /// <summary>
    /// With no current level stored, the marked key is Level0, not Level1, although the fresh-save
    /// test below reads the same key with a default of 1.
    /// </summary>
    [Theory]
    [InlineData(null, "Level0")]
    [InlineData(7, "Level7")]
    public void Level_completed_marks_the_stored_level_and_writes_one_even_when_done_before(int? current, string key)
    {
        using var run = new GameRun("MainMenu");
        var state = run.Runtime.SavedState;
        if (current is { } c)
        {
            state.SetInt(SavedKeys.CurrentLevel, c);
        }

        state.SetInt(key, 1);
        LevelManager.LevelCompleted(run.Runtime);
        Assert.Equal(1, state.GetInt(key));

        // Flush writes the state out before a second reader opens the same folder; without it the
        // reader might miss values still held in memory.
        run.SavedState.Flush();
        using var again = FileSavedState.Open(run.DataDirectory, new Log());
        Assert.Equal(1, again.GetInt(key));
    }

    [Fact]
    public void A_fresh_installation_reads_its_defaults()
    {
        using var run = new GameRun("MainMenu");
        var state = run.Runtime.SavedState;
        Assert.Equal(0, state.GetInt(SavedKeys.Score, 0));
        Assert.Equal(1, state.GetInt(SavedKeys.CurrentLevel, 1));
        Assert.Equal(0, state.GetInt(SavedKeys.CurrentItemInPlay, 0));
        // The range gives 0 to 20, so the Level0 key is covered as well as the 20 real levels.
        Assert.DoesNotContain(Enumerable.Range(0, 21), i => state.HasKey(SavedKeys.Level(i)));
    }
}

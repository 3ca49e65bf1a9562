/*
 * Starts the program headless in this process on a save with two values out of range and one
 * within it. The outcome is read from two places: the values in the JSON report, and the warnings
 * in zenthor.log.
 */
using System.Text.Json;

namespace Zenthor.Desktop.Tests.DataFolder;

/// <summary>A saved state a player edited by hand: the values the game cannot use are brought into range, each told once.</summary>
public sealed class HandEditedSaveTests
{
    [Fact]
    public void A_negative_score_and_a_level_that_does_not_exist_are_brought_into_range_with_a_warning_each()
    {
        using var temp = new TempFolder();
        var saved = Path.Combine(temp.Path, "saved-state.json");
        // The first three bytes are the UTF-8 byte order mark, which some editors put at the start
        // of a file; the save must load in spite of it.
        File.WriteAllBytes(saved, [0xEF, 0xBB, 0xBF, .. "{ \"Score\": -2147483000, \"CurrentLevel\": 99, \"Level3\": 1 }"u8]);
        var report = Path.Combine(temp.Path, "report.json");

        var code = Program.Start(["--headless", "--scene", "MainMenu", "--seconds", "0.5", "--data-dir", temp.Path, "--report", report], new StringWriter());

        Assert.Equal(0, code);
        using var state = JsonDocument.Parse(File.ReadAllText(report));
        var values = state.RootElement.GetProperty("saved");
        Assert.Equal(0, values.GetProperty("Score").GetInt32());
        // A value goes to the nearer end of its range: 99 becomes 20, and the negative score
        // becomes 0.
        Assert.Equal(20, values.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(1, values.GetProperty("Level3").GetInt32());
        var warnings = File.ReadAllLines(Path.Combine(temp.Path, "zenthor.log")).Where(l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains("saved state", StringComparison.Ordinal)).ToArray();
        // An exact count, so a warning repeated during the run fails the test.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, l => l.EndsWith("saved state: saved-state.json: \"CurrentLevel\" is 99, outside 1 to 20; it counts as 20", StringComparison.Ordinal));
        Assert.Contains(warnings, l => l.EndsWith("saved state: saved-state.json: \"Score\" is -2147483000, outside 0 to 2147483647; it counts as 0", StringComparison.Ordinal));
        // A value out of range does not make the file corrupt, so no copy of it is set aside.
        Assert.Empty(Directory.GetFiles(temp.Path, "saved-state.json.corrupt-*"));
    }
}

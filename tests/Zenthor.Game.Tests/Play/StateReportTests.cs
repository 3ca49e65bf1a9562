/*
 * Plays the game for real, writes its state report and parses the JSON back. One test lets the
 * autopilot win a level, the other stays in the main menu and adds a section of its own. Both
 * reset the process-wide values first, since counters such as the kill count are static.
 */
using System.Text.Json;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

public class StateReportTests
{
    [Fact]
    public void A_won_level_reads_as_complete_with_its_level_panel_and_saved_score()
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun(gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "2", [GameOptionNames.Autopilot] = "1" });
        run.StepUntil(() => run.Runtime.QuitRequested, limitFrames: 60 * 120);

        // The number passed in comes back as "frames", so 1234 is only a marker and not the count
        // of frames stepped.
        using var doc = JsonDocument.Parse(run.Runtime.Report.Write(run.Runtime, 1234));
        var root = doc.RootElement;
        Assert.Equal("MainScene", root.GetProperty("scene").GetString());
        Assert.Equal(1234, root.GetProperty("frames").GetInt64());
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        Assert.Equal("complete", root.GetProperty("outcome").GetString());
        Assert.Contains("MissionComplete", root.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(run.SavedState.GetInt(SavedKeys.Score), root.GetProperty("saved").GetProperty(SavedKeys.Score).GetInt32());
        Assert.True(root.GetProperty("saved").GetProperty(SavedKeys.Score).GetInt32() > 0);
    }

    [Fact]
    public void A_section_added_twice_is_written_once_with_its_last_writer()
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun(startScene: "MainMenu");
        run.Runtime.Report.Section("probe", json => json.WriteNumberValue(1));
        run.Runtime.Report.Section("probe", json => json.WriteNumberValue(2));

        using var doc = JsonDocument.Parse(run.Runtime.Report.Write(run.Runtime, 0));
        Assert.Equal(2, doc.RootElement.GetProperty("probe").GetInt32());
        Assert.Equal("none", doc.RootElement.GetProperty("outcome").GetString());
        // JsonDocument accepts duplicate names and GetProperty returns the last one, so reading 2
        // above would not by itself show that the section is listed once.
        Assert.Single(run.Runtime.Report.SectionNames, n => n == "probe");
    }
}

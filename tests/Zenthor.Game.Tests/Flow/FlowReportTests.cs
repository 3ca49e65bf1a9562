/*
 * Loads a menu scene with a chosen save or input script, steps it, and checks the levels, shop,
 * panels and focus parts of the JSON state report. Report takes a new snapshot at each call, so an
 * element read before a click or step keeps its old values and must be fetched again afterwards.
 */
using System.Text.Json;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>The menus' fields of the state report, read as a tool reads them.</summary>
public class FlowReportTests
{
    /// <summary>
    /// The JsonDocument is left undisposed because the returned element reads from its memory;
    /// disposing it here would make later GetProperty calls throw.
    /// </summary>
    private static JsonElement Report(GameRun run) => JsonDocument.Parse(run.Runtime.Report.Write(run.Runtime, 0)).RootElement;

    [Fact]
    public void Level_selection_reports_its_open_highlighted_and_completed_levels()
    {
        using var run = new GameRun(SceneNames.LevelSelection, prepare: s => s.SetInt(SavedKeys.Level(3), 1));
        run.Step(2);
        var levels = Report(run).GetProperty("levels");
        // With level 3 alone saved as completed, the open set is 3 and the one after it, 4; levels
        // 1 and 2 stay closed although they come earlier.
        Assert.Equal([3], levels.GetProperty("completed").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal([3, 4], levels.GetProperty("open").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(4, levels.GetProperty("highlighted").GetInt32());
    }

    [Fact]
    public void The_shop_reports_the_hero_on_show_and_the_menu_its_open_dialog_and_focus()
    {
        using (var run = new GameRun(SceneNames.Shop, prepare: s => s.SetInt(SavedKeys.Score, 90)))
        {
            run.Step(2);
            run.Runtime.Ui.ClickPath("/Canvas/Next");
            run.Step();
            var shop = Report(run).GetProperty("shop");
            Assert.Equal("Nova", shop.GetProperty("hero").GetString());
            Assert.False(shop.GetProperty("owned").GetBoolean());
            Assert.Equal("800", shop.GetProperty("price").GetString());
            Assert.Equal(90, shop.GetProperty("balance").GetInt32());
            Assert.Equal(["Zenthor"], shop.GetProperty("owned_heroes").EnumerateArray().Select(e => e.GetString()));
        }

        using (var run = new GameRun(SceneNames.MainMenu, inputScript: "0.5 press DownArrow\n"))
        {
            run.Step(2);
            run.Runtime.Ui.ClickPath("/Canvas/Exit");
            run.Step();
            var report = Report(run);
            Assert.Equal(["RateBeforeExit"], report.GetProperty("panels").EnumerateArray().Select(e => e.GetString()));
            // Outside the shop scene the key is still written, with a JSON null; GetProperty would
            // throw if it were missing.
            Assert.Equal(JsonValueKind.Null, report.GetProperty("shop").ValueKind);

            // The scripted press comes at 0.5 s, after the dialog has opened, so the focus has to
            // land inside the dialog and not on the menu behind it.
            run.StepSeconds(0.6);
            var focus = Report(run).GetProperty("focus");
            Assert.StartsWith("/Canvas/RateBeforeExit/", focus.GetProperty("path").GetString(), StringComparison.Ordinal);
            Assert.True(focus.GetProperty("shown").GetBoolean());
        }
    }
}

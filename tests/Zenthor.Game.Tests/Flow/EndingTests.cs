/*
 * Plays the end of the last level twice against one save folder. The first run starts with levels
 * 1 to 19 saved as done and must pass through the ending and credits to the menu; the second must
 * go straight to the level grid. The first run is disposed before the second opens the folder, so
 * what differs between them comes from the saved state.
 */
using Zenthor.Game.Flow;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Flow;

/// <summary>The ending after the last level: once, the first time it is completed, then the main menu.</summary>
public class EndingTests
{
    [Fact]
    public void Completing_level_20_first_plays_the_ending_then_the_menu_and_the_grid_shows_all_twenty_done_and_a_second_time_goes_to_the_grid()
    {
        var folder = Directory.CreateTempSubdirectory("zenthor-ending-").FullName;
        try
        {
            using (var run = new GameRun(SceneNames.Gameplay, folder, prepare: s =>
            {
                // Only nineteen levels are marked here, so the twentieth tick counted later has to
                // come from completing level 20 in this run.
                for (var n = 1; n <= 19; n++)
                {
                    s.SetInt(SavedKeys.Level(n), 1);
                }

                s.SetInt(SavedKeys.CurrentLevel, 20);
            }))
            {
                // Called in both runs before their first step; static values such as
                // GameController.key outlast a GameRun within the process.
                LevelRun.ResetProcessValues();
                run.Step();
                run.Runtime.Objects.FindComponent<GameController>()!.Next_Level();
                run.Step(2);
                Assert.Equal(SceneNames.Ending, run.Scene);
                var ending = run.Runtime.Objects.FindComponent<EndingSequence>()!;
                Assert.True(run.Find("/Canvas/Story").ActiveSelf);
                run.StepSeconds(3);
                Assert.StartsWith("The last of the syndicate", run.Find("/Canvas/Story/Box/Text").GetComponent<Engine.TextLabel>()!.Text, StringComparison.Ordinal);

                // Continue shows the credits; left alone they roll to their end and the menu follows.
                run.Click("/Canvas/Story/Box/Continue");
                run.StepUntil(() => ending.Stage == "credits", 60 * 30);
                Assert.True(run.Find("/Canvas/Credits").ActiveSelf);
                Assert.Contains("Jitter2", run.Find("/Canvas/Credits/Roll/Text").GetComponent<Engine.TextLabel>()!.Text, StringComparison.Ordinal);
                run.StepUntil(() => run.Scene == SceneNames.MainMenu, 60 * 40);

                run.Runtime.Scenes.LoadScene(SceneNames.LevelSelection);
                run.Step(2);
                var ticked = Enumerable.Range(1, 20).Count(n => run.Find($"/Canvas/Levels/Level{n}/Tick").ActiveSelf);
                Assert.Equal(20, ticked);
            }

            // No prepare step this time: the current level and the completed ones are whatever the
            // first run left in the folder.
            using (var again = new GameRun(SceneNames.Gameplay, folder))
            {
                LevelRun.ResetProcessValues();
                again.Step();
                again.Runtime.Objects.FindComponent<GameController>()!.Next_Level();
                again.Step(2);
                Assert.Equal(SceneNames.LevelSelection, again.Scene);
            }
        }
        finally
        {
            // Reached after both runs are disposed, and also when an assertion throws.
            Directory.Delete(folder, recursive: true);
        }
    }
}

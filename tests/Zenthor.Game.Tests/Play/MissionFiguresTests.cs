/*
 * Lets the autopilot play a whole mission and compares three accounts of it: the objective line,
 * the result panel and the saved score. The enemies are listed before the fight, the objective
 * line is watched on each frame until the run asks to quit, and the figures are then worked out
 * again from the enemies marked dead.
 */
using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Hud;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

/// <summary>
/// The figures a player reads at a mission's end, played through by the autopilot: a plain fight
/// (5), a story level won by a rescue with its own ending (14), and the boss level (20).
/// </summary>
public class MissionFiguresTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(14)]
    [InlineData(20)]
    public void The_panel_shows_100_an_enemy_and_the_saved_scores_own_gain_and_the_objective_line_stays_done(int level)
    {
        // GameController.Mission and its like are static, so values left by an earlier test have
        // to be cleared before the run starts.
        LevelRun.ResetProcessValues();
        // A saved score of 70 to begin with lets the last checks tell the mission's gain from the
        // total.
        using var run = new GameRun(prepare: s => s.SetInt(SavedKeys.Score, 70),
            gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = level.ToString(CultureInfo.InvariantCulture), [GameOptionNames.Autopilot] = "1" });
        run.Step();
        var enemies = new List<EnemyController>();
        // Inactive enemies are included because some groups only come out later in a level.
        run.Find($"/Levels/Level{level:D2}").GetComponentsInChildren(enemies, includeInactive: true);
        var hud = run.Runtime.Objects.FindComponent<ObjectiveHud>()!;
        var objective = run.Find("/HUD/Objective").GetComponent<TextLabel>()!;

        // Every frame from the last enemy's fall to the panel, the fight part reads full.
        var target = -1;
        var fellBack = new List<string>();
        run.StepUntil(() =>
        {
            // The target is read once, on the first frame the objective parts have a root; -1
            // means not read yet.
            if (hud.Parts.Root is not null && target < 0)
            {
                target = hud.Parts.FightTarget;
            }

            // Texts are collected instead of asserted here, so a failure shows each wrong line.
            if (target > 0 && GameController.Mission && !objective.Text.Contains($"{target}/{target} - done", StringComparison.Ordinal))
            {
                fellBack.Add(objective.Text);
            }

            return run.Runtime.QuitRequested;
        }, limitFrames: 60 * 400);

        Assert.True(run.Find("/HUD/MissionComplete").ActiveSelf);
        Assert.Empty(fellBack);
        // Parts of the line are separated by five spaces, and each one has to end as done.
        Assert.DoesNotContain(objective.Text.Split("     "), part => !part.EndsWith(" - done", StringComparison.Ordinal));

        var beaten = enemies.Where(e => e.isDead).ToList();
        Assert.NotEmpty(beaten);
        // The panel and the saved score count differently. Three enemies worth 50 each show 300 on
        // the panel but add 150 to the save, making 220.
        var paid = beaten.Sum(e => e.score);
        Assert.Equal(70 + paid, run.SavedState.GetInt(SavedKeys.Score));
        Assert.Equal((100 * beaten.Count).ToString(CultureInfo.InvariantCulture), run.Find("/HUD/MissionComplete/Box/Score").GetComponent<TextLabel>()!.Text);
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"Your score +{paid:N0} (each enemy adds its own value)"),
            run.Find("/HUD/MissionComplete/Box/ScoreGained").GetComponent<TextLabel>()!.Text);
        Assert.EndsWith($"Enemies beaten {beaten.Count}", run.Find("/HUD/MissionComplete/Box/Summary").GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);
    }
}

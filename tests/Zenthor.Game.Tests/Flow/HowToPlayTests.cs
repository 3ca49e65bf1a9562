/*
 * Opens the how-to-play card from the main menu and from a paused level, and compares its text
 * with the game's bindings. AssertLists_every_binding serves both routes: it walks the live
 * binding entries for their labels, then checks two full lines for the wording of keys and pad
 * buttons. The level test also follows the play hold and the order in which Escape closes things.
 */
using Zenthor.Engine;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Flow;

/// <summary>The how-to-play card: every action with its binding, from the menu and from the pause panel.</summary>
public class HowToPlayTests
{
    private static void AssertLists_every_binding(GameRun run)
    {
        var text = run.Find("/HowToPlay/Box/Text").GetComponent<TextLabel>()!.Text;
        foreach (var entry in GameBindings.Of(run.Runtime).Entries)
        {
            Assert.Contains(entry.Label + ": ", text, StringComparison.Ordinal);
        }

        // These two lines fix the format: alternatives on the keyboard are joined by "or", the pad
        // button follows the dot, and a digit key reads "1", without the "Alpha" of a key name.
        Assert.Contains("Power 1: ground slam: 1  ·  D-pad up", text, StringComparison.Ordinal);
        Assert.Contains("Punch: F or Left click  ·  X", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Alpha", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_menus_card_lists_every_action_with_its_key_and_pad_button_and_shows_a_changed_binding()
    {
        using var run = new GameRun(SceneNames.MainMenu);
        run.Step(2);
        run.Click("/Canvas/HowToPlay");
        Assert.True(run.Find("/HowToPlay").ActiveSelf);
        AssertLists_every_binding(run);
        run.Click("/HowToPlay/Box/Close");
        Assert.False(run.Find("/HowToPlay").ActiveSelf);

        // The binding changes while the card is closed, so the text has to be built again on
        // opening; a text made once would still show 1.
        GameBindings.Of(run.Runtime)[GameBindings.Power1].Key = Key.G;
        run.Click("/Canvas/HowToPlay");
        Assert.Contains("Power 1: ground slam: G", run.Find("/HowToPlay/Box/Text").GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void From_the_pause_panel_the_card_opens_holds_play_and_escape_closes_it_before_the_pause()
    {
        var input = new Camera.ScriptedInput();
        using var level = new LevelRun(level: 2, inputDevice: input);
        level.Continue();
        level.Run.Step(5);
        level.Run.Click("/HUD/PauseButton");
        level.Run.Click("/HUD/Pause/Box/HowToPlay");
        Assert.True(level.Run.Find("/HowToPlay").ActiveSelf);
        AssertLists_every_binding(level.Run);
        Assert.True(PlayHold.Of(level.Runtime).IsHeld);
        // With the pause panel switched off by hand, play stays held by the open card. The panel
        // is then switched back on so that Escape has two things it could close.
        level.Run.Find("/HUD/Pause").SetActive(false);
        Assert.True(PlayHold.Of(level.Runtime).IsHeld);
        level.Run.Find("/HUD/Pause").SetActive(true);

        // Down for one step and up for the next makes a single press, which must close the card
        // and leave the pause panel standing.
        input.Hold(Key.Escape);
        level.Run.Step();
        input.Release(Key.Escape);
        level.Run.Step();
        Assert.False(level.Run.Find("/HowToPlay").ActiveSelf);
        Assert.True(level.Run.Find("/HUD/Pause").ActiveSelf);
    }
}

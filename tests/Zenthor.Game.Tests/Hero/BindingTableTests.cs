/*
 * Checks the table that maps actions to keys, gamepad buttons and on-screen buttons. Most tests
 * work on a fresh default table and follow changes out through Overrides and back in through
 * ApplyOverrides, the name and value form that also appears in the settings file. The last test
 * runs a level to show that the hero reads the live table.
 */
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Camera;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Hero;

public class BindingTableTests
{
    [Fact]
    public void Changed_bindings_come_back_as_overrides_that_rebuild_the_same_table()
    {
        var table = GameBindings.CreateDefaults();
        table.Rebind(GameBindings.Fly, key: Key.G, button: GamepadButton.LeftTrigger);
        // Only the screen button is passed, so the action's key and pad button must stay out of
        // the overrides.
        table.Rebind(GameBindings.FlyUp, screenButton: "Up");

        var overrides = table.Overrides();
        var copy = GameBindings.CreateDefaults();
        var problems = copy.ApplyOverrides(overrides);

        Assert.Empty(problems);
        // One entry for each changed part, not for each action: Fly gives two, FlyUp one.
        Assert.Equal(["Fly.key=G", "Fly.pad=LeftTrigger", "FlyUp.screen=Up"], overrides.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal(table.Entries.Select(e => e.Binding.ToString()), copy.Entries.Select(e => e.Binding.ToString()));
        copy.ResetToDefaults();
        Assert.Empty(copy.Overrides());
        Assert.All(copy.Entries, e => Assert.True(e.IsDefault, e.Action));
    }

    /// <summary>
    /// Covers an unknown action, an unknown key, a number in place of a key name, a key name given
    /// for a pad button, and an unknown part after the dot.
    /// </summary>
    [Theory]
    [InlineData("Teleport.key", "G", "no action \"Teleport\"")]
    [InlineData("Fly.key", "NotAKey", "names no key")]
    [InlineData("Fly.key", "120", "names no key")]
    [InlineData("Fly.pad", "Q", "names no gamepad button")]
    [InlineData("Fly.colour", "Q", "expected Fly.key, Fly.pad or Fly.screen")]
    public void A_bad_override_is_reported_and_the_good_ones_still_apply(string name, string value, string problem)
    {
        var table = GameBindings.CreateDefaults();

        // The good override comes after the bad one, so it applies only if the loop goes on past a
        // problem.
        var problems = table.ApplyOverrides([new(name, value), new("Jump.key", "J")]);

        Assert.Contains(problem, Assert.Single(problems));
        Assert.Equal(Key.J, table[GameBindings.Jump].Key);
        Assert.Equal(Key.X, table[GameBindings.Fly].Key);
    }

    [Fact]
    public void Every_action_has_a_key_and_a_gamepad_button()
    {
        var table = GameBindings.CreateDefaults();

        Assert.All(table.Entries, e =>
        {
            Assert.NotEqual(Key.None, e.Binding.Key);
            Assert.NotEqual(GamepadButton.None, e.Binding.Button);
            Assert.False(string.IsNullOrWhiteSpace(e.Label));
        });
        // An action can be added once; a second entry under the same name is refused.
        Assert.Throws<ArgumentException>(() => table.Add(GameBindings.Fly, "again", Key.Y, GamepadButton.Y));
    }

    [Fact]
    public void A_key_rebound_in_the_table_is_the_key_the_hero_obeys()
    {
        var input = new ScriptedInput();
        using var level = new LevelRun(level: 2, inputDevice: input);
        level.Continue();
        level.Run.Step(60);
        var hero = level.Controller.currentPlayer!.GetComponent<HeroController>()!;
        // Rebound in the running level's own table, with no restart, so the hero has to look the
        // key up as it plays.
        GameBindings.Of(level.Runtime).Rebind(GameBindings.Jump, key: Key.J);

        input.Hold(Key.Space);
        level.Run.Step(2);
        input.Release(Key.Space);
        // Taken at once, because the flag is overwritten by the J jump later in the test.
        var jumpedOnSpace = hero.IsJumping;
        level.Run.Step(60);
        input.Hold(Key.J);
        level.Run.Step(2);

        Assert.False(jumpedOnSpace);
        Assert.True(hero.IsJumping);
    }
}

/*
 * Pushes the hero forward by one input source while a panel is up, closes the panel, and keeps
 * pushing. The same starting point serves both halves: the hero must stay within 0.05 of it for
 * 120 frames, then be more than 1 away after 60 frames of play.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Tests.Camera;

namespace Zenthor.Game.Tests.Play;

/// <summary>While a panel is up no input reaches the hero; it comes back when play goes on.</summary>
public class PanelHoldTests
{
    public static TheoryData<string, string> Cases() => new()
    {
        { "briefing", "keys" },
        { "briefing", "pad stick" },
        { "briefing", "on-screen stick" },
        { "story", "keys" },
        { "story", "on-screen stick" },
        { "result", "pad stick" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void With_a_panel_up_held_input_moves_nothing_and_after_continue_it_walks(string panel, string source)
    {
        var input = new ScriptedInput();
        using var level = new LevelRun(level: 2, inputDevice: input);
        if (panel != "briefing")
        {
            // The briefing is up when a level starts, so the other panels need it closed first and
            // are then switched on directly.
            level.Continue();
            level.Run.Find(panel == "story" ? "/HUD/StoryHost/Story" : "/HUD/MissionComplete").SetActive(true);
        }

        level.Run.Step(30);
        var hero = level.Controller.currentPlayer!;
        var start = hero.Transform.Position;
        // Called before each frame in both loops, so the input is already held at the moment the
        // panel closes and no new press is needed.
        void Push()
        {
            switch (source)
            {
                case "keys":
                    input.Hold(Key.W);
                    input.Hold(Key.LeftShift);
                    break;
                case "pad stick":
                    input.LeftStick = new Vector2(0, 1);
                    break;
                default:
                    // The on-screen stick is set on the runtime's input, while keys and pad go
                    // through the scripted device.
                    level.Runtime.Input.ScreenStick = new Vector2(0, 1);
                    break;
            }
        }

        for (var i = 0; i < 120; i++)
        {
            Push();
            level.Run.Step();
        }

        Assert.True(Vector3.Distance(start, hero.Transform.Position) < 0.05f, $"the hero moved {Vector3.Distance(start, hero.Transform.Position):0.00} m behind the {panel}");

        // The briefing is closed through the game's own Continue; the others are simply switched
        // off again.
        if (panel == "briefing")
        {
            level.Continue();
        }
        else
        {
            level.Run.Find(panel == "story" ? "/HUD/StoryHost/Story" : "/HUD/MissionComplete").SetActive(false);
        }

        for (var i = 0; i < 60; i++)
        {
            Push();
            level.Run.Step();
        }

        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 1f, $"the hero moved only {Vector3.Distance(start, hero.Transform.Position):0.00} m once play went on");
    }
}

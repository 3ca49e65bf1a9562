using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Hosting;

/// <summary>An input script that names an on-screen button the screen does not have is told so.</summary>
public sealed class InputScriptButtonTests
{
    [Fact]
    public void An_unknown_button_name_is_warned_once_and_a_known_one_plays_silently()
    {
        using var run = new GameRun("UiTest", inputScript: "0.1 button Nope\n0.3 unbutton Nope\n0.4 button Nope\n0.5 button Jump\n");
        var jumpSeen = false;
        for (var i = 0; i < 50; i++)
        {
            run.Step();
            jumpSeen |= run.Runtime.Input.GetScreenButton("Jump");
        }

        Assert.True(jumpSeen);
        var warning = Assert.Single(run.Problems);
        Assert.Equal("warning: button: no on-screen button named \"Nope\" (known: Fire, Jump)", warning);
    }
}

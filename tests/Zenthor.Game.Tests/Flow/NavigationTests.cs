/*
 * Drives the shop, level selection and a level through timed key scripts or a small input device,
 * without mouse input for the navigation itself. Each StepSeconds call ends just after the next
 * scripted press, so its effect is checked before the following one arrives. FocusDevice takes the
 * place of a script where the window's focus is what changes.
 */
using Zenthor.Engine;
using Zenthor.Game.Shared;
using Zenthor.Game.Shop;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>The screens without a mouse: arrows and Enter, Escape and the gamepad's B to go back, pause when the window loses focus.</summary>
public class NavigationTests
{
    [Fact]
    public void Arrows_and_enter_step_through_the_shop()
    {
        // Down puts the focus on Previous, Right moves it to Next, and Return presses Next, which
        // leaves currentItem at 1.
        using var run = new GameRun(SceneNames.Shop, inputScript: "0.5 press DownArrow\n1.0 press RightArrow\n1.5 press Return\n");
        run.StepSeconds(0.6);
        Assert.Equal("/Canvas/Previous", run.Runtime.Ui.Focused?.SceneObject.Path);
        run.StepSeconds(0.5);
        Assert.Equal("/Canvas/Next", run.Runtime.Ui.Focused?.SceneObject.Path);
        Assert.True(run.Runtime.Ui.Focused!.IsFocused);
        run.StepSeconds(0.5);
        Assert.Equal(1, run.Find("/Shop").GetComponent<inapppurchase>()!.currentItem);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("pad:B")]
    public void Going_back_closes_the_open_dialog_first_then_leaves_the_screen(string key)
    {
        using var run = new GameRun(SceneNames.Shop, inputScript: $"0.5 press {key}\n1.0 press {key}\n");
        run.Step(2);
        // The dialog is opened by a direct call before the first press at 0.5 s. That press may
        // close the dialog and nothing more; the second, at 1.0 s, then leaves for the main menu.
        run.Find("/Shop").GetComponent<inapppurchase>()!.tryAgainPanel();
        run.StepSeconds(0.6);
        Assert.False(run.Find("/Canvas/TryAgain").ActiveSelf);
        Assert.Equal(SceneNames.Shop, run.Scene);
        run.StepSeconds(0.5);
        Assert.Equal(SceneNames.MainMenu, run.Scene);
    }

    [Fact]
    public void Going_back_from_level_selection_returns_to_the_shop()
    {
        using var run = new GameRun(SceneNames.LevelSelection, inputScript: "0.5 press pad:B\n");
        run.StepSeconds(0.6);
        Assert.Equal(SceneNames.Shop, run.Scene);
    }

    private sealed class FocusDevice : IInputDevice
    {
        public bool Focused { get; set; } = true;

        /// <summary>
        /// Writes the focus flag and no keys, so the pause in the test below can come from the lost
        /// focus alone.
        /// </summary>
        public void Poll(InputSnapshot snapshot, float unscaledDeltaTime) => snapshot.WindowFocused = Focused;
    }

    [Fact]
    public void A_level_pauses_when_the_window_loses_focus_and_stays_paused_when_it_comes_back()
    {
        var device = new FocusDevice();
        using var run = new GameRun(SceneNames.Gameplay, inputDevice: device);
        run.Step(2);
        // The instructions must be dismissed first so that the level is running; the check that
        // follows shows it was not paused already.
        run.Runtime.Ui.ClickPath("/HUD/Instructions/Box/Continue");
        run.Step(2);
        Assert.False(run.Find("/HUD/Pause").ActiveSelf);
        device.Focused = false;
        run.Step(2);
        Assert.True(run.Find("/HUD/Pause").ActiveSelf);
        Assert.Equal(GameTime.PausedScale, run.Runtime.Time.TimeScale);
        // Regaining the focus must not resume play by itself, so the panel is checked again after
        // two further steps.
        device.Focused = true;
        run.Step(2);
        Assert.True(run.Find("/HUD/Pause").ActiveSelf);
    }
}

/*
 * Runs the main menu scene and follows its ways out: the rating question, the exit confirmation,
 * links, sharing, mail and the change to the shop. The runtime's platform is a RecordingPlatform,
 * so opened addresses, the clipboard and quit calls are recorded and can be asserted, and
 * OpenerFails makes opening a link fail on demand. Open steps the scene twice before a test acts,
 * and Shown reads an object's own active flag. Dialog state is read straight after run.Click,
 * without a further step.
 */
using Zenthor.Engine;
using Zenthor.Game.Content;
using Zenthor.Game.Flow;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>The main menu scene: its dialogs, links, sharing, the sound toggle and leaving the game.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The store and share addresses end in this id, and the menu's Handling component must carry
    /// the same value in Shareapp.
    /// </summary>
    private const string Package = "com.zenthor.game";

    private static GameRun Open(Action<ISavedState>? prepare = null, string? inputScript = null)
    {
        var run = new GameRun(SceneNames.MainMenu, prepare: prepare, inputScript: inputScript);
        run.Step(2);
        return run;
    }

    /// <summary>
    /// The cast holds because GameRun supplies the recording platform; with another one it would
    /// throw here and not in the assertions.
    /// </summary>
    private static RecordingPlatform Platform(GameRun run) => (RecordingPlatform)run.Runtime.Platform;

    private static bool Shown(GameRun run, string path) => run.Find(path).ActiveSelf;

    [Fact]
    public void Entry_shows_the_saved_score_and_logs_the_banner_line()
    {
        using var run = Open(s => s.SetInt(SavedKeys.Score, 1234));
        Assert.Equal("1234", run.Find("/Canvas/ScoreBox/Amount").GetComponent<TextLabel>()!.Text);
        Assert.Contains("Show Bnr", run.Lines.Lines);
        Assert.Equal(Package, run.Find("/Menu").GetComponent<Handling>()!.Shareapp);
        Assert.Empty(run.Problems);
    }

    /// <summary>
    /// Exit does not ask for confirmation at once on an unrated save: NoThanks closes the rating
    /// question and opens ExitDialog. Stay leaves the save unrated, so the second Exit begins with
    /// the rating question again.
    /// </summary>
    [Fact]
    public void From_a_fresh_save_exit_reaches_the_confirmation_through_the_rating_question_and_its_confirm_quits_with_the_state_written()
    {
        using var run = Open(s => s.SetInt(SavedKeys.Score, 40));
        run.Click("/Canvas/Exit");
        Assert.True(Shown(run, "/Canvas/RateBeforeExit"));
        Assert.False(Shown(run, "/Canvas/ExitDialog"));
        Assert.False(Shown(run, "/Canvas/RateDialog"));

        run.Click("/Canvas/RateBeforeExit/NoThanks");
        Assert.False(Shown(run, "/Canvas/RateBeforeExit"));
        Assert.True(Shown(run, "/Canvas/ExitDialog"));
        run.Click("/Canvas/ExitDialog/Stay");
        Assert.False(Shown(run, "/Canvas/ExitDialog"));

        run.Click("/Canvas/Exit");
        run.Click("/Canvas/RateBeforeExit/NoThanks");
        // Checked just before the last click, so that the quit can be traced to ExitYes and not to
        // an earlier dialog.
        Assert.False(run.Runtime.QuitRequested);
        run.Click("/Canvas/ExitDialog/ExitYes");
        Assert.True(run.Runtime.QuitRequested);
        Assert.Equal(1, Platform(run).QuitCount);
        Assert.Empty(Platform(run).OpenedUrls);
        Assert.Equal(0, run.SavedState.GetInt(SavedKeys.Rated));

        // Written out before the host closes: another reader of the data folder sees it.
        using var again = FileSavedState.Open(run.DataDirectory, new Log());
        Assert.Equal(40, again.GetInt(SavedKeys.Score));
    }

    [Fact]
    public void Rating_on_the_way_out_opens_the_store_and_goes_on_to_the_confirmation_and_later_exits_only_ask_to_confirm()
    {
        // Rated starts unset here; RateNow sets it to 1, and from then on Exit skips the rating
        // question and opens the confirmation directly.
        using var run = Open();
        run.Click("/Canvas/Exit");
        run.Click("/Canvas/RateBeforeExit/RateNow");
        Assert.Equal(1, run.SavedState.GetInt(SavedKeys.Rated));
        // Assert.Single both requires exactly one opened address and returns it, so a store page
        // opened twice would fail too.
        Assert.Equal(GameLinks.StoreHost + "/store/apps/details?id=" + Package, Assert.Single(Platform(run).OpenedUrls));
        Assert.False(Shown(run, "/Canvas/RateBeforeExit"));
        Assert.True(Shown(run, "/Canvas/ExitDialog"));
        run.Click("/Canvas/ExitDialog/Stay");

        run.Click("/Canvas/Exit");
        Assert.True(Shown(run, "/Canvas/ExitDialog"));
        Assert.False(Shown(run, "/Canvas/RateBeforeExit"));
        run.Click("/Canvas/ExitDialog/ExitYes");
        Assert.True(run.Runtime.QuitRequested);
    }

    /// <summary>
    /// NotNow closes the dialog and leaves Rated at 0, so a refusal is not remembered as an answer.
    /// </summary>
    [Fact]
    public void The_rate_button_asks_until_the_player_agrees()
    {
        using var run = Open();
        run.Click("/Canvas/Rate");
        Assert.True(Shown(run, "/Canvas/RateDialog"));
        run.Click("/Canvas/RateDialog/NotNow");
        Assert.False(Shown(run, "/Canvas/RateDialog"));
        Assert.Equal(0, run.SavedState.GetInt(SavedKeys.Rated));
    }

    [Fact]
    public void Escape_walks_the_same_road_out_and_back_out_of_each_dialog()
    {
        // The waits of 0.6, 0.5 and 0.5 s end just after each press. The first Escape opens the
        // rating question, the second acts like NoThanks and moves on to the confirmation, and the
        // third acts like Stay, so the game does not quit.
        using var run = Open(inputScript: "0.5 press Escape\n1.0 press Escape\n1.5 press Escape\n");
        run.StepSeconds(0.6);
        Assert.True(Shown(run, "/Canvas/RateBeforeExit"));
        run.StepSeconds(0.5);
        Assert.False(Shown(run, "/Canvas/RateBeforeExit"));
        Assert.True(Shown(run, "/Canvas/ExitDialog"));
        run.StepSeconds(0.5);
        Assert.False(Shown(run, "/Canvas/ExitDialog"));
        Assert.False(run.Runtime.QuitRequested);
        Assert.Equal(SceneNames.MainMenu, run.Scene);
    }

    [Fact]
    public void Keyboard_focus_starts_on_play_and_down_goes_on_down_the_column()
    {
        // After the first press the focus is on Play, not one below it; the second press moves it
        // on to Rate.
        using var run = Open(inputScript: "0.5 press DownArrow\n1.0 press DownArrow\n");
        run.StepSeconds(0.6);
        Assert.Equal("/Canvas/Play", run.Runtime.Ui.Focused?.SceneObject.Path);
        run.StepSeconds(0.5);
        Assert.Equal("/Canvas/Rate", run.Runtime.Ui.Focused?.SceneObject.Path);
    }

    [Fact]
    public void The_sound_toggle_mutes_first_and_a_menu_loaded_anew_mutes_again_on_its_first_press()
    {
        using var run = Open();
        // The audio object belongs to the runtime and not to the scene, so the same reference can
        // still be read after the menu has been loaded anew.
        var audio = run.Runtime.Audio;
        run.Click("/Canvas/Sound");
        Assert.Equal(0f, audio.ListenerVolume);
        Assert.True(Shown(run, "/Canvas/Sound/VolumeOff"));
        Assert.False(Shown(run, "/Canvas/Sound/VolumeOn"));
        run.Click("/Canvas/Sound");
        Assert.Equal(1f, audio.ListenerVolume);
        Assert.True(Shown(run, "/Canvas/Sound/VolumeOn"));
        Assert.False(Shown(run, "/Canvas/Sound/VolumeOff"));

        run.Click("/Canvas/Sound");
        run.Runtime.Scenes.LoadScene(SceneNames.MainMenu);
        run.Step(2);
        // The volume stays muted across the load, yet the new menu believes the sound is on.
        Assert.Equal(0f, audio.ListenerVolume);
        // The volume goes from 0 to 0 on this press, because the new menu starts out as if the
        // sound were on; a toggle that went by the current volume would give 1 here.
        run.Click("/Canvas/Sound");
        Assert.Equal(0f, audio.ListenerVolume);
        Assert.True(Shown(run, "/Canvas/Sound/VolumeOff"));
    }

    /// <summary>
    /// The addresses are built from the GameLinks constants, so a changed host is followed here;
    /// the https prefix is asserted separately in the test.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/MoreGames", GameLinks.StoreHost + "/store/apps/developer?id=" + GameLinks.DeveloperName)]
    [InlineData("/Canvas/Privacy", GameLinks.SitesHost + "/view/Dravik/")]
    public void Each_link_opens_its_page_as_an_absolute_secure_link(string control, string url)
    {
        using var run = Open();
        run.Click(control);
        Assert.Equal(url, Assert.Single(Platform(run).OpenedUrls));
        Assert.StartsWith("https://", url, StringComparison.Ordinal);
        Assert.False(Shown(run, "/Canvas/Notice"));
    }

    [Fact]
    public void A_link_that_does_not_open_is_logged_shown_and_put_on_the_clipboard()
    {
        using var run = Open();
        // Set after the scene is up, so the failure meets the click and nothing before it.
        Platform(run).OpenerFails = true;
        run.Click("/Canvas/Privacy");
        Assert.True(Shown(run, "/Canvas/Notice"));
        Assert.Contains(GameLinks.PrivacyPolicy, run.Find("/Canvas/Notice").GetComponent<Notice>()!.Shown, StringComparison.Ordinal);
        // The clipboard holds the bare address, ready to paste, while the notice and the logged
        // problem carry it inside a longer text.
        Assert.Equal(GameLinks.PrivacyPolicy, Platform(run).Clipboard);
        Assert.Contains(run.Problems, l => l.Contains(GameLinks.PrivacyPolicy, StringComparison.Ordinal));

        // The notice goes away by itself.
        run.StepSeconds(7);
        Assert.False(Shown(run, "/Canvas/Notice"));
    }

    [Fact]
    public void The_mail_fallback_says_it_put_a_mail_link_on_the_clipboard_inside_a_box_that_covers_no_control()
    {
        using var run = Open();
        Platform(run).OpenerFails = true;
        // The mail link fails in the same way as a web link, but the notice names it as a mail
        // link and the clipboard receives the mailto: text.
        run.Click("/Canvas/Mail");
        var notice = run.Find("/Canvas/Notice");
        Assert.True(notice.ActiveSelf);
        Assert.Contains("mail link (mailto:)", notice.GetComponent<Notice>()!.Shown, StringComparison.Ordinal);
        Assert.StartsWith("mailto:", Platform(run).Clipboard, StringComparison.Ordinal);
        var box = notice.GetComponent<UiRect>()!.Rect;
        Assert.True(notice.Find("Text")!.GetComponent<TextLabel>()!.Wrap);
        // Controls under /PromoCanvas are left out, as that panel is a canvas of its own; the
        // other clickable controls are compared with the notice box.
        foreach (var control in UiControls.List(run.Runtime).Where(c => c.Clickable && !c.Path.StartsWith("/PromoCanvas", StringComparison.Ordinal)))
        {
            var r = control.Button.GetComponent<UiRect>()!.Rect;
            // Two rectangles overlap when each begins before the other ends on both axes. The
            // comparisons are strict, so touching edges do not count: a box from 100 to 150 and a
            // control starting at 150 are clear of each other.
            var overlaps = r.X < box.X + box.Width && box.X < r.X + r.Width && r.Y < box.Y + box.Height && box.Y < r.Y + r.Height;
            Assert.False(overlaps, $"the notice covers {control.Path}");
        }
    }

    [Fact]
    public void Share_puts_the_subject_and_the_text_ending_in_the_package_on_the_clipboard_and_mail_escapes_them()
    {
        using var run = Open();
        run.Click("/Canvas/Share");
        // The wording is compared letter by letter, spelling included, and the mail check below
        // expects the same words in escaped form.
        var text = "Amazing Supeer Hero game !! " + GameLinks.StoreHost + "/store/apps/details?id=" + Package;
        Assert.Equal("Checkout Zenthor Game!!!\n" + text, Platform(run).Clipboard);
        Assert.EndsWith("id=" + Package, Platform(run).Clipboard, StringComparison.Ordinal);
        Assert.True(Shown(run, "/Canvas/Notice"));

        run.Click("/Canvas/Mail");
        var mail = Assert.Single(Platform(run).OpenedUrls);
        // Subject and body are percent-encoded: a space becomes %20, "!" becomes %21 and "="
        // becomes %3D. An unescaped "&" or "=" in the text could be read as part of the mail
        // link's own fields.
        Assert.StartsWith("mailto:?subject=Checkout%20Zenthor%20Game%21%21%21&body=Amazing%20Supeer", mail, StringComparison.Ordinal);
        Assert.EndsWith("id%3D" + Package, mail, StringComparison.Ordinal);
        Assert.DoesNotContain(' ', mail);
    }

    [Fact]
    public void The_promotion_panel_closes_with_its_close_control()
    {
        using var run = Open();
        var panel = run.Find("/PromoCanvas/CrossPromotionScroller");
        // The panel is switched on directly, so the test covers closing it and not when the menu
        // would show it.
        panel.SetActive(true);
        run.Step();
        run.Click("/PromoCanvas/CrossPromotionScroller/Close");
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Play_opens_the_hero_shop()
    {
        using var run = Open();
        run.Click("/Canvas/Play");
        Assert.Equal(SceneNames.Shop, run.Scene);
    }
}

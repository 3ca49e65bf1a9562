using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Content;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>
/// The main menu: the saved score, play (on to the hero shop), the rate and exit dialogs, the
/// store, developer and privacy pages, sharing, the sound toggle and the cross-promotion panel's
/// close control. Every operation is a control's handler.
/// </summary>
public sealed class Handling : Component
{
    public TextLabel? Score;
    public SceneObject? rate_canvas;
    public SceneObject? rate_exit_canvas;
    public SceneObject? exit_canvas;

    /// <summary>Whether the sound is on, as far as the toggle knows; set anew each time the menu loads.</summary>
    public bool vloume = true;

    public SceneObject? VolumeOn;
    public SceneObject? VolumeOff;
    public SceneObject? CP_Pannel;

    /// <summary>The application's package identifier, read at start-up.</summary>
    [RuntimeOnly]
    public string Shareapp { get; private set; } = "";

    /// <summary>Where the menu tells the player that a link did not open, or that the text was copied.</summary>
    public Notice? notice;

    protected override void Start()
    {
        if (Score is not null)
        {
            Score.Text = Runtime.SavedState.GetInt(SavedKeys.Score, 0).ToString(CultureInfo.InvariantCulture);
        }

        Runtime.Log.Info("Show Bnr");
        Shareapp = Runtime.Platform.PackageIdentifier;
    }

    public void play()
    {
        Runtime.Scenes.LoadScene(SceneNames.Shop);
        AdsManager.Instance?.ShowVideoInterstitial();
    }

    public void rate() => rate_canvas?.SetActive(true);

    public void rate_yes()
    {
        rate_canvas?.SetActive(false);
        Open(GameLinks.StorePage(Runtime.Platform.PackageIdentifier));
        Runtime.SavedState.SetInt(SavedKeys.Rated, 1);
    }

    public void rate_no() => rate_canvas?.SetActive(false);

    public void rate_exit() => rate_exit_canvas?.SetActive(true);

    public void rate_no_exit()
    {
        rate_exit_canvas?.SetActive(false);
        exit_canvas?.SetActive(true);
    }

    /// <summary>A player who never agreed to rate is asked to first; the others are asked to confirm.</summary>
    public void exit()
    {
        if (Runtime.SavedState.GetInt(SavedKeys.Rated, 0) != 0)
        {
            exit_canvas?.SetActive(true);
        }
        else
        {
            rate_canvas?.SetActive(true);
        }
    }

    /// <summary>Quits: the saved state is written out first, then the host closes the window.</summary>
    public void exit_yes()
    {
        Runtime.SavedState.Flush();
        Runtime.RequestQuit();
    }

    public void exit_no() => exit_canvas?.SetActive(false);

    public void moreapps() => Open(GameLinks.DeveloperPage);

    public void privacy_policy() => Open(GameLinks.PrivacyPolicy);

    /// <summary>
    /// The desktop's share: the subject and the text (ending in the store page of this game) go on
    /// the clipboard, and a notice says so.
    /// </summary>
    public void share()
    {
        var text = GameLinks.ShareSubject + "\n" + GameLinks.ShareText(Shareapp);
        notice?.Show(Runtime.Platform.SetClipboard(text)
            ? "Copied to the clipboard: " + GameLinks.ShareText(Shareapp)
            : "Share this: " + GameLinks.ShareText(Shareapp));
    }

    /// <summary>The same text as a mail, in the desktop's mail client.</summary>
    public void share_mail() => Open(GameLinks.ShareMail(Shareapp));

    public void VolumeHandler()
    {
        if (vloume)
        {
            VolumeOff?.SetActive(true);
            VolumeOn?.SetActive(false);
            Runtime.Audio.ListenerVolume = 0f;
        }
        else
        {
            VolumeOn?.SetActive(true);
            VolumeOff?.SetActive(false);
            Runtime.Audio.ListenerVolume = 1f;
        }

        vloume = !vloume;
    }

    public void hide_CP_Pannel() => CP_Pannel?.SetActive(false);

    public void volume()
    {
    }

    public void no_ad()
    {
    }

    // A link that does not open is said and shown, so the player can still reach it.
    private void Open(string url)
    {
        if (Runtime.Platform.OpenUrl(url))
        {
            return;
        }

        Runtime.Log.Warning($"menu: could not open {url}");
        Runtime.Platform.SetClipboard(url);
        // A mail link is not a web page: say which it is, so the player knows to paste it into a mail program.
        notice?.Show(url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)
            ? "No mail program opened. A mail link (mailto:) with the game's text is on the clipboard: paste it into your mail program's address bar or a browser."
            : "Could not open the browser. The link is on the clipboard: " + url);
    }
}

namespace Zenthor.Game.Content;

/// <summary>
/// The web pages the menu opens and the text it shares, in one place: the store page of the
/// game, the maker's developer page and the privacy policy. Paths and query keys are fixed; the
/// hosts and the developer account name are ours to change here.
/// </summary>
public static class GameLinks
{
    public const string StoreHost = "https://store.zenthor-games.example";
    public const string SitesHost = "https://sites.zenthor-games.example";
    public const string DeveloperName = "Zenthor+Games";

    public const string ShareSubject = "Checkout Zenthor Game!!!";
    public const string ShareLead = "Amazing Supeer Hero game !! ";

    /// <summary>The store page of the game with the given package identifier.</summary>
    public static string StorePage(string packageIdentifier) => StoreHost + "/store/apps/details?id=" + packageIdentifier;

    public static string DeveloperPage => StoreHost + "/store/apps/developer?id=" + DeveloperName;

    public static string PrivacyPolicy => SitesHost + "/view/Dravik/";

    /// <summary>The shared text: the lead directly followed by the store page, ending in the package identifier.</summary>
    public static string ShareText(string packageIdentifier) => ShareLead + StorePage(packageIdentifier);

    /// <summary>A mail to be written with the shared subject and text, both escaped.</summary>
    public static string ShareMail(string packageIdentifier) =>
        "mailto:?subject=" + Uri.EscapeDataString(ShareSubject) + "&body=" + Uri.EscapeDataString(ShareText(packageIdentifier));
}

using Zenthor.Engine;

namespace Zenthor.Game.Promo;

/// <summary>
/// The promotion of this run: the listed games of the last processed feed and their sprites.
/// Entry i of every list belongs to listed game i. The lists live for the whole run, across
/// scene loads, so later visits of the menu show the promotion without a new download; null
/// until a feed has been processed.
/// </summary>
public static class parseJSON
{
    public static string title = "";

    /// <summary>The "icon" URL of each listed game.</summary>
    public static List<string>? icon;

    /// <summary>The "linkofgame" URL of each listed game.</summary>
    public static List<string>? link;

    /// <summary>The "image" URL of each listed game.</summary>
    public static List<string>? BackImageLink;

    /// <summary>The icon of each listed game, once downloaded (a placeholder where the download failed).</summary>
    public static List<Sprite>? IconImages;

    /// <summary>The promotional image of each listed game, once downloaded (a placeholder where it failed).</summary>
    public static List<Sprite>? BackImages;

    /// <summary>Six new empty lists, for a feed being processed.</summary>
    internal static void StartLists()
    {
        icon = new List<string>();
        link = new List<string>();
        BackImageLink = new List<string>();
        IconImages = new List<Sprite>();
        BackImages = new List<Sprite>();
    }

    /// <summary>No feed processed: what a new run starts with, and what a broken feed leaves.</summary>
    internal static void Clear()
    {
        title = "";
        icon = link = BackImageLink = null;
        IconImages = BackImages = null;
    }
}

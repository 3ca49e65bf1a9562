namespace Zenthor.Game.Shared;

/// <summary>Names of the options the game itself reads from the command line.</summary>
public static class GameOptionNames
{
    /// <summary>Play this level directly (its number).</summary>
    public const string Level = "level";

    /// <summary>Show the developer's controls (level selection's reset and open-next, the shop's unlock and reset).</summary>
    public const string Dev = "dev";

    /// <summary>Let the autopilot play the hero.</summary>
    public const string Autopilot = "autopilot";

    /// <summary>How the autopilot plays: "full" (everything the hero has, the default) or "punch" (walks and punches only, as a careless player).</summary>
    public const string AutopilotSkill = "autopilot-skill";

    /// <summary>The autopilot skill that only walks and punches.</summary>
    public const string PunchSkill = "punch";

    /// <summary>The difficulty for this run ("easy", "normal", "hard"), over the saved setting.</summary>
    public const string Difficulty = "difficulty";

    /// <summary>Measure 1,800 frames and print the figures.</summary>
    public const string Bench = "bench";

    /// <summary>A stress test: this many more enemies hunt the hero in the level played.</summary>
    public const string Crowd = "crowd";

    /// <summary>The story's levels are numbered from this one to the count of level files.</summary>
    public const int FirstLevel = 1;

    /// <summary>The promotion feed's address; without it the feed is off.</summary>
    public const string PromoFeed = "promo-feed";

    /// <summary>The promotion server's base address; without it the single-game promotion is off.</summary>
    public const string PromoServer = "promo-server";

    /// <summary>The ad network: "house" (the default), "off" (none) or "nofill" (loads never fill, configuration fails).</summary>
    public const string Ads = "ads";

    /// <summary>The folder of the player's settings file; without it the settings live in memory only.</summary>
    public const string ConfigDir = "config-dir";
}

using Zenthor.Engine;

namespace Zenthor.Game.Shared;

/// <summary>Every key of the saved state, spelled once. Values are 32-bit integers.</summary>
public static class SavedKeys
{
    /// <summary>The player's score, also the shop's currency. Default 0.</summary>
    public const string Score = "Score";

    /// <summary>The level to play, 1-based. Default 1 in play, 0 when a level is marked completed.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Index of the hero chosen in the shop, from 0. Default 0.</summary>
    public const string CurrentItemInPlay = "CurrentItemInPlay";

    /// <summary>1 once the player agreed to rate the game.</summary>
    public const string Rated = "rated";

    /// <summary>1 once the player dismissed the loading screen's instructions.</summary>
    public const string Show = "show";

    /// <summary>
    /// The values the game's keys may hold with <paramref name="levelCount"/> levels; a hand-edited
    /// saved state is brought into them at start ("Score" never below 0, "CurrentLevel" a level
    /// that exists, the flags 0 or 1).
    /// </summary>
    public static IReadOnlyList<SavedValueRange> Ranges(int levelCount) =>
    [
        new(Score, 0, int.MaxValue),
        new(CurrentLevel, GameOptionNames.FirstLevel, Math.Max(GameOptionNames.FirstLevel, levelCount)),
        new(CurrentItemInPlay, 0, int.MaxValue),
        new(Rated, 0, 1),
        new(Show, 0, 1),
        new("Level", 0, 1, IsPrefix: true),
    ];

    /// <summary>"Level" followed by the level number in decimal, no separator, no leading zeros: "Level12".</summary>
    public static string Level(int number) => "Level" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"BestTime" and the level number: the most whole seconds left on the clock at a win of that level. Absent until won.</summary>
    public static string BestTime(int number) => "BestTime" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Stars" and the level number: the most stars (1 to 3) earned at a win of that level. Absent until won.</summary>
    public static string Stars(int number) => "Stars" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"item" followed by a hero's display object name, unchanged (case and spaces kept).</summary>
    public static string Item(string displayObjectName) => "item" + displayObjectName;
}

namespace Zenthor.Game.Flow;

/// <summary>The names of a level icon's parts that code looks up, besides its lock overlay (child 1).</summary>
public static class LevelIconParts
{
    public const string Number = "Number";
    public const string Tick = "Tick";
    public const string Title = "Title";

    /// <summary>Three star images, lit for the stars the level's best win earned.</summary>
    public const string Stars = "Stars";

    /// <summary>The level's best time left, once it is won.</summary>
    public const string Best = "Best";
}

namespace Zenthor.Engine;

/// <summary>Tags the engine itself knows; the game lists its own.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}

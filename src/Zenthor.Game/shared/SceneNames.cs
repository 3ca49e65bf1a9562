namespace Zenthor.Game.Shared;

/// <summary>The scenes the game loads by name; the start-up scene is build number 0.</summary>
public static class SceneNames
{
    public const int StartupBuildIndex = 0;
    public const string Startup = "Startup";
    public const string MainMenu = "MainMenu";
    public const string Shop = "InappScene";
    public const string LevelSelection = "LevelManager";
    public const string Loading = "Loading";
    public const string Gameplay = "MainScene";

    /// <summary>The ending, played once after level 20 is first completed; it leads to the main menu.</summary>
    public const string Ending = "Ending";
}

namespace Zenthor.Game.Shared;

/// <summary>How hard the enemies fight. It never changes a level's clock, target or score.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

/// <summary>What each difficulty does to the fight, and its name in the settings file and the report.</summary>
public static class DifficultyTuning
{
    /// <summary>The name the settings file and the state report use: "easy", "normal" or "hard".</summary>
    public static string Name(Difficulty d) => d switch
    {
        Difficulty.Easy => "easy",
        Difficulty.Hard => "hard",
        _ => "normal",
    };

    public static bool TryParse(string? text, out Difficulty difficulty)
    {
        switch (text)
        {
            case "easy":
                difficulty = Difficulty.Easy;
                return true;
            case "normal":
                difficulty = Difficulty.Normal;
                return true;
            case "hard":
                difficulty = Difficulty.Hard;
                return true;
            default:
                difficulty = Difficulty.Normal;
                return false;
        }
    }

    /// <summary>Enemies' health, as a share of what the level file gives them.</summary>
    public static float EnemyHealth(Difficulty d) => d switch { Difficulty.Easy => 0.7f, Difficulty.Hard => 1.3f, _ => 1f };

    /// <summary>Damage the hero takes from enemies, as a share of the blow's own.</summary>
    public static float DamageToHero(Difficulty d) => d switch { Difficulty.Easy => 0.55f, Difficulty.Hard => 1.45f, _ => 1f };

    /// <summary>Multiplies the level's aggression (how often they attack, how fast they chase, how far they see).</summary>
    public static float Aggression(Difficulty d) => d switch { Difficulty.Easy => 0.8f, Difficulty.Hard => 1.2f, _ => 1f };

    /// <summary>Enemies that fight the hero up close at once.</summary>
    public static int Attackers(Difficulty d) => d switch { Difficulty.Easy => 1, Difficulty.Hard => 3, _ => 2 };

    /// <summary>The hero's own health recovery after a blow (the share of what is missing, per second).</summary>
    public static float HeroRecovery(Difficulty d) => d switch { Difficulty.Easy => 0.05f, Difficulty.Hard => 0.008f, _ => 0.015f };
}

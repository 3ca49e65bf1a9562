namespace Zenthor.Characters.Humanoid;

/// <summary>The chest emblems the game draws for its heroes and the boss.</summary>
public enum EmblemDesign
{
    None,

    /// <summary>A ring round a dot, the hero's own.</summary>
    Orbit,

    /// <summary>A six-pointed star.</summary>
    Star,

    /// <summary>A forked spark.</summary>
    Spark,

    /// <summary>A flame.</summary>
    Flame,

    /// <summary>Three chevrons pointing up.</summary>
    Chevrons,

    /// <summary>A crown, the boss's.</summary>
    Crown,
}

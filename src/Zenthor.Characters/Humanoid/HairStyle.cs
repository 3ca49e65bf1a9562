namespace Zenthor.Characters.Humanoid;

/// <summary>The shapes a humanoid's hair is modelled in.</summary>
public enum HairStyle
{
    Bald,
    Short,
    Long,
    Ponytail,
    Spiky,
    Bun,
    Curly,
    Buzz,
}

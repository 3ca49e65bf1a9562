namespace Zenthor.Game.Cameras;

/// <summary>What the fight framing is doing now.</summary>
public enum FramingKind
{
    None = 0,
    Lift = 1,
    Boss = 2,
}

namespace Zenthor.Game.Cameras;

/// <summary>How the follow camera eases toward its wanted position or rotation.</summary>
public enum MovementType
{
    Instant = 0,
    LinearInterpolation = 1,
    SphericalLinearInterpolation = 2,
}

namespace Zenthor.Game.Cameras;

/// <summary>How the camera bumper looks for obstructions behind the target.</summary>
public enum CollisionType
{
    None = 0,
    Raycast = 1,
    Collider = 2,
}

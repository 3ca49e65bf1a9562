namespace Zenthor.Game.Cameras;

/// <summary>Which camera value a <see cref="CameraControl"/> changes.</summary>
public enum TargetEnum
{
    Height = 0,
    Distance = 1,
    PanX = 2,
    PanY = 3,

    /// <summary>Bound but changes nothing.</summary>
    Pivot = 4,
}

using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>Holds the flight and ground button groups of the on-screen controls for other components to find.</summary>
public sealed class check_buttons : Component
{
    public SceneObject? Fly_buttons;
    public SceneObject? Ground_buttons;
}

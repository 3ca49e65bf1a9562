namespace Zenthor.Engine;

/// <summary>The walkable grid of the running scene, baked from its static colliders.</summary>
public sealed class NavigationWorld
{
    private readonly Runtime _runtime;

    internal NavigationWorld(Runtime runtime) => _runtime = runtime;

    internal Runtime Runtime => _runtime;

    /// <summary>Bakes the grid of the scene just created.</summary>
    internal void SceneLoaded()
    {
    }
}

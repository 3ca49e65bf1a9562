namespace Zenthor.Engine;

/// <summary>Where scenes come from: the build list and a way to build a scene's objects.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; index 0 is the start-up scene.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>
    /// Builds the root objects of a scene, not yet in the world. Throws
    /// <see cref="SceneDataException"/> with every problem found.
    /// </summary>
    IReadOnlyList<SceneObject> Build(string sceneName, Runtime runtime);
}

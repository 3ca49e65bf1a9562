namespace Zenthor.Engine;

/// <summary>Hears of every component that joins or leaves the world, to keep a list of its own.</summary>
internal interface ISceneWatcher
{
    void Joined(Component c);

    void Left(Component c);

    /// <summary>The registry stopped telling it (a new scene); it must look again.</summary>
    void Unwatched();
}

namespace Zenthor.Engine;

public static class ObjectExtensions
{
    /// <summary>Not null and not destroyed: what a game means by "the object is there".</summary>
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed;
}

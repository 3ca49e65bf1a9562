namespace Zenthor.Engine;

/// <summary>
/// What a content rule sees: every scene of the build list loaded into one runtime, by scene
/// name, and the list the rule adds its problems to, written as the loader writes its own
/// ("file: /object/path: component Type: field name: what is wrong").
/// </summary>
public sealed class ContentCheck
{
    private readonly Dictionary<string, IReadOnlyList<SceneObject>> _scenes;
    private readonly List<string> _problems = new();

    public ContentCheck(Runtime runtime, string assetsDirectory, IReadOnlyDictionary<string, IReadOnlyList<SceneObject>> scenes)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scenes);
        Runtime = runtime;
        AssetsDirectory = assetsDirectory;
        _scenes = new Dictionary<string, IReadOnlyList<SceneObject>>(scenes, StringComparer.Ordinal);
    }

    public Runtime Runtime { get; }

    public string AssetsDirectory { get; }

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The scenes loaded, by name.</summary>
    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>The root objects of a loaded scene; empty when the scene is not in the build list or did not load.</summary>
    public IReadOnlyList<SceneObject> Roots(string scene) => _scenes.TryGetValue(scene, out var roots) ? roots : [];

    /// <summary>The first component of type <typeparamref name="T"/> in a loaded scene, inactive objects included.</summary>
    public T? Find<T>(string scene) where T : class
    {
        foreach (var root in Roots(scene))
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A problem with an object as a whole.</summary>
    public void Problem(SceneObject obj, string message)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _problems.Add(new SceneErrorPlace(obj.Origin ?? "?", obj).Format(message));
    }

    /// <summary>A problem with one field of one component.</summary>
    public void Problem(Component component, string field, string message)
    {
        ArgumentNullException.ThrowIfNull(component);
        var obj = component.SceneObject;
        _problems.Add(new SceneErrorPlace(obj.Origin ?? "?", obj, Component: component.GetType().Name).Field(field).Format(message));
    }

    /// <summary>A problem with a file, or with content as a whole (the file is relative to the assets folder).</summary>
    public void Problem(string file, string message) => _problems.Add(file + ": " + message);
}

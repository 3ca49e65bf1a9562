namespace Zenthor.Engine;

/// <summary>Scenes built by code: for tests, benchmarks and tools that need no scene files.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<Runtime, List<SceneObject>>> _builders = new(StringComparer.Ordinal);

    public IReadOnlyList<string> BuildList => _order;

    /// <summary>Adds a scene at the end of the build list; the builder creates its roots (not yet in the world).</summary>
    public CodeSceneSource Add(string name, Action<Runtime, List<SceneObject>> build)
    {
        if (!_builders.ContainsKey(name))
        {
            _order.Add(name);
        }

        _builders[name] = build;
        return this;
    }

    public IReadOnlyList<SceneObject> Build(string sceneName, Runtime runtime)
    {
        if (!_builders.TryGetValue(sceneName, out var build))
        {
            throw new FileNotFoundException($"no scene named {sceneName}");
        }

        var roots = new List<SceneObject>();
        build(runtime, roots);
        return roots;
    }
}

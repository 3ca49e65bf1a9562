using System.Reflection;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// Scenes from JSON files under an assets folder: the build list in scenes/build.json, a scene X
/// in scenes/X.json, prefabs and included object files anywhere under the folder. Component types
/// are named by class name among the given assemblies (the engine's own are always there).
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    private readonly SceneFileCache _files;
    private readonly ComponentTypeIndex _types;
    private IReadOnlyList<string>? _buildList;

    public FileSceneSource(string assetsDirectory, IEnumerable<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(assetsDirectory);
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        _files = new SceneFileCache(assetsDirectory);
        _types = new ComponentTypeIndex([typeof(Component).Assembly, .. componentAssemblies]);
    }

    /// <summary>The full path of the assets folder.</summary>
    public string AssetsDirectory => _files.AssetsDirectory;

    /// <summary>Scene names from scenes/build.json; throws <see cref="SceneDataException"/> when that file is unusable.</summary>
    public IReadOnlyList<string> BuildList => _buildList ??= ReadBuildList();

    public IReadOnlyList<SceneObject> Build(string sceneName, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(runtime);
        var full = SceneFile(sceneName);
        if (full is null || !File.Exists(full))
        {
            throw new FileNotFoundException($"no scene named {sceneName}", full);
        }

        return new SceneFileLoader(_files, _types, runtime, checkAbsolutePaths: true).LoadScene(full);
    }

    /// <summary>
    /// A folder (relative to the assets folder, such as "scenes/levels") whose included files stand
    /// alone: a scene whose only problems lie inside such files is loaded without them.
    /// </summary>
    public string? StandAloneFolder { get; set; }

    /// <summary>
    /// Builds a scene as <see cref="Build"/> does; when every problem lies inside included files of
    /// <see cref="StandAloneFolder"/>, builds it again without those files and hands back their
    /// problems, by file (a path relative to the assets folder), in <paramref name="leftOut"/>.
    /// </summary>
    public IReadOnlyList<SceneObject> BuildLeavingOutBroken(string sceneName, Runtime runtime, out IReadOnlyDictionary<string, IReadOnlyList<string>> leftOut)
    {
        leftOut = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        try
        {
            return Build(sceneName, runtime);
        }
        catch (SceneDataException e) when (StandAloneFolder is not null && ByStandAloneFile(e.Errors) is { } byFile)
        {
            var roots = new SceneFileLoader(_files, _types, runtime, checkAbsolutePaths: true, new HashSet<string>(byFile.Keys, StringComparer.Ordinal))
                .LoadScene(SceneFile(sceneName)!);
            leftOut = byFile;
            return roots;
        }
    }

    /// <summary>The problems by stand-alone file, or null when any of them lies elsewhere.</summary>
    private Dictionary<string, IReadOnlyList<string>>? ByStandAloneFile(IReadOnlyList<string> errors)
    {
        var folder = Path.Combine(_files.AssetsDirectory, StandAloneFolder!);
        if (!Directory.Exists(folder))
        {
            return null;
        }

        var files = new List<(string Display, string Relative)>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            files.Add((Display(file) + ":", Path.GetRelativePath(_files.AssetsDirectory, file).Replace('\\', '/')));
        }

        var byFile = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var error in errors)
        {
            var owner = files.Find(f => error.StartsWith(f.Display, StringComparison.Ordinal));
            if (owner.Relative is null)
            {
                return null;
            }

            if (!byFile.TryGetValue(owner.Relative, out var lines))
            {
                byFile[owner.Relative] = lines = new List<string>();
            }

            lines.Add(error);
        }

        var result = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (file, lines) in byFile)
        {
            result[file] = lines;
        }

        return result.Count > 0 ? result : null;
    }

    /// <summary>
    /// Builds a prefab file (a path relative to the assets folder) on its own, not in the world.
    /// Its "/" paths point into a scene that is not there and are left unset.
    /// </summary>
    public SceneObject BuildPrefab(string relativePath, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var full = _files.Resolve(relativePath, out var problem)
            ?? throw new SceneDataException([$"{Path.GetFileName(_files.AssetsDirectory)}: prefab {relativePath}: {problem}"]);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"no prefab {relativePath}", full);
        }

        return new SceneFileLoader(_files, _types, runtime, checkAbsolutePaths: false).LoadPrefab(full)
            ?? throw new SceneDataException([$"{_files.Display(full)}: no object built"]);
    }

    /// <summary>The file of a scene name, or null for names that are not plain file names.</summary>
    internal string? SceneFile(string sceneName)
    {
        if (sceneName.Length == 0 || sceneName.Contains('/', StringComparison.Ordinal) || sceneName.Contains('\\', StringComparison.Ordinal)
            || sceneName == "." || sceneName == ".." || sceneName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return null;
        }

        return _files.Resolve("scenes/" + sceneName + ".json", out _);
    }

    /// <summary>
    /// One line for each scene of the build list whose file is missing, so that a changed copy of
    /// the content is refused at start rather than when the flow first reaches the scene.
    /// </summary>
    public IReadOnlyList<string> MissingScenes()
    {
        var missing = new List<string>();
        foreach (var scene in BuildList)
        {
            if (SceneFile(scene) is not { } file || !File.Exists(file))
            {
                missing.Add(MissingSceneProblem(scene));
            }
        }

        return missing;
    }

    internal string MissingSceneProblem(string scene) => $"{Display(BuildListFile)}: scene {scene}: no such file {Display(SceneFile(scene)!)}";

    internal string BuildListFile => Path.Combine(_files.AssetsDirectory, "scenes", "build.json");

    internal string Display(string fullPath) => _files.Display(fullPath);

    private string[] ReadBuildList()
    {
        var full = BuildListFile;
        var file = _files.Display(full);
        var root = _files.Read(full, out var problem);
        if (root is not { } r)
        {
            throw new SceneDataException([$"{file}: {problem}"]);
        }

        if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException([$"{file}: expected {{ \"scenes\": [ \"SceneName\", ... ] }}"]);
        }

        var errors = new List<string>();
        foreach (var p in r.EnumerateObject())
        {
            if (p.Name != "scenes")
            {
                errors.Add($"{file}: unknown key \"{p.Name}\"");
            }
        }

        var names = new List<string>();
        var index = 0;
        foreach (var item in scenes.EnumerateArray())
        {
            var at = $"{file}: scenes[{index++}]";
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { } name || SceneFile(name) is null)
            {
                errors.Add($"{at}: expected a scene name (a file name without \".json\"), got {item.GetRawText()}");
                continue;
            }

            if (names.Contains(name))
            {
                errors.Add($"{at}: scene {name} is listed twice");
                continue;
            }

            names.Add(name);
        }

        if (names.Count == 0 && errors.Count == 0)
        {
            errors.Add($"{file}: the build list is empty");
        }

        if (errors.Count > 0)
        {
            throw new SceneDataException(errors);
        }

        return [.. names];
    }
}

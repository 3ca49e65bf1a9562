using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// One load of a scene (or of a prefab on its own) from JSON files: builds every object first,
/// then resolves the object paths that fields refer to, so references may point forward and
/// across included files. Every problem is collected and thrown together at the end.
/// </summary>
/// <remarks>
/// Paths: "/A/B" starts at the scene's roots; "~/B" starts at the root of the prefab instance whose
/// file holds the text ("~" alone is that root). Override values are the exception: they are about
/// the placed instance, so "~" there is the placed instance's root.
/// </remarks>
internal sealed partial class SceneFileLoader
{
    /// <summary>Guards against prefabs that multiply into more objects than any scene needs.</summary>
    public const int MaxObjects = 200_000;

    private static readonly string[] SceneFileKeys = ["objects"];
    private static readonly string[] PrefabFileKeys = ["object"];
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] PlacementKeys = ["prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] OverrideKeys = ["path", "component", "fields"];

    private readonly SceneFileCache _files;
    private readonly ComponentTypeIndex _types;
    private readonly Runtime _runtime;
    private readonly bool _checkAbsolutePaths;
    private readonly List<string> _errors = new();
    private readonly HashSet<string> _errorSet = new(StringComparer.Ordinal);
    private readonly List<string> _open = new();
    private readonly List<PendingReference> _references = new();
    private readonly List<PendingHandler> _handlers = new();
    private readonly List<SceneObject> _roots = new();
    private readonly HashSet<object> _madeData = new(ReferenceEqualityComparer.Instance);

    // A missing file is told once, where it is first named, with the count of the places that name it.
    private readonly Dictionary<string, (int Line, int Places)> _missingFiles = new(StringComparer.Ordinal);
    private int _objectCount;

    // Included files left out of this load (relative paths), and the objects they would have filled.
    private readonly IReadOnlySet<string> _leaveOut;
    private readonly List<string> _leftOutUnder = new();

    /// <param name="checkAbsolutePaths">False when a prefab is loaded without a scene around it: "/" paths then point into a scene that is not there.</param>
    /// <param name="leaveOut">Included files (relative paths) not to build; a "/" path into the object that would hold them reads as no object, without an error.</param>
    public SceneFileLoader(SceneFileCache files, ComponentTypeIndex types, Runtime runtime, bool checkAbsolutePaths, IReadOnlySet<string>? leaveOut = null)
    {
        _files = files;
        _types = types;
        _runtime = runtime;
        _checkAbsolutePaths = checkAbsolutePaths;
        _leaveOut = leaveOut ?? new HashSet<string>(StringComparer.Ordinal);
    }

    public IReadOnlyList<SceneObject> LoadScene(string fullPath)
    {
        var file = _files.Display(fullPath);
        var root = ReadFile(fullPath, new SceneErrorPlace(file), "");
        if (root is { } r && CheckFileShape(r, SceneFileKeys, "objects", JsonValueKind.Array, new SceneErrorPlace(file)) is { } objects)
        {
            _open.Add(fullPath);
            BuildEntries(objects, null, new FileScope(file, null));
            _open.RemoveAt(_open.Count - 1);
        }

        Finish();
        return _roots;
    }

    public SceneObject? LoadPrefab(string fullPath)
    {
        var file = _files.Display(fullPath);
        var root = ReadFile(fullPath, new SceneErrorPlace(file), "");
        if (root is { } r && CheckFileShape(r, PrefabFileKeys, "object", JsonValueKind.Object, new SceneErrorPlace(file)) is { } obj)
        {
            _open.Add(fullPath);
            var scope = new FileScope(file, new PrefabRoot());
            var instance = BuildObject(obj, null, scope, [], "");
            _open.RemoveAt(_open.Count - 1);
            if (instance is not null)
            {
                scope.Prefab!.Root ??= instance;
                _roots.Add(instance);
            }
        }

        Finish();
        return _roots.Count > 0 ? _roots[0] : null;
    }

    private void Error(SceneErrorPlace place, string message)
    {
        var line = place.Format(message);
        if (_errorSet.Add(line))
        {
            _errors.Add(line);
        }
    }

    private void Finish()
    {
        ResolvePending();
        foreach (var (line, places) in _missingFiles.Values)
        {
            if (places > 1)
            {
                _errors[line] += $" (named in {places} places; this is the first)";
            }
        }

        if (_errors.Count > 0)
        {
            throw new SceneDataException([.. _errors]);
        }
    }

    /// <summary>A file's root element; a missing file is reported where it was named, a broken one in itself.</summary>
    private JsonElement? ReadFile(string fullPath, SceneErrorPlace namedAt, string label)
    {
        var root = _files.Read(fullPath, out var problem);
        if (problem is null)
        {
            return root;
        }

        if (root is null && !File.Exists(fullPath))
        {
            if (_missingFiles.TryGetValue(fullPath, out var missing))
            {
                _missingFiles[fullPath] = (missing.Line, missing.Places + 1);
            }
            else
            {
                _missingFiles[fullPath] = (_errors.Count, 1);
                Error(namedAt, label + "no such file " + _files.Display(fullPath));
            }
        }
        else
        {
            Error(new SceneErrorPlace(_files.Display(fullPath)), problem);
        }

        return null;
    }

    /// <summary>The one list or object a scene, include or prefab file holds, after checking its keys.</summary>
    private JsonElement? CheckFileShape(JsonElement root, string[] keys, string key, JsonValueKind kind, SceneErrorPlace place)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(place, $"expected an object with \"{key}\", got {Describe(root)}");
            return null;
        }

        CheckKeys(root, keys, place);
        if (!root.TryGetProperty(key, out var value))
        {
            Error(place, $"missing \"{key}\"");
            return null;
        }

        if (value.ValueKind != kind)
        {
            Error(place.Key(key), $"expected {(kind == JsonValueKind.Array ? "an array" : "an object")}, got {Describe(value)}");
            return null;
        }

        return value;
    }

    private void CheckKeys(JsonElement obj, string[] allowed, SceneErrorPlace place)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                Error(place, $"unknown key \"{p.Name}\"{NameSuggestion.Hint(p.Name, allowed)}");
            }
        }
    }

    /// <summary>Builds a list of objects, includes and prefab placements under <paramref name="parent"/> (null: scene roots).</summary>
    private void BuildEntries(JsonElement list, SceneObject? parent, FileScope scope)
    {
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var fallbackPath = (parent?.Path ?? "") + "/[" + index + "]";
            index++;
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Error(new SceneErrorPlace(scope.File, ObjectPath: fallbackPath), $"expected an object, got {Describe(entry)}");
                continue;
            }

            if (entry.TryGetProperty("include", out _))
            {
                Include(entry, parent, scope);
                continue;
            }

            var obj = BuildObject(entry, parent, scope, [], fallbackPath);
            if (obj is not null && parent is null)
            {
                _roots.Add(obj);
            }
        }
    }

    private void Include(JsonElement entry, SceneObject? parent, FileScope scope)
    {
        var place = new SceneErrorPlace(scope.File, parent);
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name != "include")
            {
                Error(place, $"unknown key \"{p.Name}\" beside \"include\"");
            }
        }

        var value = entry.GetProperty("include");
        if (value.ValueKind != JsonValueKind.String)
        {
            Error(place, $"include: expected a file path, got {Describe(value)}");
            return;
        }

        if (_leaveOut.Contains(value.GetString()!))
        {
            _leftOutUnder.Add((parent?.Path ?? "") + "/");
            return;
        }

        var relative = value.GetString()!;
        var full = OpenFile(relative, place, "include " + relative + ": ");
        if (full is null)
        {
            return;
        }

        var root = ReadFile(full, place, "include " + relative + ": ");
        var file = _files.Display(full);
        if (root is { } r && CheckFileShape(r, SceneFileKeys, "objects", JsonValueKind.Array, new SceneErrorPlace(file)) is { } objects)
        {
            _open.Add(full);
            // The spliced objects belong to the same prefab instance, if any, as the include line.
            BuildEntries(objects, parent, new FileScope(file, scope.Prefab));
            _open.RemoveAt(_open.Count - 1);
        }
    }

    /// <summary>The full path of an included or placed file, refusing escapes and cycles.</summary>
    private string? OpenFile(string relative, SceneErrorPlace place, string label)
    {
        var full = _files.Resolve(relative, out var problem);
        if (full is null)
        {
            Error(place, label + problem);
            return null;
        }

        if (_open.Contains(full))
        {
            var chain = new List<string>();
            for (var i = _open.IndexOf(full); i < _open.Count; i++)
            {
                chain.Add(_files.Display(_open[i]));
            }

            chain.Add(_files.Display(full));
            Error(place, label + "cycle: " + string.Join(" -> ", chain));
            return null;
        }

        return full;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";

    /// <summary>The file some JSON text came from, and the prefab instance its "~" paths start at.</summary>
    private sealed record FileScope(string File, PrefabRoot? Prefab);

    private sealed class PrefabRoot
    {
        public SceneObject? Root { get; set; }
    }
}

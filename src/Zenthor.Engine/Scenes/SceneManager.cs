namespace Zenthor.Engine;

/// <summary>
/// Loads scenes by name or build number. A load asked for during a frame happens at the end of
/// that frame: every object that does not survive loads is destroyed and the new scene's objects
/// are created.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private string? _pending;

    internal SceneManager(Runtime runtime, ISceneSource source)
    {
        _runtime = runtime;
        Source = source;
    }

    public ISceneSource Source { get; }

    private static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> NothingLeftOut = new Dictionary<string, IReadOnlyList<string>>();

    /// <summary>
    /// Stand-alone files (a broken level of a changed copy of the content) the active scene was
    /// loaded without, each with its problems; empty when the scene loaded whole.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> LeftOut { get; private set; } = NothingLeftOut;

    /// <summary>Name of the scene that is running; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Build number of the active scene, or −1 when it is not in the build list.</summary>
    public int ActiveBuildIndex => IndexOf(ActiveSceneName);

    public IReadOnlyList<string> BuildList => Source.BuildList;

    /// <summary>The scene asked for and not yet loaded, or null.</summary>
    public string? PendingScene => _pending;

    /// <summary>How many scenes have been loaded in this run.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene's objects have been created, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>A requested scene could not be built: its name and every problem found; the running scene stays.</summary>
    public event Action<string, IReadOnlyList<string>>? SceneLoadFailed;

    /// <summary>
    /// Tells that a part of <paramref name="sceneName"/> cannot be played (a level left out of a
    /// loaded scene), as a scene that failed to load is told, so the same panel says why.
    /// </summary>
    public void ReportLoadProblem(string sceneName, IReadOnlyList<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        SceneLoadFailed?.Invoke(sceneName, problems);
    }

    /// <summary>Asks for a scene by name; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _pending = name;
    }

    /// <summary>Asks for a scene by build number; an unknown number is logged and ignored.</summary>
    public void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)Source.BuildList.Count)
        {
            _runtime.Log.Error($"no scene with build number {buildIndex}");
            return;
        }

        _pending = Source.BuildList[buildIndex];
    }

    /// <summary>Loads the active scene again.</summary>
    public void ReloadActive() => LoadScene(ActiveSceneName);

    public int IndexOf(string name)
    {
        var list = Source.BuildList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Loads a scene at once; the host uses it for the first scene of a run.</summary>
    public void LoadNow(string name)
    {
        _pending = name;
        RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        if (_pending is null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        IReadOnlyList<SceneObject> roots;
        IReadOnlyDictionary<string, IReadOnlyList<string>> leftOut;
        try
        {
            if (Source is FileSceneSource files)
            {
                roots = files.BuildLeavingOutBroken(name, _runtime, out leftOut);
            }
            else
            {
                roots = Source.Build(name, _runtime);
                leftOut = NothingLeftOut;
            }
        }
        catch (SceneDataException e)
        {
            // The running scene stays; a broken file never leaves the player with nothing.
            _runtime.Log.Error($"scene \"{name}\" not loaded: {e.Message}");
            SceneLoadFailed?.Invoke(name, e.Errors);
            return;
        }
        catch (FileNotFoundException)
        {
            _runtime.Log.Error($"scene \"{name}\" not loaded: there is no such scene");
            SceneLoadFailed?.Invoke(name, [$"there is no scene named {name}"]);
            return;
        }

        _runtime.UnloadSceneObjects();
        LeftOut = leftOut;
        foreach (var (file, problems) in leftOut)
        {
            _runtime.Log.Error($"scene \"{name}\" loaded without {file}, which is broken: {string.Join("; ", problems)}");
        }

        ActiveSceneName = name;
        LoadCount++;
        _runtime.Log.Info($"scene \"{name}\" loaded at {_runtime.Time.Now:0.000} s of game time");
        _runtime.Physics.SceneChanged();
        _runtime.Objects.SceneChanged();
        _runtime.AddRoots(roots);
        _runtime.Navigation.SceneLoaded();
        SceneLoaded?.Invoke(name);
    }
}

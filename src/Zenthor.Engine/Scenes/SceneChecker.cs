using System.Reflection;

namespace Zenthor.Engine;

/// <summary>
/// Loads every scene of the build list and every prefab under prefabs/ into a throwaway runtime
/// and collects all their errors, so that broken data fails a check, never a player's run.
/// </summary>
public static class SceneChecker
{
    /// <param name="registerAssets">Registers the assets the game adds at start-up (sprites, sounds) so scene files can name them.</param>
    /// <param name="rules">Rules about what the content means, run once every scene has loaded.</param>
    public static IReadOnlyList<string> CheckAll(string assetsDirectory, IEnumerable<Assembly> assemblies, Action<Runtime>? registerAssets = null, IEnumerable<IContentRule>? rules = null)
    {
        var source = new FileSceneSource(assetsDirectory, assemblies);
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(IEnumerable<string> found)
        {
            foreach (var e in found)
            {
                if (seen.Add(e))
                {
                    errors.Add(e);
                }
            }
        }

        using var log = new Log(new MemoryLogSink());
        using var runtime = new Runtime(new RuntimeServices { Log = log, Scenes = source, SavedState = new MemorySavedState() });
        registerAssets?.Invoke(runtime);

        IReadOnlyList<string> scenes;
        try
        {
            scenes = source.BuildList;
        }
        catch (SceneDataException e)
        {
            Add(e.Errors);
            scenes = [];
        }

        var loaded = new Dictionary<string, IReadOnlyList<SceneObject>>(StringComparer.Ordinal);
        foreach (var scene in scenes)
        {
            try
            {
                loaded[scene] = source.Build(scene, runtime);
            }
            catch (SceneDataException e)
            {
                Add(e.Errors);
            }
            catch (FileNotFoundException)
            {
                Add([source.MissingSceneProblem(scene)]);
            }
        }

        var prefabs = Path.Combine(source.AssetsDirectory, "prefabs");
        if (Directory.Exists(prefabs))
        {
            var files = new List<string>(Directory.EnumerateFiles(prefabs, "*.json", SearchOption.AllDirectories));
            files.Sort(StringComparer.Ordinal);
            foreach (var file in files)
            {
                try
                {
                    source.BuildPrefab(Path.GetRelativePath(source.AssetsDirectory, file), runtime);
                }
                catch (SceneDataException e)
                {
                    Add(e.Errors);
                }
            }
        }

        if (rules is not null)
        {
            var check = new ContentCheck(runtime, source.AssetsDirectory, loaded);
            foreach (var rule in rules)
            {
                try
                {
                    rule.Check(check);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or InvalidCastException or IndexOutOfRangeException)
                {
                    // A rule that trips over content it did not expect still says where it stopped.
                    Add([$"content rule {rule.GetType().Name} could not finish: {e.Message}"]);
                }
            }

            Add(check.Problems);
        }

        return errors;
    }
}

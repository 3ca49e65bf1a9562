using System.Reflection;

namespace Zenthor.Engine;

/// <summary>
/// Loads every scene of the build list and every prefab under prefabs/ into a throwaway runtime
/// and collects all their errors, so that broken data fails a check, never a player's run.
/// </summary>
public static class SceneChecker
{
    /// <param name="registerAssets">Registers the assets the game adds at start-up (sprites, sounds) so scene files can name them.</param>
    public static IReadOnlyList<string> CheckAll(string assetsDirectory, IEnumerable<Assembly> assemblies, Action<Runtime>? registerAssets = null)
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

        foreach (var scene in scenes)
        {
            try
            {
                source.Build(scene, runtime);
            }
            catch (SceneDataException e)
            {
                Add(e.Errors);
            }
            catch (FileNotFoundException)
            {
                Add([$"{source.Display(source.BuildListFile)}: scene {scene}: no such file {source.Display(source.SceneFile(scene)!)}"]);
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

        return errors;
    }
}

using Zenthor.Engine;

namespace Zenthor.Characters.Humanoid;

/// <summary>The humanoid's clips by name, read from a folder of clip files (one clip a file, named after it).</summary>
public sealed class PoseClipLibrary : IAsset
{
    /// <summary>The folder under the assets that holds the humanoid's clips, and the name the library is registered under.</summary>
    public const string Folder = "animations";
    public const string AssetName = "HumanoidClips";

    private readonly Dictionary<string, PoseClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;

    public IEnumerable<PoseClip> Clips => _clips.Values;

    /// <summary>The clip of a name or of the state that plays it, or null; no allocation.</summary>
    public PoseClip? Find(string name) => _clips.TryGetValue(HumanoidAnimation.ClipOf(name), out var clip) ? clip : null;

    public void Add(PoseClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    /// <summary>
    /// Reads every clip file of <paramref name="folder"/>; a file that cannot be read is left out
    /// and its problem added to <paramref name="problems"/>, so the rest still play.
    /// </summary>
    public static PoseClipLibrary Load(string folder, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var library = new PoseClipLibrary();
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: the folder of the characters' clips is missing");
            return library;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                var clip = PoseClipReader.ReadFile(file);
                if (clip.Name != Path.GetFileNameWithoutExtension(file))
                {
                    problems.Add($"{file}: clip \"{clip.Name}\": a clip file is named after its clip");
                    continue;
                }

                library.Add(clip);
            }
            catch (PoseClipException e)
            {
                problems.Add(e.Message);
            }
            catch (IOException e)
            {
                problems.Add($"{file}: cannot be read: {e.Message}");
            }
        }

        return library;
    }
}

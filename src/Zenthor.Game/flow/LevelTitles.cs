using System.Globalization;
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Levels;

namespace Zenthor.Game.Flow;

/// <summary>
/// Writes each level's name, read from the level's own file, under its icon on the selection
/// screen, so that the screen and the briefing never disagree: the title up to its colon
/// ("Harbour break-in"), the whole title when it has none. Reads the files once, when the screen
/// starts.
/// </summary>
public sealed class LevelTitles : Component
{
    /// <summary>The level files, relative to the content folder; "{0}" is the level number.</summary>
    public string levelFile = "scenes/levels/Level{0:00}.json";

    protected override void Start()
    {
        var manager = GetComponent<LevelManager>();
        if (manager is null || Runtime.Scenes.Source is not FileSceneSource files)
        {
            return;
        }

        for (var i = 0; i < manager.MadIcons.Count; i++)
        {
            var label = manager.MadIcons[i].Find(LevelIconParts.Title)?.GetComponent<TextLabel>();
            if (label is null)
            {
                continue;
            }

            var path = Path.Combine(files.AssetsDirectory, string.Format(CultureInfo.InvariantCulture, levelFile, i + 1));
            var title = Read(path, out var problem);
            if (title is null)
            {
                Runtime.Log.Warning($"level selection: no title for level {i + 1}: {problem}");
                continue;
            }

            label.Text = ShortName(title);
        }
    }

    /// <summary>A title's name part, before its first colon.</summary>
    public static string ShortName(string title)
    {
        var colon = title.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 ? title[..colon].Trim() : title;
    }

    /// <summary>The title of the level's briefing in a level file, or null with the reason.</summary>
    public static string? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 64,
            });
            if (doc.RootElement.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
            {
                foreach (var obj in objects.EnumerateArray())
                {
                    if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var c in components.EnumerateArray())
                        {
                            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
                                && type.GetString() == nameof(LevelInfo) && c.TryGetProperty(nameof(LevelInfo.title), out var title) && title.ValueKind == JsonValueKind.String)
                            {
                                return title.GetString();
                            }
                        }
                    }
                }
            }

            problem = $"{path} has no {nameof(LevelInfo)} with a {nameof(LevelInfo.title)}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }
}

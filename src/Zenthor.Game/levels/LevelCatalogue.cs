using System.Globalization;
using System.Text.RegularExpressions;
using Zenthor.Engine;

namespace Zenthor.Game.Levels;

/// <summary>
/// The story levels as files: scenes/levels/Level01.json, Level02.json, ... numbered from 1
/// without gaps. Their number is the game's level count (the --level range, the level report);
/// the content check makes sure the gameplay scene and the level grid list the same levels.
/// </summary>
public sealed partial class LevelCatalogue
{
    /// <summary>Where the level files live, relative to the assets folder.</summary>
    public const string Folder = "scenes/levels";

    private LevelCatalogue(IReadOnlyList<string> files, IReadOnlyList<string> strays)
    {
        Files = files;
        Strays = strays;
    }

    /// <summary>The level files in play order, relative to the assets folder; level N is Files[N - 1].</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>Level files past a gap in the numbering (Level05 without Level04), which no run reaches.</summary>
    public IReadOnlyList<string> Strays { get; }

    public int Count => Files.Count;

    /// <summary>The catalogue the game read at start for this run; none in runtimes made without the game's content.</summary>
    public static LevelCatalogue? Of(Runtime runtime) => runtime.Extensions.Get<LevelCatalogue>();

    /// <summary>The file name level <paramref name="number"/> has: Level01.json ... Level99.json, then Level100.json.</summary>
    public static string FileName(int number) => "Level" + number.ToString("00", CultureInfo.InvariantCulture) + ".json";

    public static LevelCatalogue Read(string assetsDirectory)
    {
        var folder = Path.Combine(assetsDirectory, Folder);
        var numbers = new SortedDictionary<int, string>();
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "Level*.json"))
            {
                var name = Path.GetFileName(path);
                var match = LevelFile().Match(name);
                if (match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                {
                    numbers[n] = Folder + "/" + name;
                }
            }
        }

        var files = new List<string>(numbers.Count);
        var strays = new List<string>();
        foreach (var (number, file) in numbers)
        {
            if (number == files.Count + 1)
            {
                files.Add(file);
            }
            else
            {
                strays.Add(file);
            }
        }

        return new LevelCatalogue(files, strays);
    }

    [GeneratedRegex(@"^Level(\d{2,3})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFile();
}

/*
 * Runs the content check on a copy of the assets in which one clip names an unknown bone and
 * another clip is deleted. The copy goes into a temporary folder that Dispose removes, so the
 * repository's own files stay as they are. Both faults are made before a single CheckContent call,
 * and the joined messages must name each.
 */
namespace Zenthor.Desktop.Tests.CommandLine;

/// <summary>The content check (--check-data) reads the characters' clips with the scenes.</summary>
public sealed class BrokenClipCheckTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_clip_with_a_bone_the_skeleton_lacks_or_a_missing_clip_fails_the_check_by_file_clip_and_bone()
    {
        var assets = Path.Combine(_temp.Path, "assets");
        foreach (var file in Directory.GetFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(assets, Path.GetRelativePath(RepoPaths.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var wave = Path.Combine(assets, "animations", "Wave.json");
        // The quotes in the pattern keep the match to the whole bone name.
        File.WriteAllText(wave, File.ReadAllText(wave).Replace("\"RightUpperArm\"", "\"RightWing\"", StringComparison.Ordinal));
        File.Delete(Path.Combine(assets, "animations", "Kick.json"));
        var said = string.Join("\n", new Zenthor.Game.ZenthorGame().CheckContent(assets));

        Assert.Contains("animations/Wave.json: clip \"Wave\": key 0: bone \"RightWing\": the humanoid skeleton has no such bone", said, StringComparison.Ordinal);
        Assert.Contains("animations/Kick.json: the characters' state \"Kick\" needs this clip", said, StringComparison.Ordinal);
    }
}

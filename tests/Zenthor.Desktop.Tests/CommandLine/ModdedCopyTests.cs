/*
 * Deletes one scene file from a copy of the assets and checks that the game refuses to start. The
 * constructor makes the copy anew for each case, the test deletes the scene from it, and Dispose
 * removes the folder.
 */
namespace Zenthor.Desktop.Tests.CommandLine;

/// <summary>A modder's copy of the content with a scene of the build list gone: refused at start, the file named.</summary>
public sealed class ModdedCopyTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Assets => Path.Combine(_temp.Path, "assets");

    public ModdedCopyTests()
    {
        foreach (var file in Directory.GetFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Assets, Path.GetRelativePath(RepoPaths.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelManager")]
    public void A_missing_scene_of_the_build_list_is_refused_at_start_with_65_and_its_file_named(string scene)
    {
        File.Delete(Path.Combine(Assets, "scenes", scene + ".json"));
        var errors = new StringWriter();

        // No scene or level is asked for, so the refusal has to come from the build list itself.
        var code = Program.Start(["--headless", "--seconds", "5", "--assets", Assets, "--data-dir", Path.Combine(_temp.Path, "data")], errors);

        Assert.Equal(65, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The path is told from assets/ with forward slashes, not as the temporary folder's real
        // path, so the whole line can be compared.
        Assert.Equal($"zenthor: assets/scenes/build.json: scene {scene}: no such file assets/scenes/{scene}.json", line);
        Assert.False(File.Exists(Path.Combine(_temp.Path, "data", "saved-state.json")));
    }
}

/*
 * Builds a small bundle layout in a temporary folder and compares the path InstallFolder.Find
 * returns; xUnit makes a new instance per case, so folders from one case cannot affect another.
 */
using Zenthor.Engine.Tests.Persistence;

namespace Zenthor.Engine.Tests.Hosting;

/// <summary>What ships with the program is found beside it or, in a macOS app bundle, in Contents/Resources.</summary>
public sealed class InstallFolderTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// The first value lists the folders to create, separated by commas. When none exists, the path
    /// beside the program is still returned.
    /// </summary>
    [Theory]
    [InlineData("MacOS/assets", "MacOS/assets")]
    [InlineData("Resources/assets", "Resources/assets")]
    [InlineData("MacOS/assets,Resources/assets", "MacOS/assets")]
    [InlineData("", "MacOS/assets")]
    public void The_program_folder_comes_first_then_the_bundles_resources(string made, string expected)
    {
        foreach (var folder in made.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Directory.CreateDirectory(_root.File(folder));
        }

        Directory.CreateDirectory(_root.File("MacOS"));

        Assert.Equal(_root.File(expected), InstallFolder.Find(_root.File("MacOS"), "assets"));
    }
}

namespace Zenthor.Game.Tests.Harness;

/// <summary>Finds the repository's content folder from the test's build output.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zenthor.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (Zenthor.sln) was not found above " + AppContext.BaseDirectory);
    }
}

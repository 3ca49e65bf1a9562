namespace Zenthor.Desktop.Tests;

/// <summary>The repository and the built program, found from the test's build output.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    /// <summary>The build configuration the tests were built in (Debug, Release).</summary>
    public static string Configuration { get; } = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;

    /// <summary>The program, as built beside the tests.</summary>
    public static string ProgramDll => Path.Combine(Root, "src", "Zenthor.Desktop", "bin", Configuration, "net10.0", "zenthor.dll");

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

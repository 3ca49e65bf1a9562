using Zenthor.Testing;

namespace Zenthor.Desktop.Tests;

/// <summary>The repository and the built program, found from the test's build output.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = RepoRoot.Find();

    public static string Assets => Path.Combine(Root, "assets");

    /// <summary>The build configuration the tests were built in (Debug, Release).</summary>
    public static string Configuration { get; } = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;

    /// <summary>The program, as built beside the tests.</summary>
    public static string ProgramDll => Path.Combine(Root, "src", "Zenthor.Desktop", "bin", Configuration, "net10.0", "zenthor.dll");
}

using Zenthor.Testing;

namespace Zenthor.Game.Tests.Harness;

/// <summary>Finds the repository's content folder from the test's build output.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = RepoRoot.Find();

    public static string Assets => Path.Combine(Root, "assets");
}

namespace Zenthor.Testing;

/// <summary>The repository's folder (the one holding Zenthor.sln), found upwards from a test's or benchmark's build output.</summary>
public static class RepoRoot
{
    public static string Find()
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

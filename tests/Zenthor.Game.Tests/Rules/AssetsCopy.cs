using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Rules;

/// <summary>A copy of the shipped assets in a temporary folder, for a modder's change to be made to it.</summary>
public sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        Directory = System.IO.Directory.CreateTempSubdirectory("zenthor-assets-").FullName;
        foreach (var file in System.IO.Directory.EnumerateFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Directory, Path.GetRelativePath(RepoPaths.Assets, file));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Directory { get; }

    public string Path_(string relative) => Path.Combine(Directory, relative);

    /// <summary>Replaces the first place of an exact piece of a file's text, which must be there.</summary>
    public void Replace(string relative, string what, string with)
    {
        var path = Path_(relative);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} does not hold \"{what}\"");
        File.WriteAllText(path, string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length)));
    }

    public void Write(string relative, string text) => File.WriteAllText(Path_(relative), text);

    public string Read(string relative) => File.ReadAllText(Path_(relative));

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

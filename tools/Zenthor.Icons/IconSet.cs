using Zenthor.Game.Content;

namespace Zenthor.Icons;

/// <summary>The icon files of every system, each size painted from the emblem's shapes.</summary>
public static class IconSet
{
    /// <summary>The sizes of Linux's hicolor icon theme that the release installs.</summary>
    public static IReadOnlyList<int> PngSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes inside the Windows icon; 256 is the largest Windows shows.</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon's entries: its type code and pixel size (the @2x entries are the retina ones).</summary>
    public static IReadOnlyList<(string Type, int Size)> IcnsEntries { get; } =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes zenthor-SIZE.png for each theme size, zenthor.ico and zenthor.icns; returns their paths.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var png = new Dictionary<int, byte[]>();
        byte[] Png(int size) => png.TryGetValue(size, out var made) ? made : png[size] = UiArt.Emblem(size).ToPng();

        var written = new List<string>();
        foreach (var size in PngSizes)
        {
            written.Add(Save(folder, $"zenthor-{size}.png", Png(size)));
        }

        written.Add(Save(folder, "zenthor.ico", IconFiles.Ico(IcoSizes.Select(s => (s, Png(s))).ToList())));
        written.Add(Save(folder, "zenthor.icns", IconFiles.Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size))).ToList())));
        return written;
    }

    private static string Save(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

using Zenthor.Game.Content;

namespace Zenthor.Icons;

/// <summary>
/// Paints the game's icon from its emblem, as the splash paints it, in the sizes each system
/// wants, and writes them to a folder: PNGs for Linux's icon theme, zenthor.ico for Windows and
/// zenthor.icns for macOS. Used by tools/release.sh.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Zenthor.Icons OUTPUT_FOLDER");
            return 64;
        }

        var written = IconSet.Write(args[0]);
        Console.WriteLine($"icons: {written.Count} files in {Path.GetFullPath(args[0])}");
        return 0;
    }
}

/*
 * Compares the packages the project files use with the pinned versions and with
 * THIRD-PARTY-NOTICES.txt, and checks that the licence files lie beside the built program. The
 * first test collects the pins, then each reference as "name version", and looks that text up
 * among the lines NoticeLine finds. It also checks the other way round, so a pin that no project
 * uses fails. Adding a package or changing its version therefore needs a matching line in the
 * notices.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Zenthor.Desktop.Tests.Content;

/// <summary>The licence and the third-party notices: every package the code uses is named with its version and licence, and both files ship beside the program.</summary>
public sealed partial class NoticesTests
{
    [Fact]
    public void Every_package_the_projects_use_is_in_the_notices_with_the_version_pinned()
    {
        // Names are compared without regard to case, and ToDictionary throws if a package is
        // pinned twice.
        var pins = XDocument.Load(Path.Combine(RepoPaths.Root, "Directory.Packages.props")).Descendants("PackageVersion")
            .ToDictionary(p => (string)p.Attribute("Include")!, p => (string)p.Attribute("Version")!, StringComparer.OrdinalIgnoreCase);
        var used = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var project in Directory.EnumerateFiles(RepoPaths.Root, "*.*", SearchOption.AllDirectories)
            .Where(f => (f.EndsWith(".csproj", StringComparison.Ordinal) || f.EndsWith(".targets", StringComparison.Ordinal))
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)))
        {
            foreach (var reference in XDocument.Load(project).Descendants().Where(e => e.Name.LocalName is "PackageReference" or "PackageDownload"))
            {
                var name = (string)reference.Attribute("Include")!;
                // A version on the reference itself wins over the pin; with neither, the assertion
                // below fails and names the project.
                var version = (string?)reference.Attribute("Version") ?? pins.GetValueOrDefault(name);
                Assert.True(version is not null, $"{project}: {name} has no pinned version");
                // An exact version in brackets, such as [1.2.3], becomes 1.2.3, and the font
                // placeholder takes its value from the same project file, so the text can equal a
                // notice line.
                used.Add($"{name} {version!.Trim('[', ']').Replace("$(ShippedFontPackageVersion)", FontVersion(project), StringComparison.Ordinal)}");
            }
        }

        var listed = NoticeLine().Matches(File.ReadAllText(Path.Combine(RepoPaths.Root, "THIRD-PARTY-NOTICES.txt")))
            .Select(m => m.Groups[1].Value.Trim()).ToHashSet(StringComparer.OrdinalIgnoreCase);

        // Guards the search itself: had it found no references, used would be empty and the check
        // for unlisted packages would pass with nothing compared.
        Assert.Contains("Raylib-cs 7.0.2", used);
        var unlisted = used.Where(u => !listed.Contains(u)).ToList();
        Assert.True(unlisted.Count == 0, "not in THIRD-PARTY-NOTICES.txt as \"- NAME VERSION | ...\": " + string.Join(", ", unlisted));
        // Pins no project uses go, so the list stays the truth.
        var unused = pins.Keys.Where(p => !used.Any(u => u.StartsWith(p + " ", StringComparison.OrdinalIgnoreCase))).ToList();
        Assert.True(unused.Count == 0, "pinned in Directory.Packages.props but used by no project: " + string.Join(", ", unused));
    }

    [Theory]
    [InlineData("LICENSE.txt", "MIT License")]
    [InlineData("THIRD-PARTY-NOTICES.txt", "- Jitter2 2.13.0 | the physics engine | MIT |")]
    [InlineData("fonts/Inter-OFL.txt", "SIL OPEN FONT LICENSE Version 1.1")]
    public void The_licences_ship_beside_the_program(string file, string line)
    {
        var path = Path.Combine(Path.GetDirectoryName(RepoPaths.ProgramDll)!, file);

        Assert.True(File.Exists(path), $"{path} is not beside the program");
        Assert.Contains(line, File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// A file without the element gives an empty string, which is harmless for references that lack
    /// the placeholder.
    /// </summary>
    private static string FontVersion(string targets) =>
        (string?)XDocument.Load(targets).Descendants().FirstOrDefault(e => e.Name.LocalName == "ShippedFontPackageVersion") ?? "";

    // "- Name Version | what | licence | copyright"
    [GeneratedRegex(@"^- ([^|]+?) \|", RegexOptions.Multiline)]
    private static partial Regex NoticeLine();
}

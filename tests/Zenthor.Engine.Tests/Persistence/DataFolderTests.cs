/*
 * Checks how DataFolder.Resolve chooses the data folder from an option, XDG_DATA_HOME and HOME,
 * creates it, and words its errors. The environment is a dictionary passed in through
 * PlatformFolders, so the real variables of the machine play no part, and the folders lie under a
 * temporary root that Dispose clears away after each case.
 */
namespace Zenthor.Engine.Tests.Persistence;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("option", "xdg", "home", "option")]
    [InlineData(null, "xdg", "home", "xdg/zenthor")]
    [InlineData("", "xdg", "home", "xdg/zenthor")]
    [InlineData(null, "", "home", "home/.local/share/zenthor")]
    [InlineData(null, "rel:xdg", "home", "home/.local/share/zenthor")]
    [InlineData(null, null, "home", "home/.local/share/zenthor")]
    public void The_folder_comes_from_the_option_then_xdg_then_home_and_is_created(string? option, string? xdg, string? home, string expected)
    {
        // Under passes null and "" through, so a row can tell an unset variable from an empty one.
        // "rel:xdg" arrives as the relative path "xdg", which is passed over in favour of HOME.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Under(xdg), ["HOME"] = Under(home) };

        var folder = DataFolder.Resolve(Under(option), Linux(env)).Path;

        Assert.Equal(Path.GetFullPath(_root.File(expected)), folder);
        Assert.True(Directory.Exists(folder));
    }

    /// <summary>Linux with the given environment, where the system itself names no folder.</summary>
    private static PlatformFolders Linux(Dictionary<string, string?> env) => new(DesktopOs.Linux, name => env.GetValueOrDefault(name), _ => "");

    /// <summary>Names become folders under the test's root; "rel:" keeps a relative path as it is.</summary>
    private string? Under(string? name) => name switch
    {
        null or "" => name,
        _ when name.StartsWith("rel:", StringComparison.Ordinal) => name[4..],
        _ => _root.File(name),
    };

    [Fact]
    public void A_relative_option_is_made_absolute()
    {
        // Taken relative to the current directory, so making it absolute must lead back to the
        // same folder under the root.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, _root.File("rel"));
        Assert.Equal(new FolderChoice(_root.File("rel"), DataFolder.GivenByOption), DataFolder.Resolve(relative, Linux([])));
    }

    [Fact]
    public void Without_option_xdg_or_home_the_message_says_what_to_do()
    {
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, Linux([])));
        Assert.Contains("neither XDG_DATA_HOME nor HOME is set", e.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_that_cannot_be_created_is_named_with_a_way_out(bool asOption)
    {
        // A plain file where a parent folder should be: no one, not even root, can create it.
        File.WriteAllText(_root.File("file"), "");
        var wanted = _root.File("file");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = wanted };

        // Both cases end at file/zenthor: the option names it whole, while for XDG_DATA_HOME
        // Resolve appends "zenthor" itself.
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(asOption ? Path.Combine(wanted, "zenthor") : null, Linux(env)));

        Assert.StartsWith($"The data folder {Path.Combine(wanted, "zenthor")} ({(asOption ? "given by --data-dir" : "from XDG_DATA_HOME")}) could not be created (", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("with --data-dir DIR.", e.Message, StringComparison.Ordinal);
        // One piece after splitting at ". " means the message is a single sentence; its final full
        // stop has no space after it.
        Assert.Single(e.Message.Split(". ", StringSplitOptions.None));
    }
}

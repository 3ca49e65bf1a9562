/*
 * Follows a URL from DesktopPlatform.OpenUrl to the program that opens it. One test runs a real
 * script as the opener and reads back what it received, another inspects the start information
 * built for each system without starting a process, and the last checks that refused URLs stop
 * before the opener. The log is the evidence in the refusal case, since nothing else is left
 * behind.
 */
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Window;

/// <summary>URLs handed to the system's opener: one argument, no shell, only the schemes allowed.</summary>
public sealed class DesktopPlatformTests
{
    [Fact]
    public void An_allowed_url_reaches_the_opener_as_one_argument_that_no_shell_reads()
    {
        using var temp = new TempFolder();
        var record = Path.Combine(temp.Path, "argv");
        var marker = Path.Combine(temp.Path, "pwned");
        var opener = Path.Combine(temp.Path, "opener");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var platform = new DesktopPlatform(new Log(), opener);
        // The URL is full of characters a shell acts on. If one read it, $(touch ...) would create
        // the marker file, and the ampersand and semicolon would cut the URL short.
        var url = $"https://example.com/a?b=1&c=$(touch {marker});echo `id` 'x'";

        Assert.True(platform.OpenUrl(url));

        // The opener runs as a separate process, so its record is polled for up to 20 seconds.
        // Waiting for two lines matters because the redirection creates the file before printf has
        // filled it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(record) || File.ReadAllLines(record).Length < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "the opener never ran");
            Thread.Sleep(20);
        }

        Assert.Equal(["1", url], File.ReadAllLines(record));
        Assert.False(File.Exists(marker));
    }

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open", false)]
    [InlineData(DesktopOs.MacOs, "open", false)]
    [InlineData(DesktopOs.Windows, null, true)]
    public void Each_system_opens_links_its_own_way_with_the_url_never_in_a_command_line(DesktopOs os, string? program, bool shellHandler)
    {
        const string url = "mailto:a@example.com?subject=x&body=\"; rm -rf ~\"";

        var start = DesktopPlatform.OpenerStart(os, url);

        Assert.Equal(shellHandler, start.UseShellExecute);
        // Arguments is one string that gets split again by quoting rules, whereas ArgumentList
        // keeps each entry whole. The quote and spaces in this URL make the difference count.
        Assert.Empty(start.Arguments);
        if (shellHandler)
        {
            // The URL itself goes to the shell's handler of its scheme; there is no program to run it.
            Assert.Equal(url, start.FileName);
            Assert.Empty(start.ArgumentList);
        }
        else
        {
            Assert.Equal(program, start.FileName);
            Assert.Equal([url], start.ArgumentList);
        }
    }

    /// <summary>
    /// The cases cover schemes off the list, a path with no scheme and an empty string; each must
    /// make OpenUrl return false and log the reason.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("steam://run/1")]
    public void Other_urls_are_refused_without_starting_anything(string url)
    {
        var lines = new MemoryLogSink();
        // An opener that does not exist would be reported if it were tried.
        var platform = new DesktopPlatform(new Log(lines), "/nonexistent/opener");

        Assert.False(platform.OpenUrl(url));
        Assert.Contains(lines.Lines, l => l.Contains("only http, https and mailto", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Lines, l => l.Contains("could not be started", StringComparison.Ordinal));
    }
}

/*
 * Writes odd bytes into a settings file and checks that reading neither throws nor loses them: the
 * file is either applied or moved to a ".broken-" name with one log line. The rows of OddFiles
 * feed one test that calls SettingsFile directly; the last test starts a whole game on the same
 * folder to see the binding warning.
 */
using System.Text;
using Zenthor.Engine;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>Whatever bytes the settings file holds, it is read or kept aside with one line, and the game starts.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("zenthor-config-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so a row has its own folder and the count of
    /// kept-aside files starts at zero.
    /// </summary>
    public void Dispose() => Directory.Delete(_config, recursive: true);

    private string FilePath => Path.Combine(_config, SettingsFile.FileName);

    /// <summary>
    /// Joins strings, encoded as UTF-8, with raw byte arrays, so that invalid bytes can be placed
    /// inside otherwise valid JSON. A part of another type fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        [.. parts.SelectMany(p => p is string text ? Encoding.UTF8.GetBytes(text) : (byte[])p)];

    // The file, the master volume it leaves, whether it is kept aside.
    public static TheoryData<string, byte[], float, bool> OddFiles => new()
    {
        { "a byte-order mark", Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, "{ \"masterVolume\": 0.4 }"), 0.4f, false },
        { "a key of invalid UTF-8", Bytes("{ \"masterVolume\": 0.4, \"", new byte[] { 0xC3, 0x28 }, "\": 1 }"), 1f, true },
        { "a key that is a lone surrogate escape", Bytes("""{ "\uDFAA": 1, "masterVolume": 0.4 }"""), 1f, true },
        { "a text of invalid UTF-8", Bytes("{ \"promoFeed\": \"", new byte[] { 0xFF }, "\" }"), 1f, true },
        { "a text that is a lone surrogate", Bytes("""{ "masterVolume": 0.4, "promoServer": "\uD800" }"""), 1f, true },
        { "a binding name that is a lone surrogate", Bytes("""{ "bindings": { "\uDC00": "G" } }"""), 1f, true },
        { "deep nesting", Bytes(string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + new string('}', 100)), 1f, true },
        { "a huge number", Bytes("""{ "masterVolume": 1e400 }"""), 1f, false },
        { "a duplicate key", Bytes("""{ "masterVolume": 0.2, "masterVolume": 0.4 }"""), 0.4f, false },
        { "trailing commas", Bytes("""{ "masterVolume": 0.4, }"""), 0.4f, false },
        { "a number at the root", Bytes("7"), 1f, true },
        { "NUL bytes", [0, 0, 0], 1f, true },
        { "UTF-16", Encoding.Unicode.GetBytes("{ \"masterVolume\": 0.4 }"), 1f, true },
    };

    /// <summary>
    /// A file kept aside changes nothing: one row has masterVolume 0.4 ahead of a bad key, yet the
    /// volume stays 1. Of two equal keys the later one counts, 0.4 over 0.2, and 1e400 leaves 1
    /// without the file being rejected.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFiles))]
    public void Any_bytes_are_read_or_kept_aside_with_one_line(string name, byte[] content, float volume, bool keptAside)
    {
        // The name only labels the row in the test results; the discard marks the parameter as
        // used.
        _ = name;
        File.WriteAllBytes(FilePath, content);
        var lines = new MemoryLogSink();
        var settings = new GameSettings();

        var read = new SettingsFile(_config).Read(settings, new Log(lines));

        Assert.Equal(volume, settings.MasterVolume, 3);
        Assert.Equal(!keptAside, read);
        var aside = Directory.GetFiles(_config, SettingsFile.FileName + ".broken-*");
        if (keptAside)
        {
            // The copy must match byte for byte, so the player's text can still be recovered from
            // it.
            Assert.Equal(content, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Contains("kept it as", Assert.Single(lines.Lines), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(aside);
        }

        // Raw control characters or surrogates from the file must not reach the log, where they
        // could break up a line or fail to encode.
        Assert.All(lines.Lines, line => Assert.DoesNotContain(line, c => char.IsControl(c) || char.IsSurrogate(c)));
    }

    [Fact]
    public void A_key_bound_to_two_actions_in_the_file_is_warned_at_load()
    {
        // F is already the key of Punch by default, so giving it to Roll makes one clash; V for
        // Crouch makes none, and Assert.Single would fail on a second warning.
        File.WriteAllText(FilePath, """{ "bindings": { "Roll.key": "F", "Crouch.key": "V" } }""");
        using var run = new GameRun(SceneNames.MainMenu, gameOptions: new Dictionary<string, string> { [GameOptionNames.ConfigDir] = _config });

        var warning = Assert.Single(run.Problems, l => l.Contains(" is the key of ", StringComparison.Ordinal));
        Assert.Equal($"warning: settings: {FilePath}: F is the key of Roll and Punch", warning);
    }
}

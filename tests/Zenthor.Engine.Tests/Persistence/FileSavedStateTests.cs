/*
 * Exercises FileSavedState, a store of named whole numbers kept in one JSON file, against a real
 * temporary folder. A typical test puts a file in place, opens the store, changes values, calls
 * EndOfFrame and then either calls Flush or waits for the write to finish by itself, and at last
 * looks at the folder, the log and often a reopened store. The tables feed damaged, odd and
 * out-of-range files through that same path. Later tests block the write and check the warnings,
 * the retries and the summary of unsaved values.
 */
using System.Text;

namespace Zenthor.Engine.Tests.Persistence;

public sealed class FileSavedStateTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2024, 1, 2, 3, 4, 5, TimeSpan.Zero);
    /// <summary>
    /// The name a rejected file gets: the state file's name, ".corrupt-" and the fixed clock's time
    /// in UTC. It must change together with Now.
    /// </summary>
    private const string AsideName = "saved-state.json.corrupt-20240102T030405Z";

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;

    /// <summary>
    /// The sink outlives each store a test opens, so a line count taken after reopening also proves
    /// that the second start logged nothing new.
    /// </summary>
    public FileSavedStateTests() => _log = new Log(_lines);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The fixed clock makes the names of files kept aside predictable. Tests that need ranges or a
    /// folder that refuses writes call FileSavedState.Open directly.
    /// </summary>
    private FileSavedState Open() => FileSavedState.Open(_folder.Path, _log, new FixedClock(Now));

    private string StateFile => _folder.File(FileSavedState.FileName);

    [Fact]
    public void Values_are_written_sorted_and_indented_and_read_back()
    {
        using (var store = Open())
        {
            store.SetInt("Score", 500);
            store.SetInt("Level12", 1);
            store.SetInt("item Hero Two", 1);
            store.SetInt("CurrentLevel", -3);
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            store.SetInt("quote\"é", 7);
            store.EndOfFrame();
            store.Flush();
            // Flush returns only when the newest version is on disk, so the two numbers can be
            // compared without waiting.
            Assert.Equal(store.Version, store.LastFlushedVersion);
        }

        // Keys are in ordinal order, so capitals come first and "Score" stands before "item Hero
        // Two". This is a raw literal: the backslash before the quote is really in the file, while
        // é is written unescaped. The blank last line stands for the file's closing line break.
        var expected = """
            {
              "CurrentLevel": -3,
              "Level12": 1,
              "Score": 500,
              "item Hero Two": 1,
              "max": 2147483647,
              "min": -2147483648,
              "quote\"é": 7
            }

            """;
        // The literal takes its line breaks from the source file, which may be checked out with
        // CRLF; the store writes plain LF on every system.
        Assert.Equal(expected.Replace("\r\n", "\n", StringComparison.Ordinal), File.ReadAllText(StateFile));
        Assert.Equal([FileSavedState.FileName], _folder.Names());

        using var reopened = Open();
        Assert.Equal(500, reopened.GetInt("Score"));
        // The default of 1 must lose against a stored value, even a negative one; only the absent
        // "Level3" below falls back to its default.
        Assert.Equal(-3, reopened.GetInt("CurrentLevel", 1));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(7, reopened.GetInt("quote\"é"));
        Assert.Equal(42, reopened.GetInt("Level3", 42));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_missing_file_means_defaults_and_nothing_is_written_until_a_change()
    {
        using var store = Open();
        Assert.Equal(1, store.GetInt("CurrentLevel", 1));
        Assert.False(store.HasKey("Score"));
        for (var i = 0; i < 5; i++)
        {
            store.EndOfFrame();
        }

        // Neither the idle frames nor an explicit Flush may create the file while nothing has
        // changed.
        store.Flush();
        Assert.Empty(_folder.Names());

        store.SetInt("show", 1);
        Assert.Equal(1, store.GetInt("show"));
        store.EndOfFrame();
        store.Flush();
        // Exactly one: the Flush before the change did not count as a completed write.
        Assert.Equal(1, store.CompletedFlushes);
        Assert.Contains("\"show\": 1", File.ReadAllText(StateFile), StringComparison.Ordinal);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_frame_without_changes_allocates_nothing_and_writes_nothing()
    {
        using var store = Open();
        store.SetInt("Score", 10);
        store.EndOfFrame();
        store.Flush();
        // Taken after the first real write, so any later write would show as a higher number.
        var flushes = store.CompletedFlushes;

        // Writing a value that is already there is no change either.
        store.EndOfFrame();
        store.SetInt("Score", 10);
        _ = store.GetInt("Score");
        // The counter covers this thread only, and SetInt, GetInt and EndOfFrame have already run
        // once, which keeps their first-call costs out of the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            store.SetInt("Score", 10);
            _ = store.GetInt("Score");
            _ = store.HasKey("Level1");
            store.EndOfFrame();
        }

        // Read before Flush, so that whatever Flush allocates is not charged to the frames.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        store.Flush();
        Assert.Equal(0, allocated);
        Assert.Equal(flushes, store.CompletedFlushes);
    }

    [Fact]
    public void Delete_all_is_saved_as_an_empty_object()
    {
        File.WriteAllText(StateFile, """{ "Score": 900, "Level1": 1 }""");
        using (var store = Open())
        {
            Assert.Equal(900, store.GetInt("Score"));
            // Deleting is a change like any other: it takes effect in memory at once and reaches
            // the disk with the next frame's write, which leaves the file in place holding an
            // empty object.
            store.DeleteAll();
            Assert.Equal(0, store.GetInt("Score"));
            store.EndOfFrame();
            store.Flush();
        }

        Assert.Equal("{}\n", File.ReadAllText(StateFile));
        using var reopened = Open();
        Assert.False(reopened.HasKey("Level1"));
    }

    [Fact]
    public void A_hand_edited_file_with_comments_and_a_trailing_comma_loads()
    {
        // Comments and a trailing comma are outside strict JSON, yet they must load without a
        // warning, because people edit this file by hand.
        File.WriteAllText(StateFile, "{\n  // given back after a lost phone\n  \"Score\": 12000,\n  \"Level5\": 1,\n}\n");
        using var store = Open();
        Assert.Equal(12000, store.GetInt("Score"));
        Assert.Equal(1, store.GetInt("Level5"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_removed_and_the_real_file_loads()
    {
        File.WriteAllText(StateFile, """{ "Score": 77 }""");
        // The leftover is cut off in mid-key and holds a newer score, 78. Reading 77 below proves
        // that the store takes nothing from it.
        File.WriteAllText(StateFile + ".tmp", """{ "Score": 78, "Lev""");
        using var store = Open();
        Assert.Equal(77, store.GetInt("Score"));
        Assert.Equal([FileSavedState.FileName], _folder.Names());
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// The last column is a fragment of the reason in the log line. "[1, 2]" parses and is refused
    /// for its shape, while 100 nested lists already fail in the parser. The oversized row is sound
    /// JSON padded with spaces to 8 bytes over MaxFileBytes, so only its size can be the ground for
    /// refusing it.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptFiles => new()
    {
        { "broken JSON", "{ \"Score\": 5,"u8.ToArray(), "not valid JSON" },
        { "too deep", Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100)), "not valid JSON" },
        { "a list", "[1, 2]"u8.ToArray(), "expected an object of names to whole numbers, found a list" },
        { "null", "null"u8.ToArray(), "found null" },
        { "zero length", [], "the file is empty" },
        { "binary junk", [0xff, 0xfe, 0x00, 0x7b], "not valid JSON" },
        { "over the size limit", Encoding.UTF8.GetBytes("{\"a\": 1" + new string(' ', FileSavedState.MaxFileBytes) + "}"), "larger than 1024 KB" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_from_defaults(string name, byte[] content, string reason)
    {
        _ = name;
        // Written as raw bytes, since some rows are not valid text and the copy kept aside is
        // later compared byte for byte.
        File.WriteAllBytes(StateFile, content);
        using (var store = Open())
        {
            Assert.False(store.IsMemoryOnly);
            Assert.False(store.HasKey("Score"));
            var line = Assert.Single(_lines.Lines);
            Assert.StartsWith("warning: saved state: saved-state.json could not be read (", line, StringComparison.Ordinal);
            Assert.Contains(reason, line, StringComparison.Ordinal);
            Assert.EndsWith($"); kept it as {AsideName}; starting from defaults", line, StringComparison.Ordinal);
            // Only the renamed file is left at this point; the state file does not exist again
            // until the first write below.
            Assert.Equal([AsideName], _folder.Names());

            store.SetInt("Score", 30);
            store.EndOfFrame();
            store.Flush();
        }

        Assert.Equal(content, File.ReadAllBytes(_folder.File(AsideName)));
        using var reopened = Open();
        Assert.Equal(30, reopened.GetInt("Score"));
        // Still the one line from the first start: the rewritten file loads in silence.
        Assert.Single(_lines.Lines);
    }

    /// <summary>
    /// Common start of the line logged for each unusable value; the rows below add the key, the
    /// value as it stood in the file and the reason.
    /// </summary>
    private const string Dropped = "warning: saved state: saved-state.json: dropped ";

    // File, the keys that load, the log lines (the last names the aside file when there is one).
    public static TheoryData<string, string, string[]> FilesWithBadValues => new()
    {
        { """{ "Score": 1.5, "Level1": 1, "CurrentItemInPlay": 2 }""", "CurrentItemInPlay=2 Level1=1",
            [Dropped + "\"Score\": 1.5 is not a 32-bit whole number", $"warning: saved state: saved-state.json had 1 unusable value; kept it as {AsideName}; loaded the other 2 keys"] },
        { """{ "Level2": 1, "Score": 3000000000 }""", "Level2=1",
            [Dropped + "\"Score\": 3000000000 is not a 32-bit whole number", $"warning: saved state: saved-state.json had 1 unusable value; kept it as {AsideName}; loaded the other 1 key"] },
        { """{ "Score": "5", "show": { "a": 1 }, "rated": 1 }""", "rated=1",
            [Dropped + "\"Score\": \"5\" is not a 32-bit whole number", Dropped + "\"show\": { \"a\": 1 } is not a 32-bit whole number",
             $"warning: saved state: saved-state.json had 2 unusable values; kept it as {AsideName}; loaded the other 1 key"] },
        { """{ "Score": 10, "Level1": 1, "Score": 40 }""", "Level1=1 Score=40",
            ["warning: saved state: saved-state.json: \"Score\" is given more than once; the last value, 40, counts over 10"] },
        { """{ "Score": 10, "Score": true, "Level1": 1 }""", "Level1=1",
            ["warning: saved state: saved-state.json: \"Score\" is given more than once; the last value, true, counts over 10", Dropped + "\"Score\": true is not a 32-bit whole number",
             $"warning: saved state: saved-state.json had 1 unusable value; kept it as {AsideName}; loaded the other 1 key"] },
    };

    /// <summary>
    /// A repeated key alone loses nothing worth keeping: the last value wins, one line tells of it
    /// and no file is kept aside. If that last value is unusable, the earlier one does not come
    /// back: with "Score" given as 10 and then true, Score is gone altogether and the file is kept
    /// aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilesWithBadValues))]
    public void Only_the_bad_values_are_dropped_each_told_and_the_sound_keys_load_and_are_written_back(string content, string loaded, string[] lines)
    {
        File.WriteAllText(StateFile, content);
        using (var store = Open())
        {
            Assert.False(store.IsMemoryOnly);
            // Sorting by ordinal key makes the text independent of the order in which the store
            // lists its values.
            Assert.Equal(loaded, string.Join(' ', store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
            Assert.Equal(lines, _lines.Lines);

            // The sound keys are back on disk after the first frame, with no change of the player's.
            store.EndOfFrame();
            // There is no Flush here on purpose: the end of the frame alone must get the values
            // written. Ten seconds is only the limit for a slow machine.
            Assert.True(SpinWait.SpinUntil(() => store.LastFlushedVersion == store.Version, TimeSpan.FromSeconds(10)));
        }

        // When values were lost, the closing summary line names the file kept aside. The row with
        // only a repeated key ends on a line without that name, so there just the state file is
        // expected.
        var aside = lines[^1].Contains(AsideName, StringComparison.Ordinal);
        Assert.Equal(aside ? [FileSavedState.FileName, AsideName] : [FileSavedState.FileName], _folder.Names());
        if (aside)
        {
            Assert.Equal(content, File.ReadAllText(_folder.File(AsideName)));
        }

        using var reopened = Open();
        Assert.Equal(loaded, string.Join(' ', reopened.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        // The count has not grown, so the file written back holds nothing left to complain about.
        Assert.Equal(lines.Length, _lines.Lines.Count);
    }

    /// <summary>
    /// Joins text, encoded as UTF-8, and raw byte arrays into one file content. Invalid bytes have
    /// to come in as arrays, because encoding a string could not produce them. A part of any other
    /// type fails at the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var part in parts)
        {
            bytes.AddRange(part is string text ? Encoding.UTF8.GetBytes(text) : (byte[])part);
        }

        return [.. bytes];
    }

    // Odd and malformed files: what loads, and whether the file is kept aside.
    public static TheoryData<string, byte[], string, bool> OddFiles => new()
    {
        { "a key of invalid UTF-8", Bytes("{ \"Score\": 5, \"", new byte[] { 0xC3, 0x28, 0xFF }, "\": 1 }"), "Score=5", true },
        { "a key that is a lone surrogate escape", Bytes("""{ "\uDFAA": 1, "Level1": 1 }"""), "Level1=1", true },
        { "a key with a surrogate pair", Bytes("""{ "\uD83D\uDE00": 2 }"""), "\U0001F600=2", false },
        { "a text value of invalid UTF-8", Bytes("{ \"Level1\": 1, \"Score\": \"", new byte[] { 0xFE, 0xFF }, "\" }"), "Level1=1", true },
        { "a value that is a lone surrogate", Bytes("""{ "Level1": 1, "Score": "\uD800" }"""), "Level1=1", true },
        { "a byte-order mark", Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, """{ "Score": 70 }"""), "Score=70", false },
        { "only a byte-order mark", [0xEF, 0xBB, 0xBF], "", true },
        { "UTF-16 with its mark", [0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0], "", true },
        { "a NUL byte inside", Bytes("{ \"Score\": 5", new byte[] { 0 }, "}"), "", true },
        { "a NUL escape in a key", Bytes("""{ "a\u0000b": 3, "Score": 4 }"""), "Score=4 a\0b=3", false },
        { "deep nesting", Bytes(string.Concat(Enumerable.Repeat("{\"a\":", 5000)) + "1" + new string('}', 5000)), "", true },
        { "huge numbers", Bytes("""{ "Score": 1e400, "Level1": 123456789012345678901234567890, "show": 1 }"""), "show=1", true },
        { "a negative zero and an exponent", Bytes("""{ "Score": -0, "rated": 1E0 }"""), "Score=0", true },
        { "a duplicate key thrice", Bytes("""{ "Score": 1, "Score": 2, "Score": 3 }"""), "Score=3", false },
        { "trailing commas and a comment", Bytes("{ \"Score\": 1, /* x */ }"), "Score=1", false },
        { "a bare number", Bytes("42"), "", true },
        { "a text", Bytes("\"Score\""), "", true },
        { "true", Bytes("true"), "", true },
        { "two objects", Bytes("{ \"Score\": 1 } { \"Score\": 2 }"), "", true },
        { "an unterminated text", Bytes("{ \"Score"), "", true },
        { "single quotes", Bytes("{ 'Score': 1 }"), "", true },
    };

    /// <summary>
    /// Damage to one key or value costs only that entry: with an invalid UTF-8 key, Score=5 still
    /// loads. Damage to the structure, such as a NUL byte between tokens, costs the whole file, and
    /// the expected text is then empty. In both cases the file is kept aside. "-0" loads as 0, but
    /// "1E0" is dropped, which is why that row expects a kept file too.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFiles))]
    public void Whatever_bytes_the_file_holds_the_store_opens_and_the_file_is_read_or_kept_aside(string name, byte[] content, string loaded, bool keptAside)
    {
        _ = name;
        File.WriteAllBytes(StateFile, content);
        using var store = Open();
        Assert.False(store.IsMemoryOnly);
        Assert.Equal(loaded, string.Join(' ', store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        if (keptAside)
        {
            Assert.Equal(content, File.ReadAllBytes(_folder.File(AsideName)));
            // Lines about single dropped values may come first, so only the last line is looked
            // at.
            Assert.Contains($"kept it as {AsideName}", _lines.Lines[^1], StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain(AsideName, _folder.Names());
        }

        // Every line the log gets is one printable line, whatever the file held.
        Assert.All(_lines.Lines, line => Assert.DoesNotContain(line, c => char.IsControl(c) || char.IsSurrogate(c)));
    }

    /// <summary>
    /// "Level" covers a family of keys through IsPrefix, while "Level7" has an entry of its own
    /// that goes before the prefix: a Level7 of 4 stays 4, although the prefix would allow 1 at
    /// most.
    /// </summary>
    private static readonly SavedValueRange[] GameRanges =
    [
        new("Score", 0, int.MaxValue),
        new("CurrentLevel", 1, 20),
        new("Level", 0, 1, IsPrefix: true),
        new("Level7", 0, 5),
    ];

    /// <summary>
    /// Values move to the nearest end of their range: a CurrentLevel of 99 becomes 20 and one of -3
    /// becomes 1. "Levels" keeps its 9 although it begins with "Level", so the prefix does not
    /// reach every longer name.
    /// </summary>
    public static TheoryData<string, string, string[]> FilesWithValuesOutOfRange => new()
    {
        { """{ "Score": -2147483000, "CurrentLevel": 99 }""", "CurrentLevel=20 Score=0",
            ["\"CurrentLevel\" is 99, outside 1 to 20; it counts as 20", "\"Score\" is -2147483000, outside 0 to 2147483647; it counts as 0"] },
        { """{ "CurrentLevel": -3, "Level5": 7, "Level7": 4, "Levels": 9, "Score": 12 }""", "CurrentLevel=1 Level5=1 Level7=4 Levels=9 Score=12",
            ["\"CurrentLevel\" is -3, outside 1 to 20; it counts as 1", "\"Level5\" is 7, outside 0 to 1; it counts as 1"] },
    };

    [Theory]
    [MemberData(nameof(FilesWithValuesOutOfRange))]
    public void Values_out_of_their_range_are_brought_into_it_each_with_one_warning_and_written_back(string content, string loaded, string[] lines)
    {
        File.WriteAllText(StateFile, content);
        using (var store = FileSavedState.Open(_folder.Path, _log, new FixedClock(Now), ranges: GameRanges))
        {
            Assert.Equal(loaded, string.Join(' ', store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
            // Both sides are sorted, so the test asks for the right set of warnings and leaves
            // their order open.
            Assert.Equal(lines.Select(l => "warning: saved state: saved-state.json: " + l).Order(StringComparer.Ordinal), _lines.Lines.Order(StringComparer.Ordinal));
            store.EndOfFrame();
            Assert.True(SpinWait.SpinUntil(() => store.LastFlushedVersion == store.Version, TimeSpan.FromSeconds(10)));
        }

        // Nothing was lost, so nothing is kept aside; the next start reads sound values in silence.
        Assert.Equal([FileSavedState.FileName], _folder.Names());
        // The ranges are given again, for without them the silence of this start would prove
        // nothing about the values written back.
        using var reopened = FileSavedState.Open(_folder.Path, _log, new FixedClock(Now), ranges: GameRanges);
        Assert.Equal(loaded, string.Join(' ', reopened.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal(lines.Length, _lines.Lines.Count);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_a_counter()
    {
        // The fixed clock leads to this same name, so it is already taken when the store wants to
        // move the second file aside. The older file must survive, and the newer one gets "-1" at
        // the end.
        File.WriteAllText(_folder.File(AsideName), "first");
        File.WriteAllText(StateFile, "second");
        using var store = Open();
        Assert.Equal("first", File.ReadAllText(_folder.File(AsideName)));
        Assert.Equal("second", File.ReadAllText(_folder.File(AsideName + "-1")));
        Assert.Contains($"kept it as {AsideName}-1;", Assert.Single(_lines.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_named_as_a_folder_and_never_moved_nor_written_over()
    {
        Directory.CreateDirectory(StateFile);
        // A file inside the folder lets the end of the test show that the folder was not emptied
        // or replaced.
        File.WriteAllText(Path.Combine(StateFile, "keep.txt"), "mine");
        using (var store = Open())
        {
            Assert.True(store.IsMemoryOnly);
            Assert.Equal($"{StateFile} is a folder, not a file", store.NotSavedReason);
            var line = Assert.Single(_lines.Lines);
            Assert.Equal($"error: saved state: {StateFile} is a folder, not a file; it is left as it is and this run's progress will not be saved (move the folder away to save again)", line);

            store.SetInt("Score", 5);
            store.EndOfFrame();
            store.Flush();
            Assert.Equal(5, store.GetInt("Score"));
            // EndOfFrame and Flush may still be called in a memory-only store; they write nothing,
            // and the value lives on for the run.
            Assert.Equal(0, store.CompletedFlushes);
        }

        Assert.Equal([FileSavedState.FileName], _folder.Names());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(StateFile, "keep.txt")));
    }

    /// <summary>
    /// A null warning means that the log must stay empty. The broken file gives the default score
    /// of 0 and, unlike in a writable folder, keeps its name.
    /// </summary>
    public static TheoryData<string, string, int, string?> FilesInAFolderThatRefusesWrites => new()
    {
        { "a sound file", "{ \"Score\": 40, \"Level1\": 1 }", 40, null },
        { "a broken file", "{ \"Score\": 40,", 0, "warning: saved state: saved-state.json could not be read (not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(FilesInAFolderThatRefusesWrites))]
    public void In_a_folder_that_refuses_writes_the_file_is_read_if_it_can_be_and_left_as_it_is(string name, string content, int score, string? warning)
    {
        _ = name;
        File.WriteAllText(StateFile, content);
        // The folder is only declared to refuse writes and would in fact accept them, so the
        // unchanged content below shows that the store itself held back.
        using (var store = FileSavedState.Open(_folder.Path, _log, new FixedClock(Now), folderWritable: false))
        {
            Assert.True(store.IsMemoryOnly);
            Assert.Equal($"the data folder {_folder.Path} cannot be written", store.NotSavedReason);
            Assert.Equal(score, store.GetInt("Score"));

            // This run's progress is kept for the run.
            store.SetInt("Score", 99);
            store.EndOfFrame();
            store.Flush();
            Assert.Equal(99, store.GetInt("Score"));
        }

        Assert.Equal(content, File.ReadAllText(StateFile));
        Assert.Equal([FileSavedState.FileName], _folder.Names());
        if (warning is null)
        {
            Assert.Empty(_lines.Lines);
        }
        else
        {
            Assert.StartsWith(warning, Assert.Single(_lines.Lines), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_retried_at_the_next_change()
    {
        using var store = Open();

        // Something in the way of the temporary file makes every write fail.
        var blocker = StateFile + ".tmp";
        // Made after Open, because opening clears away a leftover file of this name. A folder here
        // stops the store from creating its temporary file, and the state file is never reached.
        Directory.CreateDirectory(blocker);
        for (var i = 1; i <= 5; i++)
        {
            store.SetInt("Score", i);
            store.EndOfFrame();
            store.Flush();
        }

        Assert.False(File.Exists(StateFile));
        Assert.Equal(0, store.CompletedFlushes);
        // Five failed writes, one line: the warning is not repeated while the trouble lasts.
        var warning = Assert.Single(_lines.Lines);
        Assert.StartsWith("warning: saved state: could not write saved-state.json (", warning, StringComparison.Ordinal);

        Directory.Delete(blocker);
        store.SetInt("Score", 6);
        store.EndOfFrame();
        Assert.True(SpinWait.SpinUntil(() => store.LastFlushedVersion == store.Version, TimeSpan.FromSeconds(10)));
        Assert.Contains("\"Score\": 6", File.ReadAllText(StateFile), StringComparison.Ordinal);
        // The first success after a failure is told once, so the log shows both when saving
        // stopped and when it resumed.
        Assert.Equal([warning, "saved state: saved-state.json is written again"], _lines.Lines);
    }

    [Fact]
    public void Quitting_retries_a_write_that_failed_without_a_new_change()
    {
        using var store = Open();
        var blocker = StateFile + ".tmp";
        Directory.CreateDirectory(blocker);
        store.SetInt("Score", 9);
        store.EndOfFrame();
        store.Flush();
        Assert.False(File.Exists(StateFile));

        Directory.Delete(blocker);
        // No change and no frame has come since the failure, so Flush must still know of the
        // values that did not reach the disk.
        store.Flush();
        Assert.Contains("\"Score\": 9", File.ReadAllText(StateFile), StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_write_that_fails_on_a_full_disk_leaves_no_temporary_file_and_the_unsaved_values_are_told()
    {
        using var store = Open();
        store.SetInt("Score", 5);
        store.SetInt("Level1", 1);
        store.EndOfFrame();
        store.Flush();
        Assert.True(store.IsAllWritten);
        Assert.Null(store.UnsavedSummary());

        // The temporary file lands on a device that is always full.
        store.RetryInterval = TimeSpan.FromHours(1);
        // Writing through the link ends at a device that answers every write with "no space left".
        // The one-hour retry interval keeps a timed retry from clearing WriteFailure while the
        // checks below read it.
        File.CreateSymbolicLink(StateFile + ".tmp", "/dev/full");
        store.SetInt("Score", 6);
        store.SetInt("Level2", 1);
        store.EndOfFrame();
        Assert.True(SpinWait.SpinUntil(() => store.WriteFailure is not null, TimeSpan.FromSeconds(10)));

        Assert.StartsWith("could not write saved-state.json (No space left on device", store.WriteFailure, StringComparison.Ordinal);
        Assert.False(store.IsAllWritten);
        // The link is gone after the failure. That is also what lets the last Flush succeed, as
        // the temporary file is then an ordinary one again.
        Assert.Equal([FileSavedState.FileName], _folder.Names());
        Assert.Contains("\"Score\": 5", File.ReadAllText(StateFile), StringComparison.Ordinal);
        // Only differences from the disk are listed, in key order, each with its present and its
        // saved value. Level1 is 1 in both places and is left out.
        Assert.Equal($"saved state: this run's progress was not saved ({store.WriteFailure}): Level2 1 (saved: none), Score 6 (saved: 5)", store.UnsavedSummary());
        Assert.StartsWith("warning: saved state: could not write saved-state.json (IOException: No space left on device", Assert.Single(_lines.Lines), StringComparison.Ordinal);

        // Quitting tries again, and this time the disk takes it.
        store.Flush();
        Assert.True(store.IsAllWritten);
        Assert.Null(store.WriteFailure);
        Assert.Null(store.UnsavedSummary());
    }

    [Fact]
    public void A_failed_write_is_tried_again_while_the_run_lasts_without_a_new_change()
    {
        using var store = Open();
        // Short enough for several tries within the test, since here the timed retry alone has to
        // finish the write.
        store.RetryInterval = TimeSpan.FromMilliseconds(20);
        var blocker = StateFile + ".tmp";
        Directory.CreateDirectory(blocker);
        store.SetInt("Score", 9);
        store.EndOfFrame();
        Assert.True(SpinWait.SpinUntil(() => store.WriteFailure is not null, TimeSpan.FromSeconds(10)));
        // This text is meant for the player: it leaves out the path and the exception's type,
        // which the log line of a failed write does include.
        Assert.Equal("could not write saved-state.json (Access to the path is denied)", store.WriteFailure);

        // The way clears; no change and no frame follow, and the write gets there all the same.
        Directory.Delete(blocker);
        Assert.True(SpinWait.SpinUntil(() => store.IsAllWritten, TimeSpan.FromSeconds(10)));
        Assert.Null(store.WriteFailure);
        Assert.Contains("\"Score\": 9", File.ReadAllText(StateFile), StringComparison.Ordinal);
        // Read without further waiting, so the store has to log this line before IsAllWritten
        // turns true.
        Assert.Equal("saved state: saved-state.json is written again", _lines.Lines[^1]);
    }

    [Fact]
    public void A_run_that_saves_nothing_tells_at_its_end_what_it_kept_only_in_memory()
    {
        File.WriteAllText(StateFile, """{ "Score": 40, "rated": 1 }""");
        // The file is still read in a folder that refuses writes, and its values, Score 40 and
        // rated 1, are what the summary compares against.
        using var store = FileSavedState.Open(_folder.Path, _log, new FixedClock(Now), folderWritable: false);
        Assert.Null(store.UnsavedSummary());
        store.SetInt("Score", 90);
        // Wipes both keys, after which only Score is set again. The summary compares end states
        // and not steps: Score shows 90 against 40, and rated shows none against 1.
        store.DeleteAll();
        store.SetInt("Score", 90);
        Assert.Equal($"saved state: this run's progress was not saved (the data folder {_folder.Path} cannot be written): Score 90 (saved: 40), rated none (saved: 1)", store.UnsavedSummary());
    }
}

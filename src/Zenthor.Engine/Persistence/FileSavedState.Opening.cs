namespace Zenthor.Engine;

/// <summary>Opening the saved state: reading the file, keeping a bad one aside, bringing values into range.</summary>
public sealed partial class FileSavedState
{
    /// <summary>
    /// Loads the store from <paramref name="folder"/>. A missing file means defaults; a file that
    /// cannot be read is kept aside under a new name and the store starts from defaults. With
    /// <paramref name="folderWritable"/> false (the data folder refuses writes) the file is read
    /// when it can be and never touched, and the store keeps this run's progress in memory.
    /// </summary>
    public static FileSavedState Open(string folder, Log log, TimeProvider? clock = null, bool folderWritable = true, IReadOnlyList<SavedValueRange>? ranges = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            // Someone's folder in the file's place: never moved nor written over.
            log.Error($"{LogPrefix}{path} is a folder, not a file; it is left as it is and this run's progress will not be saved (move the folder away to save again)");
            return new FileSavedState(folder, log, new Dictionary<string, int>(StringComparer.Ordinal), memoryOnly: true)
            {
                NotSavedReason = $"{path} is a folder, not a file",
            };
        }

        if (folderWritable)
        {
            RemoveLeftoverTemp(path + ".tmp");
        }

        var problems = new List<(string Line, bool Dropped)>();
        var loaded = SavedStateFileReader.Read(path, MaxFileBytes, out var failure, problems);
        var values = loaded ?? new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = 0;
        var corrected = ranges is null ? 0 : BringIntoRange(values, ranges, problems);
        foreach (var (line, isDrop) in problems)
        {
            log.Warning($"{LogPrefix}{FileName}: {line}");
            dropped += isDrop ? 1 : 0;
        }

        if (!folderWritable)
        {
            if (failure is not null)
            {
                log.Warning($"{LogPrefix}{FileName} could not be read ({failure}); it stays as it is; starting from defaults");
            }

            return new FileSavedState(folder, log, values, memoryOnly: true) { NotSavedReason = $"the data folder {folder} cannot be written" };
        }

        if (failure is null && dropped == 0)
        {
            // A key given twice or a value brought into range is written once, at the first
            // frame's end, so it is told once.
            return new FileSavedState(folder, log, values, memoryOnly: false) { _version = problems.Count > 0 || corrected > 0 ? 1 : 0 };
        }

        // What was read is kept aside whole, so a value dropped here can still be put right by hand.
        var what = failure is null
            ? $"had {dropped} unusable value{(dropped == 1 ? "" : "s")}"
            : $"could not be read ({failure})";
        var outcome = failure is null ? $"loaded the other {values.Count} key{(values.Count == 1 ? "" : "s")}" : "starting from defaults";
        var stamp = (clock ?? TimeProvider.System).GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        if (TryMoveAside(path, stamp, out var asideName, out var moveError))
        {
            log.Warning($"{LogPrefix}{FileName} {what}; kept it as {asideName}; {outcome}");
            // The sound keys go back on disk at the first frame's end, not at the next change.
            return new FileSavedState(folder, log, values, memoryOnly: false) { _version = values.Count > 0 ? 1 : 0 };
        }

        // Never overwrite what we could neither read nor keep: the player may still rescue it.
        log.Error($"{LogPrefix}{FileName} {what} and could not be moved aside ({moveError}); {outcome} and keeping progress in memory only for this run");
        return new FileSavedState(folder, log, values, memoryOnly: true) { NotSavedReason = $"{path} could not be read nor kept aside" };
    }

    /// <summary>Brings each value that has a range into it; each change is told in <paramref name="problems"/>.</summary>
    private static int BringIntoRange(Dictionary<string, int> values, IReadOnlyList<SavedValueRange> ranges, List<(string Line, bool Dropped)> problems)
    {
        var corrected = 0;
        foreach (var key in values.Keys.ToArray())
        {
            if (SavedValueRange.Find(ranges, key) is not { } range)
            {
                continue;
            }

            var value = values[key];
            var fixedValue = Math.Clamp(value, range.Min, range.Max);
            if (fixedValue != value)
            {
                values[key] = fixedValue;
                corrected++;
                problems.Add(($"\"{PrintableText.Of(key, 60)}\" is {value}, outside {range.Min} to {range.Max}; it counts as {fixedValue}", false));
            }
        }

        return corrected;
    }

    private static void RemoveLeftoverTemp(string tempPath)
    {
        // A crash during a write leaves the temporary file; the real file is still whole.
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The writer replaces it anyway.
        }
    }

    private static bool TryMoveAside(string path, string stamp, out string asideName, out string error)
    {
        var baseName = $"{FileName}.corrupt-{stamp}";
        for (var n = 0; n < 1000; n++)
        {
            asideName = n == 0 ? baseName : $"{baseName}-{n}";
            var target = Path.Combine(Path.GetDirectoryName(path) ?? ".", asideName);
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                error = "";
                return true;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return false;
            }
        }

        asideName = "";
        error = "no free name to keep it under";
        return false;
    }
}

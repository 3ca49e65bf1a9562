/*
 * Carries a GameSettings object to and from JSON on disk. Read checks and parses the file, then
 * ReadValues hands each property to a typed helper (Number, Flag, Text or Bindings) that tests its
 * kind before calling the setter; broken content goes through KeepAside and UseDefaults instead.
 * Write gets its bytes from Serialize and swaps them in for the old file. The names in ReadValues
 * and Serialize must stay the same, or a saved setting is not read back.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Shared;

/// <summary>
/// The settings file, settings.json in the desktop's config folder: a JSON object written whole
/// through a temporary file that is flushed to disk and renamed, so a crash leaves the old file
/// or the new one. A file that cannot be read is kept aside (settings.json.broken-&lt;UTC time&gt;)
/// and the defaults are used; a value of the wrong kind is logged and left at its default.
/// </summary>
public sealed class SettingsFile(string folder)
{
    public const string FileName = "settings.json";
    public const int MaxBytes = 256 * 1024;

    /// <summary>
    /// Inside this class the name Path means this property, so the framework's class has to be
    /// written System.IO.Path.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    /// <summary>Reads the file into <paramref name="settings"/>; false when it was missing or broken.</summary>
    public bool Read(GameSettings settings, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        // A missing file is an ordinary case: nothing is logged and the settings stay as the
        // caller passed them.
        if (!File.Exists(Path))
        {
            return false;
        }

        try
        {
            var info = new FileInfo(Path);
            // Tested before the content is loaded, so a huge file never fills memory. Exactly
            // 262144 bytes still passes; one more throws and the file is moved aside.
            if (info.Length > MaxBytes)
            {
                throw new InvalidDataException($"it is {info.Length} bytes, more than a settings file can be");
            }

            // Common Windows editors start the file with a byte-order mark.
            var bytes = File.ReadAllBytes(Path).AsMemory();
            if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                // JsonDocument.Parse does not skip the mark when given bytes, so it would call
                // such a file broken.
                bytes = bytes[3..];
            }

            // Comments and trailing commas are allowed for people who edit by hand. The settings
            // need two levels, the root and "bindings"; nesting beyond eight is a JsonException.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("it does not hold a JSON object");
            }

            // A value of the wrong kind does not throw here, so Read still returns true when
            // single settings were refused.
            ReadValues(doc.RootElement, settings, log);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            KeepAside(log, PrintableText.Of(e.Message));
            UseDefaults(settings);
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // A name or a text of invalid UTF-8, a lone surrogate: not a file of ours, never a crash.
            KeepAside(log, "it holds text that is not valid: " + PrintableText.Of(e.Message));
            UseDefaults(settings);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is not moved, since its content may be sound and only locked or denied.
            // Reading fails before ReadValues runs, so no setting has changed yet.
            log.Warning($"settings: {Path} could not be read ({e.Message}); using the defaults");
            return false;
        }
    }

    // What was read before the file turned out broken does not count.
    private static void UseDefaults(GameSettings settings)
    {
        settings.ResetToDefaults();
        // Cleared here by name, so the result does not depend on ResetToDefaults covering them;
        // Serialize leaves out a null one.
        settings.PromoFeed = null;
        settings.PromoServer = null;
    }

    private void ReadValues(JsonElement root, GameSettings s, Log log)
    {
        // Runs in file order, so when a name occurs twice the later usable value wins.
        foreach (var p in root.EnumerateObject())
        {
            // Names match by exact case. An unknown one yields true, so it passes without a
            // warning and is gone after the next Write. Whole-number settings drop the fraction:
            // 59.9 becomes 59.
            var ok = p.Name switch
            {
                "masterVolume" => Number(p.Value, v => s.MasterVolume = v),
                "musicVolume" => Number(p.Value, v => s.MusicVolume = v),
                "effectsVolume" => Number(p.Value, v => s.EffectsVolume = v),
                "voicesVolume" => Number(p.Value, v => s.VoicesVolume = v),
                "ambienceVolume" => Number(p.Value, v => s.AmbienceVolume = v),
                "interfaceVolume" => Number(p.Value, v => s.InterfaceVolume = v),
                "fullscreen" => Flag(p.Value, v => s.Fullscreen = v),
                "vsync" => Flag(p.Value, v => s.VSync = v),
                "frameRateCap" => Number(p.Value, v => s.FrameRateCap = (int)v),
                "uiScale" => Number(p.Value, v => s.UiScale = v),
                "mouseSensitivity" => Number(p.Value, v => s.MouseSensitivity = v),
                "invertY" => Flag(p.Value, v => s.InvertY = v),
                "padSensitivity" => Number(p.Value, v => s.PadSensitivity = v),
                "padInvertY" => Flag(p.Value, v => s.PadInvertY = v),
                "padDeadZone" => Number(p.Value, v => s.PadDeadZone = v),
                "fieldOfView" => Number(p.Value, v => s.FieldOfView = v),
                "cameraDistance" => Number(p.Value, v => s.CameraDistance = v),
                "brightness" => Number(p.Value, v => s.Brightness = v),
                "colourBlindMarkers" => Flag(p.Value, v => s.ColourBlindMarkers = v),
                "onScreenControlsAlways" => Flag(p.Value, v => s.TouchControlsAlways = v),
                "windowWidth" => Number(p.Value, v => s.WindowWidth = (int)v),
                "windowHeight" => Number(p.Value, v => s.WindowHeight = (int)v),
                "promoFeed" => Text(p.Value, v => s.PromoFeed = v),
                "promoServer" => Text(p.Value, v => s.PromoServer = v),
                "ads" => Flag(p.Value, v => s.Ads = v),
                "difficulty" => Text(p.Value, v => s.Difficulty = ReadDifficulty(v, log)),
                "cameraShake" => Number(p.Value, v => s.CameraShake = v),
                "hitStop" => Number(p.Value, v => s.HitStop = v),
                "bindings" => Bindings(p.Value, s),
                _ => true,
            };
            if (!ok)
            {
                log.Warning($"settings: {Path}: \"{PrintableText.Of(p.Name, 60)}\" has a value of the wrong kind ({p.Value.ValueKind}); it keeps its default");
            }
        }
    }

    private Difficulty ReadDifficulty(string name, Log log)
    {
        // An unknown word is reported here, and the "difficulty" arm still counts as read, so
        // ReadValues adds no second warning. The message relies on TryParse leaving normal in d
        // when it fails.
        if (!DifficultyTuning.TryParse(name, out var d))
        {
            log.Warning($"settings: {Path}: \"difficulty\" is \"{name}\", not easy, normal or hard; it stays normal");
        }

        return d;
    }

    private static bool Number(JsonElement v, Action<float> set)
    {
        // The kind comes first because TryGetDouble throws on anything but a number, which would
        // condemn the whole file. A literal such as 1e999 parses as infinity and is refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsNaN(d) || double.IsInfinity(d))
        {
            return false;
        }

        set((float)d);
        return true;
    }

    private static bool Text(JsonElement v, Action<string> set)
    {
        // JSON null is a different kind and is refused, so GetString cannot return null below.
        // Escapes that form no valid text make it throw, and Read then rejects the file.
        if (v.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        set(v.GetString()!);
        return true;
    }

    private static bool Flag(JsonElement v, Action<bool> set)
    {
        // Only true and false count; 1 or "true" is refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        set(v.GetBoolean());
        return true;
    }

    private static bool Bindings(JsonElement v, GameSettings s)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        // Replaced only once the kind is known to be right, so a refused value leaves the earlier
        // bindings alone, while {} empties them.
        s.Bindings = new();
        foreach (var b in v.EnumerateObject())
        {
            // Other kinds are skipped without a warning: {"a": "x", "b": 5} gives one binding and
            // still returns true.
            if (b.Value.ValueKind == JsonValueKind.String)
            {
                s.Bindings.Add(new(b.Name, b.Value.GetString()!));
            }
        }

        return true;
    }

    /// <summary>Writes the settings whole, atomically; a failure is logged and the game goes on.</summary>
    public bool Write(GameSettings settings, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        // Kept beside the real file so that the move is a rename on the same volume, not a copy.
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The block closes the stream before the move, because Windows will not rename a file
            // held open without sharing. Create also overwrites a leftover from an earlier failed
            // write.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize(settings));
                // Without this, a power cut after the rename could leave the new name on data that
                // never reached the disk.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings: {Path} could not be written ({e.Message}); the settings apply to this run only");
            try
            {
                // Tidying only: the first failure is already logged, so a second is swallowed, and
                // the next Write overwrites any leftover.
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    public static byte[] Serialize(GameSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        using var buffer = new MemoryStream();
        // The writer's own block ends before the buffer is used again, since disposing it flushes
        // the last JSON into the buffer.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            // Rounding removes the noise of widening a float: 0.7 would otherwise be written as
            // 0.699999988.
            json.WriteNumber("masterVolume", Math.Round(s.MasterVolume, 2));
            json.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 2));
            json.WriteNumber("effectsVolume", Math.Round(s.EffectsVolume, 2));
            json.WriteNumber("voicesVolume", Math.Round(s.VoicesVolume, 2));
            json.WriteNumber("ambienceVolume", Math.Round(s.AmbienceVolume, 2));
            json.WriteNumber("interfaceVolume", Math.Round(s.InterfaceVolume, 2));
            json.WriteBoolean("fullscreen", s.Fullscreen);
            json.WriteBoolean("vsync", s.VSync);
            json.WriteNumber("frameRateCap", s.FrameRateCap);
            json.WriteNumber("uiScale", Math.Round(s.UiScale, 2));
            json.WriteNumber("mouseSensitivity", Math.Round(s.MouseSensitivity, 2));
            json.WriteBoolean("invertY", s.InvertY);
            json.WriteNumber("padSensitivity", Math.Round(s.PadSensitivity, 2));
            json.WriteBoolean("padInvertY", s.PadInvertY);
            json.WriteNumber("padDeadZone", Math.Round(s.PadDeadZone, 2));
            json.WriteNumber("fieldOfView", Math.Round(s.FieldOfView, 1));
            json.WriteNumber("cameraDistance", Math.Round(s.CameraDistance, 2));
            json.WriteNumber("brightness", Math.Round(s.Brightness, 2));
            json.WriteBoolean("colourBlindMarkers", s.ColourBlindMarkers);
            json.WriteBoolean("onScreenControlsAlways", s.TouchControlsAlways);
            // The width decides for both: at 0 neither is written, and the next Read leaves the
            // window size untouched.
            if (s.WindowWidth > 0)
            {
                json.WriteNumber("windowWidth", s.WindowWidth);
                json.WriteNumber("windowHeight", s.WindowHeight);
            }
            if (s.PromoFeed is { } feed)
            {
                json.WriteString("promoFeed", feed);
            }

            if (s.PromoServer is { } server)
            {
                json.WriteString("promoServer", server);
            }

            json.WriteBoolean("ads", s.Ads);
            // Name must give a word that TryParse accepts, or the choice is lost on the next Read.
            json.WriteString("difficulty", DifficultyTuning.Name(s.Difficulty));
            json.WriteNumber("cameraShake", Math.Round(s.CameraShake, 2));
            json.WriteNumber("hitStop", Math.Round(s.HitStop, 2));
            json.WriteStartObject("bindings");
            // Written in list order, which Bindings keeps when reading.
            foreach (var (name, value) in s.Bindings)
            {
                json.WriteString(name, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }

    private void KeepAside(Log log, string reason)
    {
        // UTC with no colons, which Windows forbids in file names.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = Path + ".broken-" + stamp;
        try
        {
            // The stamp counts whole seconds, so two broken files in one second get the same name;
            // the move then fails rather than overwrite the first copy.
            File.Move(Path, aside, overwrite: false);
            log.Warning($"settings: {Path} could not be read ({reason}); kept it as {System.IO.Path.GetFileName(aside)} and using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure is logged and not passed on, so Read can still go on to the defaults.
            log.Warning($"settings: {Path} could not be read ({reason}) nor moved aside ({e.Message}); using the defaults");
        }
    }
}

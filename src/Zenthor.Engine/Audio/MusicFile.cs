/*
 * Turns a JSON music file into a checked MusicPiece, so code that receives one need not validate
 * tempo, chord names, instruments or step patterns again. Reading runs top down: the file is
 * parsed, the root gives the tempo and the sections, and each section resolves its chords through
 * ChordSymbol and checks its parts against MusicInstruments. The first mistake ends that file's
 * reading with a SceneDataException naming the file and field. Reading a folder can collect those
 * errors and go on with the next file. No state is kept between calls.
 */
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// Reads a music piece from its JSON file: "bpm" and "sections", each section with "chords"
/// (one chord name a bar), optional "gain" and "once", and "parts": instrument name to
/// "steps" (one sixteen-step bar pattern or a list of them), optional "octave" and "gain".
/// Every mistake is reported with the file and the field.
/// </summary>
public static class MusicFile
{
    public static MusicPiece Read(string path)
    {
        // The piece is named after its file, without folder or extension; nothing inside the JSON
        // can set the name.
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            // The document is disposed on return, so the piece may hold only strings and numbers
            // copied out of it, never a JsonElement. Nesting deeper than 16 raises JsonException,
            // which is reported below like any syntax error.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            return Read(name, doc.RootElement, path);
        }
        catch (JsonException e)
        {
            throw new SceneDataException([$"{path}: not a music file: {e.Message}"]);
        }
    }

    /// <summary>
    /// Every piece under <paramref name="folder"/> (*.json), by file name; a broken file is left
    /// out and its problem added to <paramref name="errors"/>.
    /// </summary>
    public static List<MusicPiece> ReadFolder(string folder, List<string>? errors = null)
    {
        var pieces = new List<MusicPiece>();
        if (!Directory.Exists(folder))
        {
            // A missing folder counts as one with no music: the list is empty and no error is
            // added.
            return pieces;
        }

        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, so sorting keeps the pieces and errors in the same order on
        // every machine.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                pieces.Add(Read(file));
            }
            catch (SceneDataException e) when (errors is not null)
            {
                errors.AddRange(e.Errors);
            }
            catch (IOException e) when (errors is not null)
            {
                errors.Add($"{file}: cannot be read: {e.Message}");
            }
        }

        return pieces;
    }

    private static MusicPiece Read(string name, JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, "", "the file must hold one object");
        }

        // A missing or non-numeric tempo becomes 0, which fails the range check below, so one
        // message covers every case.
        var bpm = root.TryGetProperty("bpm", out var b) && b.ValueKind == JsonValueKind.Number ? b.GetSingle() : 0f;
        if (!(bpm >= 40f && bpm <= 240f))
        {
            throw Error(file, "bpm", "a tempo from 40 to 240 beats a minute is needed");
        }

        if (!root.TryGetProperty("sections", out var sections) || sections.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, "sections", "an object of sections by name is needed");
        }

        var read = new Dictionary<string, MusicSection>(StringComparer.Ordinal);
        foreach (var s in sections.EnumerateObject())
        {
            // If a section name occurs twice, both are checked but the later one is kept. Names
            // differing only in case are separate sections.
            read[s.Name] = Section(s.Name, s.Value, file, "sections." + s.Name);
        }

        if (read.Count == 0)
        {
            throw Error(file, "sections", "a piece needs at least one section");
        }

        return new MusicPiece(name, bpm, read);
    }

    private static MusicSection Section(string name, JsonElement e, string file, string field)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, field, "a section is an object");
        }

        var chordNames = Strings(e, "chords", file, field);
        var chords = new int[chordNames.Length][];
        for (var i = 0; i < chordNames.Length; i++)
        {
            // Chords are stored as MIDI notes from octave 4: "Dm" has root 2, so its bass is (4 +
            // 1) * 12 + 2 = 62 and its notes are 62, 65 and 69.
            if (!ChordSymbol.TryRead(chordNames[i], 4, out chords[i]))
            {
                throw Error(file, $"{field}.chords[{i}]", $"\"{chordNames[i]}\" is not a chord (C, Dm, F#7, Bbmaj7, Gsus4, Adim, E5, ...)");
            }
        }

        if (!e.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, field + ".parts", "an object of parts by instrument is needed");
        }

        var list = new List<MusicPart>();
        foreach (var p in parts.EnumerateObject())
        {
            var partField = $"{field}.parts.{p.Name}";
            // The part's key doubles as the instrument name unless "instrument" is given, which
            // lets two parts with different keys share one instrument.
            var instrument = p.Value.TryGetProperty("instrument", out var ins) && ins.ValueKind == JsonValueKind.String ? ins.GetString()! : p.Name;
            if (!MusicInstruments.Exists(instrument))
            {
                throw Error(file, partField, $"no instrument named \"{instrument}\" (there are {string.Join(", ", MusicInstruments.Names)})");
            }

            var steps = Strings(p.Value, "steps", file, partField);
            for (var i = 0; i < steps.Length; i++)
            {
                var bad = BadStep(steps[i], MusicInstruments.IsPitched(instrument));
                if (bad is not null)
                {
                    throw Error(file, $"{partField}.steps[{i}]", bad);
                }
            }

            var octave = Number(p.Value, "octave", MusicInstruments.IsPitched(instrument) ? DefaultOctave(instrument) : 4, 1, 7, file, partField);
            // The range was checked before the cast, which drops any fraction: an octave of 2.7
            // becomes 2.
            list.Add(new MusicPart(instrument, steps, (int)octave, Number(p.Value, "gain", 0.5f, 0f, 1f, file, partField)));
        }

        // Only a literal true sets this; any other value, such as 1 or "true", reads as false
        // without an error.
        var once = e.TryGetProperty("once", out var o) && o.ValueKind == JsonValueKind.True;
        return new MusicSection(name, chordNames, chords, list.ToArray(), Number(e, "gain", 1f, 0f, 1f, file, field), once);
    }

    /// <summary>
    /// These agree with MusicInstruments.BaseNote: by (octave + 1) * 12, C is 36 in octave 2, 60 in
    /// octave 4 and 72 in octave 5. Keep the two in step when adding an instrument.
    /// </summary>
    private static int DefaultOctave(string instrument) => instrument switch
    {
        "bass" => 2,
        "pad" or "strings" or "brass" => 4,
        _ => 5,
    };

    /// <summary>
    /// Returns the complaint for the caller to wrap with file and field, or null when the pattern
    /// is good. Digits pass for pitched instruments only, and 0 never does, since chord notes count
    /// from 1.
    /// </summary>
    private static string? BadStep(string pattern, bool pitched)
    {
        if (pattern.Length != MusicPiece.StepsPerBar)
        {
            return $"a bar has {MusicPiece.StepsPerBar} steps, not {pattern.Length}";
        }

        foreach (var c in pattern)
        {
            var ok = c is '.' or '-' or 'x' or 'o' || (pitched && c is >= '1' and <= '9');
            if (!ok)
            {
                return pitched ? $"'{c}' is not a step (., -, x, o, or a chord note 1 to 9)" : $"'{c}' is not a drum step (., -, x, o)";
            }
        }

        return null;
    }

    /// <summary>
    /// Accepts one text or a list and returns at least one entry, as an empty list is refused. An
    /// empty text passes here and is left to the caller's chord or step check.
    /// </summary>
    private static string[] Strings(JsonElement e, string key, string file, string field)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            throw Error(file, $"{field}.{key}", "missing");
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            return [v.GetString()!];
        }

        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
        {
            throw Error(file, $"{field}.{key}", "a text or a list of texts is needed");
        }

        var list = new string[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                throw Error(file, $"{field}.{key}[{i}]", "a text is needed");
            }

            list[i++] = item.GetString()!;
        }

        return list;
    }

    private static float Number(JsonElement e, string key, float fallback, float min, float max, string file, string field)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        // The kind is tested first because GetSingle throws on anything but a number. A key that
        // is present but null is an error; only an absent key gives the fallback.
        if (v.ValueKind != JsonValueKind.Number || v.GetSingle() is var n && !(n >= min && n <= max))
        {
            throw Error(file, $"{field}.{key}", $"a number from {min} to {max} is needed");
        }

        return n;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Error(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static SceneDataException Error(string file, string field, string message) =>
        new([field.Length == 0 ? $"{file}: {message}" : $"{file}: field \"{field}\": {message}"]);
}

using System.Text;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// The game's state seen from outside (<c>--report FILE</c>): one JSON object written when a run
/// ends. The engine writes <c>scene</c>, <c>frames</c>, <c>game_seconds</c> and <c>saved</c>; every
/// other system adds its own section here under a name of its own, so tests and tools read the
/// game as a player would see it without reaching into its objects.
/// </summary>
public sealed class StateReport
{
    private readonly List<(string Name, Action<Utf8JsonWriter> Write)> _sections = new();

    /// <summary>Adds (or replaces) the section written under <paramref name="name"/>: a writer of one JSON value.</summary>
    public void Section(string name, Action<Utf8JsonWriter> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        for (var i = 0; i < _sections.Count; i++)
        {
            if (_sections[i].Name == name)
            {
                _sections[i] = (name, write);
                return;
            }
        }

        _sections.Add((name, write));
    }

    /// <summary>The names of the sections added so far, in the order they are written.</summary>
    public IEnumerable<string> SectionNames
    {
        get
        {
            foreach (var s in _sections)
            {
                yield return s.Name;
            }
        }
    }

    /// <summary>The whole report as indented JSON.</summary>
    public string Write(Runtime runtime, long frames)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("scene", runtime.Scenes.ActiveSceneName);
            json.WriteNumber("frames", frames);
            json.WriteNumber("game_seconds", Math.Round(runtime.Time.Now, 3));
            foreach (var (name, write) in _sections)
            {
                json.WritePropertyName(name);
                try
                {
                    write(json);
                }
                catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
                {
                    // A section whose objects are gone says so rather than losing the whole report.
                    json.WriteStringValue("error: " + e.Message);
                }
            }

            json.WriteStartObject("saved");
            var keys = new List<string>(runtime.SavedState.Values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                json.WriteNumber(key, runtime.SavedState.Values[key]);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the report to a file, replacing it whole.</summary>
    public void WriteFile(string path, Runtime runtime, long frames)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = full + ".tmp";
        try
        {
            File.WriteAllText(temp, Write(runtime, frames) + "\n");
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a cut temporary file: it goes, and the caller tells the failure.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }

            throw;
        }
    }
}

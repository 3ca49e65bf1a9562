using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Soak;

/// <summary>
/// The game's saved state with a trace of its writes for the kill storm: at the end of a frame
/// with changes, before the writer is handed the snapshot, "state VERSION {json}" goes to standard
/// output; when a version is on disk, "flushed VERSION". So whatever a kill leaves on disk can
/// be matched against the game's own writes.
/// </summary>
internal sealed class TracingSavedState : ISavedState
{
    private readonly FileSavedState _inner;
    private readonly TextWriter _out;
    private readonly Lock _lock = new();
    private long _traced;

    public TracingSavedState(FileSavedState inner, TextWriter output)
    {
        _inner = inner;
        _out = output;
        _inner.Flushed += version => Line("flushed " + version.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Line("started " + Json(inner.Values));
    }

    public IReadOnlyDictionary<string, int> Values => _inner.Values;

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _inner.SetInt(key, value);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public void EndOfFrame()
    {
        if (_inner.Version != _traced)
        {
            _traced = _inner.Version;
            Line($"state {_traced.ToString(System.Globalization.CultureInfo.InvariantCulture)} {Json(_inner.Values)}");
        }

        _inner.EndOfFrame();
    }

    public void Flush() => _inner.Flush();

    /// <summary>A line of the game's own among the trace (the scene it shows, for the storm to aim by).</summary>
    public void Note(string line) => Line(line);

    public static string Json(IReadOnlyDictionary<string, int> values)
    {
        var sorted = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            sorted[key] = value;
        }

        return JsonSerializer.Serialize(sorted);
    }

    private void Line(string line)
    {
        lock (_lock)
        {
            _out.WriteLine(line);
            _out.Flush();
        }
    }
}

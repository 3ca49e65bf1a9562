namespace Zenthor.Engine;

/// <summary>A store that lives only as long as the process; for tests and tools.</summary>
public sealed class MemorySavedState : ISavedState
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();

    public void EndOfFrame()
    {
    }

    public void Flush()
    {
    }
}

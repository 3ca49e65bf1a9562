namespace Zenthor.Engine;

/// <summary>
/// The saved-state store: text keys to 32-bit integers that outlive a run. Reads never fail: an
/// absent key yields the default the reader names. Writes take effect at once for readers.
/// </summary>
public interface ISavedState
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Every key and value, for the state report and tools; not for the frame path.</summary>
    IReadOnlyDictionary<string, int> Values { get; }

    void DeleteAll();

    /// <summary>Called once at the end of every frame; a store that persists writes what changed.</summary>
    void EndOfFrame();

    /// <summary>Writes everything now (on quit).</summary>
    void Flush();
}

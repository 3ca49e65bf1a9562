using System.Text.Json;

namespace Zenthor.Soak;

/// <summary>What one write of the saved state changed, as the kill storm aims at and counts it.</summary>
internal enum SaveKind
{
    /// <summary>No write yet in the run.</summary>
    None,
    Score,
    LevelWon,
    HeroBought,
    Erased,
    Other,
}

internal static class SaveKinds
{
    /// <summary>The kind of the write that took the saved state from <paramref name="before"/> to <paramref name="after"/> (both as the trace prints them).</summary>
    public static SaveKind Of(string before, string after)
    {
        var a = Read(before) ?? [];
        var b = Read(after) ?? [];
        if (b.Count == 0 && a.Count > 0)
        {
            return SaveKind.Erased;
        }

        if (Rose(a, b, "item") && b.GetValueOrDefault("Score") < a.GetValueOrDefault("Score"))
        {
            return SaveKind.HeroBought;
        }

        if (Rose(a, b, "Level"))
        {
            return SaveKind.LevelWon;
        }

        return a.GetValueOrDefault("Score") != b.GetValueOrDefault("Score") ? SaveKind.Score : SaveKind.Other;
    }

    /// <summary>The values of a saved state, or null when it is not a whole one (not an object, a value not a 32-bit integer, a key twice).</summary>
    public static Dictionary<string, int>? Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!p.Value.TryGetInt32(out var v) || !values.TryAdd(p.Name, v))
                {
                    return null;
                }
            }

            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A key with the prefix went from unset or 0 to set: a hero now owned, a level now completed.
    private static bool Rose(Dictionary<string, int> before, Dictionary<string, int> after, string prefix)
    {
        foreach (var (key, value) in after)
        {
            if (value != 0 && key.StartsWith(prefix, StringComparison.Ordinal) && before.GetValueOrDefault(key) == 0)
            {
                return true;
            }
        }

        return false;
    }
}

namespace Zenthor.Engine;

/// <summary>
/// The values a saved key may hold, from <see cref="Min"/> to <see cref="Max"/>. With
/// <see cref="IsPrefix"/> the range holds for every key that is <see cref="Key"/> followed by a
/// number ("Level" for "Level1" ... "Level20"). A hand-edited value outside it is brought into it
/// at load, with a warning.
/// </summary>
public readonly record struct SavedValueRange(string Key, int Min, int Max, bool IsPrefix = false)
{
    public bool Covers(string key)
    {
        if (!IsPrefix)
        {
            return string.Equals(key, Key, StringComparison.Ordinal);
        }

        if (key.Length <= Key.Length || !key.StartsWith(Key, StringComparison.Ordinal))
        {
            return false;
        }

        for (var i = Key.Length; i < key.Length; i++)
        {
            if (!char.IsAsciiDigit(key[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The range of <paramref name="key"/> among <paramref name="ranges"/>, an exact key before a prefix.</summary>
    public static SavedValueRange? Find(IReadOnlyList<SavedValueRange> ranges, string key)
    {
        ArgumentNullException.ThrowIfNull(ranges);
        SavedValueRange? byPrefix = null;
        foreach (var range in ranges)
        {
            if (range.Covers(key))
            {
                if (!range.IsPrefix)
                {
                    return range;
                }

                byPrefix ??= range;
            }
        }

        return byPrefix;
    }
}

namespace Zenthor.Engine;

/// <summary>Finds the known name nearest to a misspelt one, for "did you mean" hints in load errors.</summary>
internal static class NameSuggestion
{
    /// <summary>" (did you mean x?)", or empty when there is nothing to suggest.</summary>
    public static string Hint(string wrong, IEnumerable<string> known)
    {
        var best = Nearest(wrong, known);
        return best is null ? "" : $" (did you mean {best}?)";
    }

    /// <summary>The nearest known name, or null when none is near enough to be what was meant.</summary>
    public static string? Nearest(string wrong, IEnumerable<string> known)
    {
        var limit = Math.Max(2, wrong.Length / 2);
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            // Case slips count less than other typos, so "CanvasFailed" finds "canvasFailed" first.
            var d = string.Equals(name, wrong, StringComparison.OrdinalIgnoreCase)
                ? 0
                : Distance(wrong.ToLowerInvariant(), name.ToLowerInvariant()) + 1;
            if (d - 1 > limit)
            {
                continue;
            }

            if (d < bestDistance || (d == bestDistance && string.CompareOrdinal(name, best) < 0))
            {
                best = name;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Levenshtein distance.</summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }
}

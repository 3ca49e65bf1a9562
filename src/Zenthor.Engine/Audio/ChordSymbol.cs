namespace Zenthor.Engine;

/// <summary>Reads chord names such as "Dm", "Bb", "F#7", "Cmaj7", "Gsus4", "E5" into MIDI notes.</summary>
public static class ChordSymbol
{
    private static readonly (string Quality, int[] Intervals)[] Qualities =
    [
        ("maj7", [0, 4, 7, 11]),
        ("m7", [0, 3, 7, 10]),
        ("sus2", [0, 2, 7]),
        ("sus4", [0, 5, 7]),
        ("dim", [0, 3, 6]),
        ("add9", [0, 4, 7, 14]),
        ("7", [0, 4, 7, 10]),
        ("m", [0, 3, 7]),
        ("5", [0, 7, 12]),
        ("", [0, 4, 7]),
    ];

    /// <summary>
    /// The chord's notes from its root in octave <paramref name="octave"/> (4 puts C at MIDI 60),
    /// or false when the name is not a chord this reader knows.
    /// </summary>
    public static bool TryRead(string name, int octave, out int[] notes)
    {
        notes = [];
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        var root = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (root < 0)
        {
            return false;
        }

        var rest = name.AsSpan(1);
        if (rest.Length > 0 && (rest[0] == '#' || rest[0] == 'b'))
        {
            root += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }

        foreach (var (quality, intervals) in Qualities)
        {
            if (rest.SequenceEqual(quality))
            {
                var bass = ((octave + 1) * 12) + root;
                notes = new int[intervals.Length];
                for (var i = 0; i < intervals.Length; i++)
                {
                    notes[i] = bass + intervals[i];
                }

                return true;
            }
        }

        return false;
    }
}

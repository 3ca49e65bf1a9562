namespace Zenthor.Engine;

/// <summary>
/// A piece of the game's music, read from its file under assets/music: a tempo and the sections
/// the game switches between (calm, fight, boss, victory, failure, menu, shop, ending).
/// </summary>
public sealed class MusicPiece(string name, float bpm, IReadOnlyDictionary<string, MusicSection> sections)
{
    public const int StepsPerBar = 16;

    public string Name { get; } = name;
    public float Bpm { get; } = bpm;
    public IReadOnlyDictionary<string, MusicSection> Sections { get; } = sections;

    public float BarSeconds => 4f * 60f / Bpm;

    /// <summary>
    /// The section that stands in for <paramref name="section"/>: itself, else boss falls back to
    /// fight and fight to calm; null when neither is there.
    /// </summary>
    public MusicSection? Find(string section)
    {
        if (Sections.TryGetValue(section, out var found))
        {
            return found;
        }

        return section switch
        {
            "boss" => Find("fight"),
            "fight" => Find("calm"),
            _ => null,
        };
    }
}

/// <summary>
/// One section of a piece: a cycle of chords, one per bar, and the parts that play over them.
/// Each part's bar patterns cycle at their own length, so a section runs many bars before the
/// same bar comes round again. A section marked once plays its chords one time and ends.
/// </summary>
public sealed class MusicSection(string name, string[] chordNames, int[][] chords, MusicPart[] parts, float gain, bool once)
{
    public string Name { get; } = name;
    public string[] ChordNames { get; } = chordNames;

    /// <summary>Each bar's chord as MIDI notes in octave 4 (root first).</summary>
    public int[][] Chords { get; } = chords;

    public MusicPart[] Parts { get; } = parts;
    public float Gain { get; } = gain;
    public bool Once { get; } = once;

    /// <summary>How the recording's cues name this section.</summary>
    internal string? CueName { get; set; }

    /// <summary>Bars before the whole section repeats exactly: the least common multiple of its cycles.</summary>
    public long CycleBars
    {
        get
        {
            long cycle = Math.Max(1, Chords.Length);
            foreach (var part in Parts)
            {
                cycle = LeastCommonMultiple(cycle, Math.Max(1, part.Patterns.Length));
            }

            return cycle;
        }
    }

    private static long LeastCommonMultiple(long a, long b)
    {
        long x = a, y = b;
        while (y != 0)
        {
            (x, y) = (y, x % y);
        }

        return a / x * b;
    }
}

/// <summary>
/// One instrument's line in a section. Each pattern is one bar of sixteen steps: "." rests,
/// "-" holds the note before; for a pitched instrument a digit picks a note of the bar's chord
/// (1 root, 3 third, 5 fifth, 7 the fourth note or the minor seventh, 8 the root an octave up,
/// 9 the ninth) and "x" plays the whole chord; for a drum "x" is a hit and "o" a soft one.
/// </summary>
public sealed class MusicPart(string instrument, string[] patterns, int octave, float gain)
{
    public string Instrument { get; } = instrument;
    public string[] Patterns { get; } = patterns;

    /// <summary>Octave of the chord's root for this part (4 puts C at MIDI 60).</summary>
    public int Octave { get; } = octave;

    public float Gain { get; } = gain;
}

namespace Zenthor.Engine;

/// <summary>
/// Plays the game's music pieces on the music bus, note by note in time with the mixer. The game
/// asks for a section (calm, fight, boss, ...); the change waits for the next bar, where the old
/// section's notes fade out over half a beat as the new section's first bar begins. A new piece
/// starts at once, the old one fading out.
/// </summary>
public sealed class MusicPlayer : IMixerClient
{
    /// <summary>The music's notes sit this far under the effects before the bus volume.</summary>
    public const float Level = 0.45f;

    private const int MaxParts = 12;
    private const int MaxNotesPerPart = 5;

    private readonly AudioSystem _audio;
    private readonly Dictionary<string, MusicPiece> _pieces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _instruments = new(StringComparer.Ordinal);
    private readonly int[,] _partVoices = new int[MaxParts, MaxNotesPerPart];
    private MusicPiece? _piece;
    private MusicSection? _section;
    private string? _requested;
    private bool _restart;
    private double _barStart;
    private double _barFrames;
    private long _nextStepFrame;
    private int _step;
    private int _group = 1;

    internal MusicPlayer(AudioSystem audio) => _audio = audio;

    public IReadOnlyCollection<string> PieceNames => _pieces.Keys;

    /// <summary>The piece playing (or about to), or null for silence.</summary>
    public MusicPiece? Piece => _piece;

    /// <summary>The name of the section playing now (not the one asked for).</summary>
    public string? Section => _section?.Name;

    /// <summary>The section last asked for; it starts on the next bar.</summary>
    public string? Requested => _requested;

    /// <summary>Bars played of the current section, counting the one under way.</summary>
    public long BarOfSection { get; private set; }

    /// <summary>The mixer frame at which the current section began (always the start of a bar).</summary>
    public long SectionStartFrame { get; private set; }

    /// <summary>The mixer frame at which the current piece's first bar began.</summary>
    public long PieceStartFrame { get; private set; }

    /// <summary>Mixer frames in one bar of the current piece.</summary>
    public double BarFrames => _barFrames;

    public void AddPiece(MusicPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        _pieces[piece.Name] = piece;
        foreach (var section in piece.Sections.Values)
        {
            // Named once here, so that a section change in a fight makes no garbage.
            section.CueName = "music:" + piece.Name + "/" + section.Name;
        }
    }

    public MusicPiece? FindPiece(string name) => _pieces.TryGetValue(name, out var p) ? p : null;

    /// <summary>
    /// Plays <paramref name="section"/> of <paramref name="piece"/>: the same piece changes
    /// section on its next bar; another piece starts at once. An unknown piece is logged and
    /// leaves the music as it was.
    /// </summary>
    public void Play(string piece, string section)
    {
        if (_piece is not null && string.Equals(_piece.Name, piece, StringComparison.Ordinal))
        {
            Request(section);
            return;
        }

        if (FindPiece(piece) is not { } found)
        {
            _audio.Log.Warning($"music: no piece named \"{piece}\"");
            return;
        }

        _piece = found;
        _requested = section;
        _restart = true;
    }

    /// <summary>Asks for another section of the piece playing; it starts on the next bar.</summary>
    public void Request(string section) => _requested = section;

    /// <summary>Fades the music out over <paramref name="seconds"/> and stays silent.</summary>
    public void Stop(float seconds = 1f)
    {
        _audio.Mixer.StopGroup(_group, (int)(seconds * _audio.Mixer.SampleRate));
        _group++;
        _piece = null;
        _section = null;
        _requested = null;
    }

    void IMixerClient.Block(AudioMixer mixer, long firstFrame, int frames)
    {
        if (_piece is null)
        {
            return;
        }

        if (_restart)
        {
            _restart = false;
            mixer.StopGroup(_group, mixer.SampleRate / 2);
            _group++;
            _section = null;
            _barFrames = _piece.BarSeconds * mixer.SampleRate;
            _barStart = firstFrame;
            _nextStepFrame = firstFrame;
            PieceStartFrame = firstFrame;
            _step = 0;
        }

        var end = firstFrame + frames;
        while (_piece is not null && _nextStepFrame < end)
        {
            if (_step == 0)
            {
                BeginBar(mixer);
            }

            if (_section is not null)
            {
                PlayStep(mixer, (int)(_nextStepFrame - firstFrame));
            }

            _step++;
            if (_step == MusicPiece.StepsPerBar)
            {
                _step = 0;
                _barStart += _barFrames;
            }

            _nextStepFrame = (long)Math.Round(_barStart + (_step * _barFrames / MusicPiece.StepsPerBar));
        }
    }

    private void BeginBar(AudioMixer mixer)
    {
        var wanted = _requested is null ? null : _piece!.Find(_requested);
        if (!ReferenceEquals(wanted, _section) || _section is null)
        {
            if (_section is not null || wanted is not null)
            {
                // The bar line: what played fades over half a beat under the new section's first notes.
                mixer.StopGroup(_group, (int)(_barFrames / 8));
                _group++;
                ClearParts();
            }

            if (!ReferenceEquals(wanted, _section))
            {
                _section = wanted;
                BarOfSection = 0;
                SectionStartFrame = (long)Math.Round(_barStart);
                _audio.Cue(_section?.CueName ?? "music:silence", AudioBus.Music);
            }
        }

        BarOfSection++;
        if (_section is { Once: true } && BarOfSection > _section.Chords.Length)
        {
            // A sting plays once; its last notes ring out and the music rests until asked again.
            _section = null;
            _requested = null;
        }
    }

    private void PlayStep(AudioMixer mixer, int delay)
    {
        var section = _section!;
        var bar = BarOfSection - 1;
        var chord = section.Chords[bar % section.Chords.Length];
        var parts = section.Parts;
        for (var p = 0; p < parts.Length && p < MaxParts; p++)
        {
            var part = parts[p];
            var pattern = part.Patterns[bar % part.Patterns.Length];
            var c = _step < pattern.Length ? pattern[_step] : '.';
            if (c == '-')
            {
                continue;
            }

            var pitched = MusicInstruments.IsPitched(part.Instrument);
            if (pitched)
            {
                // A rest or a new note ends the part's note before it.
                for (var n = 0; n < MaxNotesPerPart; n++)
                {
                    if (_partVoices[p, n] != 0)
                    {
                        mixer.Stop(_partVoices[p, n], 300);
                        _partVoices[p, n] = 0;
                    }
                }
            }

            if (c == '.')
            {
                continue;
            }

            var clip = Instrument(part.Instrument);
            var gain = Level * part.Gain * section.Gain * (c == 'o' ? 0.5f : 1f);
            if (!pitched)
            {
                mixer.Play(clip, AudioBus.Music, gain, 0f, 1f, false, delay, _group);
                continue;
            }

            var octaveShift = (part.Octave - 4) * 12;
            var baseNote = MusicInstruments.BaseNote(part.Instrument);
            if (c == 'x')
            {
                var spread = chord.Length > 3 ? 0.7f : 0.8f;
                for (var n = 0; n < chord.Length && n < MaxNotesPerPart; n++)
                {
                    var pan = ((n % 3) - 1) * 0.3f;
                    _partVoices[p, n] = mixer.Play(clip, AudioBus.Music, gain * spread, pan, Pitch(chord[n] + octaveShift, baseNote), false, delay, _group);
                }

                continue;
            }

            var note = ChordTone(chord, c) + octaveShift;
            _partVoices[p, 0] = mixer.Play(clip, AudioBus.Music, gain, 0f, Pitch(note, baseNote), false, delay, _group);
        }
    }

    /// <summary>The note a pattern's digit names in the bar's chord.</summary>
    internal static int ChordTone(int[] chord, char c) => c switch
    {
        '3' => chord.Length > 1 ? chord[1] : chord[0] + 4,
        '5' => chord.Length > 2 ? chord[2] : chord[0] + 7,
        '7' => chord.Length > 3 ? chord[3] : chord[0] + 10,
        '8' => chord[0] + 12,
        '9' => chord[0] + 14,
        '2' => chord[0] + 2,
        '4' => chord[0] + 5,
        '6' => chord[0] + 9,
        _ => chord[0],
    };

    private static float Pitch(int note, int baseNote) => MathF.Pow(2f, (note - baseNote) / 12f);

    private AudioClip Instrument(string name)
    {
        if (!_instruments.TryGetValue(name, out var clip))
        {
            clip = MusicInstruments.Get(name);
            _instruments[name] = clip;
        }

        return clip;
    }

    /// <summary>Makes the instruments the pieces use ahead, so the first bar of a fight costs nothing.</summary>
    public void PrepareInstruments()
    {
        foreach (var piece in _pieces.Values)
        {
            foreach (var section in piece.Sections.Values)
            {
                foreach (var part in section.Parts)
                {
                    Instrument(part.Instrument);
                }
            }
        }
    }

    private void ClearParts()
    {
        for (var p = 0; p < MaxParts; p++)
        {
            for (var n = 0; n < MaxNotesPerPart; n++)
            {
                _partVoices[p, n] = 0;
            }
        }
    }
}

namespace Zenthor.Engine;

/// <summary>The shape of an oscillator.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Makes the game's sounds in code, so that no sound file ships: clicks, jingles, whooshes,
/// impacts, stings and the city's ambience. Every sound is deterministic: the same call makes the
/// same samples. A loop wraps its tails around, so it repeats without a seam.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A short bright click for buttons and menus.</summary>
    public static AudioClip Tick(string name)
    {
        var b = new float[Samples(0.06f)];
        AddTone(b, 0, 0.05f, 1900f, Waveform.Sine, 0.001f, 0.035f, 0.6f);
        AddTone(b, 0, 0.03f, 3800f, Waveform.Triangle, 0.001f, 0.015f, 0.2f);
        AddNoise(b, 0, 0.012f, 0.25f, 0.6f, 7);
        return Finish(name, b, 0.7f);
    }

    /// <summary>Notes played one after another (MIDI numbers), bell-like, each ringing on.</summary>
    public static AudioClip Jingle(string name, int[] notes, float noteSeconds, Waveform wave = Waveform.Triangle, float ring = 0.35f)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var b = new float[Samples((notes.Length * noteSeconds) + ring + 0.05f)];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * noteSeconds;
            var f = NoteFrequency(notes[i]);
            AddTone(b, start, noteSeconds + ring, f, wave, 0.004f, noteSeconds + (ring * 0.6f), 0.5f);
            AddTone(b, start, noteSeconds + ring, f * 2f, Waveform.Sine, 0.002f, noteSeconds * 0.8f, 0.15f);
        }

        return Finish(name, b, 0.8f);
    }

    /// <summary>A rising then falling rush of air: flight, dashes, transformations.</summary>
    public static AudioClip Whoosh(string name, float seconds = 0.6f, int seed = 11)
    {
        var n = Samples(seconds);
        var b = new float[n];
        var random = new Random(seed);
        float low = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // A swept state-variable filter turns white noise into moving air.
            var cutoff = 300f + (2600f * MathF.Sin(MathF.PI * t));
            var f = 2f * MathF.Sin(MathF.PI * cutoff / SampleRate);
            var noise = (float)((random.NextDouble() * 2) - 1);
            low += f * band;
            var high = noise - low - (0.7f * band);
            band += f * high;
            var envelope = MathF.Sin(MathF.PI * t);
            b[i] = band * envelope * envelope;
        }

        return Finish(name, b, 0.8f);
    }

    /// <summary>A heavy hit: a falling thump under a burst of noise. Longer and lower reads as an explosion.</summary>
    public static AudioClip Impact(string name, float seconds = 0.5f, float thumpHz = 90f, float noise = 0.8f, int seed = 23)
    {
        var b = new float[Samples(seconds)];
        AddSweep(b, 0, seconds, thumpHz, thumpHz * 0.35f, 0.002f, seconds * 0.6f, 1f);
        AddNoise(b, 0, seconds, noise, 0.08f, seed);
        AddNoise(b, 0, 0.03f, 0.4f, 0.9f, seed + 1);
        return Finish(name, b, 0.9f);
    }

    /// <summary>A short punchy hit for melee blows.</summary>
    public static AudioClip Punch(string name)
    {
        var b = new float[Samples(0.22f)];
        AddSweep(b, 0, 0.18f, 160f, 55f, 0.001f, 0.12f, 1f);
        AddNoise(b, 0, 0.06f, 0.7f, 0.35f, 31);
        return Finish(name, b, 0.9f);
    }

    /// <summary>Two quick high notes: a pick-up or a coin.</summary>
    public static AudioClip Coin(string name)
    {
        var b = new float[Samples(0.4f)];
        AddTone(b, 0, 0.08f, NoteFrequency(83), Waveform.Square, 0.002f, 0.07f, 0.25f);
        AddTone(b, 0.07f, 0.3f, NoteFrequency(88), Waveform.Square, 0.002f, 0.25f, 0.25f);
        return Finish(name, b, 0.6f);
    }

    /// <summary>A bright rising fanfare for a won level.</summary>
    public static AudioClip Win(string name)
    {
        int[] run = [60, 64, 67, 72, 76];
        var b = new float[Samples(2.2f)];
        for (var i = 0; i < run.Length; i++)
        {
            AddTone(b, i * 0.11f, 0.5f, NoteFrequency(run[i]), Waveform.Square, 0.003f, 0.3f, 0.18f);
        }

        int[] chord = [72, 76, 79, 84];
        foreach (var note in chord)
        {
            AddTone(b, 0.6f, 1.5f, NoteFrequency(note), Waveform.Triangle, 0.01f, 1.4f, 0.3f);
            AddTone(b, 0.6f, 1.5f, NoteFrequency(note) * 1.003f, Waveform.Saw, 0.02f, 1.2f, 0.06f);
        }

        AddNoise(b, 0.6f, 0.3f, 0.25f, 0.7f, 41);
        return Finish(name, b, 0.85f);
    }

    /// <summary>
    /// A city's steady background for a loop of <paramref name="seconds"/>: a low rumble of traffic
    /// that swells and falls twice, and distant horns now and then. The noise's tail is blended
    /// into its head, so the loop has no seam.
    /// </summary>
    public static AudioClip Ambience(string name, float seconds, int seed)
    {
        var n = Samples(seconds);
        var fade = Samples(0.5f);
        var raw = new float[n + fade];
        var random = new Random(seed);
        float rumble = 0, hiss = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var noise = (float)((random.NextDouble() * 2) - 1);
            rumble += 0.015f * (noise - rumble);
            hiss += 0.1f * (noise - hiss);
            var swell = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * 2f * i / n));
            raw[i] = ((rumble * 3f) + (hiss * 0.25f)) * swell;
        }

        var b = new float[n];
        for (var i = 0; i < n; i++)
        {
            b[i] = i < fade ? (raw[i] * (i / (float)fade)) + (raw[n + i] * (1f - (i / (float)fade))) : raw[i];
        }

        AddTone(b, seconds * 0.28f, 0.3f, NoteFrequency(64), Waveform.Square, 0.02f, 0.25f, 0.035f, wrap: true);
        AddTone(b, (seconds * 0.28f) + 0.4f, 0.25f, NoteFrequency(64), Waveform.Square, 0.02f, 0.2f, 0.03f, wrap: true);
        AddTone(b, seconds * 0.74f, 0.6f, NoteFrequency(58), Waveform.Saw, 0.03f, 0.45f, 0.025f, wrap: true);
        return Finish(name, b, 0.45f);
    }

    /// <summary>A falling, sour sting for a failed level.</summary>
    public static AudioClip Fail(string name)
    {
        int[] run = [67, 63, 60];
        var b = new float[Samples(1.8f)];
        for (var i = 0; i < run.Length; i++)
        {
            AddTone(b, i * 0.22f, 0.3f, NoteFrequency(run[i]), Waveform.Saw, 0.005f, 0.25f, 0.22f);
        }

        AddSweep(b, 0.66f, 1.1f, NoteFrequency(55), NoteFrequency(48), 0.01f, 1.0f, 0.35f);
        AddSweep(b, 0.66f, 1.1f, NoteFrequency(58), NoteFrequency(51), 0.01f, 1.0f, 0.2f);
        return Finish(name, b, 0.85f);
    }

    internal static int Samples(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    private static float Oscillator(Waveform wave, float phase)
    {
        var p = phase - MathF.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Square => p < 0.5f ? 0.7f : -0.7f,
            Waveform.Triangle => p < 0.5f ? (4 * p) - 1 : 3 - (4 * p),
            _ => ((2 * p) - 1) * 0.7f,
        };
    }

    // Attack then exponential-ish decay to silence at the note's end.
    private static float Envelope(float t, float duration, float attack, float decay)
    {
        if (t < attack)
        {
            return t / attack;
        }

        var d = MathF.Exp(-(t - attack) * 4.6f / MathF.Max(decay, 1e-3f));
        var tail = duration - t;
        return tail < 0.01f ? d * MathF.Max(0, tail / 0.01f) : d;
    }

    internal static void AddTone(float[] b, float start, float duration, float freq, Waveform wave, float attack, float decay, float volume, bool wrap = false) =>
        AddSweep(b, start, duration, freq, freq, attack, decay, volume, wrap, wave);

    internal static void AddSweep(float[] b, float start, float duration, float fromHz, float toHz, float attack, float decay, float volume, bool wrap = false, Waveform wave = Waveform.Sine)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = SampleIndex(first + i, b.Length, wrap);
            if (index < 0)
            {
                break;
            }

            var t = i / (float)SampleRate;
            var f = fromHz + ((toHz - fromHz) * (i / (float)count));
            phase += f / SampleRate;
            b[index] += Oscillator(wave, phase) * Envelope(t, duration, attack, decay) * volume;
        }
    }

    // Where a sound's sample lands in the buffer: past the end a looping sound wraps round to the
    // start, any other stops there (-1).
    private static int SampleIndex(int index, int length, bool wrap) =>
        index < length ? index : wrap ? index % length : -1;

    // Noise through a one-pole low-pass; brightness 1 is white, near 0 is a rumble.
    internal static void AddNoise(float[] b, float start, float duration, float volume, float brightness, int seed, bool wrap = false)
    {
        var random = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var state = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = SampleIndex(first + i, b.Length, wrap);
            if (index < 0)
            {
                break;
            }

            var noise = (float)((random.NextDouble() * 2) - 1);
            state += brightness * (noise - state);
            var t = i / (float)SampleRate;
            b[index] += state * Envelope(t, duration, 0.001f, duration * 0.5f) * volume;
        }
    }

    // Scales the loudest sample to the peak and rounds off anything harsher with a soft clip.
    internal static AudioClip Finish(string name, float[] b, float peak)
    {
        var max = 0f;
        foreach (var s in b)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        var gain = max > 0 ? peak / max : 0;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = MathF.Tanh(b[i] * gain * 1.2f) / MathF.Tanh(1.2f);
            b[i] = Math.Clamp(b[i], -1f, 1f);
        }

        return new AudioClip(name, b, SampleRate);
    }
}

namespace Zenthor.Engine;

/// <summary>
/// The instruments the music's parts play, made by the synthesiser: each is one note (or one
/// drum hit) that the sequencer plays at other pitches by resampling.
/// </summary>
public static class MusicInstruments
{
    /// <summary>The instruments a part may name.</summary>
    public static readonly string[] Names = ["pad", "strings", "bass", "pluck", "lead", "brass", "bell", "kick", "snare", "hat", "tom"];

    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Drums play at their own pitch; the rest take the chord's notes.</summary>
    public static bool IsPitched(string name) => name is not ("kick" or "snare" or "hat" or "tom");

    /// <summary>The MIDI note each pitched instrument's sample sounds.</summary>
    public static int BaseNote(string name) => name switch
    {
        "bass" => 36,
        "pad" or "strings" or "brass" => 60,
        _ => 72,
    };

    // The same instrument sounds the same in every run of the process, so each is made once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>The instrument's note, made on first use and shared from then on.</summary>
    public static AudioClip Get(string name) => Made.GetOrAdd(name, Make);

    public static AudioClip Make(string name)
    {
        var f = SoundSynth.NoteFrequency(BaseNote(name));
        var (seconds, voices) = name switch
        {
            "pad" or "strings" => (4.5f, 16),
            "bass" => (0.9f, 4),
            "kick" or "tom" => (0.4f, 4),
            "snare" => (0.3f, 4),
            "hat" => (0.12f, 6),
            "bell" => (1.6f, 8),
            "brass" => (1.2f, 12),
            _ => (0.7f, 8),
        };
        var b = new float[SoundSynth.Samples(seconds)];
        switch (name)
        {
            case "pad":
                // Two detuned layers that swell in slowly: a bed under the bar.
                SoundSynth.AddTone(b, 0, seconds, f, Waveform.Triangle, 0.35f, seconds * 0.9f, 0.6f);
                SoundSynth.AddTone(b, 0, seconds, f * 1.005f, Waveform.Saw, 0.5f, seconds * 0.8f, 0.14f);
                SoundSynth.AddTone(b, 0, seconds, f * 0.497f, Waveform.Sine, 0.4f, seconds * 0.8f, 0.25f);
                break;
            case "strings":
                SoundSynth.AddTone(b, 0, seconds, f, Waveform.Saw, 0.12f, seconds, 0.25f);
                SoundSynth.AddTone(b, 0, seconds, f * 1.007f, Waveform.Saw, 0.15f, seconds, 0.2f);
                SoundSynth.AddTone(b, 0, seconds, f * 0.993f, Waveform.Triangle, 0.1f, seconds, 0.3f);
                break;
            case "bass":
                SoundSynth.AddTone(b, 0, seconds, f, Waveform.Square, 0.004f, 0.45f, 0.45f);
                SoundSynth.AddTone(b, 0, seconds, f * 0.5f, Waveform.Sine, 0.004f, 0.6f, 0.6f);
                break;
            case "pluck":
                SoundSynth.AddTone(b, 0, seconds, f, Waveform.Triangle, 0.002f, 0.25f, 0.6f);
                SoundSynth.AddTone(b, 0, seconds * 0.5f, f * 2f, Waveform.Sine, 0.002f, 0.08f, 0.2f);
                break;
            case "lead":
                SoundSynth.AddTone(b, 0, seconds, f, Waveform.Square, 0.02f, seconds * 0.8f, 0.35f);
                SoundSynth.AddTone(b, 0, seconds, f * 1.003f, Waveform.Saw, 0.03f, seconds * 0.7f, 0.2f);
                break;
            case "brass":
                SoundSynth.AddTone(b, 0, seconds, f, Waveform.Saw, 0.04f, 0.9f, 0.5f);
                SoundSynth.AddTone(b, 0, seconds, f * 2.002f, Waveform.Square, 0.06f, 0.5f, 0.12f);
                break;
            case "bell":
                SoundSynth.AddTone(b, 0, seconds, f, Waveform.Sine, 0.002f, 1.2f, 0.5f);
                SoundSynth.AddTone(b, 0, seconds, f * 2.76f, Waveform.Sine, 0.002f, 0.5f, 0.2f);
                SoundSynth.AddTone(b, 0, seconds, f * 5.4f, Waveform.Sine, 0.001f, 0.2f, 0.08f);
                break;
            case "kick":
                SoundSynth.AddSweep(b, 0, seconds, 120f, 42f, 0.001f, 0.3f, 1f);
                SoundSynth.AddNoise(b, 0, 0.01f, 0.3f, 0.8f, 3);
                break;
            case "tom":
                SoundSynth.AddSweep(b, 0, seconds, 180f, 90f, 0.001f, 0.3f, 0.9f);
                break;
            case "snare":
                SoundSynth.AddNoise(b, 0, seconds, 0.7f, 0.55f, 5);
                SoundSynth.AddSweep(b, 0, 0.12f, 220f, 160f, 0.001f, 0.08f, 0.5f);
                break;
            case "hat":
                SoundSynth.AddNoise(b, 0, seconds, 0.6f, 0.97f, 7);
                break;
            default:
                throw new ArgumentException($"no instrument named \"{name}\"", nameof(name));
        }

        var made = SoundSynth.Finish("instrument_" + name, b, 0.8f);
        return new AudioClip(made.Name, made.Samples, made.SampleRate) { Bus = AudioBus.Music, MaxVoices = voices };
    }
}

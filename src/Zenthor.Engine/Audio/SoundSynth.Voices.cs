namespace Zenthor.Engine;

/// <summary>Voice-like sounds without words: grunts, shouts, cries and a crowd's cheer, from a buzzing throat through the formants of a vowel.</summary>
public static partial class SoundSynth
{
    /// <summary>
    /// One vocal sound of <paramref name="seconds"/>: the throat's pitch glides from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> through the vowel's formants ('a', 'e',
    /// 'o' or 'u'); <paramref name="breath"/> mixes in air, <paramref name="growl"/> a rough undertone.
    /// </summary>
    public static AudioClip Vocal(string name, float fromHz, float toHz, float seconds, char vowel, float breath = 0.2f, float growl = 0f, int seed = 1)
    {
        var b = new float[Samples(seconds + 0.05f)];
        AddVocal(b, 0, fromHz, toHz, seconds, vowel, breath, growl, seed, 1f);
        return Finish(name, b, 0.8f);
    }

    /// <summary>A crowd cheering: many voices rising together, with clapping under them.</summary>
    public static AudioClip Cheer(string name, float seconds = 2.4f, int voices = 14, int seed = 3)
    {
        var b = new float[Samples(seconds)];
        var random = new Random(seed);
        const string vowels = "aeoa";
        for (var v = 0; v < voices; v++)
        {
            var start = (float)random.NextDouble() * 0.35f;
            var length = 1.1f + ((float)random.NextDouble() * (seconds - start - 1.3f));
            var f = 170f + ((float)random.NextDouble() * 180f);
            AddVocal(b, start, f, f * (1.15f + ((float)random.NextDouble() * 0.3f)), length, vowels[v % vowels.Length], 0.35f, 0f, seed + v, 0.5f + ((float)random.NextDouble() * 0.5f));
        }

        for (var c = 0; c < 60; c++)
        {
            var at = 0.3f + ((float)random.NextDouble() * (seconds - 0.5f));
            AddNoise(b, at, 0.012f, 0.25f + ((float)random.NextDouble() * 0.2f), 0.8f, seed + 100 + c);
        }

        return Finish(name, b, 0.75f);
    }

    private static void AddVocal(float[] b, float start, float fromHz, float toHz, float seconds, char vowel, float breath, float growl, int seed, float volume)
    {
        var (f1, f2, f3) = vowel switch
        {
            'e' => (530f, 1840f, 2480f),
            'o' => (570f, 840f, 2410f),
            'u' => (340f, 870f, 2240f),
            _ => (730f, 1090f, 2440f),
        };
        var random = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        Span<float> low = stackalloc float[3];
        Span<float> band = stackalloc float[3];
        Span<float> centre = [f1, f2, f3];
        Span<float> weight = [1f, 0.6f, 0.25f];
        var phase = 0f;
        var wobble = 0f;
        for (var i = 0; i < count && first + i < b.Length; i++)
        {
            var t = i / (float)count;
            // A slight wander of pitch keeps it a voice and not a tone.
            wobble += (((float)random.NextDouble() - 0.5f) * 0.02f) - (wobble * 0.01f);
            var f = (fromHz + ((toHz - fromHz) * t)) * (1f + wobble);
            phase += f / SampleRate;
            var p = phase - MathF.Floor(phase);
            // The throat's buzz: a sharp pulse each cycle, a little rough under a growl.
            var buzz = (1f - (2f * p)) * (1f + (growl * MathF.Sin(MathF.PI * phase)));
            var air = ((float)random.NextDouble() * 2f) - 1f;
            var source = (buzz * (1f - breath)) + (air * breath * 1.5f);
            var s = 0f;
            for (var k = 0; k < 3; k++)
            {
                var fc = 2f * MathF.Sin(MathF.PI * MathF.Min(centre[k], SampleRate * 0.24f) / SampleRate);
                low[k] += fc * band[k];
                var high = source - low[k] - (0.12f * band[k]);
                band[k] += fc * high;
                s += band[k] * weight[k];
            }

            // Quick onset, a body, and a tail that falls away.
            var envelope = MathF.Min(1f, t * 25f) * MathF.Pow(1f - t, 0.8f);
            b[first + i] += s * envelope * volume * 0.3f;
        }
    }
}

namespace Zenthor.Engine;

/// <summary>Steady sounds that loop: an engine, tyres, a siren, an alarm. Each holds whole cycles, so it loops without a seam.</summary>
public static partial class SoundSynth
{
    /// <summary>
    /// An engine turning over at <paramref name="firingHz"/> firings a second: a stack of its
    /// harmonics, lumpy from one firing to the next, with a rasp of exhaust. <paramref name="load"/>
    /// from 0 (coasting: round and low) to 1 (pulling hard: bright and rough). Played faster for more revs.
    /// </summary>
    public static AudioClip Engine(string name, float firingHz, float load, float seconds = 1f)
    {
        var n = Samples(seconds);
        // Whole firing cycles in the loop, so its end meets its start.
        var cycles = MathF.Round(firingHz * seconds);
        var f = cycles / seconds;
        var b = new float[n];
        var random = new Random(101);
        var phases = new float[16];
        for (var k = 0; k < phases.Length; k++)
        {
            phases[k] = (float)random.NextDouble();
        }

        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var s = 0f;
            for (var k = 1; k <= phases.Length; k++)
            {
                // Low harmonics carry the hum; load lifts the upper ones.
                var weight = MathF.Pow(k, -(1.4f - (0.7f * load)));
                s += weight * MathF.Sin(MathF.Tau * ((f * k * t) + phases[k - 1]));
            }

            // Every other firing a little stronger: the lope of a real engine.
            var lope = 1f + (0.25f * MathF.Sin(MathF.Tau * f * 0.5f * t));
            b[i] = s * lope;
        }

        // Exhaust: noise pulsed at the firing rate, more of it under load.
        float state = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var noise = (float)((random.NextDouble() * 2) - 1);
            state += 0.25f * (noise - state);
            var pulse = MathF.Pow(0.5f + (0.5f * MathF.Cos(MathF.Tau * f * t)), 4f);
            b[i] += state * pulse * (0.6f + (1.6f * load));
        }

        return Finish(name, b, 0.8f);
    }

    /// <summary>Tyres sliding: a squeal that wavers over a hiss of rubber on the road.</summary>
    public static AudioClip Tyres(string name, float seconds = 1f)
    {
        var n = Samples(seconds);
        var b = new float[n];
        var random = new Random(131);
        float low = 0, band = 0;
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // The waver runs whole cycles over the loop.
            var squeal = 1150f + (120f * MathF.Sin(MathF.Tau * 5f * t)) + (60f * MathF.Sin(MathF.Tau * 13f * t));
            phase += squeal / SampleRate;
            var tone = MathF.Sin(MathF.Tau * phase) + (0.3f * MathF.Sin(MathF.Tau * phase * 2.01f));
            var noise = (float)((random.NextDouble() * 2) - 1);
            var fc = 2f * MathF.Sin(MathF.PI * 2200f / SampleRate);
            low += fc * band;
            var high = noise - low - (0.5f * band);
            band += fc * high;
            b[i] = (tone * (0.55f + (0.2f * MathF.Sin(MathF.Tau * 7f * t)))) + (band * 0.8f);
        }

        return Finish(name, b, 0.75f);
    }

    /// <summary>A police siren's wail: up and down once a loop, a little rough.</summary>
    public static AudioClip Siren(string name, float seconds = 2.4f)
    {
        var n = Samples(seconds);
        var b = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var sweep = 0.5f - (0.5f * MathF.Cos(MathF.Tau * t));
            var f = 620f * MathF.Pow(2f, 1.05f * sweep);
            phase += f / SampleRate;
            var p = phase - MathF.Floor(phase);
            // Between a square and a sine: a horn's tone.
            var s = MathF.Tanh(3f * MathF.Sin(MathF.Tau * p)) + (0.25f * MathF.Sin(MathF.Tau * p * 3f));
            b[i] = s;
        }

        return Finish(name, b, 0.7f);
    }

    /// <summary>An alarm bell: two tones taking turns, each a quarter of the loop, with a rattle.</summary>
    public static AudioClip Alarm(string name, float seconds = 1f)
    {
        var b = new float[Samples(seconds)];
        for (var q = 0; q < 4; q++)
        {
            var f = q % 2 == 0 ? 988f : 784f;
            AddTone(b, q * seconds / 4f, (seconds / 4f) - 0.02f, f, Waveform.Square, 0.005f, seconds, 0.4f);
            AddTone(b, q * seconds / 4f, (seconds / 4f) - 0.02f, f * 2.02f, Waveform.Sine, 0.005f, seconds * 0.2f, 0.15f);
        }

        return Finish(name, b, 0.65f);
    }

    /// <summary>
    /// A beam's hum: a buzzing tone, an overtone a few cycles off its octave that shimmers against
    /// it, a throb and a faint crackle. Every tone runs whole cycles in the loop, so it repeats
    /// for as long as the beam lasts without a seam.
    /// </summary>
    public static AudioClip Hum(string name, float hz, float seconds = 1f)
    {
        var n = Samples(seconds);
        var f = MathF.Round(hz * seconds) / seconds;
        var shimmer = (MathF.Round(2f * hz * seconds) + 3f) / seconds;
        var throb = MathF.Round(7f * seconds) / seconds;
        var b = new float[n];
        var random = new Random(131);
        float crackle = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var buzz = MathF.Tanh(2.5f * MathF.Sin(MathF.Tau * f * t));
            crackle += 0.35f * ((float)((random.NextDouble() * 2) - 1) - crackle);
            var swell = 0.8f + (0.2f * MathF.Sin(MathF.Tau * throb * t));
            b[i] = ((0.6f * buzz) + (0.35f * MathF.Sin(MathF.Tau * shimmer * t)) + (0.12f * crackle)) * swell;
        }

        return Finish(name, b, 0.6f);
    }

    /// <summary>A car's two-note horn.</summary>
    public static AudioClip Horn(string name)
    {
        var b = new float[Samples(0.55f)];
        AddTone(b, 0, 0.5f, 415f, Waveform.Square, 0.015f, 2f, 0.4f);
        AddTone(b, 0, 0.5f, 523f, Waveform.Square, 0.015f, 2f, 0.35f);
        AddTone(b, 0, 0.5f, 830f, Waveform.Saw, 0.02f, 2f, 0.1f);
        return Finish(name, b, 0.75f);
    }
}

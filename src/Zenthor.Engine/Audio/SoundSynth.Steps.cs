namespace Zenthor.Engine;

/// <summary>Short sounds of feet and clocks: footsteps on the city's surfaces and the countdown's tick.</summary>
public static partial class SoundSynth
{
    /// <summary>A footstep on "pavement", "grass" or "metal"; <paramref name="seed"/> gives each of a set its own grain.</summary>
    public static AudioClip Footstep(string name, string surface, int seed)
    {
        var b = new float[Samples(0.3f)];
        var lift = 1f + ((seed % 5) * 0.04f);
        switch (surface)
        {
            case "grass":
                AddNoise(b, 0, 0.11f, 0.6f, 0.28f, seed);
                AddNoise(b, 0.01f, 0.06f, 0.3f, 0.6f, seed + 1);
                break;
            case "metal":
                AddSweep(b, 0, 0.06f, 150f * lift, 80f, 0.001f, 0.04f, 0.6f);
                AddTone(b, 0, 0.28f, 520f * lift, Waveform.Sine, 0.001f, 0.16f, 0.25f);
                AddTone(b, 0, 0.2f, 1340f * lift, Waveform.Sine, 0.001f, 0.09f, 0.18f);
                AddTone(b, 0, 0.15f, 2150f * lift, Waveform.Sine, 0.001f, 0.05f, 0.1f);
                break;
            default:
                AddSweep(b, 0, 0.07f, 120f * lift, 55f, 0.001f, 0.04f, 0.7f);
                AddNoise(b, 0, 0.035f, 0.5f, 0.75f, seed);
                break;
        }

        return Finish(name, b, 0.7f);
    }

    /// <summary>The countdown's tick: a dry knock with a high ping; <paramref name="pitch"/> lifts it for the last seconds.</summary>
    public static AudioClip ClockTick(string name, float pitch = 1f)
    {
        var b = new float[Samples(0.12f)];
        AddNoise(b, 0, 0.01f, 0.6f, 0.9f, 17);
        AddTone(b, 0, 0.1f, 1760f * pitch, Waveform.Sine, 0.001f, 0.04f, 0.6f);
        AddTone(b, 0, 0.06f, 2640f * pitch, Waveform.Triangle, 0.001f, 0.02f, 0.2f);
        return Finish(name, b, 0.75f);
    }
}

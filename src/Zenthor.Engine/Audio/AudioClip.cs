namespace Zenthor.Engine;

/// <summary>A sound in memory: mono 32-bit float samples.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate) : IAsset
{
    public const int DefaultMaxVoices = 4;

    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>The bus a source with this clip plays on unless the source names its own.</summary>
    public AudioBus Bus { get; init; } = DefaultBus(name);

    /// <summary>A big moment: the music dips under it for a second.</summary>
    public bool DucksMusic { get; init; }

    /// <summary>How many times this clip may sound at once; one more play takes over the oldest.</summary>
    public int MaxVoices { get; init; } = DefaultMaxVoices;

    /// <summary>Clips named "music…" play on the music bus, "ambience…" on the ambience bus, the rest as effects.</summary>
    public static AudioBus DefaultBus(string name) =>
        name.StartsWith("music", StringComparison.Ordinal) ? AudioBus.Music
        : name.StartsWith("ambience", StringComparison.Ordinal) ? AudioBus.Ambience
        : AudioBus.Effects;
}

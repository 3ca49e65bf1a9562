namespace Zenthor.Engine;

/// <summary>A sound in memory: mono 32-bit float samples.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate) : IAsset
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>Back-end data (the desktop's loaded sound); owned by the audio device.</summary>
    public object? DeviceData { get; set; }
}

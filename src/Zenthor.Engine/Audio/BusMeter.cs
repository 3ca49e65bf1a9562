namespace Zenthor.Engine;

/// <summary>Loudness of one bus (or of the master) since the run began: RMS and peak of its samples.</summary>
public struct BusMeter
{
    private double _sumOfSquares;
    private long _samples;

    public float Peak { get; private set; }

    public readonly float Rms => _samples == 0 ? 0f : (float)Math.Sqrt(_sumOfSquares / _samples);

    public readonly long Samples => _samples;

    public void Add(ReadOnlySpan<float> samples, float gain)
    {
        var peak = Peak;
        var sum = 0.0;
        foreach (var s in samples)
        {
            var v = s * gain;
            sum += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        _sumOfSquares += sum;
        _samples += samples.Length;
        Peak = peak;
    }

    /// <summary>A level in dBFS, or negative infinity for silence.</summary>
    public static float Decibels(float level) => level <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(level);
}

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// One keyframed animation of the humanoid: its length in seconds, whether it loops, and its
/// keys at normalized times from 0 to 1, each a full pose. Sampled by linear interpolation
/// between the keys on either side; a looping clip runs from its last key back to its first.
/// </summary>
public sealed class PoseClip
{
    private readonly float[] _times;
    private readonly float[] _values;

    public PoseClip(string name, float length, bool loop, float[] times, float[] values)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0 || values.Length != times.Length * PoseChannels.Count)
        {
            throw new ArgumentException("a clip needs at least one key and a full pose for each");
        }

        Name = name;
        Length = length;
        Loop = loop;
        _times = times;
        _values = values;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public int KeyCount => _times.Length;

    /// <summary>The pose at normalized time <paramref name="t"/> (wrapped for a loop, else held at the ends); no allocation.</summary>
    public HumanoidPose Sample(float t)
    {
        t = Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        var n = _times.Length;
        var next = 0;
        while (next < n && _times[next] <= t)
        {
            next++;
        }

        int a, b;
        float share;
        if (next == 0)
        {
            a = b = 0;
            share = 0f;
        }
        else if (next == n)
        {
            a = n - 1;
            b = Loop ? 0 : n - 1;
            var span = Loop ? 1f - _times[a] + _times[0] : 0f;
            share = span > 1e-6f ? (t - _times[a]) / span : 0f;
        }
        else
        {
            a = next - 1;
            b = next;
            share = (t - _times[a]) / (_times[b] - _times[a]);
        }

        var pose = default(HumanoidPose);
        var row = PoseChannels.Of(ref pose);
        var from = _values.AsSpan(a * row.Length, row.Length);
        var to = _values.AsSpan(b * row.Length, row.Length);
        for (var c = 0; c < row.Length; c++)
        {
            row[c] = from[c] + ((to[c] - from[c]) * share);
        }

        return pose;
    }
}

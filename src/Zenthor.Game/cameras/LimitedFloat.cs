namespace Zenthor.Game.Cameras;

/// <summary>
/// A number kept within a range: writes through <see cref="Current"/> are clamped, so no input can
/// push a camera value out of its range. The fields are what scene files set, unchecked.
/// </summary>
public sealed class LimitedFloat
{
    public float min;
    public float max;
    public float current;

    /// <summary>For scene files: an unbounded zero.</summary>
    public LimitedFloat()
        : this(0f)
    {
    }

    public LimitedFloat(float argStartValue)
        : this(argStartValue, float.MinValue, float.MaxValue)
    {
    }

    /// <summary>Stores the three values as given, without clamping.</summary>
    public LimitedFloat(float argStartValue, float argMin, float argMax)
    {
        current = argStartValue;
        min = argMin;
        max = argMax;
    }

    public LimitedFloat(LimitedFloat argCopy)
        : this(argCopy.current, argCopy.min, argCopy.max)
    {
    }

    /// <summary>Stored as given; <see cref="current"/> is not re-clamped.</summary>
    [Engine.RuntimeOnly]
    public float Min
    {
        get => min;
        set => min = value;
    }

    /// <summary>Never below <see cref="min"/>; <see cref="current"/> is not re-clamped.</summary>
    [Engine.RuntimeOnly]
    public float Max
    {
        get => max;
        set => max = value < min ? min : value;
    }

    [Engine.RuntimeOnly]
    public float Current
    {
        get => current;
        set
        {
            // A NaN would slip past both comparisons and leave the range for good.
            if (float.IsNaN(value))
            {
                return;
            }

            current = Clamp(value);
        }
    }

    /// <summary>Below min gives min, otherwise above max gives max; with min above max everything not below min gives max.</summary>
    public float Clamp(float value) => value < min ? min : value > max ? max : value;

    public static LimitedFloat operator +(LimitedFloat left, float right) => new(left) { Current = left.current + right };

    public static LimitedFloat operator -(LimitedFloat left, float right) => new(left) { Current = left.current - right };

    public override string ToString() => $"{current} [{min} .. {max}]";
}

namespace Zenthor.Game.Cameras;

/// <summary>
/// A whole number kept within a range: writes through <see cref="Current"/> are clamped. The fields
/// are what scene files set, unchecked.
/// </summary>
public sealed class LimitedInt
{
    public int min;
    public int max;
    public int current;

    /// <summary>For scene files: an unbounded zero.</summary>
    public LimitedInt()
        : this(0)
    {
    }

    public LimitedInt(int argStartValue)
        : this(argStartValue, int.MinValue, int.MaxValue)
    {
    }

    /// <summary>Stores the three values as given, without clamping.</summary>
    public LimitedInt(int argStartValue, int argMin, int argMax)
    {
        current = argStartValue;
        min = argMin;
        max = argMax;
    }

    public LimitedInt(LimitedInt argCopy)
        : this(argCopy.current, argCopy.min, argCopy.max)
    {
    }

    /// <summary>Stored as given; <see cref="current"/> is not re-clamped.</summary>
    [Engine.RuntimeOnly]
    public int Min
    {
        get => min;
        set => min = value;
    }

    /// <summary>Never below <see cref="min"/>; <see cref="current"/> is not re-clamped.</summary>
    [Engine.RuntimeOnly]
    public int Max
    {
        get => max;
        set => max = value < min ? min : value;
    }

    [Engine.RuntimeOnly]
    public int Current
    {
        get => current;
        set => current = Clamp(value);
    }

    /// <summary>Below min gives min, otherwise above max gives max; with min above max everything not below min gives max.</summary>
    public int Clamp(long value) => value < min ? min : value > max ? max : (int)value;

    // The sum is taken in 64 bits so that it clamps instead of wrapping round past the type's end.
    public static LimitedInt operator +(LimitedInt left, int right) => new(left) { current = left.Clamp((long)left.current + right) };

    public static LimitedInt operator -(LimitedInt left, int right) => new(left) { current = left.Clamp((long)left.current - right) };

    public override string ToString() => $"{current} [{min} .. {max}]";
}

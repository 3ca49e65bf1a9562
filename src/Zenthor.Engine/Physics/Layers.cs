namespace Zenthor.Engine;

/// <summary>Object layers (0..31) and masks of them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFx = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer but "Ignore Raycast": what ray casts hit when no mask is given.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public const int All = ~0;

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            mask |= 1 << l;
        }

        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}

namespace Zenthor.Engine;

/// <summary>The integer hash the textures painted by code draw their grain from: the same inputs give the same bits on every machine.</summary>
internal static class PaintHash
{
    public static uint Mix(uint a, uint b, uint c, uint d = 0)
    {
        var h = (a * 0x9E3779B1u) ^ (b * 0x85EBCA77u) ^ (c * 0xC2B2AE3Du) ^ (d * 0x27D4EB2Fu);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}

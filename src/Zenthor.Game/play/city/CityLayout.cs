using System.Numerics;

namespace Zenthor.Game.Play.City;

/// <summary>
/// The street grid of the city in the builder's local space: blocks between streets, a ring
/// street around them, lanes and parking strips. X and Z are ground coordinates; streets run
/// along both axes, and street i (0..blocks) has its centre line at <see cref="StreetX"/>(i).
/// </summary>
public sealed class CityLayout
{
    public CityLayout(int blocksX, int blocksZ, float blockSize, float streetWidth, float pavementWidth, float parkingWidth)
    {
        BlocksX = Math.Max(1, blocksX);
        BlocksZ = Math.Max(1, blocksZ);
        BlockSize = MathF.Max(12f, blockSize);
        StreetWidth = MathF.Max(8f, streetWidth);
        PavementWidth = Math.Clamp(pavementWidth, 1f, (BlockSize * 0.5f) - 2f);
        ParkingWidth = Math.Clamp(parkingWidth, 0f, (StreetWidth * 0.5f) - 2.5f);
    }

    public int BlocksX { get; }
    public int BlocksZ { get; }

    /// <summary>Kerb to kerb size of a block, its pavement included.</summary>
    public float BlockSize { get; }

    /// <summary>Kerb to kerb width of a street.</summary>
    public float StreetWidth { get; }

    public float PavementWidth { get; }

    /// <summary>Width of the parking strip along each kerb.</summary>
    public float ParkingWidth { get; }

    public float Pitch => BlockSize + StreetWidth;
    public float HalfStreet => StreetWidth * 0.5f;

    /// <summary>Distance of a driving lane's centre line from the street's centre line.</summary>
    public float LaneOffset => (HalfStreet - ParkingWidth) * 0.5f;

    /// <summary>Distance of the parking strip's centre line from the street's centre line.</summary>
    public float ParkingOffset => HalfStreet - (ParkingWidth * 0.5f);

    public float StreetX(int i) => (-BlocksX * Pitch * 0.5f) + (i * Pitch);
    public float StreetZ(int j) => (-BlocksZ * Pitch * 0.5f) + (j * Pitch);

    /// <summary>The outer kerbs of the ring street.</summary>
    public float MinX => StreetX(0) - HalfStreet;

    public float MaxX => StreetX(BlocksX) + HalfStreet;
    public float MinZ => StreetZ(0) - HalfStreet;
    public float MaxZ => StreetZ(BlocksZ) + HalfStreet;

    public Vector2 BlockCenter(int i, int j) => new(StreetX(i) + (Pitch * 0.5f), StreetZ(j) + (Pitch * 0.5f));

    /// <summary>Kerb rectangle of block (i, j).</summary>
    public void BlockRect(int i, int j, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(StreetX(i) + HalfStreet, StreetZ(j) + HalfStreet);
        max = min + new Vector2(BlockSize, BlockSize);
    }

    /// <summary>The rectangle a block's traffic loop drives: its kerb rectangle pushed out to the near lanes.</summary>
    public void LoopRect(int i, int j, out Vector2 min, out Vector2 max)
    {
        BlockRect(i, j, out min, out max);
        var push = HalfStreet - LaneOffset;
        min -= new Vector2(push, push);
        max += new Vector2(push, push);
    }

    /// <summary>The block whose kerb rectangle holds the point, if any.</summary>
    public bool TryGetBlock(float x, float z, out int i, out int j)
    {
        var fx = (x - StreetX(0) - HalfStreet) / Pitch;
        var fz = (z - StreetZ(0) - HalfStreet) / Pitch;
        i = (int)MathF.Floor(fx);
        j = (int)MathF.Floor(fz);
        if (i < 0 || j < 0 || i >= BlocksX || j >= BlocksZ)
        {
            return false;
        }

        return (fx - i) * Pitch <= BlockSize && (fz - j) * Pitch <= BlockSize;
    }

    /// <summary>True on the roadway: inside the ring street's outer kerbs and outside every block.</summary>
    public bool IsOnStreet(float x, float z) =>
        x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ && !TryGetBlock(x, z, out _, out _);

    /// <summary>The nearest point on a street's centre line.</summary>
    public Vector2 NearestStreetCentre(Vector2 p) => NearestStreetCentre(p, out _);

    /// <summary>The nearest point on a street's centre line, and whether that street runs along Z.</summary>
    public Vector2 NearestStreetCentre(Vector2 p, out bool runsAlongZ)
    {
        var i = Math.Clamp((int)MathF.Round((p.X - StreetX(0)) / Pitch), 0, BlocksX);
        var j = Math.Clamp((int)MathF.Round((p.Y - StreetZ(0)) / Pitch), 0, BlocksZ);
        var alongX = new Vector2(StreetX(i), Math.Clamp(p.Y, StreetZ(0), StreetZ(BlocksZ)));
        var alongZ = new Vector2(Math.Clamp(p.X, StreetX(0), StreetX(BlocksX)), StreetZ(j));
        runsAlongZ = Vector2.DistanceSquared(p, alongX) <= Vector2.DistanceSquared(p, alongZ);
        return runsAlongZ ? alongX : alongZ;
    }
}

/*
 * Keeps an axis-aligned box as two corners and derives the world boxes that colliders report as
 * their bounds. Nothing sorts the corners, so callers must pass Min no greater than Max on each
 * axis.
 */
using System.Numerics;

namespace Zenthor.Engine;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - (size * 0.5f), center + (size * 0.5f));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting: X ranges 0..1 and 1..2 meet at 1.
    /// </summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The bounds of a local box after a world transform.</summary>
    public static Bounds Transformed(Vector3 localCenter, Vector3 localSize, Matrix4x4 world)
    {
        var c = Vector3.Transform(localCenter, world);
        var h = localSize * 0.5f;
        // Absolute values keep opposite signs from cancelling, so the result encloses the turned
        // box: half sizes (1, 2, 1) turned 90° about Z give (2, 1, 1).
        var ex = MathF.Abs(world.M11 * h.X) + MathF.Abs(world.M21 * h.Y) + MathF.Abs(world.M31 * h.Z);
        var ey = MathF.Abs(world.M12 * h.X) + MathF.Abs(world.M22 * h.Y) + MathF.Abs(world.M32 * h.Z);
        var ez = MathF.Abs(world.M13 * h.X) + MathF.Abs(world.M23 * h.Y) + MathF.Abs(world.M33 * h.Z);
        var e = new Vector3(ex, ey, ez);
        return new Bounds(c - e, c + e);
    }
}

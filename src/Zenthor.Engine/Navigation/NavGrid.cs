using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zenthor.Engine;

/// <summary>
/// The walkable grid over the XZ plane: a ground height and a blocked flag per cell. Moving
/// between neighbouring cells is allowed when both are free and their heights differ by no more
/// than the step height.
/// </summary>
internal sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;

    private bool[] _blocked = [];
    private float[] _height = [];

    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float Cell { get; private set; } = 0.5f;
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public float StepHeight { get; private set; } = 0.4f;
    public int CellCount => Width * Depth;

    /// <summary>No grid: nothing static in the scene, agents walk straight.</summary>
    public bool IsEmpty => Width == 0 || Depth == 0;

    public int Index(int x, int z) => (z * Width) + x;

    public int X(int index) => index % Width;

    public int Z(int index) => index / Width;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsFree(int index) => !_blocked[index];

    public bool IsFree(int x, int z) => InBounds(x, z) && !_blocked[Index(x, z)];

    public float Height(int index) => _height[index];

    /// <summary>Whether an agent may walk from one cell to the neighbouring one.</summary>
    public bool CanStep(int from, int to) => !_blocked[to] && MathF.Abs(_height[from] - _height[to]) <= StepHeight;

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - OriginX) / Cell);
        z = (int)MathF.Floor((p.Z - OriginZ) / Cell);
    }

    /// <summary>The cell under a point, clamped to the grid.</summary>
    public int ClampedIndex(Vector3 p)
    {
        CellOf(p, out var x, out var z);
        return Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(z, 0, Depth - 1));
    }

    public Vector3 Center(int index)
    {
        var x = X(index);
        var z = Z(index);
        return new Vector3(OriginX + ((x + 0.5f) * Cell), _height[index], OriginZ + ((z + 0.5f) * Cell));
    }

    /// <summary>Ground height under a point; 0 outside the grid.</summary>
    public float GroundHeight(Vector3 p)
    {
        if (IsEmpty)
        {
            return 0f;
        }

        CellOf(p, out var x, out var z);
        return InBounds(x, z) ? _height[Index(x, z)] : 0f;
    }

    /// <summary>Octile distance between two cells in metres; the search's heuristic.</summary>
    public float Estimate(int a, int b)
    {
        var dx = Math.Abs(X(a) - X(b));
        var dz = Math.Abs(Z(a) - Z(b));
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return (hi + ((Sqrt2 - 1f) * lo)) * Cell;
    }

    /// <summary>
    /// The free cell nearest to <paramref name="index"/> (itself when free), searching rings up
    /// to <paramref name="maxRing"/> cells away; −1 when there is none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int NearestFree(int index, int maxRing)
    {
        if (!_blocked[index])
        {
            return index;
        }

        var cx = X(index);
        var cz = Z(index);
        var best = -1;
        var bestD2 = int.MaxValue;
        maxRing = Math.Min(maxRing, Math.Max(Width, Depth));
        for (var r = 1; r <= maxRing; r++)
        {
            if (best >= 0 && (long)r * r > bestD2)
            {
                break;
            }

            for (var dz = -r; dz <= r; dz++)
            {
                var edgeRow = dz == -r || dz == r;
                var step = edgeRow ? 1 : 2 * r;
                for (var dx = -r; dx <= r; dx += step)
                {
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!InBounds(x, z) || _blocked[Index(x, z)])
                    {
                        continue;
                    }

                    var d2 = (dx * dx) + (dz * dz);
                    if (d2 < bestD2)
                    {
                        bestD2 = d2;
                        best = Index(x, z);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Whether a straight walk from <paramref name="a"/> to <paramref name="b"/> stays on free
    /// cells with no step too high, passing a grid corner only when both cells beside it are free.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ClearLine(Vector3 a, Vector3 b)
    {
        var fx = (a.X - OriginX) / Cell;
        var fz = (a.Z - OriginZ) / Cell;
        var tx = (b.X - OriginX) / Cell;
        var tz = (b.Z - OriginZ) / Cell;
        var x = (int)MathF.Floor(fx);
        var z = (int)MathF.Floor(fz);
        var endX = (int)MathF.Floor(tx);
        var endZ = (int)MathF.Floor(tz);
        if (!IsFree(x, z) || !IsFree(endX, endZ))
        {
            return false;
        }

        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var deltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var maxX = dx != 0 ? (dx > 0 ? x + 1 - fx : fx - x) * deltaX : float.PositiveInfinity;
        var maxZ = dz != 0 ? (dz > 0 ? z + 1 - fz : fz - z) * deltaZ : float.PositiveInfinity;
        var current = Index(x, z);
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            int next;
            if (MathF.Abs(maxX - maxZ) < 1e-5f)
            {
                // Through a corner: both side cells must be free, as for a diagonal move.
                if (!IsFree(x + stepX, z) || !IsFree(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
            }
            else if (maxX < maxZ)
            {
                x += stepX;
                maxX += deltaX;
            }
            else
            {
                z += stepZ;
                maxZ += deltaZ;
            }

            if (!InBounds(x, z))
            {
                return false;
            }

            next = Index(x, z);
            if (!CanStep(current, next))
            {
                return false;
            }

            current = next;
        }

        return true;
    }

    /// <summary>Builds the grid from the bounds of ground and obstacle colliders.</summary>
    public void Bake(List<Bounds> ground, List<Bounds> obstacles, NavigationSettings? settings)
    {
        var cell = settings?.CellSize ?? 0.5f;
        var maxSide = Math.Max(16, settings?.MaxCellsPerSide ?? 1024);
        var radius = MathF.Max(0f, settings?.AgentRadius ?? 0.4f);
        var agentHeight = MathF.Max(0.1f, settings?.AgentHeight ?? 2f);
        StepHeight = MathF.Max(0f, settings?.MaxStepHeight ?? 0.4f);
        cell = float.IsFinite(cell) && cell > 0.05f ? cell : 0.05f;

        float minX, minZ, maxX, maxZ;
        if (settings is not null && settings.BoundsSize.X > 0 && settings.BoundsSize.Z > 0)
        {
            minX = settings.BoundsCenter.X - (settings.BoundsSize.X * 0.5f);
            maxX = settings.BoundsCenter.X + (settings.BoundsSize.X * 0.5f);
            minZ = settings.BoundsCenter.Z - (settings.BoundsSize.Z * 0.5f);
            maxZ = settings.BoundsCenter.Z + (settings.BoundsSize.Z * 0.5f);
        }
        else if (ground.Count + obstacles.Count > 0)
        {
            minX = minZ = float.PositiveInfinity;
            maxX = maxZ = float.NegativeInfinity;
            Fit(ground, ref minX, ref minZ, ref maxX, ref maxZ);
            Fit(obstacles, ref minX, ref minZ, ref maxX, ref maxZ);
            // A margin lets agents walk round obstacles at the edge of the scene.
            var margin = 2f + radius;
            minX -= margin;
            minZ -= margin;
            maxX += margin;
            maxZ += margin;
        }
        else
        {
            Width = Depth = 0;
            return;
        }

        var longest = MathF.Max(maxX - minX, maxZ - minZ);
        if (longest / cell > maxSide)
        {
            cell = longest / maxSide;
        }

        Cell = cell;
        OriginX = minX;
        OriginZ = minZ;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        var count = Width * Depth;
        if (_blocked.Length != count)
        {
            _blocked = new bool[count];
            _height = new float[count];
        }
        else
        {
            Array.Clear(_blocked);
            Array.Clear(_height);
        }

        // Ground: the highest flat top over each cell; y = 0 where there is none.
        var hasGround = new bool[count];
        foreach (var b in ground)
        {
            CellRange(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, out var x0, out var x1, out var z0, out var z1);
            var top = b.Max.Y;
            for (var z = z0; z <= z1; z++)
            {
                var row = z * Width;
                for (var x = x0; x <= x1; x++)
                {
                    var i = row + x;
                    if (!hasGround[i] || top > _height[i])
                    {
                        _height[i] = top;
                        hasGround[i] = true;
                    }
                }
            }
        }

        // Obstacles block where they rise above a step and reach into the agent's height.
        foreach (var b in obstacles)
        {
            CellRange(b.Min.X - radius, b.Max.X + radius, b.Min.Z - radius, b.Max.Z + radius, out var x0, out var x1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                var row = z * Width;
                for (var x = x0; x <= x1; x++)
                {
                    var i = row + x;
                    var h = _height[i];
                    if (b.Max.Y > h + StepHeight && b.Min.Y < h + agentHeight)
                    {
                        _blocked[i] = true;
                    }
                }
            }
        }
    }

    /// <summary>
    /// The cells whose centres lie inside the XZ rectangle; a rectangle thinner than a cell still
    /// takes the cell it lies in, so thin walls are never lost between centres.
    /// </summary>
    private void CellRange(float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        Axis(minX, maxX, OriginX, Width, out x0, out x1);
        Axis(minZ, maxZ, OriginZ, Depth, out z0, out z1);
    }

    private void Axis(float min, float max, float origin, int cells, out int first, out int last)
    {
        var lo = (min - origin) / Cell;
        var hi = (max - origin) / Cell;
        first = (int)MathF.Ceiling(lo - 0.5f);
        last = (int)MathF.Floor(hi - 0.5f);
        if (first > last)
        {
            first = last = (int)MathF.Floor((lo + hi) * 0.5f);
        }

        first = Math.Max(0, first);
        last = Math.Min(cells - 1, last);
    }

    private static void Fit(List<Bounds> list, ref float minX, ref float minZ, ref float maxX, ref float maxZ)
    {
        foreach (var b in list)
        {
            minX = MathF.Min(minX, b.Min.X);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }
    }
}

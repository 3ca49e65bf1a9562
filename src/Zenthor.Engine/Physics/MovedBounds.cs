using Jitter2.LinearMath;

namespace Zenthor.Engine;

/// <summary>
/// The bounds of the shapes that moved in one step, bucketed by the ground cells they cover, so
/// that each trigger asks only about what moved near it: a crowd on the move costs every trigger
/// a few cells, not a test against every walker. Bounds too large to bucket are kept aside and
/// tested by every query.
/// </summary>
internal sealed class MovedBounds
{
    private const float CellSize = 4f;

    // A box spanning more cells than this is tested by every query instead of bucketed.
    private const int MaxCellsPerBox = 16;

    private const int FirstRoom = 2048;

    private readonly List<JBoundingBox> _boxes = new(FirstRoom);
    private readonly List<PhysicsBody> _owners = new(FirstRoom);
    private readonly List<int> _large = new(64);
    private int[] _heads = new int[FirstRoom * 2];
    private int[] _entryBox = new int[FirstRoom * 4];
    private int[] _entryNext = new int[FirstRoom * 4];
    private int _entries;
    private int _mask = (FirstRoom * 2) - 1;

    public int Count => _boxes.Count;

    public void Clear()
    {
        _boxes.Clear();
        _owners.Clear();
        _large.Clear();
        _entries = 0;
        Array.Fill(_heads, -1);
    }

    /// <summary>
    /// Room for <paramref name="boxes"/> boxes; call before adding a step's boxes. The room made at
    /// first holds a city's worth of moving things, so only a crowd far beyond it ever grows it.
    /// </summary>
    public void Prepare(int boxes)
    {
        var buckets = _heads.Length;
        while (buckets < boxes * 2)
        {
            buckets *= 2;
        }

        if (buckets != _heads.Length)
        {
            _heads = new int[buckets];
            _mask = buckets - 1;
        }

        Clear();
    }

    public void Add(in JBoundingBox box, PhysicsBody owner)
    {
        var index = _boxes.Count;
        _boxes.Add(box);
        _owners.Add(owner);
        var x0 = Cell(box.Min.X);
        var x1 = Cell(box.Max.X);
        var z0 = Cell(box.Min.Z);
        var z1 = Cell(box.Max.Z);
        if (((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > MaxCellsPerBox)
        {
            _large.Add(index);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (_entries == _entryBox.Length)
                {
                    Array.Resize(ref _entryBox, _entries * 2);
                    Array.Resize(ref _entryNext, _entries * 2);
                }

                var bucket = Bucket(x, z);
                _entryBox[_entries] = index;
                _entryNext[_entries] = _heads[bucket];
                _heads[bucket] = _entries;
                _entries++;
            }
        }
    }

    /// <summary>Whether a box of something that moved, other than <paramref name="except"/>'s, touches <paramref name="box"/>.</summary>
    public bool Touches(in JBoundingBox box, PhysicsBody? except)
    {
        for (var i = 0; i < _large.Count; i++)
        {
            if (Hits(_large[i], in box, except))
            {
                return true;
            }
        }

        var x0 = Cell(box.Min.X);
        var x1 = Cell(box.Max.X);
        var z0 = Cell(box.Min.Z);
        var z1 = Cell(box.Max.Z);
        if (((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > MaxCellsPerBox)
        {
            // A wide question: cheaper to go through what moved than through its cells.
            for (var i = 0; i < _boxes.Count; i++)
            {
                if (Hits(i, in box, except))
                {
                    return true;
                }
            }

            return false;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                for (var e = _heads[Bucket(x, z)]; e >= 0; e = _entryNext[e])
                {
                    if (Hits(_entryBox[e], in box, except))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private bool Hits(int index, in JBoundingBox box, PhysicsBody? except)
    {
        if (_owners[index] == except)
        {
            return false;
        }

        var other = _boxes[index];
        return !JBoundingBox.Disjoint(in box, in other);
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;
}

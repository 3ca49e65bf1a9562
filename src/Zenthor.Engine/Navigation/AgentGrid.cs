using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// Where the agents stood at the start of the frame, bucketed by ground cell, so that an agent
/// looking for the others near it visits a few cells instead of every agent of the scene. The
/// buckets are refilled once a frame and whenever agents join or leave; an agent moves far less
/// than <see cref="Margin"/> in a frame, so a query widened by it finds every agent that could be
/// in reach now. Candidates come back in the order of the world's list of agents, so that what
/// is summed over them adds up exactly as a walk over the whole list would.
/// </summary>
internal sealed class AgentGrid
{
    /// <summary>How far an agent may have moved since the buckets were filled and still be found.</summary>
    public const float Margin = 0.5f;

    private int[] _heads = new int[64];
    private int[] _next = new int[64];
    private Vector2[] _at = new Vector2[64];
    private int _mask = 63;
    private float _cell = 2f;
    private long _frame = -1;
    private bool _dirty = true;

    /// <summary>The widest agent's radius when the buckets were filled.</summary>
    public float MaxRadius { get; private set; }

    /// <summary>The list of agents changed: the buckets are refilled before the next query.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>Refills the buckets from <paramref name="agents"/> unless this frame's are still good.</summary>
    public void Refresh(IReadOnlyList<NavAgent> agents, long frame)
    {
        if (!_dirty && frame == _frame)
        {
            return;
        }

        _dirty = false;
        _frame = frame;
        var count = agents.Count;
        if (_next.Length < count)
        {
            var size = Math.Max(count, _next.Length * 2);
            _next = new int[size];
            _at = new Vector2[size];
        }

        // About two buckets an agent keeps the chains short.
        var buckets = _heads.Length;
        while (buckets < count * 2)
        {
            buckets *= 2;
        }

        if (buckets != _heads.Length)
        {
            _heads = new int[buckets];
            _mask = buckets - 1;
        }

        Array.Fill(_heads, -1);
        var widest = 0f;
        for (var i = 0; i < count; i++)
        {
            widest = MathF.Max(widest, agents[i].Radius);
        }

        MaxRadius = widest;
        // A reach between two agents, with the margin, spans at most two cells each way.
        _cell = MathF.Max(1f, (2.2f * widest) + (2f * Margin));
        for (var i = 0; i < count; i++)
        {
            var p = agents[i].Transform.Position;
            var at = new Vector2(p.X, p.Z);
            _at[i] = at;
            var bucket = Bucket(Cell(at.X), Cell(at.Y));
            _next[i] = _heads[bucket];
            _heads[bucket] = i;
        }
    }

    /// <summary>
    /// The indices of the agents that stood within <paramref name="reach"/> (plus the margin) of
    /// a ground point, ascending, into <paramref name="found"/>.
    /// </summary>
    public void Near(Vector3 point, float reach, List<int> found)
    {
        found.Clear();
        var r = reach + Margin;
        var x0 = Cell(point.X - r);
        var x1 = Cell(point.X + r);
        var z0 = Cell(point.Z - r);
        var z1 = Cell(point.Z + r);
        var r2 = r * r;
        var at = new Vector2(point.X, point.Z);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                for (var i = _heads[Bucket(x, z)]; i >= 0; i = _next[i])
                {
                    // Cells that share a bucket bring strangers along: the distance sorts them out.
                    if (Vector2.DistanceSquared(_at[i], at) <= r2)
                    {
                        found.Add(i);
                    }
                }
            }
        }

        SortUnique(found);
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;

    // Few candidates: an insertion sort, dropping an index met twice through two cells of one bucket.
    private static void SortUnique(List<int> found)
    {
        for (var i = 1; i < found.Count; i++)
        {
            var value = found[i];
            var j = i - 1;
            while (j >= 0 && found[j] > value)
            {
                found[j + 1] = found[j];
                j--;
            }

            found[j + 1] = value;
        }

        var kept = 0;
        for (var i = 0; i < found.Count; i++)
        {
            if (kept == 0 || found[kept - 1] != found[i])
            {
                found[kept++] = found[i];
            }
        }

        found.RemoveRange(kept, found.Count - kept);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zenthor.Engine;

/// <summary>
/// A* over the grid, 8-connected without cutting corners, that can pause after a number of
/// expanded nodes and carry on later. One search runs at a time; its buffers are kept. The hot
/// loops are compiled fully at once: a search runs rarely, too rarely to warm up otherwise.
/// </summary>
internal sealed class GridSearch
{
    private const float Sqrt2 = 1.41421356f;
    private const float HeuristicWeight = 1.15f;
    private static readonly int[] NeighbourX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] NeighbourZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private float[] _heapF = new float[256];
    private int[] _heapNode = new int[256];
    private int[] _cells = new int[256];
    private int _heapCount;
    private int _stamp;
    private NavGrid _grid = null!;
    private int _goal;
    private int _best;
    private float _bestH;

    public bool Running { get; private set; }

    /// <summary>Nodes expanded by the current search so far.</summary>
    public int Expanded { get; private set; }

    /// <summary>The goal was reached; otherwise the path ends at the cell closest to it.</summary>
    public bool ReachedGoal { get; private set; }

    /// <summary>The search stopped on its node cap rather than running out of cells.</summary>
    public bool HitCap { get; private set; }

    public void Begin(NavGrid grid, int start, int goal)
    {
        _grid = grid;
        var count = grid.CellCount;
        if (_g.Length < count)
        {
            _g = new float[count];
            _parent = new int[count];
            _seen = new int[count];
            _closed = new int[count];
            _stamp = 0;

            // Room for a search over a quarter of the grid, more than a walk across the city takes,
            // so searches in play do not grow them.
            var room = Math.Max(256, count / 4);
            _cells = new int[room];
            if (_heapF.Length < room)
            {
                _heapF = new float[room];
                _heapNode = new int[room];
            }
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }

        _goal = goal;
        _heapCount = 0;
        Expanded = 0;
        ReachedGoal = false;
        HitCap = false;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _best = start;
        _bestH = grid.Estimate(start, goal);
        Push(start, _bestH);
        Running = true;
    }

    /// <summary>Expands up to <paramref name="budget"/> nodes; false while the search goes on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Step(int budget, int cap)
    {
        var grid = _grid;
        var width = grid.Width;
        while (budget-- > 0)
        {
            if (_heapCount == 0)
            {
                return Finish(false);
            }

            if (Expanded >= cap)
            {
                HitCap = true;
                return Finish(false);
            }

            var node = Pop();
            if (_closed[node] == _stamp)
            {
                continue;
            }

            _closed[node] = _stamp;
            Expanded++;
            if (node == _goal)
            {
                _best = node;
                return Finish(true);
            }

            var x = node % width;
            var z = node / width;
            var g = _g[node];
            for (var k = 0; k < 8; k++)
            {
                var nx = x + NeighbourX[k];
                var nz = z + NeighbourZ[k];
                if (!grid.InBounds(nx, nz))
                {
                    continue;
                }

                var next = (nz * width) + nx;
                if (_closed[next] == _stamp || !grid.CanStep(node, next))
                {
                    continue;
                }

                float cost;
                if (k >= 4)
                {
                    // No corner cutting: both cells beside a diagonal move must be walkable too.
                    if (!grid.CanStep(node, (z * width) + nx) || !grid.CanStep(node, (nz * width) + x))
                    {
                        continue;
                    }

                    cost = Sqrt2 * grid.Cell;
                }
                else
                {
                    cost = grid.Cell;
                }

                var ng = g + cost;
                if (_seen[next] == _stamp && ng >= _g[next])
                {
                    continue;
                }

                _seen[next] = _stamp;
                _g[next] = ng;
                _parent[next] = node;
                var h = grid.Estimate(next, _goal);
                if (h < _bestH)
                {
                    _bestH = h;
                    _best = next;
                }

                // A weighted estimate: paths up to a few per cent longer than the best (the smoothing
                // takes most of that back) for far fewer expansions across a city's street grid.
                Push(next, ng + (h * HeuristicWeight));
            }
        }

        return false;
    }

    public void Cancel() => Running = false;

    /// <summary>
    /// Writes the found cells as corners: the start point, the turns a straight walk cannot skip,
    /// and the end point (the goal point itself when its cell was reached).
    /// </summary>
    public void BuildPath(Vector3 startPoint, Vector3 goalPoint, NavPath path)
    {
        var grid = _grid;
        var count = 0;
        for (var c = _best; c >= 0; c = _parent[c])
        {
            if (count == _cells.Length)
            {
                Array.Resize(ref _cells, _cells.Length * 2);
            }

            _cells[count++] = c;
        }

        Array.Reverse(_cells, 0, count);
        path.Clear();
        var startCell = _cells[0];
        var first = grid.Center(startCell);
        var anchor = startPoint;
        path.Add(startPoint);
        if (!grid.ClearLine(startPoint, first))
        {
            // The start lay off the free cells (pressed against a wall): step onto them first.
            path.Add(first);
            anchor = first;
        }

        var end = ReachedGoal ? goalPoint : grid.Center(_best);
        end.Y = grid.Height(_best);

        // Only cells where the grid path turns can become corners; testing sight to those alone
        // keeps the smoothing cheap on long straight streets.
        var last = anchor;
        var width = grid.Width;
        for (var i = 1; i < count; i++)
        {
            var isEnd = i == count - 1;
            if (!isEnd && _cells[i] - _cells[i - 1] == _cells[i + 1] - _cells[i] && !WrapsRow(_cells[i - 1], _cells[i + 1], width))
            {
                continue;
            }

            var p = isEnd ? end : grid.Center(_cells[i]);
            if (!grid.ClearLine(anchor, p))
            {
                path.Add(last);
                anchor = last;
            }

            last = p;
        }

        if (count == 1 || Vector3.DistanceSquared(path[path.CornerCount - 1], end) > 1e-8f)
        {
            path.Add(end);
        }

        path.Status = ReachedGoal ? NavPathStatus.Complete : NavPathStatus.Partial;
        path.Capped = HitCap;
        Running = false;
    }

    /// <summary>Index steps alone cannot tell a straight run from one that wraps across a row edge.</summary>
    private static bool WrapsRow(int a, int b, int width) => Math.Abs((a % width) - (b % width)) > 2;

    private bool Finish(bool reached)
    {
        ReachedGoal = reached;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Push(int node, float f)
    {
        if (_heapCount == _heapF.Length)
        {
            Array.Resize(ref _heapF, _heapF.Length * 2);
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapF[parent] <= f)
            {
                break;
            }

            _heapF[i] = _heapF[parent];
            _heapNode[i] = _heapNode[parent];
            i = parent;
        }

        _heapF[i] = f;
        _heapNode[i] = node;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Pop()
    {
        var top = _heapNode[0];
        var count = --_heapCount;
        if (count == 0)
        {
            return top;
        }

        var f = _heapF[count];
        var node = _heapNode[count];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && _heapF[child + 1] < _heapF[child])
            {
                child++;
            }

            if (_heapF[child] >= f)
            {
                break;
            }

            _heapF[i] = _heapF[child];
            _heapNode[i] = _heapNode[child];
            i = child;
        }

        _heapF[i] = f;
        _heapNode[i] = node;
        return top;
    }
}

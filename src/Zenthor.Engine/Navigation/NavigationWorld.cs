using System.Diagnostics;
using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// The walkable grid of the running scene, baked from its static colliders, and the path
/// searches of its agents. Searches are queued and share a budget of expanded nodes per frame,
/// so a long one carries on over several frames instead of stalling one.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>How far (in cells) a blocked start or destination looks for a free cell.</summary>
    private const int SnapRings = 64;

    private readonly Runtime _runtime;
    private readonly NavGrid _grid = new();
    private readonly GridSearch _search = new();
    private readonly Queue<NavAgent> _queue = new(32);
    private readonly List<NavAgent> _agents = new(32);
    private readonly AgentGrid _agentGrid = new();
    private readonly List<int> _nearby = new(64);
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Bounds> _ground = new(32);
    private readonly List<Bounds> _obstacles = new(256);
    private NavAgent? _searching;
    private Vector3 _searchStart;
    private Vector3 _searchGoal;
    private long _budgetFrame = -1;
    private int _budgetLeft;
    private int _nodesPerFrame = 4_000;
    private int _maxNodesPerSearch = 200_000;

    internal NavigationWorld(Runtime runtime) => _runtime = runtime;

    internal Runtime Runtime => _runtime;

    /// <summary>Whether a grid has been baked for the running scene.</summary>
    public bool IsBaked { get; private set; }

    /// <summary>Bumped by every bake; agents re-plan their paths when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Side of a grid cell after the last bake.</summary>
    public float CellSize => _grid.Cell;

    public int GridWidth => _grid.Width;

    public int GridDepth => _grid.Depth;

    public int BlockedCellCount { get; private set; }

    /// <summary>Nodes the last finished search expanded.</summary>
    public int LastSearchExpanded { get; private set; }

    /// <summary>Milliseconds the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Agents active in the world.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Bakes the grid of the scene just created.</summary>
    internal void SceneLoaded()
    {
        _queue.Clear();
        CancelSearch();
        Bake();
    }

    /// <summary>
    /// Bakes the grid from the static solid colliders in the world: those without a rigid body
    /// on themselves or a parent, and not triggers. Large flat ones are ground; the rest are
    /// obstacles.
    /// </summary>
    public void Bake()
    {
        var clock = Stopwatch.StartNew();
        _colliders.Clear();
        _ground.Clear();
        _obstacles.Clear();
        _runtime.Objects.FindComponents(_colliders);
        NavigationSettings? settings = null;
        foreach (var root in _runtime.Objects.Roots)
        {
            settings ??= root.GetComponentInChildren<NavigationSettings>();
        }

        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.IsTrigger || c.AttachedRigidbody is not null)
            {
                continue;
            }

            var b = c.Bounds;
            if (!IsFinite(b))
            {
                continue;
            }

            (IsGround(b) ? _ground : _obstacles).Add(b);
        }

        _grid.Bake(_ground, _obstacles, settings);
        _nodesPerFrame = Math.Max(256, settings?.NodesPerFrame ?? 4_000);
        _maxNodesPerSearch = Math.Max(_nodesPerFrame, settings?.MaxNodesPerSearch ?? 200_000);
        var blocked = 0;
        for (var i = 0; i < _grid.CellCount; i++)
        {
            if (!_grid.IsFree(i))
            {
                blocked++;
            }
        }

        BlockedCellCount = blocked;
        IsBaked = true;
        Version++;
        _colliders.Clear();
        CancelSearch();
        LastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Ground height under a point: the top of the flat ground there, or 0.</summary>
    public float GroundHeight(Vector3 position)
    {
        EnsureBaked();
        return _grid.GroundHeight(position);
    }

    /// <summary>Whether an agent may stand at the point (anywhere, when the scene has nothing static).</summary>
    public bool IsWalkable(Vector3 position)
    {
        EnsureBaked();
        if (_grid.IsEmpty)
        {
            return true;
        }

        _grid.CellOf(position, out var x, out var z);
        return _grid.IsFree(x, z);
    }

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>, on the ground.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        EnsureBaked();
        if (_grid.IsEmpty)
        {
            nearest = position with { Y = 0f };
            return true;
        }

        _grid.CellOf(position, out var x, out var z);
        if (_grid.IsFree(x, z))
        {
            nearest = position with { Y = _grid.Height(_grid.Index(x, z)) };
            return true;
        }

        var cell = _grid.NearestFree(_grid.ClampedIndex(position), (int)MathF.Ceiling(maxDistance / _grid.Cell) + 1);
        if (cell >= 0)
        {
            nearest = _grid.Center(cell);
            if (Vector3.Distance(new Vector3(nearest.X, 0, nearest.Z), new Vector3(position.X, 0, position.Z)) <= maxDistance)
            {
                return true;
            }
        }

        nearest = position;
        return false;
    }

    /// <summary>Whether a straight walk between two points stays on walkable ground.</summary>
    public bool IsClearLine(Vector3 from, Vector3 to)
    {
        EnsureBaked();
        return _grid.IsEmpty || _grid.ClearLine(from, to);
    }

    /// <summary>
    /// Computes a path at once, up to the search cap, into <paramref name="path"/>; false when
    /// no walkable cell is near the start. Meant for tools and one-off checks; agents queue theirs.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsureBaked();
        if (_searching is not null)
        {
            // Only one search has buffers; the interrupted agent starts again from the queue.
            Requeue(_searching);
        }

        if (!BeginSearch(from, to, path))
        {
            return path.Status != NavPathStatus.Invalid;
        }

        _search.Step(int.MaxValue, _maxNodesPerSearch);
        LastSearchExpanded = _search.Expanded;
        _search.BuildPath(_searchStart, _searchGoal, path);
        return true;
    }

    internal void Register(NavAgent agent)
    {
        if (!_agents.ContainsReference(agent))
        {
            _agents.Add(agent);
            _agentGrid.Invalidate();
        }
    }

    internal void Unregister(NavAgent agent)
    {
        if (_agents.RemoveReference(agent))
        {
            _agentGrid.Invalidate();
        }

        if (_searching == agent)
        {
            CancelSearch();
        }
    }

    /// <summary>The widest agent's radius, as of this frame.</summary>
    internal float WidestAgentRadius
    {
        get
        {
            _agentGrid.Refresh(_agents, _runtime.Time.FrameCount);
            return _agentGrid.MaxRadius;
        }
    }

    /// <summary>
    /// Indices into <see cref="Agents"/> of the agents that may be within <paramref name="reach"/>
    /// of a ground point, ascending; a list of the world's own, good until the next call.
    /// </summary>
    internal List<int> AgentsNear(Vector3 point, float reach)
    {
        _agentGrid.Refresh(_agents, _runtime.Time.FrameCount);
        _agentGrid.Near(point, reach, _nearby);
        return _nearby;
    }

    /// <summary>Queues a path search for the agent toward its destination.</summary>
    internal void Request(NavAgent agent)
    {
        EnsureBaked();
        if (_searching == agent)
        {
            // The destination moved while searching: start over with the new one.
            CancelSearch();
        }

        Enqueue(agent);
    }

    /// <summary>Queues the agent unless it is queued or being searched for already.</summary>
    internal void EnsureQueued(NavAgent agent)
    {
        if (_searching != agent && !agent.Queued)
        {
            Request(agent);
        }
    }

    /// <summary>Runs queued searches with what is left of this frame's budget.</summary>
    internal void Pump()
    {
        var frame = _runtime.Time.FrameCount;
        if (_budgetFrame != frame)
        {
            _budgetFrame = frame;
            _budgetLeft = _nodesPerFrame;
        }

        while (_budgetLeft > 0)
        {
            if (_searching is null)
            {
                if (_queue.Count == 0)
                {
                    return;
                }

                var next = _queue.Dequeue();
                next.Queued = false;
                if (!next.IsActiveAndEnabled || !next.WantsPath)
                {
                    continue;
                }

                if (!BeginSearch(next.Transform.Position, next.Destination, next.PendingPath))
                {
                    next.PathFound();
                    continue;
                }

                _searching = next;
            }

            var before = _search.Expanded;
            var done = _search.Step(_budgetLeft, _maxNodesPerSearch);
            // Skipped stale heap entries cost a little too; never let a pass cost nothing.
            _budgetLeft -= Math.Max(1, _search.Expanded - before);
            if (!done)
            {
                return;
            }

            var agent = _searching;
            _searching = null;
            LastSearchExpanded = _search.Expanded;
            _search.BuildPath(_searchStart, _searchGoal, agent.PendingPath);
            agent.PathFound();
        }
    }

    private void Requeue(NavAgent agent)
    {
        CancelSearch();
        Enqueue(agent);
    }

    private void CancelSearch()
    {
        _searching = null;
        _search.Cancel();
    }

    private void Enqueue(NavAgent agent)
    {
        if (!agent.Queued)
        {
            agent.Queued = true;
            _queue.Enqueue(agent);
        }
    }

    /// <summary>
    /// Starts a search, snapping a blocked start or goal to the nearest free cell. Returns false
    /// when the path is already written: straight when there is no grid, invalid when no free
    /// cell is near the start.
    /// </summary>
    private bool BeginSearch(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (_grid.IsEmpty)
        {
            path.Add(from);
            path.Add(to with { Y = 0f });
            path.Status = NavPathStatus.Complete;
            return false;
        }

        var start = _grid.NearestFree(_grid.ClampedIndex(from), SnapRings);
        if (start < 0)
        {
            return false;
        }

        _grid.CellOf(to, out var gx, out var gz);
        var goalCell = _grid.ClampedIndex(to);
        var goal = _grid.NearestFree(goalCell, _grid.Width + _grid.Depth);
        if (goal < 0)
        {
            return false;
        }

        _searchStart = from;
        _searchGoal = goal == goalCell && _grid.InBounds(gx, gz) ? to with { Y = _grid.Height(goal) } : _grid.Center(goal);
        _search.Begin(_grid, start, goal);
        return true;
    }

    private void EnsureBaked()
    {
        if (!IsBaked)
        {
            Bake();
        }
    }

    /// <summary>Large and flat: a floor, a road, a pavement slab.</summary>
    private static bool IsGround(Bounds b)
    {
        var size = b.Size;
        var minSide = MathF.Min(size.X, size.Z);
        return minSide >= 2f && (size.Y <= 0.5f || size.Y <= 0.1f * minSide);
    }

    private static bool IsFinite(Bounds b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z) &&
        float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z);
}

using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// Walks its object along a path on the navigation grid toward a destination. The path is
/// planned when the destination changes, not every frame; the agent then follows its corners,
/// speeding up and braking with its acceleration, turning to face where it goes, keeping to the
/// ground height and stepping aside from other agents. It moves its transform directly, or its
/// rigid body's position when it has one.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>A corner counts as passed this close to it.</summary>
    private const float CornerReach = 0.05f;

    private readonly NavPath _path = new();
    private Vector3 _destination;
    private int _corner;
    private int _pathVersion = -1;
    private bool _needsPath;
    private bool _placed;
    private bool _partialFromCap;
    private bool _arrived;
    private float _speed;
    private Rigidbody? _body;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the agent turns to face its way.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Metres per second squared, both for speeding up and for braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent halts once the rest of its path is no longer than this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Used to keep agents apart; the grid keeps them off walls by its own radius.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent turns its object to face the way it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent steps aside from other agents that come too close.</summary>
    public bool AvoidOthers { get; set; } = true;

    /// <summary>
    /// Whether the agent halts when it presses against an agent that has halted nearer its goal,
    /// as a crowd queues instead of squeezing in: many agents sent to one point then keep their
    /// spacing, however many they are.
    /// </summary>
    public bool HoldsBehindHalted { get; set; }

    /// <summary>A stopped agent stays where it is until told to go on.</summary>
    [RuntimeOnly]
    public bool IsStopped { get; set; }

    [RuntimeOnly]
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    [RuntimeOnly]
    public bool HasDestination { get; private set; }

    /// <summary>Length of the rest of the path; the straight distance while it is being planned.</summary>
    [RuntimeOnly]
    public float RemainingDistance
    {
        get
        {
            if (!HasDestination)
            {
                return 0f;
            }

            if (!HasPath)
            {
                return Vector3.Distance(Flat(Transform.Position), Flat(_destination));
            }

            return PathRemaining(Transform.Position);
        }
    }

    [RuntimeOnly]
    public Vector3 Velocity { get; internal set; }

    /// <summary>A path is being followed (it may be partial).</summary>
    [RuntimeOnly]
    public bool HasPath => _path.Status != NavPathStatus.Invalid && _path.CornerCount > 0;

    /// <summary>A search for the latest destination has not finished yet.</summary>
    [RuntimeOnly]
    public bool PathPending => _needsPath || Queued;

    [RuntimeOnly]
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The corners of the path being followed.</summary>
    [RuntimeOnly]
    public NavPath Path => _path;

    /// <summary>The point the agent walks to: the destination, or the reachable point nearest to it.</summary>
    [RuntimeOnly]
    public Vector3 PathEnd => _path.CornerCount > 0 ? _path[_path.CornerCount - 1] : _destination;

    internal NavPath PendingPath { get; } = new();

    internal bool Queued { get; set; }

    internal bool WantsPath => HasDestination && _needsPath;

    private NavigationWorld World => Runtime.Navigation;

    /// <summary>Sets the destination; a path is planned only when it differs from the last one.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }

        if (HasDestination && target == _destination && (_needsPath || HasPath))
        {
            return true;
        }

        _destination = target;
        HasDestination = true;
        _needsPath = true;
        if (SceneObject is { IsInWorld: true } && IsActiveAndEnabled)
        {
            World.Request(this);
        }

        return true;
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Forgets the destination and the path; the agent halts.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        _needsPath = false;
        _path.Clear();
        _corner = 0;
        _arrived = false;
        Velocity = Vector3.Zero;
        _speed = 0f;
    }

    /// <summary>Puts the agent at a point at once (on the ground there) and plans again from it.</summary>
    public bool Warp(Vector3 position)
    {
        var ground = World.GroundHeight(position);
        MoveTo(position with { Y = ground + BaseOffset });
        _placed = true;
        Velocity = Vector3.Zero;
        _speed = 0f;
        if (HasDestination)
        {
            _needsPath = true;
            World.Request(this);
        }

        return true;
    }

    protected internal override void OnEnable()
    {
        World.Register(this);
        _body = GetComponent<Rigidbody>();
        if (WantsPath)
        {
            World.Request(this);
        }
    }

    protected internal override void OnDisable()
    {
        World.Unregister(this);
        Velocity = Vector3.Zero;
        _speed = 0f;
    }

    protected internal override void Update()
    {
        var world = World;
        if (!_placed)
        {
            _placed = true;
            var p = Transform.Position;
            MoveTo(p with { Y = world.GroundHeight(p) + BaseOffset });
        }

        if (_pathVersion != world.Version && HasPath)
        {
            // The grid was baked again: plan again on the new one.
            _needsPath = true;
            world.Request(this);
        }

        if (PathPending)
        {
            if (_needsPath)
            {
                world.EnsureQueued(this);
            }

            world.Pump();
        }

        var dt = Time.DeltaTime;
        if (IsStopped || !HasPath || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            _speed = 0f;
            return;
        }

        Walk(world, dt);
    }

    /// <summary>The search for this agent finished; take its path.</summary>
    internal void PathFound()
    {
        _needsPath = false;
        _path.CopyFrom(PendingPath);
        _pathVersion = World.Version;
        _partialFromCap = _path.Capped;
        // Corner 0 is where the search started; head for the next one.
        _corner = Math.Min(1, _path.CornerCount - 1);
        _arrived = false;
    }

    private void Walk(NavigationWorld world, float dt)
    {
        var position = Transform.Position;
        var flat = Flat(position);
        if (_arrived)
        {
            // Arrived agents only make room for others; they do not walk back to the exact point.
            Settle(world, position, dt);
            return;
        }

        // Skip corners already reached.
        while (_corner < _path.CornerCount - 1 && Vector3.Distance(flat, Flat(_path[_corner])) <= CornerReach)
        {
            _corner++;
        }

        var remaining = PathRemaining(position);
        if (remaining <= MathF.Max(StoppingDistance, 1e-3f) || (AvoidOthers && EndTakenNearby(world, remaining))
            || (AvoidOthers && HoldsBehindHalted && PressedAgainstHalted(world, flat)))
        {
            Arrived();
            return;
        }

        var target = Flat(_path[_corner]);
        var toTarget = target - flat;
        var distance = toTarget.Length();
        var direction = distance > 1e-6f ? toTarget / distance : Vector3.Zero;

        // Brake so as to stop at the stopping distance, and slow before sharp turns.
        var brake = MathF.Sqrt(2f * MathF.Max(0.01f, Acceleration) * MathF.Max(0f, remaining - StoppingDistance));
        var wanted = MathF.Min(MathF.Max(0f, Speed), brake);
        if (_corner < _path.CornerCount - 1)
        {
            var after = Flat(_path[_corner + 1]) - target;
            if (after.LengthSquared() > 1e-8f)
            {
                var cos = Vector3.Dot(direction, Vector3.Normalize(after));
                var cornerSpeed = Speed * MathF.Max(0.35f, (cos + 1f) * 0.5f);
                wanted = MathF.Min(wanted, MathF.Sqrt((cornerSpeed * cornerSpeed) + (2f * MathF.Max(0.01f, Acceleration) * distance)));
            }
        }

        _speed = MathUtil.MoveTowards(_speed, wanted, MathF.Max(0.01f, Acceleration) * dt);

        // Walk along the corners; a step may pass one or more of them.
        var travel = _speed * dt;
        var next = flat;
        while (travel > 0f)
        {
            var corner = Flat(_path[_corner]);
            var leg = Vector3.Distance(next, corner);
            if (travel < leg)
            {
                next += (corner - next) * (travel / leg);
                break;
            }

            next = corner;
            travel -= leg;
            if (_corner >= _path.CornerCount - 1)
            {
                break;
            }

            _corner++;
        }

        if (AvoidOthers)
        {
            next += Separation(world, next, dt);
        }

        var ground = world.GroundHeight(next) + BaseOffset;
        // Steps up and down are smoothed rather than snapped.
        var y = MathUtil.MoveTowards(position.Y, ground, MathF.Max(2f, Speed * 2f) * dt);
        var moved = new Vector3(next.X, y, next.Z);
        Velocity = (moved - position) / dt;
        MoveTo(moved);

        if (UpdateRotation)
        {
            Turn(next - flat, dt);
        }
    }

    private void Settle(NavigationWorld world, Vector3 position, float dt)
    {
        var push = AvoidOthers ? Separation(world, Flat(position), dt) : Vector3.Zero;
        if (push == Vector3.Zero)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var moved = position + push;
        moved.Y = world.GroundHeight(moved) + BaseOffset;
        Velocity = (moved - position) / dt;
        MoveTo(moved);
    }

    private void Arrived()
    {
        Velocity = Vector3.Zero;
        _speed = 0f;
        _arrived = true;
        _corner = _path.CornerCount - 1;
        if (_partialFromCap)
        {
            // The search gave up on its cap, not on the map: plan the rest from here.
            _partialFromCap = false;
            _needsPath = true;
            World.Request(this);
        }
    }

    /// <summary>Another agent stands at the end of the path, or nearer to it, and this one is next to it.</summary>
    private bool EndTakenNearby(NavigationWorld world, float remaining)
    {
        var end = Flat(PathEnd);
        var agents = world.Agents;
        var widest = (Radius + world.WidestAgentRadius) * 1.1f;
        if (remaining > widest)
        {
            return false;
        }

        var near = world.AgentsNear(end, widest);
        for (var n = 0; n < near.Count; n++)
        {
            var other = agents[near[n]];
            if (other == this)
            {
                continue;
            }

            // The one nearer the end (or already standing there) takes it; the other stops beside it.
            var reach = (Radius + other.Radius) * 1.1f;
            var otherToEnd = Vector3.Distance(Flat(other.Transform.Position), end);
            if (remaining <= reach && otherToEnd < reach && (otherToEnd < remaining || other._arrived || other.IsStopped))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An agent that has halted nearer the end of the path touches this one.</summary>
    private bool PressedAgainstHalted(NavigationWorld world, Vector3 at)
    {
        var end = Flat(PathEnd);
        var mine = Vector3.DistanceSquared(at, end);
        var agents = world.Agents;
        var near = world.AgentsNear(at, (Radius + world.WidestAgentRadius) * 1.05f);
        for (var n = 0; n < near.Count; n++)
        {
            var other = agents[near[n]];
            if (other == this || !(other._arrived || other.IsStopped))
            {
                continue;
            }

            var otherAt = Flat(other.Transform.Position);
            var reach = (Radius + other.Radius) * 1.05f;
            if (Vector3.DistanceSquared(otherAt, at) < reach * reach && Vector3.DistanceSquared(otherAt, end) < mine)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A push away from agents that overlap this one, kept off blocked cells.</summary>
    private Vector3 Separation(NavigationWorld world, Vector3 at, float dt)
    {
        var push = Vector3.Zero;
        var agents = world.Agents;
        var near = world.AgentsNear(at, Radius + world.WidestAgentRadius);
        for (var n = 0; n < near.Count; n++)
        {
            var i = near[n];
            var other = agents[i];
            if (other == this)
            {
                continue;
            }

            var offset = at - Flat(other.Transform.Position);
            var reach = Radius + other.Radius;
            var d2 = offset.LengthSquared();
            if (d2 >= reach * reach)
            {
                continue;
            }

            var d = MathF.Sqrt(d2);
            var away = d > 1e-4f ? offset / d : new Vector3(MathF.Cos(i), 0f, MathF.Sin(i));
            push += away * (reach - d);
        }

        if (push == Vector3.Zero)
        {
            return push;
        }

        // Ease apart over a few frames instead of jumping.
        push = MathUtil.ClampMagnitude(push * MathF.Min(1f, 4f * dt), MathF.Max(0.5f, Speed) * dt);
        return world.IsWalkable(at + push) ? push : Vector3.Zero;
    }

    private void Turn(Vector3 heading, float dt)
    {
        if (heading.LengthSquared() < 1e-10f)
        {
            return;
        }

        var current = Transform.Rotation;
        var wanted = MathUtil.LookRotation(heading, Vector3.UnitY);
        var angle = MathUtil.Angle(Vector3.Transform(Transform.WorldForward, current), heading);
        var maxStep = MathF.Max(0f, AngularSpeed) * dt;
        var rotation = angle <= maxStep || angle < 1e-3f ? wanted : Quaternion.Slerp(current, wanted, maxStep / angle);
        if (_body is not null && !_body.IsDestroyed)
        {
            _body.MoveRotation(rotation);
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    private void MoveTo(Vector3 position)
    {
        if (_body is not null && !_body.IsDestroyed)
        {
            _body.MovePosition(position);
        }
        else
        {
            Transform.Position = position;
        }
    }

    private float PathRemaining(Vector3 position)
    {
        var count = _path.CornerCount;
        if (count == 0)
        {
            return 0f;
        }

        var i = Math.Clamp(_corner, 0, count - 1);
        var sum = Vector3.Distance(Flat(position), Flat(_path[i]));
        for (; i < count - 1; i++)
        {
            sum += Vector3.Distance(Flat(_path[i]), Flat(_path[i + 1]));
        }

        return sum;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

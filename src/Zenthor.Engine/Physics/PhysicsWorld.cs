using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zenthor.Engine;

/// <summary>
/// The physics of the running scene: bodies, colliders, contacts, triggers and ray casts.
/// </summary>
/// <remarks>
/// Rigid bodies and colliders register when enabled on an active object and leave when disabled
/// or destroyed; their Jitter bodies are built before the next step or query. A collider without
/// a rigid body on itself or a parent is a static body of its own; a collider under a rigid body
/// is a shape of that body at its offset. Before each step, transforms moved by code are pushed
/// into Jitter and gravity, continuous forces and kinematic moves are applied to the velocities;
/// after it, dynamic bodies write their poses back. Contacts (enter, stay, exit) between solid
/// colliders and trigger overlaps are collected during and after the step and delivered after it
/// to every enabled component on both parties' objects (and on the rigid body's object when the
/// collider sits on a child). A party that leaves the world mid-contact ends it with an exit to
/// the one that stays. Triggers report colliders of rigid bodies (moving, kinematic or asleep),
/// and other triggers when one of the two rides a rigid body; static geometry is not reported.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private World? _jitter;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private readonly List<PhysicsBody> _bodies = new(64);
    private readonly List<PhysicsBody> _statics = new(256);
    private readonly List<ColliderShape> _triggers = new(16);
    private readonly List<ColliderShape> _silentTriggers = new(16);
    private readonly List<ColliderShape> _scratchTriggers = new(16);
    private readonly Dictionary<ulong, ColliderShape> _shapes = new(256);
    private readonly List<Rigidbody> _pendingBodies = new(16);
    private readonly List<Collider> _pendingColliders = new(64);
    private readonly List<Collider> _scratchColliders = new(16);

    // Only what changed or is awake is visited around a step: a city holds hundreds of bodies at
    // rest (parked cars, buildings), a fight a few dozen that move.
    private readonly List<PhysicsBody> _changed = new(128);
    private readonly List<PhysicsBody> _awake = new(64);
    private readonly List<PhysicsBody> _driven = new(64);
    private PhysicsBody? _writingBack;
    private readonly uint[] _layerCollisions = new uint[32];
    private bool _flushing;
    private bool _disposed;
    private float _stepSeconds = GameTime.DefaultFixedStep;
    private long _jitterTicks;
    private long _wrapperTicks;

    // Declared so the type's static tables are made with the first world rather than at the first
    // query in play.
    static PhysicsWorld()
    {
    }

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerCollisions, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter is not null)
            {
                _jitter.Gravity = value;
            }
        }
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of moving bodies (dynamic and kinematic) in the world.</summary>
    public int BodyCount
    {
        get
        {
            FlushIfPending();
            return _bodies.Count;
        }
    }

    /// <summary>Moving bodies the simulation steps now; sleeping ones are neither counted nor visited.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            if (_jitter is not null)
            {
                foreach (var body in _jitter.RigidBodies.Active)
                {
                    n += body.Tag is PhysicsBody { IsStatic: false } ? 1 : 0;
                }
            }

            return n;
        }
    }

    /// <summary>Number of colliders taking part in physics.</summary>
    public int ColliderCount
    {
        get
        {
            FlushIfPending();
            return _shapes.Count;
        }
    }

    /// <summary>Jitter's world, made when the first body needs it: scenes without physics pay nothing.</summary>
    private World Jitter => _jitter ??= CreateJitter();

    /// <summary>Length of the step that drag is computed for.</summary>
    internal float StepSeconds => _stepSeconds;

    private World CreateJitter()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = new World { Gravity = _gravity };
        // What a fight would otherwise make mid-step: the solver's buffers on this thread, Jitter's
        // first tables and working lists, our contact pairs. The rehearsal runs before our filter
        // is set, as its bodies are none of ours.
        JitterCapacity.PrepareWorld(world, _stepSeconds, multiThread: !_runtime.Services.DeterministicPhysics);
        world.BroadPhaseFilter = new ContactFilter(this);
        world.DynamicTree.Filter = KeepsPair;

        // Our contact tables' key comparer, made on first use otherwise: the first contact in play;
        // and the sort of a step's contact events, compiled when two first begin in one step.
        _ = EqualityComparer<PairKey>.Default;
        _raw.Add(new RawContactEvent { First = 2, Second = 1, Began = true });
        _raw.Add(new RawContactEvent { First = 1, Second = 2, Began = true, Sequence = 1 });
        _raw.Sort(RawEventOrder);
        _raw.Clear();
        // The pair tables' first lookups, additions and removals.
        var rehearsed = new PairKey(1, 2);
        var pair = new ShapePair();
        _contactIndex.Add(rehearsed, pair);
        _ = _contactIndex.ContainsKey(rehearsed) && _contactIndex.TryGetValue(rehearsed, out _);
        _contactIndex.Remove(rehearsed, out _);
        _contactIndex.Add(rehearsed, pair);
        _contactIndex.Remove(rehearsed);
        for (var i = _pairPool.Count; i < PairPoolSize; i++)
        {
            _pairPool.Push(new ShapePair());
        }

        return world;
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (LayersCollide(a, b) != ignore)
        {
            // As it was already: the triggers' answers stand.
            return;
        }

        if (ignore)
        {
            _layerCollisions[a] &= ~(1u << b);
            _layerCollisions[b] &= ~(1u << a);
        }
        else
        {
            _layerCollisions[a] |= 1u << b;
            _layerCollisions[b] |= 1u << a;
        }

        RequeryTriggers();
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a & 31, b & 31);

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a] & (1u << b)) != 0;

    /// <summary>A collider was enabled, disabled or destroyed: settle its place at the next step or query.</summary>
    internal void Touch(Collider collider)
    {
        if (!_disposed && !collider.PhysicsPending)
        {
            collider.PhysicsPending = true;
            _pendingColliders.Add(collider);
        }
    }

    /// <summary>A body has something for the next step to take in.</summary>
    internal void Enqueue(PhysicsBody body) => _changed.Add(body);

    /// <summary>True while the world itself moves <paramref name="body"/>'s transform to its simulated pose.</summary>
    internal bool IsWritingBack(PhysicsBody body) => _writingBack == body;

    internal void Touch(Rigidbody body)
    {
        if (!_disposed && !body.PhysicsPending)
        {
            body.PhysicsPending = true;
            _pendingBodies.Add(body);
        }
    }

    /// <summary>One fixed step: push moved transforms, step Jitter, write poses back, find contacts and trigger overlaps.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0))
        {
            return;
        }

        if (dt != _stepSeconds)
        {
            _stepSeconds = dt;
            foreach (var body in _bodies)
            {
                body.ApplySettings();
            }
        }

        var start = Stopwatch.GetTimestamp();
        _moved.Clear();
        FlushIfPending();
        PushChanges(dt);
        FlushIfPending();

        if (_jitter is null)
        {
            // Nothing has taken part in physics yet.
            return;
        }

        var stepStart = Stopwatch.GetTimestamp();
        _jitter.Step(dt, multiThread: !_runtime.Services.DeterministicPhysics);
        var stepEnd = Stopwatch.GetTimestamp();

        _step++;
        WritePosesBack();
        FindTriggerOverlaps();
        ProcessContactEvents();
        _jitterTicks += stepEnd - stepStart;
        _wrapperTicks += Stopwatch.GetTimestamp() - start - (stepEnd - stepStart);
    }

    /// <summary>
    /// Milliseconds spent since the last call in the physics engine's own steps, and in our work
    /// around them (pushing changes in, reading poses back, contacts and triggers).
    /// </summary>
    public void TakeFrameTimes(out double stepMilliseconds, out double wrapperMilliseconds)
    {
        stepMilliseconds = _jitterTicks * 1000.0 / Stopwatch.Frequency;
        wrapperMilliseconds = _wrapperTicks * 1000.0 / Stopwatch.Frequency;
        _jitterTicks = 0;
        _wrapperTicks = 0;
    }

    /// <summary>A new scene is about to be created: forget contacts of the old one.</summary>
    internal void SceneChanged()
    {
        if (_disposed)
        {
            return;
        }

        FlushIfPending();
        DropSparesOfDestroyed();
        _raw.Clear();
        _outbox.Clear();
    }

    private void ForgetQueues()
    {
        foreach (var body in _changed)
        {
            body.Queued = false;
        }

        _changed.Clear();
        _awake.Clear();
        _driven.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Components must not reach into Jitter's freed memory afterwards.
        foreach (var shape in _shapes.Values)
        {
            shape.Collider.Shape = null;
        }

        foreach (var body in _bodies)
        {
            body.Component!.KeepMotion(body.Velocity, body.AngularVelocity);
            body.Component.Body = null;
        }

        _bodies.Clear();
        _statics.Clear();
        _shapes.Clear();
        _triggers.Clear();
        _silentTriggers.Clear();
        _contacts.Clear();
        _contactIndex.Clear();
        _overlaps.Clear();
        _overlapIndex.Clear();
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _outbox.Clear();
        ForgetQueues();
        _jitter?.Dispose();
    }

    /// <summary>Keeps solid pairs that should not touch from making contacts; triggers never push, and only what is pushed is touched.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            {
                return true;
            }

            // Two bodies of which neither is pushed (kinematic or static) make no contact: neither
            // moves the other, and a crowd of walkers pressed together would otherwise be one
            // island of contacts that the solver visits whole every step.
            return MayPush(a, b) && world.LayersCollide(a.Layer, b.Layer);
        }
    }
}

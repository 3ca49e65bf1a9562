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

        // Our contact tables' key comparer, made on first use otherwise: the first contact in play.
        _ = EqualityComparer<PairKey>.Default;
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

    private void FlushIfPending()
    {
        if (!_disposed && (_pendingBodies.Count > 0 || _pendingColliders.Count > 0))
        {
            Flush();
        }
    }

    /// <summary>Builds and removes bodies and shapes for the components whose state changed.</summary>
    private void Flush()
    {
        if (_flushing)
        {
            return;
        }

        _flushing = true;
        try
        {
            for (var i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                rb.PhysicsPending = false;
                var wanted = rb.IsActiveAndEnabled && rb.SceneObject.IsInWorld;
                if (wanted && rb.Body is null)
                {
                    CreateBody(rb);
                    // Colliders below it that were static, or carried by a body higher up, move to it.
                    _scratchColliders.Clear();
                    rb.SceneObject.GetComponentsInChildren(_scratchColliders);
                    foreach (var c in _scratchColliders)
                    {
                        Touch(c);
                    }

                    _scratchColliders.Clear();
                }
                else if (!wanted && rb.Body is { } body)
                {
                    RemoveBody(body);
                }
            }

            _pendingBodies.Clear();
            for (var i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                c.PhysicsPending = false;
                var wanted = c.IsActiveAndEnabled && c.SceneObject.IsInWorld;
                var owner = wanted ? FindOwner(c) : null;
                if (c.Shape is { } shape)
                {
                    if (wanted && (shape.Owner.IsStatic ? null : shape.Owner) == owner)
                    {
                        continue;
                    }

                    Detach(shape);
                }

                if (wanted)
                {
                    Attach(c, owner);
                }
            }

            _pendingColliders.Clear();
            if (_jitter is not null)
            {
                JitterCapacity.PrepareSleep(_jitter);
            }
        }
        finally
        {
            _flushing = false;
        }
    }

    /// <summary>The nearest enabled rigid body on the collider's object or a parent; null for static geometry.</summary>
    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Body: { } body, IsDestroyed: false })
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var jitterBody = Jitter.CreateRigidBody();
        JitterCapacity.Prepare(jitterBody);
        var body = new PhysicsBody(this, jitterBody, rb, rb.Transform);
        rb.Body = body;
        body.PushPose();
        body.Follow(rb.Transform);
        jitterBody.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.ApplySettings();
        if (!rb.IsKinematic)
        {
            jitterBody.Velocity = rb.StoredVelocity;
            jitterBody.AngularVelocity = rb.FreezeRotation ? Vector3.Zero : rb.StoredAngularVelocity;
        }

        body.Index = _bodies.Count;
        _bodies.Add(body);
        body.MassDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        var rb = body.Component!;
        rb.KeepMotion(body.Velocity, body.AngularVelocity);
        for (var i = body.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = body.Shapes[i];
            Forget(shape);
            // The collider may stay in the world as static geometry or on another body.
            Touch(shape.Collider);
        }

        body.Shapes.Clear();
        Jitter.Remove(body.Body);
        RemoveAt(_bodies, body);
        rb.Body = null;
    }

    private void Attach(Collider c, PhysicsBody? target)
    {
        var shape = ColliderShape.Create(c);
        if (shape is null)
        {
            _runtime.Log.Warning($"{c}: this kind of collider takes no part in physics");
            return;
        }

        PhysicsBody owner;
        if (target is null)
        {
            var jitterBody = Jitter.CreateRigidBody();
            JitterCapacity.Prepare(jitterBody);
            jitterBody.MotionType = MotionType.Static;
            owner = new PhysicsBody(this, jitterBody, null, c.Transform);
            owner.PushPose();
            owner.Index = _statics.Count;
            _statics.Add(owner);
            owner.Follow(c.Transform);
        }
        else
        {
            owner = target;
        }

        shape.Owner = owner;
        owner.Follow(c.Transform);
        Place(shape);
        owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        owner.Shapes.Add(shape);
        _shapes[shape.ShapeId] = shape;
        c.Shape = shape;
        if (shape.IsTrigger)
        {
            AddTrigger(shape);
        }

        if (!owner.IsStatic)
        {
            owner.MassDirty = true;
            owner.WakeUp();
        }
    }

    private void Detach(ColliderShape shape)
    {
        Forget(shape);
        var owner = shape.Owner;
        if (owner.IsStatic)
        {
            Jitter.Remove(owner.Body);
            RemoveAt(_statics, owner);
        }
        else
        {
            owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.RemoveReference(shape);
            owner.MassDirty = true;
            owner.WakeUp();
        }
    }

    /// <summary>Drops the world's records of a shape; its contacts and overlaps end with exit notifications.</summary>
    private void Forget(ColliderShape shape)
    {
        EndPairsOf(shape);
        if (shape.TriggerIndex >= 0)
        {
            RemoveTrigger(shape);
        }

        _shapes.Remove(shape.ShapeId);
        shape.Collider.Shape = null;
    }

    private static void RemoveAt(List<PhysicsBody> list, PhysicsBody body)
    {
        var index = body.Index;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].Index = index;
        }

        list.RemoveAt(last);
        body.Index = -1;
    }

    private void AddTrigger(ColliderShape shape)
    {
        shape.TriggerIndex = _triggers.Count;
        _triggers.Add(shape);
    }

    private void RemoveTrigger(ColliderShape shape)
    {
        var index = shape.TriggerIndex;
        var last = _triggers.Count - 1;
        if (index != last)
        {
            _triggers[index] = _triggers[last];
            _triggers[index].TriggerIndex = index;
        }

        _triggers.RemoveAt(last);
        shape.TriggerIndex = -1;
    }

    /// <summary>Takes the collider's size, centre, trigger flag and placement in its body.</summary>
    private bool Place(ColliderShape shape)
    {
        var c = shape.Collider;
        var changed = shape.UpdateDimensions();
        var t = c.Transform;
        var center = PhysicsBody.IsFinite(c.Center) ? c.Center : Vector3.Zero;
        Vector3 position;
        Quaternion rotation;
        if (shape.Owner.Transform == t)
        {
            position = center * t.LossyScale;
            rotation = Quaternion.Identity;
        }
        else
        {
            var bodyTransform = shape.Owner.Transform;
            var inverse = Quaternion.Inverse(bodyTransform.Rotation);
            position = Vector3.Transform(t.TransformPoint(center) - bodyTransform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * t.Rotation);
        }

        if (PhysicsBody.IsFinite(position) && PhysicsBody.IsFinite(rotation))
        {
            changed |= shape.SetPlacement(position, rotation);
        }

        if (shape.IsTrigger != c.IsTrigger)
        {
            shape.IsTrigger = c.IsTrigger;
            if (c.IsTrigger)
            {
                AddTrigger(shape);
            }
            else
            {
                RemoveTrigger(shape);
            }

            changed = true;
        }

        shape.BuiltShapeVersion = c.ShapeVersion;
        // Reading the matrix clears the transform's dirty state, so later changes above it bump its version.
        _ = t.LocalToWorld;
        shape.PoseVersion = t.Version;
        return changed;
    }

    /// <summary>
    /// Before a step: the bodies changed since the last one (moved or resized by code, new mass,
    /// kinematic moves, pending forces), then gravity on the awake ones.
    /// </summary>
    private void PushChanges(float dt)
    {
        for (var i = 0; i < _changed.Count; i++)
        {
            var body = _changed[i];
            body.Queued = false;
            if (body.Index < 0)
            {
                // It left the world since.
                continue;
            }

            if (body.Transform.Version != body.SyncedVersion)
            {
                body.PushPose();
            }

            RefreshShapes(body);
            if (body.IsStatic)
            {
                continue;
            }

            if (body.MassDirty)
            {
                body.ApplyMass();
            }

            var rb = body.Component!;
            if (rb.IsKinematic)
            {
                if (rb.TakeMoveTargets(out var position, out var rotation))
                {
                    Drive(body, position, rotation, dt);
                    _driven.Add(body);
                }

                continue;
            }

            if (rb.HasPendingForces)
            {
                var dv = rb.TakePendingAcceleration() * dt;
                if (dv != Vector3.Zero)
                {
                    body.Body.Velocity += (JVector)dv;
                }
            }
        }

        _changed.Clear();

        // Gravity acts on awake bodies only, so that resting ones may stay asleep.
        var gravityStep = (JVector)(_gravity * dt);
        _awake.Clear();
        foreach (var jitterBody in Jitter.RigidBodies.Active)
        {
            if (jitterBody.Tag is PhysicsBody { IsDynamic: true, Index: >= 0 } body)
            {
                _awake.Add(body);
                if (body.Component!.UseGravity)
                {
                    jitterBody.Data.Velocity += gravityStep;
                }
            }
        }
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the asked pose in one step.</summary>
    private static void Drive(PhysicsBody body, Vector3? position, Quaternion? rotation, float dt)
    {
        var jitterBody = body.Body;
        if (position is { } p)
        {
            jitterBody.Velocity = (p - (Vector3)jitterBody.Position) / dt;
        }

        if (rotation is { } target)
        {
            var delta = Quaternion.Normalize(target * Quaternion.Inverse(jitterBody.Orientation));
            if (delta.W < 0)
            {
                delta = Quaternion.Negate(delta);
            }

            var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                jitterBody.AngularVelocity = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }

        body.Driven = true;
    }

    private void RefreshShapes(PhysicsBody body)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var c = shape.Collider;
            if (c.ShapeVersion == shape.BuiltShapeVersion && c.Transform.Version == shape.PoseVersion)
            {
                continue;
            }

            // A collider hung under another body by code moves to that body at the next settle.
            var owner = FindOwner(c);
            if ((body.IsStatic ? null : body) != owner)
            {
                Touch(c);
                continue;
            }

            if (Place(shape))
            {
                shape.UpdateWorldBoundingBox();
                Jitter.DynamicTree.Update(shape);
                // Saved contact points belong to the old shape.
                body.Body.ClearContactCache();
                if (!body.IsStatic)
                {
                    body.MassDirty = true;
                    body.WakeUp();
                }
            }
        }
    }

    /// <summary>After a step: driven and awake bodies hand their pose to their transforms; those that fell asleep rest.</summary>
    private void WritePosesBack()
    {
        for (var i = 0; i < _driven.Count; i++)
        {
            var body = _driven[i];
            if (body.Index < 0 || !body.Driven)
            {
                continue;
            }

            // A kinematic body stops where its move took it.
            body.Driven = false;
            var jitterBody = body.Body;
            jitterBody.Velocity = JVector.Zero;
            jitterBody.AngularVelocity = JVector.Zero;
            WritePose(body, rotate: true);
        }

        _driven.Clear();
        foreach (var jitterBody in _jitter!.RigidBodies.Active)
        {
            if (jitterBody.Tag is PhysicsBody { IsDynamic: true, Index: >= 0 } body)
            {
                WritePose(body, rotate: !body.Component!.FreezeRotation);
            }
        }

        for (var i = 0; i < _awake.Count; i++)
        {
            var body = _awake[i];
            if (body.Index >= 0 && body.IsDynamic && !body.IsAwake)
            {
                // A body that fell asleep this step keeps the gravity it was given before; it rests.
                ref var data = ref body.Body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
        }

        _awake.Clear();
    }

    private void WritePose(PhysicsBody body, bool rotate)
    {
        var jitterBody = body.Body;
        var t = body.Transform;
        Vector3 position = jitterBody.Position;
        Quaternion rotation = jitterBody.Orientation;
        if (t.Version == body.SyncedVersion && position == body.WrittenPosition && (!rotate || rotation == body.WrittenRotation))
        {
            // Awake but still (a character standing): the transform has this pose already.
            return;
        }

        _writingBack = body;
        t.SetPositionAndRotation(position, rotate ? rotation : t.Rotation);
        _writingBack = null;
        body.WrittenPosition = position;
        body.WrittenRotation = rotation;
        _ = t.LocalToWorld;
        body.SyncedVersion = t.Version;
        var shapes = body.Shapes;
        for (var s = 0; s < shapes.Count; s++)
        {
            var ct = shapes[s].Collider.Transform;
            if (ct != t)
            {
                _ = ct.LocalToWorld;
            }

            shapes[s].PoseVersion = ct.Version;
        }
    }

    /// <summary>Keeps solid pairs that should not touch from making contacts; triggers never push.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            {
                return true;
            }

            return !a.IsTrigger && !b.IsTrigger && world.LayersCollide(a.Layer, b.Layer);
        }
    }
}

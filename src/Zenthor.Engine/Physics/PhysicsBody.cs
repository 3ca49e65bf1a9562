using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zenthor.Engine;

/// <summary>
/// One body of the physics world: a rigid body component with the colliders it carries, or a
/// single static collider.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld _world;
    private bool _massDirty;

    public PhysicsBody(PhysicsWorld world, JBody body, Rigidbody? component, Transform transform)
    {
        _world = world;
        Body = body;
        Component = component;
        Transform = transform;
        body.Tag = this;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
    }

    public JBody Body { get; }

    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public Rigidbody? Component { get; }

    public Transform Transform { get; }

    public List<ColliderShape> Shapes { get; } = new(1);

    /// <summary>The next body told of changes to the same transform (two static colliders on one object).</summary>
    public PhysicsBody? NextLink { get; set; }

    /// <summary>Waiting in the world's list of bodies to bring up to date before the next step.</summary>
    public bool Queued { get; set; }

    public bool IsStatic => Component is null;

    /// <summary>Moved by the simulation: a rigid body that is not kinematic. Kept here, as the loops around a step read it for every awake body.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>The component's gravity flag, kept with <see cref="IsDynamic"/>.</summary>
    public bool UsesGravity { get; private set; }

    /// <summary>A collider's shape, or a transform between the body and a collider, changed since the shapes were last placed.</summary>
    public bool ShapesStale { get; set; } = true;

    /// <summary>Position in the world's list of moving or static bodies.</summary>
    public int Index { get; set; } = -1;

    /// <summary>The transform's version when the body and the transform last agreed.</summary>
    public int SyncedVersion { get; set; }

    /// <summary>The pose last written from the simulation to the transform.</summary>
    public Vector3 WrittenPosition { get; set; } = new(float.NaN);

    public Quaternion WrittenRotation { get; set; }

    public bool MassDirty
    {
        get => _massDirty;
        set
        {
            _massDirty = value;
            if (value)
            {
                Changed();
            }
        }
    }

    /// <summary>The last step in which, or just before which, the body's pose changed.</summary>
    public long MovedStep { get; set; } = -1;

    /// <summary>A kinematic body moved by velocity toward a pose asked for this step.</summary>
    public bool Driven { get; set; }

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    public bool IsAwake => Body.IsActive;

    /// <summary>Something the next step must take in: a move by code, a new shape or mass, a force or a kinematic move.</summary>
    public void Changed()
    {
        if (!Queued && Index >= 0)
        {
            Queued = true;
            _world.Enqueue(this);
        }
    }

    /// <summary>A collider's size, centre or trigger flag changed.</summary>
    public void ShapeChanged()
    {
        ShapesStale = true;
        Changed();
    }

    /// <summary>Tells <paramref name="transform"/>'s bodies it changed; drops links to bodies that left the world.</summary>
    internal static void TransformChanged(Transform transform)
    {
        PhysicsBody? previous = null;
        for (var body = transform.PhysicsLink; body is not null; body = body.NextLink)
        {
            if (body.Index < 0)
            {
                if (previous is null)
                {
                    transform.PhysicsLink = body.NextLink;
                }
                else
                {
                    previous.NextLink = body.NextLink;
                }

                continue;
            }

            previous = body;
            if (!body._world.IsWritingBack(body))
            {
                body.ShapesStale = true;
                body.Changed();
            }
        }
    }

    /// <summary>Asks to be told of changes to <paramref name="transform"/>, once.</summary>
    internal void Follow(Transform transform)
    {
        for (var body = transform.PhysicsLink; body is not null; body = body.NextLink)
        {
            if (body == this)
            {
                return;
            }
        }

        NextLink = transform.PhysicsLink;
        transform.PhysicsLink = this;
    }

    public void WakeUp() => Body.SetActivationState(true);

    /// <summary>Moves the body to its transform's pose and notes the transform's version.</summary>
    public void PushPose()
    {
        var t = Transform;
        SyncedVersion = t.Version;
        if (!IsFinite(t.Position) || !IsFinite(t.Rotation))
        {
            // A broken pose would poison the whole simulation; the body stays where it was.
            return;
        }

        // Only what changed is set: each change drops the body's saved contacts, and a character
        // turned by code every frame keeps its footing.
        JVector position = t.Position;
        JQuaternion rotation = t.Rotation;
        ref var data = ref Body.Data;
        var moves = position != data.Position;
        var current = data.Orientation;
        var turns = rotation.X != current.X || rotation.Y != current.Y || rotation.Z != current.Z || rotation.W != current.W;
        if (!moves && !turns)
        {
            return;
        }

        if (MoveInPlace(position, rotation))
        {
            return;
        }

        // Jitter's setters re-insert every shape in the broad phase; both changes share one.
        if (moves && turns)
        {
            data.Position = position;
        }

        if (turns)
        {
            Body.Orientation = rotation;
        }
        else
        {
            Body.Position = position;
        }
    }

    /// <summary>
    /// A small move by code of an awake body whose turning needs no new inertia (kinematic or
    /// frozen rotation): when every shape stays inside its broad-phase box, the step's own pass
    /// over awake bodies keeps the tree right, as it does for simulated motion, and the move costs
    /// what Jitter's setters do without re-inserting the shapes in the tree (a character turned by
    /// code every frame costs microseconds that way). False, with nothing changed, when it does
    /// not fit.
    /// </summary>
    private bool MoveInPlace(JVector position, JQuaternion rotation)
    {
        if (Component is not { } rb || !(rb.IsKinematic || rb.FreezeRotation) || !Body.IsActive || Shapes.Count == 0)
        {
            return false;
        }

        ref var data = ref Body.Data;
        var oldPosition = data.Position;
        var oldRotation = data.Orientation;
        data.Position = position;
        data.Orientation = rotation;
        var tree = Body.World.DynamicTree;
        var fits = true;
        for (var i = 0; i < Shapes.Count && fits; i++)
        {
            var shape = Shapes[i];
            shape.UpdateWorldBoundingBox();
            var box = shape.WorldBoundingBox;
            fits = tree.IsActive(shape) && tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in box);
        }

        if (!fits)
        {
            data.Position = oldPosition;
            data.Orientation = oldRotation;
            for (var i = 0; i < Shapes.Count; i++)
            {
                Shapes[i].UpdateWorldBoundingBox();
            }

            return false;
        }

        // What the setters do besides: saved contacts belong to the old pose, and the body is stepped.
        Body.ClearContactCache();
        Body.SetActivationState(true);
        return true;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Gravity and drag of the component.</summary>
    public void ApplySettings()
    {
        if (Component is not { } rb)
        {
            return;
        }

        // The world applies gravity itself before each step, as it does continuous forces.
        Body.AffectedByGravity = false;
        UsesGravity = rb.UseGravity;
        var dt = _world.StepSeconds;
        // Same as velocity *= 1 / (1 + drag * dt) once per step.
        Body.Damping = (1f - (1f / (1f + (rb.Drag * dt))), 1f - (1f / (1f + (rb.AngularDrag * dt))));
        Body.SetActivationState(true);
    }

    public void SetMotionType(bool kinematic)
    {
        Body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (IsDynamic != !kinematic)
        {
            IsDynamic = !kinematic;
            // The tree keeps only pairs that may push, by whether the body moves.
            _world.ChoosePairsAgain(this);
        }
    }

    public void ApplyMotionType()
    {
        if (Component is not { } rb)
        {
            return;
        }

        SetMotionType(rb.IsKinematic);
        if (rb.IsKinematic)
        {
            rb.KeepMotion(Vector3.Zero, Vector3.Zero);
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            ApplyMass();
            Body.Velocity = rb.StoredVelocity;
            Body.AngularVelocity = rb.FreezeRotation ? Vector3.Zero : rb.StoredAngularVelocity;
        }

        Body.SetActivationState(true);
    }

    /// <summary>Mass and inertia from the solid shapes, scaled to the component's mass; no inertia when rotation is frozen.</summary>
    public void ApplyMass()
    {
        MassDirty = false;
        if (Component is not { } rb || rb.IsKinematic)
        {
            return;
        }

        if (rb.FreezeRotation)
        {
            Body.SetMassInertia(JSymmetricMatrix.Zero, 1f / rb.Mass, setAsInverse: true);
            Body.AngularVelocity = JVector.Zero;
            return;
        }

        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var shape in Shapes)
        {
            if (shape.IsTrigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            unitMass += shapeMass;
        }

        // A body without solid shapes, or one of slivers too thin to invert, turns like a unit cube.
        var fallback = JSymmetricMatrix.Identity * (rb.Mass / 6f);
        var scaled = unitMass > 1e-12f ? inertia * (rb.Mass / unitMass) : fallback;
        if (!JSymmetricMatrix.Inverse(in scaled, out _))
        {
            scaled = fallback;
        }

        try
        {
            Body.SetMassInertia(in scaled, rb.Mass);
        }
        catch (ArgumentException)
        {
            Body.SetMassInertia(in fallback, rb.Mass);
        }
    }

    // Jitter raises both bodies' events for one pair; the first body's handler records it.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body)
        {
            _world.OnBeginCollide(arbiter);
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body)
        {
            _world.OnEndCollide(arbiter);
        }
    }
}

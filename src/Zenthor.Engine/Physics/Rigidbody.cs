using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// Moves its object by physics: mass, gravity, velocity, drag and forces. Colliders on the same
/// object and on children (without a rigid body of their own) form its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingForce;
    private Vector3 _pendingAcceleration;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private Vector3 _moveTarget;
    private Quaternion _turnTarget;
    private bool _hasMoveTarget;
    private bool _hasTurnTarget;
    private bool _sleepAsked;

    public float Mass
    {
        get => _mass;
        set
        {
            var m = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
            if (_mass != m)
            {
                _mass = m;
                Body?.ApplyMass();
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity != value)
            {
                _useGravity = value;
                Body?.ApplySettings();
            }
        }
    }

    /// <summary>A kinematic body is moved only by code (its transform); it pushes dynamic bodies and is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                Body?.ApplyMotionType();
            }
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag × step time).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            var d = value > 0 ? value : 0;
            if (_drag != d)
            {
                _drag = d;
                Body?.ApplySettings();
            }
        }
    }

    /// <summary>Angular drag, applied as <see cref="Drag"/> is to the angular velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            var d = value > 0 ? value : 0;
            if (_angularDrag != d)
            {
                _angularDrag = d;
                Body?.ApplySettings();
            }
        }
    }

    /// <summary>Keeps the body from turning under contacts (characters stay upright); code may still rotate it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation != value)
            {
                _freezeRotation = value;
                Body?.ApplyMass();
            }
        }
    }

    /// <summary>World-space velocity in units per second. A kinematic body does not move by it; it keeps what is set for when it turns dynamic.</summary>
    [RuntimeOnly]
    public Vector3 Velocity
    {
        get => Body is { } b && !_isKinematic ? b.Velocity : _velocity;
        set
        {
            if (!PhysicsBody.IsFinite(value))
            {
                return;
            }

            _velocity = value;
            if (Body is { } b && !_isKinematic)
            {
                b.Velocity = value;
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    [RuntimeOnly]
    public Vector3 AngularVelocity
    {
        get => Body is { } b && !_isKinematic ? b.AngularVelocity : _angularVelocity;
        set
        {
            if (!PhysicsBody.IsFinite(value))
            {
                return;
            }

            _angularVelocity = value;
            if (Body is { } b && !_isKinematic && !_freezeRotation)
            {
                b.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's world position; setting it moves the body there before the next step.</summary>
    [RuntimeOnly]
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    [RuntimeOnly]
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the physics world lets the body rest without simulating it.</summary>
    [RuntimeOnly]
    public bool IsSleeping => Body is { } b && !b.IsAwake;

    /// <summary>The physics world's body while this component takes part in physics.</summary>
    internal PhysicsBody? Body { get; set; }

    internal bool PhysicsPending { get; set; }

    /// <summary>
    /// Continuous modes (Force, Acceleration) change the velocity over the next step; Impulse and
    /// VelocityChange change it at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsBody.IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                Body?.Changed();
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                Body?.Changed();
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next step. A kinematic body travels
    /// there with the matching velocity, so it pushes what is in its way; others are placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsBody.IsFinite(position))
        {
            return;
        }

        if (Body is not null && _isKinematic)
        {
            _moveTarget = position;
            _hasMoveTarget = true;
            Body.Changed();
        }
        else
        {
            Position = position;
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsBody.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            return;
        }

        if (Body is not null && _isKinematic)
        {
            _turnTarget = Quaternion.Normalize(rotation);
            _hasTurnTarget = true;
            Body.Changed();
        }
        else
        {
            Rotation = rotation;
        }
    }

    /// <summary>Takes the pose asked for by MovePosition and MoveRotation since the last step.</summary>
    internal bool TakeMoveTargets(out Vector3? position, out Quaternion? rotation)
    {
        position = _hasMoveTarget ? _moveTarget : null;
        rotation = _hasTurnTarget ? _turnTarget : null;
        var any = _hasMoveTarget || _hasTurnTarget;
        _hasMoveTarget = false;
        _hasTurnTarget = false;
        return any;
    }

    /// <summary>Wakes a resting body so that it is simulated again.</summary>
    public void WakeUp() => Body?.WakeUp();

    /// <summary>
    /// Puts a body placed at rest to sleep at the next step, without the second or so of settling
    /// it would otherwise be simulated for (a city's worth of benches costs nothing from the
    /// start). It wakes as any sleeping body does: when something runs into it, or code moves or
    /// pushes it.
    /// </summary>
    public void Sleep()
    {
        if (_isKinematic)
        {
            return;
        }

        _sleepAsked = true;
        Body?.Changed();
    }

    /// <summary>Takes a request made by <see cref="Sleep"/>.</summary>
    internal bool TakeSleep()
    {
        var asked = _sleepAsked;
        _sleepAsked = false;
        return asked;
    }

    /// <summary>Takes the continuous forces gathered since the last step, as an acceleration.</summary>
    internal Vector3 TakePendingAcceleration()
    {
        var a = _pendingAcceleration + (_pendingForce / _mass);
        _pendingForce = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
        return a;
    }

    internal bool HasPendingForces => _pendingForce != Vector3.Zero || _pendingAcceleration != Vector3.Zero;

    /// <summary>Keeps the motion of a body that leaves the world, for when it comes back.</summary>
    internal void KeepMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        if (!_isKinematic)
        {
            _velocity = velocity;
            _angularVelocity = angularVelocity;
        }
    }

    /// <summary>The motion to start with when the body enters the world or turns dynamic.</summary>
    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>The body made with the scene for a rigid body that starts hidden, until it first takes part.</summary>
    internal PhysicsBody? SpareBody { get; set; }

    // Hidden at load: its body is made now, kept out of the world until shown.
    protected internal override void Prepare()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            SpareBody = Runtime.Physics.MakeSpare(this, this, Transform, CollidersBelow(SceneObject));
        }
    }

    /// <summary>The colliders on the object and under it, which the body will carry.</summary>
    private static int CollidersBelow(SceneObject obj)
    {
        var count = 0;
        foreach (var c in obj.Components)
        {
            count += c is Collider ? 1 : 0;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            count += CollidersBelow(obj.Transform.GetChild(i).SceneObject);
        }

        return count;
    }

    protected internal override void OnEnable() => Runtime.Physics.Touch(this);

    protected internal override void OnDisable() => Runtime.Physics.Touch(this);

    protected internal override void OnDestroy() => Runtime.Physics.Touch(this);
}

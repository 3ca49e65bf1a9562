using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// A shape that takes part in physics. Without a rigid body on itself or a parent it is static
/// level geometry. A trigger does not push; it reports what enters, stays and leaves.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body that moves this collider, on its object or a parent; null for static geometry.</summary>
    [RuntimeOnly]
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds of the shape.</summary>
    [RuntimeOnly]
    public abstract Bounds Bounds { get; }

    /// <summary>Bumped when the shape's size, centre or trigger flag changes, so the physics world updates it.</summary>
    internal int ShapeVersion { get; set; }

    /// <summary>The physics world's shape for this collider while it takes part in physics.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>Set while the collider waits in the physics world's list of registrations to settle.</summary>
    internal bool PhysicsPending { get; set; }

    protected void ShapeChanged()
    {
        ShapeVersion++;
        Shape?.Owner.ShapeChanged();
    }

    /// <summary>The shape made with the scene for a collider that starts hidden, until it first takes part.</summary>
    internal ColliderShape? SpareShape { get; set; }

    /// <summary>The body made with the scene for a hidden static collider, until it first takes part.</summary>
    internal PhysicsBody? SpareBody { get; set; }

    // Hidden at load: its shape (and, as static geometry, its body) are made now, kept out of the
    // world until shown.
    protected internal sealed override void Prepare()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            SpareShape = ColliderShape.Create(this);
            if (AttachedRigidbody is null)
            {
                SpareBody = Runtime.Physics.MakeSpare(this, null, Transform);
            }
        }
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Touch(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Touch(this);

    protected internal sealed override void OnDestroy() => Runtime.Physics.Touch(this);
}

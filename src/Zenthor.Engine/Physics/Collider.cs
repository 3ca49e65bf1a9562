using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// A shape that takes part in physics. Without a rigid body on itself or a parent it is static
/// level geometry. A trigger does not push; it reports what enters, stays and leaves.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>The rigid body that moves this collider, on its object or a parent; null for static geometry.</summary>
    [RuntimeOnly]
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds of the shape.</summary>
    [RuntimeOnly]
    public abstract Bounds Bounds { get; }

    /// <summary>Bumped when the shape's size changes, so the physics world rebuilds it.</summary>
    internal int ShapeVersion { get; set; }

    protected void ShapeChanged() => ShapeVersion++;
}

using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// A contact between two solid colliders, as seen by one of them. Instances are reused between
/// notifications: keep what you need, not the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other party's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other party's object, whose tag identifies it.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public string Tag => Collider.SceneObject.Tag;

    /// <summary>A contact point in world space, and the normal pointing from the other party toward this one.</summary>
    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public Vector3 RelativeVelocity { get; internal set; }
}

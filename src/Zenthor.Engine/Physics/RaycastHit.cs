/*
 * Holds a hit's geometry and its collider; the other properties read through Collider at each
 * access, so it must be set first.
 */
using System.Numerics;

namespace Zenthor.Engine;

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

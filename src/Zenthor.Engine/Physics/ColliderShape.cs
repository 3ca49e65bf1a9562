using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zenthor.Engine;

/// <summary>
/// The physics shape of one collider: its box, sphere or capsule placed at the collider's centre
/// in the space of the body that carries it. Size changes update the inner shape in place.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    private const float MinExtent = 1e-4f;

    private readonly RigidBodyShape _inner;
    private Vector3 _dims;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;

    private ColliderShape(Collider collider, RigidBodyShape inner, Vector3 dims)
        : base(inner, JVector.Zero)
    {
        Collider = collider;
        _inner = inner;
        _dims = dims;
        IsTrigger = collider.IsTrigger;
        if (IsTrigger)
        {
            Nearby = new List<ColliderShape>(NearbyRoom);
        }
    }

    private const int NearbyRoom = 16;

    public Collider Collider { get; }

    /// <summary>The body this shape belongs to.</summary>
    public PhysicsBody Owner { get; set; } = null!;

    /// <summary>The trigger flag as the world last took it; read by the contact filter during steps.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The collider's shape version the shape was last built from.</summary>
    public int BuiltShapeVersion { get; set; }

    /// <summary>The collider transform's version the placement was last taken from.</summary>
    public int PoseVersion { get; set; }

    /// <summary>Position in the list of trigger shapes, or −1.</summary>
    public int TriggerIndex { get; set; } = -1;

    /// <summary>A trigger on a layer that meets none, kept in the list of those the step does not visit.</summary>
    public bool TriggerSilent { get; set; }

    /// <summary>A trigger placed anew, or one whose world changed: it asks the tree at the next step.</summary>
    public bool QueryNeeded { get; set; } = true;

    /// <summary>Overlaps this trigger reports as the first party.</summary>
    public int OverlapsAsFirst { get; set; }

    /// <summary>Those overlaps, by the other shape's identity: a trigger goes through its own, not the world's.</summary>
    public List<ShapePair> FirstPairs { get; } = new(4);

    /// <summary>
    /// For a trigger: what the tree held that it may report within <see cref="NearbyBox"/> at its
    /// last query, sorted by identity (made with the shape, so a trigger shown mid-fight makes nothing).
    /// </summary>
    public List<ColliderShape>? Nearby { get; set; }

    /// <summary>The trigger's bounds, grown by a margin, when <see cref="Nearby"/> was found.</summary>
    public JBoundingBox NearbyBox { get; set; }

    /// <summary>The world's arrangement of shapes when <see cref="Nearby"/> was found; −1 for never.</summary>
    public long NearbyArrangement { get; set; } = -1;

    public int Layer => Collider.SceneObject.Layer & 31;

    /// <summary>A shape for a collider of a kind the world knows, or null.</summary>
    public static ColliderShape? Create(Collider collider)
    {
        var dims = Dimensions(collider);
        RigidBodyShape? inner = collider switch
        {
            BoxCollider => new BoxShape(dims),
            SphereCollider => new SphereShape(dims.X),
            CapsuleCollider => new CapsuleShape(dims.X, dims.Y),
            _ => null,
        };
        return inner is null ? null : new ColliderShape(collider, inner, dims);
    }

    /// <summary>Takes the collider's current size; true when it changed.</summary>
    public bool UpdateDimensions()
    {
        var dims = Dimensions(Collider);
        if (dims == _dims)
        {
            return false;
        }

        _dims = dims;
        switch (_inner)
        {
            case BoxShape box:
                box.Size = dims;
                break;
            case SphereShape sphere:
                sphere.Radius = dims.X;
                break;
            case CapsuleShape capsule:
                capsule.Radius = dims.X;
                capsule.Length = dims.Y;
                break;
        }

        return true;
    }

    /// <summary>Places the shape in its body's space; true when the placement changed.</summary>
    public bool SetPlacement(Vector3 position, Quaternion rotation)
    {
        var changed = false;
        if (position != _localPosition)
        {
            _localPosition = position;
            Translation = position;
            changed = true;
        }

        if (rotation != _localRotation)
        {
            _localRotation = rotation;
            Transformation = JMatrix.CreateFromQuaternion(rotation);
            changed = true;
        }

        return changed;
    }

    /// <summary>
    /// Box: full size; sphere: (radius, 0, 0); capsule: (radius, cylinder length, 0), all in world
    /// units after the object's scale.
    /// </summary>
    private static Vector3 Dimensions(Collider collider)
    {
        var s = Vector3.Abs(collider.Transform.LossyScale);
        switch (collider)
        {
            case BoxCollider box:
                var size = Vector3.Abs(box.Size) * s;
                return new Vector3(Extent(size.X), Extent(size.Y), Extent(size.Z));
            case SphereCollider sphere:
                return new Vector3(Extent(MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z))), 0, 0);
            case CapsuleCollider capsule:
                var r = Extent(MathF.Abs(capsule.Radius) * MathF.Max(s.X, s.Z));
                var length = (MathF.Abs(capsule.Height) * s.Y) - (2 * r);
                return new Vector3(r, length > 0 && float.IsFinite(length) ? length : 0, 0);
            default:
                return Vector3.Zero;
        }
    }

    // Jitter refuses sizes that are zero, negative or not finite; such a collider becomes a speck.
    private static float Extent(float value) => value > MinExtent && float.IsFinite(value) ? value : MinExtent;
}

using System.Numerics;

namespace Zenthor.Engine;

/// <summary>An ordered pair of shape identities: the smaller first for contacts, the trigger first for trigger overlaps.</summary>
internal readonly record struct PairKey(ulong First, ulong Second);

/// <summary>What the physics step reported about one pair, in the order it happened.</summary>
internal struct RawContactEvent
{
    public ulong First;
    public ulong Second;
    public bool Began;
    public int Sequence;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}

/// <summary>Two colliders in contact, or overlapping for triggers, since <see cref="SinceStep"/>.</summary>
internal sealed class ShapePair
{
    public PairKey Key;
    public ColliderShape First = null!;
    public ColliderShape Second = null!;
    public long SinceStep;
    public long SeenStep;
    public int Index;
    public Vector3 Point;
    public Vector3 Normal;

    public void Clear()
    {
        First = null!;
        Second = null!;
    }
}

internal enum NoticeKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>
/// One notification waiting for delivery to both parties. <see cref="Normal"/> points from the
/// first party toward the second; <see cref="RelativeVelocity"/> is the second's velocity less the first's.
/// </summary>
internal struct Notice
{
    public NoticeKind Kind;
    public Collider First;
    public Collider Second;
    public SceneObject? FirstBodyObject;
    public SceneObject? SecondBodyObject;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}

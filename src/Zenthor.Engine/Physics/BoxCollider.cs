/*
 * Gives physics a box's size: a changed size is reported through ShapeChanged, while the world
 * bounds are worked out from the transform on each read.
 */
using System.Numerics;

namespace Zenthor.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                ShapeChanged();
            }
        }
    }

    public override Bounds Bounds => Bounds.Transformed(Center, _size, Transform.LocalToWorld);
}

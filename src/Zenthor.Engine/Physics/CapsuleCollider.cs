/*
 * Describes a capsule by radius and full height, reports a change to either through ShapeChanged,
 * and works out its world bounds on each read.
 */
using System.Numerics;

namespace Zenthor.Engine;

/// <summary>An upright capsule: <see cref="Height"/> is the full height, end caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>
    /// Height counts as at least the diameter: radius 0.5 with height 0.6 gives a box 1 unit tall
    /// before the transform.
    /// </summary>
    public override Bounds Bounds =>
        Bounds.Transformed(Center, new Vector3(2 * _radius, MathF.Max(_height, 2 * _radius), 2 * _radius), Transform.LocalToWorld);
}

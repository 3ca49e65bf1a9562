/*
 * Describes a sphere by a local radius, calling ShapeChanged only when the value differs and
 * working out world bounds at each read.
 */
using System.Numerics;

namespace Zenthor.Engine;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    public override Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            // The largest absolute axis scale sizes the sphere: radius 0.5 at scale (1, -3, 2)
            // gives 1.5.
            var r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return Bounds.FromCenterSize(Transform.TransformPoint(Center), new Vector3(2 * r));
        }
    }
}

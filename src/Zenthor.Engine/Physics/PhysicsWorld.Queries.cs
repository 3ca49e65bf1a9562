using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Zenthor.Engine;

/// <summary>Ray casts, sphere casts and overlap queries against the colliders of the world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    // Room for a sphere cast into a crowd: every capsule and hit box of a few hundred enemies.
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(512);
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. A collider the ray starts inside is not hit. Triggers count
    /// when <see cref="QueriesHitTriggers"/> is set.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (!TryBeginQuery(ref direction, maxDistance, layerMask))
        {
            return false;
        }

        if (!Jitter.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + (direction * lambda),
            Normal = normal,
            Distance = lambda,
            Collider = shape.Collider,
        };
        return true;
    }

    /// <summary>Whether anything is hit along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!TryBeginQuery(ref direction, maxDistance, layerMask))
        {
            return 0;
        }

        _queryCandidates.Clear();
        var sink = new ProxySink(_queryCandidates);
        JVector o = origin;
        JVector d = direction;
        Jitter.DynamicTree.Query(ref sink, in o, in d);
        for (var i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not ColliderShape shape || !Accepts(shape))
            {
                continue;
            }

            if (shape.RayCast(in o, in d, out var normal, out var lambda) && lambda > 0f && lambda < maxDistance)
            {
                results.Add(new RaycastHit
                {
                    Point = origin + (direction * lambda),
                    Normal = normal,
                    Distance = lambda,
                    Collider = shape.Collider,
                });
            }
        }

        _queryCandidates.Clear();
        if (results.Count > 1)
        {
            results.Sort(HitOrder);
        }

        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction;
    /// the first collider it meets. Colliders the sphere starts in are not hit. The hit point is on
    /// the collider; the distance is how far the sphere's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (!(radius > 0) || !TryBeginQuery(ref direction, maxDistance, layerMask))
        {
            return false;
        }

        JVector o = origin;
        JVector d = direction;
        var limit = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        if (!Jitter.DynamicTree.SweepCastSphere(radius, in o, in d, limit, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        // Jitter's normal points along the sweep; a hit normal faces the caster.
        hit = new RaycastHit
        {
            Point = pointB,
            Normal = -(Vector3)normal,
            Distance = lambda,
            Collider = shape.Collider,
        };
        return true;
    }

    /// <summary>Colliders touching the sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_disposed || !(radius > 0))
        {
            return 0;
        }

        FlushIfPending();
        if (_jitter is null)
        {
            return 0;
        }

        _queryMask = layerMask;
        _queryTriggers = QueriesHitTriggers;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _queryCandidates.Clear();
        var sink = new ProxySink(_queryCandidates);
        Jitter.DynamicTree.Query(ref sink, in box);
        if (_queryCandidates.Count > 1)
        {
            _queryCandidates.Sort(ShapeOrder);
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        JVector c = center;
        for (var i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not ColliderShape shape || !Accepts(shape))
            {
                continue;
            }

            ref var data = ref shape.Owner.Body.Data;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in data.Orientation, in c, in data.Position))
            {
                results.Add(shape.Collider);
            }
        }

        _queryCandidates.Clear();
        return results.Count;
    }

    private bool TryBeginQuery(ref Vector3 direction, float maxDistance, int layerMask)
    {
        if (_disposed || !(maxDistance > 0))
        {
            return false;
        }

        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }

        direction /= length;
        FlushIfPending();
        if (_jitter is null)
        {
            return false;
        }

        _queryMask = layerMask;
        _queryTriggers = QueriesHitTriggers;
        return true;
    }

    private bool Accepts(ColliderShape shape) =>
        (_queryMask & (1 << shape.Layer)) != 0 && (_queryTriggers || !shape.IsTrigger);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape);

    // A ray that starts inside a shape reports it at distance zero; such hits do not count.
    private bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape);

    private bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private static readonly Comparison<RaycastHit> HitOrder = static (x, y) => x.Distance.CompareTo(y.Distance);
}

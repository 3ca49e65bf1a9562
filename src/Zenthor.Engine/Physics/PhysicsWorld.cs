using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// The physics of the running scene: bodies, colliders, contacts, triggers and ray casts.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether ray casts and overlap queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
    }

    internal void DeliverContacts()
    {
    }

    /// <summary>A new scene is about to be created: forget contacts of the old one.</summary>
    internal void SceneChanged()
    {
    }

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        _ = origin;
        _ = direction;
        _ = maxDistance;
        _ = layerMask;
        hit = default;
        return false;
    }

    public void Dispose()
    {
    }
}

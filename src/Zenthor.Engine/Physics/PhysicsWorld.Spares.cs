using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zenthor.Engine;

/// <summary>
/// Bodies made ahead, with the scene, for the colliders and rigid bodies of objects that start
/// hidden: a crew shown mid-fight takes its own instead of making them in that frame. A spare
/// has no shape and does not move, so nothing collides with it or finds it until it is taken.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Spares not yet taken, with the component each was made for; those of destroyed components
    // leave Jitter's world with their scene.
    private readonly List<(Component Owner, PhysicsBody Body)> _spares = new(64);

    /// <summary>A body kept for <paramref name="owner"/>: its rigid body's, or a static collider's.</summary>
    internal PhysicsBody? MakeSpare(Component owner, Rigidbody? component, Transform transform, int shapes = 1)
    {
        if (_disposed)
        {
            return null;
        }

        var jitterBody = NewBody();
        jitterBody.MotionType = MotionType.Static;
        var body = new PhysicsBody(this, jitterBody, component, transform);
        if (shapes > 1)
        {
            JitterCapacity.RoomForShapes(jitterBody, shapes);
            body.Shapes.Capacity = shapes;
        }

        _spares.Add((owner, body));
        return body;
    }

    /// <summary>The spare made for the component, or a new body.</summary>
    private PhysicsBody TakeBody(PhysicsBody? spare, Rigidbody? component, Transform transform)
    {
        if (spare is null)
        {
            return new PhysicsBody(this, NewBody(), component, transform);
        }

        for (var i = 0; i < _spares.Count; i++)
        {
            if (_spares[i].Body == spare)
            {
                _spares.RemoveAt(i);
                break;
            }
        }

        return spare;
    }

    private JBody NewBody()
    {
        var body = Jitter.CreateRigidBody();
        JitterCapacity.Prepare(body);
        return body;
    }

    /// <summary>Spares of components gone with the last scene leave Jitter's world.</summary>
    private void DropSparesOfDestroyed()
    {
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            if (_spares[i].Owner.IsDestroyed)
            {
                Jitter.Remove(_spares[i].Body.Body);
                _spares.RemoveAt(i);
            }
        }
    }
}

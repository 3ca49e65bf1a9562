using System.Numerics;
using Jitter2.Dynamics;

namespace Zenthor.Engine;

/// <summary>Bodies and shapes joining and leaving the world as their components are enabled, disabled or destroyed.</summary>
public sealed partial class PhysicsWorld
{
    private void FlushIfPending()
    {
        if (!_disposed && (_pendingBodies.Count > 0 || _pendingColliders.Count > 0))
        {
            Flush();
        }
    }

    /// <summary>Builds and removes bodies and shapes for the components whose state changed.</summary>
    private void Flush()
    {
        if (_flushing)
        {
            return;
        }

        _flushing = true;
        try
        {
            for (var i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                rb.PhysicsPending = false;
                var wanted = rb.IsActiveAndEnabled && rb.SceneObject.IsInWorld;
                if (wanted && rb.Body is null)
                {
                    CreateBody(rb);
                    // Colliders below it that were static, or carried by a body higher up, move to it.
                    _scratchColliders.Clear();
                    rb.SceneObject.GetComponentsInChildren(_scratchColliders);
                    foreach (var c in _scratchColliders)
                    {
                        Touch(c);
                    }

                    _scratchColliders.Clear();
                }
                else if (!wanted && rb.Body is { } body)
                {
                    RemoveBody(body);
                }
            }

            _pendingBodies.Clear();
            for (var i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                c.PhysicsPending = false;
                var wanted = c.IsActiveAndEnabled && c.SceneObject.IsInWorld;
                var owner = wanted ? FindOwner(c) : null;
                if (c.Shape is { } shape)
                {
                    if (wanted && (shape.Owner.IsStatic ? null : shape.Owner) == owner)
                    {
                        continue;
                    }

                    Detach(shape);
                }

                if (wanted)
                {
                    Attach(c, owner);
                }
            }

            _pendingColliders.Clear();
            if (_jitter is not null)
            {
                JitterCapacity.PrepareSleep(_jitter);
            }
        }
        finally
        {
            _flushing = false;
        }
    }

    /// <summary>The nearest enabled rigid body on the collider's object or a parent; null for static geometry.</summary>
    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Body: { } body, IsDestroyed: false })
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = TakeBody(rb.SpareBody, rb, rb.Transform);
        rb.SpareBody = null;
        var jitterBody = body.Body;
        rb.Body = body;
        body.PushPose();
        body.Follow(rb.Transform);
        body.SetMotionType(rb.IsKinematic);
        body.ApplySettings();
        if (!rb.IsKinematic)
        {
            jitterBody.Velocity = rb.StoredVelocity;
            jitterBody.AngularVelocity = rb.FreezeRotation ? Vector3.Zero : rb.StoredAngularVelocity;
        }

        body.Index = _bodies.Count;
        _bodies.Add(body);
        body.MassDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        var rb = body.Component!;
        rb.KeepMotion(body.Velocity, body.AngularVelocity);
        for (var i = body.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = body.Shapes[i];
            Forget(shape);
            // The collider may stay in the world as static geometry or on another body.
            Touch(shape.Collider);
        }

        body.Shapes.Clear();
        Jitter.Remove(body.Body);
        RemoveAt(_bodies, body);
        rb.Body = null;
    }

    private void Attach(Collider c, PhysicsBody? target)
    {
        var shape = c.SpareShape ?? ColliderShape.Create(c);
        if (c.SpareShape is { } spare)
        {
            // Made with the scene: take in what changed since.
            c.SpareShape = null;
            spare.UpdateDimensions();
            spare.IsTrigger = c.IsTrigger;
        }

        if (shape is null)
        {
            _runtime.Log.Warning($"{c}: this kind of collider takes no part in physics");
            return;
        }

        PhysicsBody owner;
        if (target is null)
        {
            owner = TakeBody(c.SpareBody, null, c.Transform);
            c.SpareBody = null;
            owner.Body.MotionType = MotionType.Static;
            owner.PushPose();
            owner.Index = _statics.Count;
            _statics.Add(owner);
            owner.Follow(c.Transform);
        }
        else
        {
            owner = target;
        }

        shape.Owner = owner;
        _arrangement++;
        owner.Follow(c.Transform);
        Place(shape);
        owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        owner.Shapes.Add(shape);
        _shapes[shape.ShapeId] = shape;
        c.Shape = shape;
        if (shape.IsTrigger)
        {
            AddTrigger(shape);
        }

        if (!owner.IsStatic)
        {
            owner.MassDirty = true;
            owner.WakeUp();
        }
    }

    private void Detach(ColliderShape shape)
    {
        Forget(shape);
        var owner = shape.Owner;
        if (owner.IsStatic)
        {
            Jitter.Remove(owner.Body);
            RemoveAt(_statics, owner);
        }
        else
        {
            owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.RemoveReference(shape);
            owner.MassDirty = true;
            owner.WakeUp();
        }
    }

    /// <summary>Drops the world's records of a shape; its contacts and overlaps end with exit notifications.</summary>
    private void Forget(ColliderShape shape)
    {
        _arrangement++;
        EndPairsOf(shape);
        if (shape.TriggerIndex >= 0)
        {
            RemoveTrigger(shape);
        }

        _shapes.Remove(shape.ShapeId);
        shape.Collider.Shape = null;
    }

    /// <summary>
    /// A collider below its body, placed from the local poses between the two: the same figures
    /// in every pose of the body. Taken from world poses, they would differ in their last bits
    /// each time the body moves or turns (more so far from the origin), and the shape would be
    /// re-placed, its contacts dropped and the body woken for nothing. False when
    /// <paramref name="body"/> is not above <paramref name="collider"/>.
    /// </summary>
    private static bool PlaceBelow(Transform collider, Transform body, Vector3 center, out Vector3 position, out Quaternion rotation)
    {
        var point = center;
        var turn = Quaternion.Identity;
        var t = collider;
        for (; t is not null && t != body; t = t.Parent)
        {
            point = Vector3.Transform(point * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            turn = t.LocalRotation * turn;
        }

        // The body's own scale stretches the offset; Jitter's body itself has none.
        position = point * body.LossyScale;
        rotation = Quaternion.Normalize(turn);
        return t == body;
    }

    private static void RemoveAt(List<PhysicsBody> list, PhysicsBody body)
    {
        if (list.RemoveBySwap(body.Index) is { } moved)
        {
            moved.Index = body.Index;
        }

        body.Index = -1;
    }

    private void AddTrigger(ColliderShape shape)
    {
        shape.QueryNeeded = true;
        // On a layer that meets none (a crowd's hit boxes) it can report nothing: it waits apart,
        // so the step does not visit it.
        shape.TriggerSilent = _layerCollisions[shape.Layer] == 0;
        var list = shape.TriggerSilent ? _silentTriggers : _triggers;
        shape.TriggerIndex = list.Count;
        list.Add(shape);
    }

    private void RemoveTrigger(ColliderShape shape)
    {
        var list = shape.TriggerSilent ? _silentTriggers : _triggers;
        if (list.RemoveBySwap(shape.TriggerIndex) is { } moved)
        {
            moved.TriggerIndex = shape.TriggerIndex;
        }

        shape.TriggerIndex = -1;
    }

    /// <summary>Takes the collider's size, centre, trigger flag and placement in its body.</summary>
    private bool Place(ColliderShape shape)
    {
        var c = shape.Collider;
        var changed = shape.UpdateDimensions();
        var t = c.Transform;
        var center = PhysicsBody.IsFinite(c.Center) ? c.Center : Vector3.Zero;
        Vector3 position;
        Quaternion rotation;
        if (shape.Owner.Transform == t)
        {
            position = center * t.LossyScale;
            rotation = Quaternion.Identity;
        }
        else if (!PlaceBelow(t, shape.Owner.Transform, center, out position, out rotation))
        {
            var bodyTransform = shape.Owner.Transform;
            var inverse = Quaternion.Inverse(bodyTransform.Rotation);
            position = Vector3.Transform(t.TransformPoint(center) - bodyTransform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * t.Rotation);
        }

        if (PhysicsBody.IsFinite(position) && PhysicsBody.IsFinite(rotation))
        {
            changed |= shape.SetPlacement(position, rotation);
        }

        if (shape.IsTrigger != c.IsTrigger)
        {
            shape.IsTrigger = c.IsTrigger;
            if (c.IsTrigger)
            {
                AddTrigger(shape);
            }
            else
            {
                RemoveTrigger(shape);
            }

            ChoosePairsAgain(shape);
            changed = true;
        }

        if (changed)
        {
            shape.QueryNeeded = true;
            _arrangement++;
        }

        shape.BuiltShapeVersion = c.ShapeVersion;
        // Reading the matrix clears the transform's dirty state, so later changes above it bump its version.
        _ = t.LocalToWorld;
        shape.PoseVersion = t.Version;
        return changed;
    }
}

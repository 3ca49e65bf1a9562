using System.Numerics;
using Jitter2.LinearMath;

namespace Zenthor.Engine;

/// <summary>Around a step: what code changed goes into the simulation, and the simulated poses come back out.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before a step: the bodies changed since the last one (moved or resized by code, new mass,
    /// kinematic moves, pending forces), then gravity on the awake ones.
    /// </summary>
    private void PushChanges(float dt)
    {
        for (var i = 0; i < _changed.Count; i++)
        {
            var body = _changed[i];
            body.Queued = false;
            if (body.Index < 0)
            {
                // It left the world since.
                continue;
            }

            Moved(body, _step + 1);

            if (body.Transform.Version != body.SyncedVersion)
            {
                body.PushPose();
            }

            if (body.ShapesStale)
            {
                body.ShapesStale = false;
                RefreshShapes(body);
            }

            if (body.IsStatic)
            {
                continue;
            }

            if (body.MassDirty)
            {
                body.ApplyMass();
            }

            var rb = body.Component!;
            if (rb.IsKinematic)
            {
                if (rb.TakeMoveTargets(out var position, out var rotation))
                {
                    Drive(body, position, rotation, dt);
                    _driven.Add(body);
                }

                continue;
            }

            if (rb.HasPendingForces)
            {
                var dv = rb.TakePendingAcceleration() * dt;
                if (dv != Vector3.Zero)
                {
                    body.Body.Velocity += (JVector)dv;
                }
            }

            if (rb.TakeSleep())
            {
                body.Body.SetActivationState(false);
            }
        }

        _changed.Clear();

        // Gravity acts on awake bodies only, so that resting ones may stay asleep.
        var gravityStep = (JVector)(_gravity * dt);
        _awake.Clear();
        foreach (var jitterBody in Jitter.RigidBodies.Active)
        {
            if (jitterBody.Tag is PhysicsBody { IsDynamic: true, Index: >= 0 } body)
            {
                // Whether it moves is seen after the step, when its pose comes back.
                _awake.Add(body);
                if (body.UsesGravity)
                {
                    jitterBody.Data.Velocity += gravityStep;
                }
            }
        }
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the asked pose in one step.</summary>
    private static void Drive(PhysicsBody body, Vector3? position, Quaternion? rotation, float dt)
    {
        var jitterBody = body.Body;
        ref var data = ref jitterBody.Data;
        var moves = false;
        if (position is { } p)
        {
            JVector velocity = (p - (Vector3)data.Position) / dt;
            data.Velocity = velocity;
            moves = velocity != JVector.Zero;
        }

        if (rotation is { } target)
        {
            var delta = Quaternion.Normalize(target * Quaternion.Inverse(data.Orientation));
            if (delta.W < 0)
            {
                delta = Quaternion.Negate(delta);
            }

            var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                JVector spin = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
                data.AngularVelocity = spin;
                moves |= spin != JVector.Zero;
            }
        }

        if (moves)
        {
            // What Jitter's velocity setters do for a kinematic body set moving, once for both:
            // it is stepped, and so are the bodies it touches.
            jitterBody.SetActivationState(true);
        }

        body.Driven = true;
    }

    private void RefreshShapes(PhysicsBody body)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var c = shape.Collider;
            if (c.ShapeVersion == shape.BuiltShapeVersion && c.Transform.Version == shape.PoseVersion)
            {
                continue;
            }

            // A collider hung under another body by code moves to that body at the next settle.
            var owner = FindOwner(c);
            if ((body.IsStatic ? null : body) != owner)
            {
                Touch(c);
                continue;
            }

            if (Place(shape))
            {
                shape.UpdateWorldBoundingBox();
                Jitter.DynamicTree.Update(shape);
                // Saved contact points belong to the old shape.
                body.Body.ClearContactCache();
                if (!body.IsStatic)
                {
                    body.MassDirty = true;
                    body.WakeUp();
                }
            }
        }
    }

    /// <summary>After a step: driven and awake bodies hand their pose to their transforms; those that fell asleep rest.</summary>
    private void WritePosesBack()
    {
        for (var i = 0; i < _driven.Count; i++)
        {
            var body = _driven[i];
            if (body.Index < 0 || !body.Driven)
            {
                continue;
            }

            // A kinematic body stops where its move took it.
            body.Driven = false;
            Moved(body, _step);
            // Zero needs none of the setters' checks: it wakes nothing and moves nothing.
            ref var data = ref body.Body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            WritePose(body, rotate: true);
        }

        _driven.Clear();
        foreach (var jitterBody in _jitter!.RigidBodies.Active)
        {
            // A kinematic body moves in a step only when driven (above) or placed by code before
            // it (noted as it was taken in); awake, it still stands where it stood.
            if (jitterBody.Tag is PhysicsBody { Index: >= 0, IsDynamic: true } body && WritePose(body, rotate: !body.Component!.FreezeRotation))
            {
                // Whatever the simulation moved may have reached a trigger.
                Moved(body, _step);
            }
        }

        for (var i = 0; i < _awake.Count; i++)
        {
            var body = _awake[i];
            if (body.Index >= 0 && body.IsDynamic && !body.IsAwake)
            {
                // A body that fell asleep this step keeps the gravity it was given before; it rests.
                ref var data = ref body.Body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
        }

        _awake.Clear();
    }

    /// <summary>Hands the simulated pose to the transform; false when it is the pose last handed over.</summary>
    private bool WritePose(PhysicsBody body, bool rotate)
    {
        var jitterBody = body.Body;
        var t = body.Transform;
        Vector3 position = jitterBody.Position;
        Quaternion rotation = jitterBody.Orientation;
        var moved = position != body.WrittenPosition || (rotate && rotation != body.WrittenRotation);
        if (!moved && t.Version == body.SyncedVersion)
        {
            // Awake but still (a character standing): the transform has this pose already.
            return false;
        }

        _writingBack = body;
        t.SetPositionAndRotation(position, rotate ? rotation : t.Rotation);
        _writingBack = null;
        body.WrittenPosition = position;
        body.WrittenRotation = rotation;
        // The body's own world matrix is left for whoever reads it next: the write brought the
        // transforms above it up to date, so a later move of any of them still reaches it.
        body.SyncedVersion = t.Version;
        var shapes = body.Shapes;
        for (var s = 0; s < shapes.Count; s++)
        {
            var ct = shapes[s].Collider.Transform;
            if (ct != t)
            {
                // A change is not passed down below a transform that is already out of date: the
                // transforms down to a collider are brought up to date, so that a later change
                // between it and the body reaches the collider.
                _ = ct.LocalToWorld;
            }

            shapes[s].PoseVersion = ct.Version;
        }

        return moved;
    }
}

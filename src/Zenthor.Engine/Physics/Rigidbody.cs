using System.Numerics;

namespace Zenthor.Engine;

/// <summary>Moves its object by physics: mass, gravity, velocity, drag and forces.</summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _pendingForce;
    private Vector3 _pendingAcceleration;

    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>Linear drag: the fraction of speed lost per second, roughly.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Keeps the body from turning under contacts (characters stay upright).</summary>
    public bool FreezeRotation { get; set; }

    [RuntimeOnly]
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    [RuntimeOnly]
    public Vector3 AngularVelocity { get; set; }

    [RuntimeOnly]
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    [RuntimeOnly]
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Continuous modes act over the next step; impulse and velocity change act at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / MathF.Max(1e-6f, Mass);
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
        }
    }

    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    /// <summary>Takes the continuous forces gathered since the last step.</summary>
    internal Vector3 TakePendingAcceleration()
    {
        var a = _pendingAcceleration + (_pendingForce / MathF.Max(1e-6f, Mass));
        _pendingForce = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
        return a;
    }
}

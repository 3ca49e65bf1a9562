using System.Numerics;

namespace Zenthor.Engine;

/// <summary>Walks its object along a path on the navigation grid toward a destination.</summary>
public sealed class NavAgent : Component
{
    private Vector3 _destination;

    public float Speed { get; set; } = 3.5f;
    public float AngularSpeed { get; set; } = 360f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;

    /// <summary>A stopped agent stays where it is until told to go on.</summary>
    [RuntimeOnly]
    public bool IsStopped { get; set; }

    [RuntimeOnly]
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            HasDestination = true;
        }
    }

    [RuntimeOnly]
    public bool HasDestination { get; private set; }

    [RuntimeOnly]
    public float RemainingDistance => HasDestination ? Vector3.Distance(Transform.Position, _destination) : 0f;

    [RuntimeOnly]
    public Vector3 Velocity { get; internal set; }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;
}

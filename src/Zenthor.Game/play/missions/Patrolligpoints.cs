using Zenthor.Characters.Motor;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>
/// A walker for civilians and extras: walks a navigation agent from waypoint to waypoint, in
/// order ending in its removal, or at random forever; knocked down and removed when something
/// tagged "E_Plane" hits it.
/// </summary>
public sealed class Patrolligpoints : Component
{
    [RuntimeOnly]
    public SceneObject? civilian;

    [RuntimeOnly]
    public Animator? civil_animator;

    /// <summary>The points to walk to; only their positions are used.</summary>
    public SceneObject[] waypoints = [];

    /// <summary>Index of the waypoint walked to.</summary>
    public int number;

    /// <summary>Speed given to the agent, in world units per second.</summary>
    public float speed = 1.0f;

    /// <summary>When set the walker stands still; nothing here resumes it.</summary>
    public bool Stop;

    /// <summary>True: waypoints in order, then removal; false: random waypoints forever.</summary>
    public bool sequenced;

    /// <summary>Arrival radius: a waypoint is reached when closer than this (0: never).</summary>
    public int StoppingDistance;

    /// <summary>The walking speed that the state machine's run pose stands for, to pace the legs.</summary>
    public float RunSpeedForAnimation = 4f;

    private NavAgent? _agent;

    protected override void Start()
    {
        civilian = SceneObject;
        civil_animator = GetComponent<Animator>();
        _agent = GetComponent<NavAgent>();
        if (!sequenced)
        {
            if (waypoints.Length == 0)
            {
                // A random walker without waypoints has nowhere to go and stands.
                return;
            }

            number = Runtime.Random.Next(waypoints.Length);
        }
        else if (waypoints.Length == 0)
        {
            return;
        }

        Head();
    }

    protected override void Update()
    {
        if (_agent is null)
        {
            return;
        }

        Walk(_agent);

        // The legs follow the agent's pace, so a walker walks rather than slides, and stands when stopped.
        var pace = _agent.IsStopped || RunSpeedForAnimation <= 0f ? 0f : _agent.Velocity.Length() / RunSpeedForAnimation;
        civil_animator?.SetFloat(CharacterStates.SpeedParameter, pace);
    }

    private void Walk(NavAgent agent)
    {
        if (Stop)
        {
            agent.Stop();
            return;
        }

        if (waypoints.Length == 0 || (uint)number >= (uint)waypoints.Length || waypoints[number] is null)
        {
            return;
        }

        var distance = System.Numerics.Vector3.Distance(Transform.Position, waypoints[number].Transform.Position);
        if (!(distance < StoppingDistance))
        {
            return;
        }

        if (sequenced)
        {
            if (number == waypoints.Length - 1)
            {
                agent.Stop();
                civil_animator?.Play("Idle");
                Destroy(civilian!, 0.1f);
                number = 0;
            }
            else
            {
                number++;
            }

            if (!civilian!.IsDestroyed && (uint)number < (uint)waypoints.Length)
            {
                Head();
            }
        }
        else
        {
            number = Runtime.Random.Next(waypoints.Length);
            Head();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.E_Plane)
        {
            return;
        }

        _agent?.Stop();
        civil_animator?.Play("KB_HighKO_Air");
        Destroy(civilian ?? SceneObject, 2.5f);
    }

    private void Head()
    {
        if (_agent is null || waypoints[number] is null)
        {
            return;
        }

        _agent.Destination = waypoints[number].Transform.Position;
        _agent.Speed = speed;
    }
}

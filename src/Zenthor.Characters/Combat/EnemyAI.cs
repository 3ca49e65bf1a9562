using System.Numerics;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

/// <summary>
/// An enemy character on a navigation agent: it patrols its waypoints, spots the hero (the object
/// tagged "Player") by distance, view angle and line of sight, chases it, punches it when close,
/// takes damage and dies. The object also carries a <see cref="NavAgent"/>, a kinematic
/// <see cref="Rigidbody"/> with a collider (so blows and rays find it), an <see cref="Animator"/>
/// and, to fight, a <see cref="MeleeCombat"/>.
/// </summary>
/// <remarks>
/// Every physics step: perception, then the locomotion update (decisions, the agent's destination
/// and speed, facing, punches), then <see cref="StepHealth"/>, which derived enemies may replace.
/// The death behaviour (animation, fall, removal of the agent and the melee, switching off the
/// collider and this component) starts once <c>isDead</c> is true, whoever set it.
/// </remarks>
public partial class EnemyAI : Character
{
    /// <summary>Tag of what the enemy hunts.</summary>
    public string TargetTag = "Player";

    // Perception.
    public float SightRange = 14f;

    /// <summary>Full view angle in degrees, centred on the enemy's forward axis.</summary>
    public float FieldOfView = 120f;

    /// <summary>Within this distance the enemy notices the hero whatever way it faces (it still needs a clear line).</summary>
    public float HearingRange = 3f;

    public float EyeHeight = 1.6f;

    /// <summary>Seconds between two looks for the hero.</summary>
    public float PerceptionInterval = 0.2f;

    /// <summary>Seconds the enemy keeps hunting after losing sight of the hero.</summary>
    public float LoseSightTime = 4f;

    public int SightLayers = Layers.DefaultRaycastMask;

    // Patrol.
    public SceneObject[] Waypoints = [];
    public float PatrolSpeed = 1.6f;
    public float WaypointRadius = 0.7f;
    public float WaitAtWaypoint = 1.5f;

    // Chase and fight.
    public float ChaseSpeed = 4f;

    /// <summary>Distance (between the two pivots) from which the enemy punches.</summary>
    public float AttackRange = 1.1f;

    /// <summary>Seconds between two attacks.</summary>
    public float AttackInterval = 1.1f;

    /// <summary>Punches per attack, 1 to 3.</summary>
    public int PunchesPerAttack = 2;

    /// <summary>Turning speed toward the hero while fighting, in degrees per second.</summary>
    public float TurnSpeed = 540f;

    /// <summary>Seconds a blow stuns the enemy.</summary>
    public float HitStunTime = 0.35f;

    /// <summary>A fighter from a distance backs off when the hero comes closer than this; 0 for one who closes in.</summary>
    public float KeepAway;

    /// <summary>Speed of that backing off: slower than a running hero, so he can close in.</summary>
    public float BackOffSpeed = 1.8f;

    /// <summary>Chance, 0 to 1, that a blow from the front is blocked while the enemy is on its feet and facing the fight.</summary>
    public float BlockChance;

    /// <summary>Share of a blocked blow's damage that still lands.</summary>
    public float BlockedDamageFactor = 0.25f;

    /// <summary>Ground speed the animator's "Speed" of 1 stands for.</summary>
    public float RunSpeedForAnimation = 4.5f;

    private NavAgent? _agent;
    private MeleeCombat? _melee;
    private RangedAttack? _ranged;
    private Collider? _collider;
    private Rigidbody? _body;
    private SceneObject? _target;
    private Character? _targetCharacter;
    private float _perceptionTimer;
    private float _lostTimer;
    private float _waitTimer;
    private float _attackTimer;
    private float _stunTimer;
    private int _waypoint;
    private int _punchesLeft;
    private Vector3 _chaseDestination = new(float.NaN);

    [RuntimeOnly]
    public EnemyState State { get; protected set; } = EnemyState.Patrol;

    /// <summary>The hero, once found by its tag.</summary>
    public SceneObject? Target => _target;

    /// <summary>Whether the hero was in view at the last look.</summary>
    public bool CanSeeTarget { get; private set; }

    /// <summary>Where the hero was last seen (or the blow came from).</summary>
    public Vector3 LastKnownTargetPosition { get; private set; }

    /// <summary>Index of the waypoint walked to.</summary>
    public int CurrentWaypoint => _waypoint;

    public NavAgent? Agent => _agent;

    protected override void Start()
    {
        _agent = GetComponent<NavAgent>();
        _melee = GetComponent<MeleeCombat>();
        _ranged = GetComponent<RangedAttack>();
        _collider = GetComponent<Collider>();
        _body = GetComponent<Rigidbody>();
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        if (_agent is null)
        {
            Runtime.Log.Warning($"{SceneObject.Path}: an enemy needs a NavAgent to move; it stands still");
        }

        // Spread the looks of many enemies over different steps.
        _perceptionTimer = PerceptionInterval * (float)Runtime.Random.NextDouble();
    }

    protected override void Update()
    {
        // Something outside the physics step may have marked the enemy dead.
        StartDeathIfDead();
    }

    protected override void FixedUpdate()
    {
        if (IsDeathStarted)
        {
            return;
        }

        Perceive(Time.DeltaTime);
        UpdateLocomotion(Time.DeltaTime);
        StepHealth();
        StartDeathIfDead();
    }

    /// <summary>
    /// The health step, once per physics step right after the locomotion update. This version:
    /// at 0 health or below an enemy not yet dead is marked dead; otherwise (or when already dead)
    /// the plain recovery runs (the delay counts down, then health moves toward the maximum and is
    /// capped at it). Derived enemies may replace it; the death behaviour starts whenever
    /// <c>isDead</c> becomes true.
    /// </summary>
    protected virtual void StepHealth()
    {
        if (currentHealth > 0f || isDead)
        {
            RecoverHealth(Time.DeltaTime);
        }
        else
        {
            isDead = true;
        }
    }

    /// <summary>
    /// The locomotion update: chooses between patrol, chase and attack, gives the agent its
    /// destination and speed, turns toward the hero and punches when in reach.
    /// </summary>
    protected virtual void UpdateLocomotion(float dt)
    {
        _attackTimer -= dt;
        if (_stunTimer > 0f)
        {
            _stunTimer -= dt;
            StopAgent();
            WriteAnimator();
            return;
        }

        if (TargetIsDead())
        {
            CanSeeTarget = false;
            IsHunting = false;
            IsWaitingTurn = false;
            _chargeWindUp = _chargeLeft = 0f;
            Circle?.Release(this);
            if (State != EnemyState.Patrol)
            {
                State = EnemyState.Patrol;
            }
        }
        else if (_target is not null && (CanSeeTarget || (IsHunting && _target.ActiveInHierarchy)))
        {
            var distance = FlatDistance(Transform.Position, _target.Transform.Position);
            if ((CanSeeTarget && (Charge(dt, distance) || WaitForTurn(dt, distance))) || TakeCover(dt))
            {
                WriteAnimator();
                return;
            }

            State = CanSeeTarget && (distance <= AttackRange || (State == EnemyState.Attack && distance <= AttackRange * 1.25f)) ? EnemyState.Attack : EnemyState.Chase;
        }
        else if (State is EnemyState.Chase or EnemyState.Attack)
        {
            _lostTimer += dt;
            State = _lostTimer > LoseSightTime ? EnemyState.Patrol : EnemyState.Chase;
            if (State == EnemyState.Patrol)
            {
                _chaseDestination = new Vector3(float.NaN);
            }
        }

        switch (State)
        {
            case EnemyState.Patrol:
                Patrol(dt);
                break;
            case EnemyState.Chase:
                // A hunter knows where the hero is; anyone else goes where he was last seen.
                Chase((CanSeeTarget || IsHunting) && _target is not null ? _target.Transform.Position : LastKnownTargetPosition);
                break;
            case EnemyState.Attack:
                Fight(dt);
                break;
        }

        WriteAnimator();
    }

    public override void TakeDamage(Damage damage)
    {
        if (!damage.Blocked && Blocks(damage))
        {
            damage = damage with { Value = damage.Value * BlockedDamageFactor, Blocked = true };
        }

        base.TakeDamage(damage);
        if (isDead || currentHealth <= 0f)
        {
            return;
        }

        if (damage.Sender is { } sender)
        {
            // A blow tells where the attacker is.
            LastKnownTargetPosition = sender.Transform.Position;
            if (sender.Tag == TargetTag)
            {
                Hunt();
            }

            _lostTimer = 0f;
            if (State == EnemyState.Patrol)
            {
                State = EnemyState.Chase;
            }
        }
    }

    /// <summary>
    /// Tells the enemy where the hero is without its seeing him (a call from another): it hunts
    /// toward that place as if it had just lost sight of him there.
    /// </summary>
    public void Alert(Vector3 where)
    {
        if (isDead || State == EnemyState.Dead)
        {
            return;
        }

        LastKnownTargetPosition = where;
        _lostTimer = 0f;
        if (State == EnemyState.Patrol)
        {
            State = EnemyState.Chase;
        }
    }

    /// <summary>Keeps the enemy from moving and fighting for <paramref name="seconds"/> (a knock-down).</summary>
    public void Stun(float seconds)
    {
        _stunTimer = MathF.Max(_stunTimer, seconds);
        _chargeWindUp = _chargeLeft = 0f;
        Circle?.Release(this);
        _melee?.Cancel();
        _ranged?.Cancel();
    }

    protected override void OnHit(Damage damage)
    {
        if (currentHealth <= 0f || damage.Blocked)
        {
            return;
        }

        _stunTimer = HitStunTime;
        _melee?.Cancel();
        _ranged?.Cancel();
        Animator?.Play(CharacterStates.Hit);
    }

    /// <summary>Plays the death, lays the body down and removes what moves and fights, keeping the object.</summary>
    protected override void OnDeath()
    {
        State = EnemyState.Dead;
        Circle?.Release(this);
        CanSeeTarget = false;
        if (_agent is { IsDestroyed: false } agent)
        {
            agent.Stop();
            Destroy(agent);
        }

        if (_melee is { IsDestroyed: false } melee)
        {
            melee.Cancel();
            Destroy(melee);
        }

        _ranged?.Cancel();

        if (_collider is { IsDestroyed: false } collider)
        {
            collider.Enabled = false;
        }

        if (_body is { IsDestroyed: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        if (Animator is { IsDestroyed: false } animator)
        {
            animator.SetFloat(CharacterStates.SpeedParameter, 0f);
            animator.SetBool(CharacterStates.DeadParameter, true);
            animator.Play(CharacterStates.Death);
        }

        Enabled = false;
    }

    private bool Blocks(in Damage damage)
    {
        if (BlockChance <= 0f || _stunTimer > 0f || isDead || State is not (EnemyState.Attack or EnemyState.Chase) || damage.Sender is not { } sender)
        {
            return false;
        }

        var toSender = sender.Transform.Position - Transform.Position;
        toSender.Y = 0f;
        var forward = Transform.Forward;
        forward.Y = 0f;
        return MathUtil.Angle(forward, toSender) < 60f && Runtime.Random.NextDouble() < BlockChance;
    }
}

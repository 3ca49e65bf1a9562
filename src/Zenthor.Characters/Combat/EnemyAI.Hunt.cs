using System.Numerics;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

// The hunt: an enemy that has seen the hero (or been struck, or called by another, or sent by the
// level) goes after him wherever he is and never gives up while both stand; near him it waits its
// turn in the scene's AttackCircle; a charger rushes him from a distance.
public partial class EnemyAI
{
    /// <summary>Once it has seen the hero, been struck or been called, the enemy hunts him wherever he goes.</summary>
    public bool HuntsOnceSeen = true;

    /// <summary>An enemy that spots the hero calls the others within this distance to the hunt.</summary>
    public float CallRadius = 14f;

    /// <summary>Speed of a charge; 0 for an enemy that never charges.</summary>
    public float ChargeSpeed;

    /// <summary>
    /// A charge starts from this far, and no farther than <see cref="ChargeMaxRange"/>: a charger
    /// waiting its turn on the ring round the hero is far enough to rush in when the turn comes.
    /// </summary>
    public float ChargeMinRange = 3f;
    public float ChargeMaxRange = 11f;

    /// <summary>Seconds between two charges, the wind-up before one (the player's warning) and its longest run.</summary>
    public float ChargeInterval = 7f;
    public float ChargeWindUp = 0.6f;
    public float ChargeTime = 1.4f;

    /// <summary>The blow of a charge that reaches the hero: it knocks him down.</summary>
    public float ChargeDamage = 16f;

    private AttackCircle? _circle;
    private float _restLeft;
    // A moment to size the hero up after the first sight: one who walks straight at a charger meets the rush.
    private float _chargeCooldown = 1f;
    private float _chargeWindUp;
    private float _chargeLeft;
    private Vector3 _chargeDirection;

    /// <summary>The enemy is after the hero, seen or not.</summary>
    [RuntimeOnly]
    public bool IsHunting { get; private set; }

    /// <summary>Near the hero but waiting for a turn to fight him.</summary>
    public bool IsWaitingTurn { get; private set; }

    /// <summary>Winding up for a charge (the warning) or rushing.</summary>
    public bool IsChargingUp => _chargeWindUp > 0f;

    public bool IsCharging => _chargeLeft > 0f;

    /// <summary>Charges that reached the hero.</summary>
    public int ChargeHits { get; private set; }

    /// <summary>Sends the enemy after the hero, seen or not (a call, a blow, the level losing patience).</summary>
    public void Hunt()
    {
        if (!HuntsOnceSeen || isDead || IsHunting)
        {
            return;
        }

        IsHunting = true;
        if (State == EnemyState.Patrol)
        {
            State = EnemyState.Chase;
            _chaseDestination = new Vector3(float.NaN);
        }
    }

    /// <summary>Keeps the enemy from asking for another turn for <paramref name="seconds"/>.</summary>
    public void RestFromAttack(float seconds)
    {
        _restLeft = MathF.Max(_restLeft, seconds);
        _punchesLeft = 0;
    }

    /// <summary>The circle that hands out the turns to fight the hero up close; without one, every enemy fights him at will.</summary>
    [RuntimeOnly]
    public AttackCircle? Circle
    {
        get => _circle is { IsDestroyed: false } c ? c : null;
        set => _circle = value;
    }

    // The first sight of the hero calls the others near.
    private void Spotted()
    {
        if (IsHunting || !HuntsOnceSeen)
        {
            return;
        }

        Hunt();
        Circle?.Call(Transform.Position, CallRadius);
    }

    /// <summary>
    /// Close to the hero, a fighter up close asks the circle for a turn; without one it waits on
    /// the circle round him. True when the frame was spent waiting.
    /// </summary>
    private bool WaitForTurn(float dt, float distance)
    {
        _restLeft -= dt;
        var circle = Circle;
        if (circle is null || _ranged is not null || _target is null)
        {
            IsWaitingTurn = false;
            return false;
        }

        if (distance > circle.WaitRadius + 2.5f && State != EnemyState.Attack)
        {
            circle.Release(this);
            IsWaitingTurn = false;
            return false;
        }

        if (_restLeft <= 0f && circle.TryTake(this))
        {
            IsWaitingTurn = false;
            return false;
        }

        IsWaitingTurn = true;
        State = EnemyState.Chase;
        var hero = _target.Transform.Position;
        var place = circle.WaitingPlace(hero, Transform.Position, (float)Time.Now, InstanceSeed);
        if (_agent is not null && FlatDistance(Transform.Position, place) > 0.6f)
        {
            _agent.Speed = PatrolSpeed * 1.3f;
            _agent.Resume();
            if (!_agent.HasDestination || Vector3.DistanceSquared(place, _agent.Destination) > 0.5f)
            {
                _agent.SetDestination(place);
            }
        }
        else
        {
            StopAgent();
            Face(hero - Transform.Position, dt);
        }

        return true;
    }

    private int InstanceSeed => SceneObject.Name.Length + (int)(Transform.Position.X * 7f);

    /// <summary>
    /// The charge: a wind-up in place, then a straight rush at the hero; reaching him knocks him
    /// down. True while the charge has the enemy.
    /// </summary>
    private bool Charge(float dt, float distance)
    {
        if (ChargeSpeed <= 0f || _target is null)
        {
            return false;
        }

        _chargeCooldown -= dt;
        if (_chargeWindUp > 0f)
        {
            StopAgent();
            Face(_target.Transform.Position - Transform.Position, dt);
            _chargeWindUp -= dt;
            if (_chargeWindUp <= 0f)
            {
                var to = _target.Transform.Position - Transform.Position;
                to.Y = 0f;
                _chargeDirection = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Transform.Forward;
                _chargeLeft = ChargeTime;
            }

            return true;
        }

        if (_chargeLeft > 0f)
        {
            _chargeLeft -= dt;
            if (_agent is not null)
            {
                _agent.Speed = ChargeSpeed;
                _agent.Resume();
                var goal = Transform.Position + (_chargeDirection * 3f);
                _agent.SetDestination(goal);
            }

            if (distance <= AttackRange + 0.3f)
            {
                _chargeLeft = 0f;
                if (_targetCharacter is { } hero)
                {
                    ChargeHits++;
                    hero.TakeDamage(new Damage(ChargeDamage, SceneObject, hero.Transform.Position + (Vector3.UnitY * 1.1f)) { AttackName = "Charge", KnockDown = true, KnockBack = 2.4f });
                }
            }

            if (_chargeLeft <= 0f)
            {
                _chargeCooldown = ChargeInterval;
                StopAgent();
            }

            return true;
        }

        if (_chargeCooldown > 0f || !CanSeeTarget || distance < ChargeMinRange || distance > ChargeMaxRange || Circle is { } c && !c.TryTake(this))
        {
            return false;
        }

        _chargeWindUp = ChargeWindUp;
        _melee?.Cancel();
        Animator?.Play(CharacterStates.Crouch);
        return true;
    }

    /// <summary>Turns toward <paramref name="toTarget"/> at the turning speed; the angle that was left to turn, in degrees.</summary>
    private float Face(Vector3 toTarget, float dt)
    {
        toTarget.Y = 0;
        if (toTarget.LengthSquared() < 1e-6f)
        {
            return 0f;
        }

        var forward = Transform.Forward;
        var yaw = MathF.Atan2(-forward.X, -forward.Z) * MathUtil.Rad2Deg;
        var targetYaw = MathF.Atan2(-toTarget.X, -toTarget.Z) * MathUtil.Rad2Deg;
        var delta = MathUtil.DeltaAngle(yaw, targetYaw);
        yaw += Math.Clamp(delta, -TurnSpeed * dt, TurnSpeed * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        return delta;
    }
}

using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

/// <summary>
/// How a character shows the blows it takes and deals: a hit-stop that holds both fighters'
/// animation for a few frames, then a knock-back of the struck body away from the attacker, a
/// white flash on the struck figure (a blow in the back throws it forward), and for heavy blows a
/// knock-down that tumbles and slides along the blow, then a get-up (a hero takes no blows while
/// down). It also tells
/// the scene's <see cref="IFightObserver"/> of every blow taken and of the character's defeat.
/// </summary>
/// <remarks>
/// Runs in the physics step, so its timing counts fixed steps of game time. A kinematic body (an
/// enemy on its navigation agent) is slid back, stopping short of walls; a dynamic one (the hero)
/// is given the knock-back as its ground velocity, after its motor has set its own.
/// </remarks>
public class HitReaction : Component
{
    /// <summary>Seconds the animation of both fighters holds when a blow lands (four frames at 60 Hz).</summary>
    public float HitStopTime = 4f / 60f;

    /// <summary>Seconds over which the knock-back covers its distance, after the hit-stop.</summary>
    public float KnockBackTime = 0.18f;

    /// <summary>Seconds the struck figure flashes white.</summary>
    public float FlashTime = 0.12f;

    /// <summary>Seconds a knock-down keeps the character on the ground, getting up included.</summary>
    public float KnockDownTime = 1.8f;

    /// <summary>How much of a blow's knock-back this body takes: below 1 for the heavy ones.</summary>
    public float KnockBackScale = 1f;

    /// <summary>Room kept between a knocked-back body and a wall behind it.</summary>
    public float WallMargin = 0.35f;

    public int KnockBackLayers = Layers.DefaultRaycastMask;

    private Character? _character;
    private Animator? _animator;
    private HumanoidModel? _model;
    private Rigidbody? _body;
    private MeleeCombat? _melee;
    private ThirdPersonMotor? _motor;
    private IFightObserver? _observer;
    private readonly Action<Damage> _onDamaged;
    private readonly Action<SceneObject> _onDead;
    private readonly Action<IDamageReceiver, Damage> _onStrike;
    private float _stopLeft;
    private float _pushTime;
    private float _pushLength = 0.18f;
    private float _pushDistance;
    private float _pushed;
    private Vector3 _pushDirection;
    private float _flashLeft;
    private float _downLeft;
    private bool _frozen;

    /// <summary>The animation is held by a hit-stop.</summary>
    public bool IsInHitStop => _frozen || _stopLeft > 0f;

    /// <summary>The knock-back of the last blow is still moving the body.</summary>
    public bool IsKnockedBack => _pushTime < _pushLength && _pushDistance > 0f;

    /// <summary>The character is on the ground after a heavy blow, or getting up.</summary>
    public bool IsKnockedDown => _downLeft > 0f;

    /// <summary>How white the figure is now, 0 to 1.</summary>
    public float Flash => FlashTime > 0f ? Math.Clamp(_flashLeft / FlashTime, 0f, 1f) : 0f;

    /// <summary>Distance the current knock-back has moved the body so far.</summary>
    public float KnockedBackDistance => _pushed;

    // The handlers are made with the component, so a crew shown mid-fight makes nothing then.
    public HitReaction()
    {
        _onDamaged = Struck;
        _onDead = Beaten;
        _onStrike = Landed;
    }

    protected override void Start()
    {
        _character = GetComponent<Character>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _model = GetComponentInChildren<HumanoidModel>(includeInactive: true);
        _body = GetComponent<Rigidbody>();
        _melee = GetComponent<MeleeCombat>();
        _motor = _character as ThirdPersonMotor;
        _pushTime = _pushLength = KnockBackTime;
        if (_character is not null)
        {
            _character.OnDamaged += _onDamaged;
            _character.OnDead += _onDead;
        }

        if (_melee is not null)
        {
            _melee.OnStrike += _onStrike;
        }
    }

    protected override void OnDestroy()
    {
        if (_character is not null)
        {
            _character.OnDamaged -= _onDamaged;
            _character.OnDead -= _onDead;
        }

        if (_melee is { IsDestroyed: false } melee)
        {
            melee.OnStrike -= _onStrike;
        }
    }

    /// <summary>Holds the animation for <paramref name="seconds"/> (the longer of this and a hold already running).</summary>
    public void HoldAnimation(float seconds)
    {
        _stopLeft = MathF.Max(_stopLeft, seconds);
        if (_animator is { IsDestroyed: false } animator && !_frozen && _stopLeft > 0f)
        {
            _frozen = true;
            animator.Speed = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
        }

        if (_frozen || _stopLeft > 0f)
        {
            // The hold counts its steps down, and lets go at the start of the step after its
            // last one, so the animation stands still for exactly the hold's steps.
            if (_stopLeft <= 1e-4f)
            {
                _stopLeft = 0f;
                Release();
                Push(dt);
            }
            else
            {
                _stopLeft -= dt;
            }
        }
        else if (_pushTime < _pushLength)
        {
            Push(dt);
        }

        if (_downLeft > 0f)
        {
            _downLeft -= dt;
            if (_downLeft <= 0f && _motor is { } motor)
            {
                motor.IsInvulnerable = false;
                if (!motor.isDead)
                {
                    motor.LockMovement = false;
                }
            }
        }
    }

    protected override void LateUpdate()
    {
        if (_model is { IsDestroyed: false } model)
        {
            model.Flash = Flash;
        }
    }

    private void Struck(Damage damage)
    {
        var away = Transform.Position - (damage.Sender?.Transform.Position ?? damage.From ?? (Transform.Position + Transform.Forward));
        away.Y = 0f;
        _pushDirection = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Transform.Forward;
        _pushDistance = (damage.Blocked ? damage.KnockBack * 0.3f : damage.KnockBack) * MathF.Max(0f, KnockBackScale);
        // Thrown down, the body slides a while along the ground instead of stopping at once.
        _pushLength = damage.KnockDown && !damage.Blocked ? KnockBackTime * 4f : KnockBackTime;
        _pushed = 0f;
        _pushTime = 0f;
        _flashLeft = damage.Blocked ? FlashTime * 0.5f : FlashTime;
        if (damage.KnockDown && !damage.Blocked && _character is { isDead: false, currentHealth: > 0f })
        {
            KnockDown();
        }
        else if (!damage.Blocked && _animator is { CurrentState: CharacterStates.Hit } animator && Vector3.Dot(_pushDirection, Transform.Forward) > 0.35f)
        {
            // Struck in the back: thrown forward instead of rocked back.
            animator.Play(HumanoidAnimation.HitFromBehind);
        }

        _observer ??= Runtime.Objects.FindComponent<IFightObserver>();
        HoldAnimation(_observer?.HitStopFor(damage, HitStopTime) ?? HitStopTime);
        _observer?.OnBlow(_character!, damage);
    }

    private void Landed(IDamageReceiver receiver, Damage damage)
    {
        _observer ??= Runtime.Objects.FindComponent<IFightObserver>();
        HoldAnimation(_observer?.HitStopFor(damage, HitStopTime) ?? HitStopTime);
    }

    private void Beaten(SceneObject obj)
    {
        _observer ??= Runtime.Objects.FindComponent<IFightObserver>();
        if (_character is not null)
        {
            _observer?.OnBeaten(_character);
        }
    }

    private void KnockDown()
    {
        _downLeft = KnockDownTime;
        if (_motor is not null)
        {
            // Nobody hits a hero who is down: he gets up before the next blow.
            _motor.LockMovement = true;
            _motor.IsInvulnerable = true;
        }
        else if (_character is EnemyAI enemy)
        {
            enemy.Stun(KnockDownTime);
        }

        _melee?.Cancel();
        // Thrown along the blow: the body turns to the blow and tumbles back the way it drives it.
        Transform.Forward = -_pushDirection;
        _animator?.Play(CharacterStates.KnockDown);
    }

    private void Release()
    {
        if (_frozen && _animator is { IsDestroyed: false } animator)
        {
            animator.Speed = 1f;
        }

        _frozen = false;
    }

    // Eased out: most of the distance in the first steps.
    private void Push(float dt)
    {
        if (_pushTime >= _pushLength)
        {
            return;
        }

        var from = Ease(_pushTime / _pushLength);
        _pushTime = MathF.Min(_pushLength, _pushTime + dt);
        var to = Ease(_pushTime / _pushLength);
        var step = _pushDistance * (to - from);
        if (_body is { IsKinematic: false } body)
        {
            var v = body.Velocity;
            var speed = dt > 0f ? step / dt : 0f;
            body.Velocity = new Vector3(_pushDirection.X * speed, v.Y, _pushDirection.Z * speed);
            _pushed += step;
            return;
        }

        var chest = Transform.Position + (Vector3.UnitY * 1f);
        if (CharacterPhysics.CastIgnoringSelf(Runtime.Physics, _body, chest, _pushDirection, step + WallMargin, KnockBackLayers, out _))
        {
            // A wall behind: the body stops against it.
            _pushTime = _pushLength;
            return;
        }

        Transform.Position += _pushDirection * step;
        _pushed += step;
    }

    private static float Ease(float x)
    {
        var u = 1f - Math.Clamp(x, 0f, 1f);
        return 1f - (u * u);
    }
}

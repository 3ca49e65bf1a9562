using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

/// <summary>
/// A gun for an enemy that fights from a distance: it aims for a moment (the telegraph a player
/// reads), then fires a bright tracer at where the target stands at that moment. The tracer flies
/// straight and is not guided, so stepping aside, jumping or flying off dodges it; it stops at the
/// first thing it meets and hurts the target only if the target is that thing.
/// </summary>
public class RangedAttack : Component
{
    private const int TracerCount = 3;

    /// <summary>Seconds between the start of the aim and the shot.</summary>
    public float AimTime = 0.6f;

    public float ShotSpeed = 24f;
    public float ShotDamage = 12f;
    public float ShotRange = 30f;
    public float ShotKnockBack = 0.3f;

    /// <summary>Where the muzzle is: this high and this far ahead of the shooter's feet.</summary>
    public float MuzzleHeight = 1.4f;
    public float MuzzleReach = 0.55f;

    /// <summary>Within this distance from the muzzle the shot strikes at once.</summary>
    public float PointBlank = 1.4f;

    /// <summary>Height on the target the shot is aimed at.</summary>
    public float AimHeight = 1.1f;

    public Color TracerColor = new(1f, 0.85f, 0.35f);
    public AudioSource? ShotSound;
    public int HitLayers = Layers.DefaultRaycastMask;

    private readonly Tracer[] _tracers = new Tracer[TracerCount];
    private Animator? _animator;
    private Rigidbody? _body;
    private SceneObject? _target;
    private float _aimLeft;

    /// <summary>The shooter is aiming and the shot is coming.</summary>
    public bool IsAiming { get; private set; }

    /// <summary>Seconds left of the aim before the shot (0 when not aiming): how long a target has to step out of the line.</summary>
    public float AimLeft => IsAiming ? MathF.Max(0f, _aimLeft) : 0f;

    /// <summary>What the shooter aims at, or last aimed at.</summary>
    public SceneObject? Target => _target;

    /// <summary>Shots fired since the start.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots that struck their target.</summary>
    public int ShotsLanded { get; private set; }

    /// <summary>Tracers in flight now.</summary>
    public int TracersInFlight
    {
        get
        {
            var n = 0;
            foreach (var t in _tracers)
            {
                n += t.Flying ? 1 : 0;
            }

            return n;
        }
    }

    // The tracers are made with the scene, hidden: a gunner shown mid-fight makes nothing then.
    protected override void Prepare()
    {
        for (var i = 0; i < TracerCount; i++)
        {
            var obj = Runtime.CreateObject("Tracer");
            obj.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Box, Size = new Vector3(0.07f, 0.07f, 1.4f), Color = TracerColor, Unlit = true });
            obj.SetActive(false);
            _tracers[i] = new Tracer { Object = obj };
        }
    }

    protected override void Start()
    {
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _body = GetComponent<Rigidbody>();
    }

    protected override void OnDestroy()
    {
        foreach (var t in _tracers)
        {
            if (t.Object is { IsDestroyed: false } obj)
            {
                Runtime.Destroy(obj);
            }
        }
    }

    /// <summary>Starts aiming at <paramref name="target"/>; the shot follows after <see cref="AimTime"/>.</summary>
    public void Fire(SceneObject target)
    {
        if (IsAiming)
        {
            return;
        }

        _target = target;
        IsAiming = true;
        _aimLeft = AimTime;
        _animator?.Play(HumanoidAnimation.Gun);
    }

    /// <summary>Drops the aim (the shooter was hit or beaten); tracers already flying fly on.</summary>
    public void Cancel() => IsAiming = false;

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (IsAiming)
        {
            _aimLeft -= dt;
            if (_aimLeft <= 0f)
            {
                IsAiming = false;
                Shoot();
            }
        }

        for (var i = 0; i < TracerCount; i++)
        {
            Fly(ref _tracers[i], dt);
        }
    }

    private void Shoot()
    {
        if (_target is not { IsDestroyed: false } target || !target.ActiveInHierarchy)
        {
            return;
        }

        var muzzle = Transform.Position + (Vector3.UnitY * MuzzleHeight) + (Transform.Forward * MuzzleReach);
        var aim = target.Transform.Position + (Vector3.UnitY * AimHeight) - muzzle;
        if (aim.LengthSquared() < 1e-4f)
        {
            return;
        }

        if (aim.LengthSquared() < PointBlank * PointBlank)
        {
            // Too close for a tracer to show: the shot lands at once.
            ShotsFired++;
            ShotSound?.Play();
            if (target.GetComponentInParent<IDamageReceiver>() is { } receiver)
            {
                ShotsLanded++;
                receiver.TakeDamage(new Damage(ShotDamage, SceneObject, muzzle) { AttackName = "Shot", KnockBack = ShotKnockBack });
            }

            return;
        }

        var slot = 0;
        for (var i = 0; i < TracerCount; i++)
        {
            if (!_tracers[i].Flying)
            {
                slot = i;
                break;
            }
        }

        ref var tracer = ref _tracers[slot];
        tracer.Position = muzzle;
        tracer.Direction = Vector3.Normalize(aim);
        tracer.Travelled = 0f;
        tracer.Flying = true;
        tracer.Object.Transform.Position = muzzle;
        tracer.Object.Transform.Rotation = MathUtil.LookRotation(tracer.Direction, Vector3.UnitY);
        tracer.Object.SetActive(true);
        ShotsFired++;
        ShotSound?.Play();
    }

    private void Fly(ref Tracer tracer, float dt)
    {
        if (!tracer.Flying)
        {
            return;
        }

        var step = ShotSpeed * dt;
        if (Runtime.Physics.Raycast(tracer.Position, tracer.Direction, out var hit, step, HitLayers)
            && !(_body is not null && hit.Rigidbody == _body))
        {
            var struck = hit.SceneObject;
            if (_target is not null && (struck == _target || struck.Transform.IsChildOf(_target.Transform))
                && struck.GetComponentInParent<IDamageReceiver>() is { } receiver)
            {
                ShotsLanded++;
                receiver.TakeDamage(new Damage(ShotDamage, SceneObject, hit.Point) { AttackName = "Shot", KnockBack = ShotKnockBack });
            }

            Land(ref tracer);
            return;
        }

        tracer.Position += tracer.Direction * step;
        tracer.Travelled += step;
        tracer.Object.Transform.Position = tracer.Position;
        if (tracer.Travelled >= ShotRange)
        {
            Land(ref tracer);
        }
    }

    private static void Land(ref Tracer tracer)
    {
        tracer.Flying = false;
        tracer.Object.SetActive(false);
    }

    private struct Tracer
    {
        public SceneObject Object;
        public Vector3 Position;
        public Vector3 Direction;
        public float Travelled;
        public bool Flying;
    }
}

using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// A boss's own attack pattern on top of the enemy AI: between his heavy combos he leaps and
/// slams the ground, a shockwave that knocks down a hero standing within its ring (a hero in the
/// air rides over it), and below half health he turns furious: faster, and slamming more often.
/// The HUD's boss bar finds him by this component.
/// </summary>
public sealed class BossPattern : Component
{
    /// <summary>The name on the boss bar.</summary>
    public string title = "Boss";

    public float SlamInterval = 6f;
    public float SlamRange = 7f;

    /// <summary>
    /// Seconds from the leap to the ground being struck (a red ring on the ground marks where it
    /// will strike meanwhile: time to step out, jump or roll), and the whole slam.
    /// </summary>
    public float SlamHitTime = 1.0f;
    public float SlamTime = 1.8f;

    public float ShockRadius = 5f;
    public float ShockDamage = 20f;

    /// <summary>Height above the boss's feet over which the shockwave passes under a hero.</summary>
    public float ShockHeight = 1.2f;

    public AudioSource? slam_sound;

    // Room for the slam's shock in a crowd: a few hundred colliders at once.
    private readonly List<Collider> _overlaps = new(256);
    private EnemyController? _enemy;
    private SceneObject? _ring;
    private PrimitiveRenderer? _ringShape;
    private SceneObject? _warning;
    private PrimitiveRenderer? _warningShape;
    private PrimitiveRenderer? _warningFill;
    private float _cooldown;
    private float _slamAt = -1f;
    private float _ringAge = float.MaxValue;
    private bool _furious;

    /// <summary>The enemy this pattern drives.</summary>
    public EnemyController? Enemy => _enemy;

    /// <summary>Slams made since the start, and heroes their shockwaves struck.</summary>
    public int Slams { get; private set; }
    public int ShockHits { get; private set; }

    public bool IsFurious => _furious;

    public bool IsSlamming => _slamAt >= 0f;

    /// <summary>How far the wind-up of a coming slam has got, 0 to 1; -1 when none is coming.</summary>
    public float WindUp => _slamAt >= 0f && _slamAt < SlamHitTime ? _slamAt / SlamHitTime : -1f;

    protected override void Start()
    {
        _enemy = GetComponent<EnemyController>();
        _cooldown = SlamInterval * 0.5f;
        _ring = Runtime.CreateObject("Shockwave");
        _ringShape = (PrimitiveRenderer)_ring.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Unlit = true, Color = new Color(1f, 0.6f, 0.2f, 0.6f) });
        _ring.SetActive(false);
        _warning = Runtime.CreateObject("SlamWarning");
        _warningShape = (PrimitiveRenderer)_warning.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Glow = true, Color = new Color(1f, 0.1f, 0.05f, 0.35f) });
        _warningFill = (PrimitiveRenderer)_warning.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Glow = true, Color = new Color(1f, 0.25f, 0.1f, 0.5f) });
        _warning.SetActive(false);
    }

    /// <summary>The fight's stage: 1, then 2 below half health (furious), then 3 below a quarter (desperate: a wider ring, more often).</summary>
    public int Phase { get; private set; } = 1;

    /// <summary>The warning ring of a coming slam is on the ground.</summary>
    public bool IsWarning => _warning is { ActiveSelf: true };

    protected override void FixedUpdate()
    {
        if (_enemy is not { isDead: false } enemy || enemy.IsDeathStarted)
        {
            _slamAt = -1f;
            return;
        }

        var dt = Time.DeltaTime;
        if (Phase == 2 && enemy.currentHealth < enemy.maxHealth * 0.25f)
        {
            Phase = 3;
            SlamInterval *= 0.7f;
            ShockRadius *= 1.25f;
        }

        if (!_furious && enemy.currentHealth < enemy.maxHealth * 0.5f)
        {
            Phase = 2;
            _furious = true;
            enemy.ChaseSpeed *= 1.4f;
            enemy.AttackInterval *= 0.7f;
            SlamInterval *= 0.65f;
        }

        if (_slamAt >= 0f)
        {
            _slamAt += dt;
            if (_slamAt >= SlamHitTime && _slamAt - dt < SlamHitTime)
            {
                Shockwave(enemy);
            }

            if (_slamAt >= SlamTime)
            {
                _slamAt = -1f;
            }

            return;
        }

        _cooldown -= dt;
        if (_cooldown > 0f || enemy.Target is not { } target || enemy.State is not (EnemyState.Chase or EnemyState.Attack))
        {
            return;
        }

        if (Vector3.Distance(target.Transform.Position, Transform.Position) <= SlamRange)
        {
            _cooldown = SlamInterval;
            _slamAt = 0f;
            Slams++;
            enemy.Stun(SlamTime);
            enemy.Animator?.Play(HumanoidAnimation.SlamPower);
        }
    }

    protected override void Update()
    {
        ShowWarning();
        if (_ring is null || _ringShape is null || _ringAge > 0.4f)
        {
            return;
        }

        _ringAge += Time.DeltaTime;
        if (_ringAge > 0.4f)
        {
            _ring.SetActive(false);
            return;
        }

        var u = _ringAge / 0.4f;
        var d = 2f * ShockRadius * (0.15f + (0.85f * u));
        _ringShape.Size = new Vector3(d, 0.08f, d);
        _ringShape.Color = new Color(1f, 0.6f, 0.2f, 0.6f * (1f - u));
    }

    // While the boss winds up: the whole reach of the coming shockwave on the ground, pulsing, and a
    // disc inside it that fills out to the edge at the moment the ground is struck.
    private void ShowWarning()
    {
        if (_warning is null || _warningShape is null || _warningFill is null)
        {
            return;
        }

        var winding = _slamAt >= 0f && _slamAt < SlamHitTime;
        if (winding != _warning.ActiveSelf)
        {
            _warning.SetActive(winding);
        }

        if (!winding)
        {
            return;
        }

        var u = _slamAt / SlamHitTime;
        var d = 2f * ShockRadius;
        _warning.Transform.Position = Transform.Position + (Vector3.UnitY * 0.04f);
        _warningShape.Size = new Vector3(d, 0.02f, d);
        _warningShape.Color = new Color(1f, 0.1f, 0.05f, 0.25f + (0.2f * MathF.Abs(MathF.Sin(_slamAt * 14f))));
        _warningFill.Size = new Vector3(d * u, 0.03f, d * u);
    }

    private void Shockwave(EnemyController enemy)
    {
        slam_sound?.Play();
        var centre = Transform.Position;
        if (_ring is not null)
        {
            _ring.Transform.Position = centre + (Vector3.UnitY * 0.05f);
            _ringAge = 0f;
            _ring.SetActive(true);
        }

        var n = Runtime.Physics.OverlapSphere(centre, ShockRadius, _overlaps);
        for (var i = 0; i < n; i++)
        {
            var other = _overlaps[i].SceneObject;
            if (other.GetComponentInParent<Character>() is not { } character || character == enemy
                || character.SceneObject.Tag != enemy.TargetTag || character.isDead)
            {
                continue;
            }

            if (character.Transform.Position.Y > centre.Y + ShockHeight)
            {
                continue;
            }

            // One hit per character, however many of its colliders the ring meets.
            var first = true;
            for (var j = 0; j < i; j++)
            {
                if (_overlaps[j].SceneObject.GetComponentInParent<Character>() == character)
                {
                    first = false;
                    break;
                }
            }

            if (first)
            {
                ShockHits++;
                character.TakeDamage(new Damage(ShockDamage, SceneObject, character.Transform.Position + Vector3.UnitY) { AttackName = "Slam", KnockDown = true, KnockBack = 2f });
            }
        }
    }
}

using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.Fight;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Reframes the follow camera for two fight moments. While the hero lifts and holds a car, the
/// camera draws back and up and looks higher, so the hero and the car over his head are both in
/// view instead of the car's underside across the top of the screen; it keeps that a moment
/// after the throw to watch the car fly. While a boss is up and near, the camera swings round
/// to stand on the far side of the hero from him and draws back with their distance, looking at
/// a point between them, so the two are framed together whichever way the hero turns. Both ease
/// in and out; the wall guard still keeps the pulled-back camera out of the walls.
/// </summary>
public sealed class FightFraming : Component
{
    public float liftDistance = 4f;
    public float liftHeight = 0.8f;
    public float liftLookUp = 1.5f;

    /// <summary>Seconds the lift's framing stays after the throw.</summary>
    public float afterThrow = 0.8f;

    /// <summary>A boss within this many metres of the hero is framed with him.</summary>
    public float bossRange = 22f;

    /// <summary>Extra distance and height for each metre between hero and boss past the first two, and their caps.</summary>
    public float bossPull = 0.45f;
    public float bossMaxPull = 5f;
    public float bossRise = 0.2f;
    public float bossMaxRise = 2f;

    /// <summary>Height over the hero's shoulder from which a boss (a head taller) is seen whole.</summary>
    public float bossHeight = 0.8f;

    /// <summary>Share of the way to the boss that the look is carried, and its cap.</summary>
    public float bossLookAhead = 0.4f;
    public float bossMaxLookAhead = 5f;

    /// <summary>How fast the framing follows what is wanted, per second.</summary>
    public float rate = 3f;

    private readonly SceneComponents<BossPattern> _bosses = new(2);
    private SmoothCameraAdvanced? _camera;
    private pick_script? _pick;
    private float _lookForPick;
    private float _liftLeft;

    /// <summary>What is framed now: the lift, a boss or nothing.</summary>
    public FramingKind Kind { get; private set; }

    /// <summary>The boss framed with the hero, or null.</summary>
    public BossPattern? Boss { get; private set; }

    protected override void Start() => _camera = GetComponent<SmoothCameraAdvanced>();

    protected override void Update()
    {
        if (_camera is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var wanted = default(CameraFrame);
        Kind = FramingKind.None;
        Boss = null;
        if (_camera.target is { SceneObject.IsDestroyed: false } hero)
        {
            if (Pick(dt)?.Lifting == true)
            {
                _liftLeft = afterThrow;
            }
            else
            {
                _liftLeft -= dt;
            }

            if (_liftLeft > 0f)
            {
                Kind = FramingKind.Lift;
                wanted = new CameraFrame { distance = liftDistance, height = liftHeight, lookUp = liftLookUp };
            }
            else if (NearestBoss(hero.Position) is { } boss)
            {
                Kind = FramingKind.Boss;
                Boss = boss;
                wanted = BossFrame(hero, boss.Transform.Position);
            }
        }
        else
        {
            _liftLeft = 0f;
        }

        _camera.frame = _camera.frame.Toward(wanted, MathUtil.Clamp01(rate * dt));
    }

    /// <summary>The frame that puts the hero between the camera and the boss standing at <paramref name="boss"/>.</summary>
    public CameraFrame BossFrame(Transform hero, Vector3 boss)
    {
        var toBoss = boss - hero.Position;
        toBoss.Y = 0f;
        var apart = toBoss.Length();
        if (apart < 1e-3f)
        {
            return default;
        }

        // The swing that turns the camera's place behind the hero (local +Z) to the side away
        // from the boss.
        var local = hero.InverseTransformDirection(toBoss / apart);
        var beyond = MathF.Max(0f, apart - 2f);
        return new CameraFrame
        {
            distance = MathF.Min(bossMaxPull, beyond * bossPull),
            height = bossHeight + MathF.Min(bossMaxRise, beyond * bossRise),
            lookAhead = MathF.Min(bossMaxLookAhead, apart * bossLookAhead),
            yaw = MathF.Atan2(-local.X, -local.Z),
        };
    }

    private pick_script? Pick(float dt)
    {
        if (_pick.Exists())
        {
            return _pick;
        }

        _lookForPick -= dt;
        if (_lookForPick <= 0f)
        {
            _lookForPick = 1f;
            _pick = Runtime.Objects.FindComponent<pick_script>();
        }

        return _pick;
    }

    private BossPattern? NearestBoss(Vector3 from)
    {
        BossPattern? nearest = null;
        var best = bossRange * bossRange;
        var bosses = _bosses.In(Runtime);
        for (var i = 0; i < bosses.Count; i++)
        {
            var boss = bosses[i];
            if (boss.IsDestroyed || !boss.SceneObject.ActiveInHierarchy || boss.Enemy is not { isDead: false, IsDeathStarted: false })
            {
                continue;
            }

            var d = Vector3.DistanceSquared(boss.Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearest = boss;
            }
        }

        return nearest;
    }
}

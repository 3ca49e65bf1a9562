using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Cameras;
using Zenthor.Game.Play.City;
using Zenthor.Game.Play.Fight;
using Zenthor.Game.Promo;

namespace Zenthor.Desktop;

/// <summary>
/// An engineer's switch for pictures of short moments: with ZENTHOR_SHOT_WHEN the --screenshot is
/// taken at the first frame from --at on where the moment shows, instead of at --at itself.
/// "tracer": a gunner's shot has been in flight for a fifth of a second (half way on a short
/// shot). "knock": a street prop was knocked over a quarter of a second ago (it tips, the dust
/// rises). "slam": the boss's warning ring of a coming slam is two thirds full. "knockdown": an
/// enemy was knocked down a twentieth of a second ago (the burst at the blow still shows).
/// "group": two enemies or more are down at once, a twentieth of a second after the first (a power
/// hitting a group). "wall": a wall has held the follow camera pulled in for a second while an
/// enemy is within 8 m of the hero. "promo": the menu's cycling promotion button shows its first
/// downloaded icon (on a slow machine or network that can take longer than any fixed --at).
/// </summary>
internal sealed class ShotCue
{
    private const double KnockDelay = 0.25;
    private const double TracerDelay = 0.2;
    private readonly bool _tracer;
    private readonly string _moment = "";
    private readonly List<HitReaction> _reactions = new(64);
    private double _downAt = double.PositiveInfinity;
    private readonly List<RangedAttack> _shooters = new(16);
    private int _knocksSeen = -1;
    private double _knockAt = double.PositiveInfinity;
    private double _flyingSince = double.PositiveInfinity;
    private readonly List<EnemyAI> _enemies = new(64);
    private double _wallSince = double.PositiveInfinity;

    private ShotCue(bool tracer) => _tracer = tracer;

    private ShotCue(string moment) => _moment = moment;

    public static ShotCue? FromEnvironment() => Environment.GetEnvironmentVariable("ZENTHOR_SHOT_WHEN") switch
    {
        "tracer" => new ShotCue(tracer: true),
        "knock" => new ShotCue(tracer: false),
        "slam" or "knockdown" or "group" or "wall" or "promo" => new ShotCue(Environment.GetEnvironmentVariable("ZENTHOR_SHOT_WHEN")!),
        _ => null,
    };

    /// <summary>Whether the moment shows in this frame.</summary>
    public bool Ready(Runtime runtime)
    {
        if (_moment == "slam")
        {
            return runtime.Objects.FindComponent<BossPattern>() is { WindUp: > 0.66f };
        }

        if (_moment == "promo")
        {
            return runtime.Objects.FindComponent<JsonConvert>() is { shown: >= 0 };
        }

        if (_moment == "wall")
        {
            var pulled = runtime.Objects.FindComponent<SmoothCameraAdvanced>() is { wallGuard: { PulledIn: true, Wall: not null }, target: { } hero }
                && EnemyNear(runtime, hero.Position, 8f);
            _wallSince = pulled ? Math.Min(_wallSince, runtime.Time.Now) : double.PositiveInfinity;
            return runtime.Time.Now >= _wallSince + 1.0;
        }

        if (_moment is "knockdown" or "group")
        {
            _reactions.Clear();
            runtime.Objects.FindComponents(_reactions);
            var down = 0;
            foreach (var r in _reactions)
            {
                down += r.IsKnockedDown && r.GetComponent<EnemyAI>() is not null ? 1 : 0;
            }

            if (down >= (_moment == "group" ? 2 : 1))
            {
                _downAt = Math.Min(_downAt, runtime.Time.Now);
            }

            return runtime.Time.Now >= _downAt + 0.05;
        }

        if (_tracer)
        {
            _shooters.Clear();
            runtime.Objects.FindComponents(_shooters);
            var flying = false;
            foreach (var shooter in _shooters)
            {
                flying |= shooter.TracersInFlight > 0;
            }

            _flyingSince = !flying ? double.PositiveInfinity : Math.Min(_flyingSince, runtime.Time.Now);
            return runtime.Time.Now >= _flyingSince + TracerDelay;
        }

        if (runtime.Objects.FindComponent<StreetPropEffects>() is not { } effects)
        {
            return false;
        }

        if (effects.Shown != _knocksSeen)
        {
            _knockAt = _knocksSeen < 0 ? double.PositiveInfinity : runtime.Time.Now + KnockDelay;
            _knocksSeen = effects.Shown;
        }

        return runtime.Time.Now >= _knockAt;
    }

    private bool EnemyNear(Runtime runtime, System.Numerics.Vector3 at, float metres)
    {
        _enemies.Clear();
        runtime.Objects.FindComponents(_enemies);
        foreach (var e in _enemies)
        {
            if (!e.isDead && e.SceneObject.ActiveInHierarchy && System.Numerics.Vector3.Distance(e.Transform.Position, at) < metres)
            {
                return true;
            }
        }

        return false;
    }
}

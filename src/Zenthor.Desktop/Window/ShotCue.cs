using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Desktop;

/// <summary>
/// An engineer's switch for pictures of short moments: with ZENTHOR_SHOT_WHEN the --screenshot is
/// taken at the first frame from --at on where the moment shows, instead of at --at itself.
/// "tracer": a gunner's shot has been in flight for a fifth of a second (half way on a short
/// shot). "knock": a street prop was knocked over a quarter of a second ago (it tips, the dust
/// rises).
/// </summary>
internal sealed class ShotCue
{
    private const double KnockDelay = 0.25;
    private const double TracerDelay = 0.2;
    private readonly bool _tracer;
    private readonly List<RangedAttack> _shooters = new(16);
    private int _knocksSeen = -1;
    private double _knockAt = double.PositiveInfinity;
    private double _flyingSince = double.PositiveInfinity;

    private ShotCue(bool tracer) => _tracer = tracer;

    public static ShotCue? FromEnvironment() => Environment.GetEnvironmentVariable("ZENTHOR_SHOT_WHEN") switch
    {
        "tracer" => new ShotCue(tracer: true),
        "knock" => new ShotCue(tracer: false),
        _ => null,
    };

    /// <summary>Whether the moment shows in this frame.</summary>
    public bool Ready(Runtime runtime)
    {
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
}

using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

/// <summary>
/// Where a fight takes up the ground, refreshed every physics step: the hero and the enemies
/// fighting round him, and every body on the ground (knocked down or beaten). Traffic reads it to
/// stop short of a fight in the street instead of ploughing through. One per level, found through
/// <see cref="Of"/>.
/// </summary>
public sealed class FightSpots : Component
{
    /// <summary>The most spots kept; a fight bigger than this is in the street whichever ones are kept.</summary>
    public const int MaxSpots = 48;

    /// <summary>An enemy after the hero and this close to him is in the fight.</summary>
    public float FightRadius = 8f;

    /// <summary>
    /// Seconds a beaten body counts after it fell: a level removes its bodies sooner, and one it
    /// keeps must not hold the traffic (and a hero stuck beside it) for ever.
    /// </summary>
    public float BodyTime = 8f;

    private readonly List<Character> _fighters = new(64);
    private readonly List<HitReaction?> _reactions = new(64);
    private readonly List<double> _beatenAt = new(64);
    private readonly Vector3[] _spots = new Vector3[MaxSpots];
    private HitReaction? _heroReaction;
    private Character? _hero;

    /// <summary>The spots found in the last step.</summary>
    [RuntimeOnly]
    public int Count { get; private set; }

    /// <summary>Whether the hero is fighting (or down) now.</summary>
    [RuntimeOnly]
    public bool HeroFighting { get; private set; }

    /// <summary>Times a car stopped short of a fight (the report counts them).</summary>
    [RuntimeOnly]
    public int TrafficStops { get; private set; }

    /// <summary>A car has just stopped short of one of the spots.</summary>
    public void CountTrafficStop() => TrafficStops++;

    /// <summary>The hero the enemies fight; null before he is found.</summary>
    [RuntimeOnly]
    public Character? Hero
    {
        get => _hero is { IsDestroyed: false } h ? h : null;
        set
        {
            _hero = value;
            _heroReaction = value?.GetComponent<HitReaction>();
        }
    }

    /// <summary>The running level's spots, or null where nobody fights (a menu, a city with no level).</summary>
    public static FightSpots? Of(Runtime runtime) => runtime.Extensions.Get<FightSpots>();

    /// <summary>The feet of the <paramref name="index"/>th spot.</summary>
    public Vector3 Spot(int index) => _spots[index];

    /// <summary>Adds a fighter whose fights and body count.</summary>
    public void Add(Character fighter)
    {
        ArgumentNullException.ThrowIfNull(fighter);
        _fighters.Add(fighter);
        _reactions.Add(fighter.GetComponent<HitReaction>());
        _beatenAt.Add(double.NaN);
    }

    protected override void Awake() => Runtime.Extensions.Set(this);

    protected override void OnDestroy()
    {
        if (Of(Runtime) == this)
        {
            Runtime.Extensions.Remove<FightSpots>();
        }
    }

    protected override void FixedUpdate() => Refresh();

    /// <summary>Finds the spots now (the physics step does it by itself).</summary>
    public void Refresh()
    {
        var n = 0;
        var hero = Hero;
        var heroAt = hero?.Transform.Position ?? default;
        var fighting = false;
        var reach = FightRadius * FightRadius;
        for (var i = 0; i < _fighters.Count && n < MaxSpots; i++)
        {
            var f = _fighters[i];
            if (f.IsDestroyed || !f.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = f.Transform.Position;
            if (f.isDead && double.IsNaN(_beatenAt[i]))
            {
                _beatenAt[i] = Time.Now;
            }

            var down = (f.isDead && Time.Now - _beatenAt[i] < BodyTime) || (!f.isDead && _reactions[i] is { IsDestroyed: false, IsKnockedDown: true });
            var inFight = !down && hero is not null && f is EnemyAI { IsActiveAndEnabled: true } e && (e.IsHunting || e.State is EnemyState.Attack or EnemyState.Chase) && FlatDistanceSquared(at, heroAt) < reach;
            if (down || inFight)
            {
                _spots[n++] = at;
            }

            fighting |= inFight;
        }

        HeroFighting = hero is not null && !hero.isDead && (fighting || _heroReaction is { IsDestroyed: false, IsKnockedDown: true });
        if (HeroFighting && n < MaxSpots && hero!.SceneObject.ActiveInHierarchy)
        {
            _spots[n++] = heroAt;
        }

        Count = n;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }
}

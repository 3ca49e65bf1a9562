using Zenthor.Characters;
using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// How hard a level's enemies press, set on the level's root, times the player's difficulty:
/// above 1 they attack more often, chase faster and see farther; below 1 they hang back. The
/// difficulty also sets their health, the damage the hero takes, his recovery and how many fight
/// him up close at once. It never touches the level's clock, target or points. After
/// <see cref="huntAfter"/> seconds of play the enemies that have not found the hero yet come
/// looking for him, one every <see cref="huntGap"/> seconds, nearest first: standing off
/// somewhere costs more than the clock.
/// </summary>
public sealed class LevelAggression : Component
{
    public float aggression = 1f;

    /// <summary>Seconds of play before the level's enemies start coming for a hero who keeps away; 0 never.</summary>
    public float huntAfter = 25f;

    /// <summary>Seconds between two enemies sent.</summary>
    public float huntGap = 4f;

    private readonly List<EnemyController> _enemies = new(32);
    private Difficulty _difficulty;
    private Character? _hero;
    private FightSpots? _spots;
    private float _played;
    private float _nextSend;

    /// <summary>How much harder than a plain blow the level's enemies hit: a gentle first level, a punishing last one.</summary>
    public float LevelDamage => MathF.Min(MaxLevelDamage, MathF.Pow(Math.Clamp(aggression, 0.5f, 2f), 4f));

    // The last levels press harder in numbers, turns and the boss, not in the weight of a blow.
    private const float MaxLevelDamage = 2.2f;

    /// <summary>The difficulty the level was set up with.</summary>
    public Difficulty Difficulty => _difficulty;

    /// <summary>Enemies sent after the hero by the level.</summary>
    public int Sent { get; private set; }

    /// <summary>Charges of the level's enemies that reached the hero, those already beaten and removed included.</summary>
    public int ChargeHits => Total(static e => e.ChargeHits);

    /// <summary>Times the level's enemies went into cover between shots, those already beaten included.</summary>
    public int CoversTaken => Total(static e => e.CoversTaken);

    protected override void Start()
    {
        _difficulty = GameSettings.Of(Runtime).Difficulty;
        var a = Math.Clamp(aggression * DifficultyTuning.Aggression(_difficulty), 0.5f, 2.4f);
        var health = DifficultyTuning.EnemyHealth(_difficulty);
        _enemies.Clear();
        SceneObject.GetComponentsInChildren(_enemies, includeInactive: true);
        foreach (var enemy in _enemies)
        {
            enemy.AttackInterval /= a;
            enemy.ChaseSpeed *= 0.6f + (0.4f * a);
            enemy.SightRange *= 0.7f + (0.3f * a);
            // Later levels' enemies take longer to beat as well as hitting harder.
            enemy.maxHealth *= health * a;
            enemy.currentHealth = enemy.maxHealth;
        }

        // The level's own circle hands out the turns to its enemies.
        var circle = (AttackCircle)Runtime.CreateObject("AttackCircle", Transform).AddComponent(new AttackCircle());
        circle.MaxAttackers = DifficultyTuning.Attackers(_difficulty);
        // Harder levels give the waiting ones shorter rests between turns.
        circle.RestTime = 1.5f / a;
        // Where the fight stands, for the traffic to stop short of it.
        _spots = (FightSpots)Runtime.CreateObject("FightSpots", Transform).AddComponent(new FightSpots());
        foreach (var enemy in _enemies)
        {
            enemy.Circle = circle;
            _spots.Add(enemy);
        }
        _nextSend = huntAfter / MathF.Max(0.5f, a);
    }

    protected override void Update()
    {
        if (_hero is not { IsDestroyed: false } || !_hero.SceneObject.ActiveInHierarchy)
        {
            _hero = FindWithTag(GameTags.Player)?.GetComponent<Character>();
            if (_spots is not null)
            {
                _spots.Hero = _hero;
            }

            if (_hero is not null)
            {
                _hero.DamageTakenScale = DifficultyTuning.DamageToHero(_difficulty) * LevelDamage;
                _hero.healthRecovery = DifficultyTuning.HeroRecovery(_difficulty);
            }
        }

        if (!GameController.time_run || huntAfter <= 0f || _hero is null)
        {
            return;
        }

        _played += Time.DeltaTime;
        if (_played < _nextSend)
        {
            return;
        }

        _nextSend = _played + huntGap;
        SendNearest(_hero.Transform.Position);
    }

    // A count summed over the enemies the level started with: the list keeps them, so a removed body still counts.
    private int Total(Func<EnemyController, int> count)
    {
        var total = 0;
        foreach (var enemy in _enemies)
        {
            total += count(enemy);
        }

        return total;
    }

    private void SendNearest(System.Numerics.Vector3 hero)
    {
        EnemyController? nearest = null;
        var best = float.MaxValue;
        foreach (var enemy in _enemies)
        {
            if (enemy.isDead || enemy.IsHunting || !enemy.IsActiveAndEnabled)
            {
                continue;
            }

            var d = System.Numerics.Vector3.DistanceSquared(enemy.Transform.Position, hero);
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }

        if (nearest is not null)
        {
            Sent++;
            nearest.Hunt();
        }
    }
}

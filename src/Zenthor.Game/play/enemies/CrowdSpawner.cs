using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Enemies;

/// <summary>
/// A stress test, not a level: once the level's enemies are out, adds <see cref="Count"/> copies
/// of one of its thugs on the walkable ground around the hero, who see all round, and who
/// are told where the hero is every <see cref="CallInterval"/> seconds, so the whole crowd hunts
/// him for as long as the run lasts. They cannot be beaten and their blows do no harm, so the
/// crowd and the hero both last the whole run.
/// </summary>
public sealed class CrowdSpawner : Component
{
    /// <summary>Enemies to add.</summary>
    public int Count;

    /// <summary>Seconds of game time before the crowd is placed: the level has set itself up by then.</summary>
    public float Delay = 0.5f;

    /// <summary>Seconds between two calls that tell every enemy of the crowd where the hero is.</summary>
    public float CallInterval = 2f;

    /// <summary>The nearest the crowd is placed to the hero, in metres.</summary>
    public float InnerRadius = 10f;

    /// <summary>Metres of ground each enemy of the crowd is given when it is placed.</summary>
    public float SpacePerEnemy = 4f;

    private readonly List<EnemyController> _crowd = [];
    private readonly List<EnemyController> _found = [];
    private SceneObject? _hero;
    private float _waited;
    private float _callTimer;
    private bool _placed;

    /// <summary>Enemies of the crowd placed so far.</summary>
    public IReadOnlyList<EnemyController> Crowd => _crowd;

    protected override void Update()
    {
        if (!_placed)
        {
            _waited += Time.DeltaTime;
            if (_waited >= Delay)
            {
                Place();
            }

            return;
        }

        _callTimer -= Time.DeltaTime;
        if (_callTimer > 0f || _hero is null || _hero.IsDestroyed)
        {
            return;
        }

        _callTimer += CallInterval;
        var where = _hero.Transform.Position;
        for (var i = 0; i < _crowd.Count; i++)
        {
            _crowd[i].Alert(where);
        }
    }

    private void Place()
    {
        _placed = true;
        _hero = FindWithTag(GameTags.Player);
        var template = Template();
        if (_hero is null || template is null)
        {
            Runtime.Log.Warning($"crowd: {(_hero is null ? "no hero" : "no thug in the level")} to build a crowd around; none added");
            return;
        }

        var centre = _hero.Transform.Position;
        var navigation = Runtime.Navigation;
        _crowd.Capacity = Count;
        // A sunflower spiral: even spacing whatever the count, densest near the hero.
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        var spacing = MathF.Sqrt(SpacePerEnemy / MathF.PI);
        for (var k = 0; _crowd.Count < Count && k < Count * 8; k++)
        {
            var radius = InnerRadius + (spacing * MathF.Sqrt(k) * 2f);
            var angle = k * golden;
            var point = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (!navigation.IsWalkable(point))
            {
                continue;
            }

            point.Y = navigation.GroundHeight(point);
            var facing = MathUtil.LookRotation(new Vector3(centre.X - point.X, 0f, centre.Z - point.Z), Vector3.UnitY);
            var copy = Runtime.Instantiate(template.SceneObject, point, facing, template.Transform.Parent);
            copy.Name = "Crowd" + _crowd.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var enemy = copy.GetComponent<EnemyController>()!;
            // As far as the level's own thugs see, but all round; the calls do the rest.
            enemy.FieldOfView = 360f;
            enemy.LoseSightTime = 1e6f;
            enemy.Waypoints = [];
            // A crowd queues behind those already at the hero instead of squeezing in.
            if (copy.GetComponent<NavAgent>() is { } agent)
            {
                agent.HoldsBehindHalted = true;
            }

            // The crowd's size holds for the whole run: the autopilot's blasts knock it about but
            // cannot thin it.
            enemy.maxHealth = 1e9f;
            enemy.currentHealth = 1e9f;
            if (copy.GetComponent<MeleeCombat>() is { } melee)
            {
                melee.PunchDamage = new float[melee.PunchDamage.Length];
                melee.KnockBack = new float[melee.KnockBack.Length];
                melee.KnockDownStrike = -1;
            }

            _crowd.Add(enemy);
        }

        Runtime.Log.Info($"crowd: {_crowd.Count} enemies added around the hero");
        _callTimer = 0f;
    }

    // A plain fighter of the level: a thug if there is one, else any enemy that is not a boss.
    private EnemyController? Template()
    {
        _found.Clear();
        Runtime.Objects.FindComponents(_found);
        EnemyController? any = null;
        foreach (var enemy in _found)
        {
            if (!enemy.SceneObject.ActiveInHierarchy || enemy.isDead || enemy.GetComponent<RangedAttack>() is not null)
            {
                continue;
            }

            if (enemy.SceneObject.Name.StartsWith("Thug", StringComparison.Ordinal))
            {
                return enemy;
            }

            any ??= enemy;
        }

        return any;
    }
}

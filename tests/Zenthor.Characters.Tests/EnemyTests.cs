/*
 * Tests the enemy's behaviour in a running world: sight, chase, patrol, death, a replaceable
 * health step and the brute's charge. Each test builds its scene, bakes the navigation where the
 * enemy has to find its way, and then runs frames while watching public state. The AddEnemy
 * helpers assemble the enemy and are also used by other tests in the project. Conditions that may
 * last only a frame are gathered with |= inside the loops.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class EnemyTests
{
    [Fact]
    public void An_enemy_spots_chases_and_hits_the_hero()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var enemy = AddEnemy(world, "Enemy", new Vector3(0, 0, -9), facing: 180f);
        world.Runtime.Navigation.Bake();
        var seen = false;
        var chased = false;

        // Allows twelve seconds but stops at the first damage, so the distance checked at the end
        // is the one at which the blow landed.
        for (var i = 0; i < 60 * 12 && hero.currentHealth >= hero.maxHealth; i++)
        {
            world.Frames(1);
            seen |= enemy.CanSeeTarget;
            chased |= enemy.State == EnemyState.Chase;
        }

        Assert.True(seen, "the enemy never saw the hero");
        Assert.True(chased, "the enemy never chased");
        Assert.True(hero.currentHealth < hero.maxHealth, "the hero was never hit");
        Assert.True(Vector3.Distance(enemy.Transform.Position, hero.Transform.Position) < 2f);
    }

    /// <summary>
    /// The hero is at the origin and the enemy on the -Z side, so yaw 180 faces him and yaw 0 faces
    /// away. The second and third rows differ only in distance: at 9 the turned back hides the
    /// hero, while at 2 he is noticed regardless of the view angle. The fourth has the wall as its
    /// only obstacle, and the last is simply too far.
    /// </summary>
    public static TheoryData<float, bool, float, bool> Sightings => new()
    {
        // enemy facing (yaw), wall between, distance, spotted
        { 180f, false, 9f, true },
        { 0f, false, 9f, false },
        { 0f, false, 2f, true },
        { 180f, true, 9f, false },
        { 180f, false, 20f, false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void Sight_needs_range_view_angle_and_a_clear_line(float facing, bool wall, float distance, bool spotted)
    {
        using var world = new CharacterWorld();
        world.AddFloor(60f);
        world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        if (wall)
        {
            var w = new SceneObject(world.Runtime, "Wall");
            // Halfway along the line of sight: for a distance of 9 the wall is at z = -4.5. Being
            // 3 high and centred at 1.5, it stands on the floor.
            w.Transform.LocalPosition = new Vector3(0, 1.5f, -distance / 2f);
            w.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 0.5f) });
            world.Runtime.AddRoot(w);
        }

        var enemy = AddEnemy(world, "Enemy", new Vector3(0, 0, -distance), facing);
        // With both speeds at zero the enemy stays at the distance under test and cannot walk into
        // range.
        enemy.ChaseSpeed = 0f;
        enemy.PatrolSpeed = 0f;
        // Baked after the floor and wall are in place, so that the mesh takes them into account.
        world.Runtime.Navigation.Bake();
        var seen = false;
        for (var i = 0; i < 30; i++)
        {
            world.Frames(1);
            seen |= enemy.CanSeeTarget;
        }

        Assert.Equal(spotted, seen);
    }

    [Fact]
    public void An_enemy_walks_its_waypoints_in_turn()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var a = world.Runtime.CreateObject("A");
        a.Transform.LocalPosition = new Vector3(4, 0, 0);
        var b = world.Runtime.CreateObject("B");
        b.Transform.LocalPosition = new Vector3(4, 0, 4);
        var enemy = AddEnemy(world, "Enemy", Vector3.Zero, 0f, [a, b]);
        enemy.WaitAtWaypoint = 0.2f;
        world.Runtime.Navigation.Bake();
        var visited = new List<int>();
        for (var i = 0; i < 60 * 15; i++)
        {
            world.Frames(1);
            // Records changes only, so waypoints 0, 0, 0, 1, 1 become 0, 1. The empty check comes
            // first because visited[^1] would throw on an empty list.
            if (visited.Count == 0 || visited[^1] != enemy.CurrentWaypoint)
            {
                visited.Add(enemy.CurrentWaypoint);
            }
        }

        Assert.True(visited.Count >= 4, $"waypoints visited: {string.Join(",", visited)}");
        Assert.Equal([0, 1, 0, 1], visited.Take(4));
        Assert.Equal(EnemyState.Patrol, enemy.State);
    }

    [Fact]
    public void A_beaten_enemy_dies_once_and_loses_its_agent_and_fists_but_keeps_its_object()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var enemy = AddEnemy(world, "Enemy", Vector3.Zero, 0f);
        var deaths = 0;
        enemy.OnDead += _ => deaths++;
        // Lets the enemy start up before it is hurt.
        world.Frames(2);

        // The blows go on after health has run out, which is what makes a death count of exactly
        // one meaningful.
        for (var i = 0; i < 5; i++)
        {
            enemy.TakeDamage(new Damage(30f));
            enemy.currentHealth -= 50f;
            world.Frames(1);
        }

        world.Frames(2);
        Assert.Equal(1, deaths);
        Assert.True(enemy.isDead);
        Assert.Equal(EnemyState.Dead, enemy.State);
        Assert.Null(enemy.SceneObject.GetComponent<NavAgent>());
        Assert.Null(enemy.SceneObject.GetComponent<MeleeCombat>());
        // The collider is switched off but stays on the object, unlike the agent and fists, which
        // are removed.
        Assert.False(enemy.SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.False(enemy.SceneObject.IsDestroyed);
        Assert.Equal(CharacterStates.Death, enemy.Animator!.CurrentState);
    }

    [Fact]
    public void A_replaced_health_step_runs_instead_of_the_packages_once_per_physics_step_after_locomotion()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var enemy = AddEnemy<CountingEnemy>(world, "Enemy", Vector3.Zero, 0f);
        world.Frames(1);
        // The first frame has already logged steps; clearing here makes the entries start at a
        // pair boundary.
        enemy.Log.Clear();
        var stepsBefore = enemy.FixedSteps;

        // Two steps per frame for 20 frames.
        for (var i = 0; i < 20; i++)
        {
            world.Runtime.Frame(2f / 60f);
        }

        // Each frame lasts two physics steps of 1/60, so 20 frames make 40.
        Assert.Equal(40, enemy.FixedSteps - stepsBefore);
        Assert.Equal(40, enemy.Log.Count(static e => e == "health"));
        // Walks the log in pairs, so a missing, doubled or swapped step shows up at the pair where
        // it occurs.
        for (var i = 0; i < enemy.Log.Count; i += 2)
        {
            Assert.Equal(["locomotion", "health"], enemy.Log.Skip(i).Take(2));
        }

        // The package's step would mark it dead at 0 health; the replacement does not.
        enemy.currentHealth = 0f;
        world.Frames(10);
        Assert.False(enemy.isDead);
        Assert.False(enemy.IsDeathStarted);

        // Whoever sets isDead starts the death behaviour.
        enemy.MarkDeadOnNextStep = true;
        world.Frames(2);
        Assert.True(enemy.IsDeathStarted);
        Assert.Equal(EnemyState.Dead, enemy.State);
    }

    /// <summary>
    /// Both rows run the same charge; only the hero's side step differs. The number is the count of
    /// charge hits expected, 1 or 0, and the knockdown and the health follow from it.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_brute_winds_up_and_charges_a_hero_standing_off_and_knocks_him_down_unless_he_steps_aside(bool stepAside, int landed)
    {
        using var world = new CharacterWorld();
        world.AddFloor(60f);
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var heroReaction = hero.SceneObject.AddComponent<HitReaction>();
        var brute = AddEnemy(world, "Brute", new Vector3(0, 0, -7f), facing: 180f);
        // As the level's brute: slow on foot, quick in the rush.
        brute.ChargeSpeed = 8.5f;
        brute.ChaseSpeed = 2.6f;
        brute.AttackRange = 1.7f;
        world.Runtime.Navigation.Bake();

        var steps = 0;
        // Waits for the wind-up for at most six seconds. The counter advances only while the brute
        // is not yet charging up.
        while (!brute.IsChargingUp && steps++ < 60 * 6)
        {
            world.Frames(1);
        }

        Assert.True(brute.IsChargingUp, "the brute never wound up a charge");
        // The wind-up is the player's warning: he is still far off while it lasts.
        Assert.True(Vector3.Distance(brute.Transform.Position, hero.Transform.Position) > brute.ChargeMinRange);
        if (stepAside)
        {
            // The rush goes the way the hero stood when the wind-up ended.
            world.Seconds(brute.ChargeWindUp);
            // The rigid body and the transform are both set, so that neither puts the hero back at
            // the other's old position.
            hero.Body.Position = new Vector3(4f, 0, 0);
            hero.Transform.Position = new Vector3(4f, 0, 0);
        }

        var knockedDown = false;
        for (var i = 0; i < 60 * 2; i++)
        {
            world.Frames(1);
            // Latched, because the hero may be on his feet again before the two seconds are over.
            knockedDown |= heroReaction.IsKnockedDown;
        }

        Assert.Equal(landed, brute.ChargeHits);
        Assert.Equal(landed == 1, knockedDown);
        // Comparing the exact loss also shows that no ordinary punch landed in this time.
        Assert.Equal(landed == 1 ? hero.maxHealth - brute.ChargeDamage : hero.maxHealth, hero.currentHealth, 1);
    }

    internal static EnemyAI AddEnemy(CharacterWorld world, string name, Vector3 position, float facing, SceneObject[]? waypoints = null) =>
        AddEnemy<EnemyAI>(world, name, position, facing, waypoints);

    /// <summary>
    /// Builds the enemy with its components in place before it joins the scene. Facing is a yaw in
    /// degrees, and null waypoints become an empty list.
    /// </summary>
    internal static T AddEnemy<T>(CharacterWorld world, string name, Vector3 position, float facing, SceneObject[]? waypoints = null)
        where T : EnemyAI, new()
    {
        var obj = new SceneObject(world.Runtime, name) { Tag = "Enemy" };
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathUtil.Deg2Rad);
        // Kinematic and without gravity, so physics forces do not compete with the agent for the
        // enemy's position.
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, FreezeRotation = true });
        obj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        obj.AddComponent(new NavAgent { Radius = 0.35f });
        obj.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
        var enemy = obj.AddComponent(new T { Waypoints = waypoints ?? [] });
        obj.AddComponent<MeleeCombat>();
        obj.AddComponent<HumanoidModel>();
        world.Runtime.AddRoot(obj);
        return (T)enemy;
    }

    /// <summary>
    /// Logs locomotion and health steps and counts physics steps, which lets the test compare their
    /// number and order.
    /// </summary>
    private sealed class CountingEnemy : EnemyAI
    {
        public List<string> Log { get; } = [];
        public int FixedSteps { get; private set; }
        public bool MarkDeadOnNextStep { get; set; }

        protected override void FixedUpdate()
        {
            FixedSteps++;
            base.FixedUpdate();
        }

        protected override void UpdateLocomotion(float dt)
        {
            Log.Add("locomotion");
            base.UpdateLocomotion(dt);
        }

        /// <summary>
        /// Does not call the base, so zero health alone no longer kills; isDead is set only when
        /// the test asks for it.
        /// </summary>
        protected override void StepHealth()
        {
            Log.Add("health");
            if (MarkDeadOnNextStep)
            {
                isDead = true;
            }
        }
    }
}

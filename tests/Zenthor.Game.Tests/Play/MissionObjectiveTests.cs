/*
 * Checks the objective triggers by placing the hero, or a crate standing in for something else,
 * where a level has put them. A test starts its level, closes the briefing, moves an object with
 * Put and steps frames until the trigger has acted. Results are read from scene objects and from
 * static fields such as GameController.key and EnemyController.kill. Those statics belong to the
 * process and not to a level, so a test has to begin from a fresh LevelRun.
 */
using System.Numerics;
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Missions;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Play;

/// <summary>The objective triggers as the levels place them, touched by the hero and by other things.</summary>
public class MissionObjectiveTests
{
    private static SceneObject Hero(LevelRun level) => level.Controller.currentPlayer!;

    /// <summary>
    /// Moves the object at once without walking it there. Triggers respond only as frames run, so a
    /// step has to follow before anything is asserted.
    /// </summary>
    private static void Put(SceneObject obj, Vector3 position) => obj.Transform.Position = position;

    // Level 4 with its guards sent home, so nothing but the pick-ups changes the hero's health.
    private static LevelRun QuietLevel4()
    {
        // Ownership passes to the caller, which disposes the level with its own using.
        var level = new LevelRun(level: 4);
        level.Continue();
        level.Run.Find("/Levels/Level04/Group1").SetActive(false);
        level.Run.Find("/Levels/Level04/Group2").SetActive(false);
        return level;
    }

    // A crate that is not the hero: a dynamic body with a collider, untagged.
    private static SceneObject Crate(LevelRun level, Vector3 at, string tag = "Untagged")
    {
        // With gravity off the crate stays where it is put and overlaps the trigger for as long as
        // the test needs. The tag is a parameter because some triggers look at it.
        var crate = level.Runtime.CreateObject("Crate");
        crate.Tag = tag;
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f) });
        crate.AddComponent(new Rigidbody { UseGravity = false });
        crate.Transform.Position = at;
        return crate;
    }

    [Fact]
    public void Only_the_hero_takes_a_key_and_the_key_goes_when_taken()
    {
        using var level = new LevelRun(level: 1);
        level.Continue();
        var key = level.Run.Find("/Levels/Level01/Mission/Key");
        var at = key.Transform.Position + new Vector3(0, 0.8f, 0);

        // The crate goes first, while the key is still there; the other way round the key would be
        // gone and the check would prove nothing.
        Crate(level, at);
        level.Run.Step(5);
        Assert.False(GameController.key);
        Assert.False(key.IsDestroyed);

        Put(Hero(level), key.Transform.Position);
        level.Run.Step(3);
        Assert.True(GameController.key);
        Assert.True(key.IsDestroyed);
    }

    [Theory]
    [InlineData(4, "/Levels/Level04/Mission/Prison", false)]
    [InlineData(15, "/Levels/Level15/Mission/Prison", true)]
    public void Walking_into_a_prison_door_opens_it_the_prisoners_cheer_and_the_key_is_set(int n, string prison, bool two)
    {
        using var level = new LevelRun(level: n);
        level.Continue();
        var door = level.Run.Find(prison + "/Door");
        var prisoner = level.Run.Find(prison + "/Prisoner").GetComponent<Animator>()!;
        // A point 0.35 beyond the door on the line from the prison's origin through the door. With
        // the prison at z = 0 and the door at z = 2, that is z = 2.35.
        var front = door.Transform.Position + (Vector3.Normalize(door.Transform.Position - door.Parent!.Transform.Position) * 0.35f);
        front.Y = 0.9f;

        // Something else knocking at the door changes nothing.
        var crate = Crate(level, front);
        // Pushed towards the door at speed 2, so the crate truly runs into it instead of only
        // resting nearby.
        crate.GetComponent<Rigidbody>()!.Velocity = Vector3.Normalize(door.Transform.Position - front) * 2f;
        level.Run.Step(20);
        Assert.True(door.ActiveSelf);
        Assert.False(GameController.key);
        Assert.NotEqual("Victory11", prisoner.CurrentState);
        // The crate is removed, and a frame stepped, before the hero takes the same spot;
        // otherwise the two bodies would overlap.
        level.Runtime.Destroy(crate);
        level.Run.Step();

        Put(Hero(level), new Vector3(front.X, 0, front.Z));
        level.Run.StepUntil(() => !door.ActiveSelf, 60);
        Assert.True(GameController.key);
        Assert.Equal("Victory11", prisoner.CurrentState);
        // Only the second case has another prisoner to check.
        if (two)
        {
            Assert.Equal("Victory11", level.Run.Find(prison + "/Prisoner2").GetComponent<Animator>()!.CurrentState);
        }
    }

    [Fact]
    public void Two_health_pick_ups_taken_in_the_same_frame_heal_22_once()
    {
        using var level = QuietLevel4();
        var pack = level.Run.Find("/Levels/Level04/Mission/HealthPack");
        // The copy lies 0.5 to the side, and the hero is later put at 0.25, midway, so that both
        // packs are touched in the same frame.
        var second = level.Runtime.Instantiate(pack, pack.Transform.Position + new Vector3(0.5f, 0, 0), Quaternion.Identity, pack.Parent!.Transform);
        var hero = level.Controller.currentController!;
        // Recovery is switched off so that health changes by the packs alone and can be compared
        // exactly. The two frames stepped next confirm that it holds at 100.
        hero.healthRecovery = 0f;
        hero.currentHealth = 100f;
        level.Run.Step(2);
        Assert.Equal(100f, hero.currentHealth);

        Put(Hero(level), pack.Transform.Position + new Vector3(0.25f, 0, 0));
        level.Run.Step(4);
        Assert.True(pack.IsDestroyed);
        Assert.True(second.IsDestroyed);
        // Two packs in one frame count as one: 100 + 22 = 122, not 144. The static flag that asks
        // for the healing has to be down again afterwards, or a later frame would heal once more.
        Assert.Equal(122f, hero.currentHealth);
        Assert.False(Increase_Health.increasehealth);
    }

    [Fact]
    public void A_health_pick_up_at_full_health_leaves_the_hero_above_its_maximum_until_recovery_caps_it()
    {
        using var level = QuietLevel4();
        var pack = level.Run.Find("/Levels/Level04/Mission/HealthPack");
        var hero = level.Controller.currentController!;

        // A scratch restarts the recovery delay; the hero is near full health when it takes the pack.
        hero.TakeDamage(new Damage(1f));
        Put(Hero(level), pack.Transform.Position);
        level.Run.Step(3);
        // One point lost and 22 gained leaves the hero about 21 above the maximum, hence the
        // margin of 20. The three frames are too few for recovery to begin and cap it.
        Assert.True(hero.currentHealth > hero.maxHealth + 20f, $"health {hero.currentHealth}");
        // One second past the recovery delay gives recovery time to start and bring health down to
        // the maximum.
        level.Run.StepSeconds(hero.healthRecoveryDelay + 1f);
        Assert.Equal(hero.maxHealth, hero.currentHealth);
    }

    [Fact]
    public void The_map_reveals_its_group_once_and_only_for_the_hero()
    {
        using var level = new LevelRun(level: 12);
        level.Continue();
        var map = level.Run.Find("/Levels/Level12/Mission/Map");
        var group = level.Run.Find("/Levels/Level12/Group3");
        // Even a tagged crate must not open the map; it is placed before the hero because the map
        // is destroyed once taken.
        Crate(level, map.Transform.Position + new Vector3(0, 0.8f, 0), GameTags.E_Plane);
        level.Run.Step(5);
        Assert.False(group.ActiveSelf);

        Put(Hero(level), map.Transform.Position);
        level.Run.Step(3);
        Assert.True(group.ActiveSelf);
        Assert.True(map.IsDestroyed);
    }

    [Fact]
    public void The_thief_is_gone_and_his_gang_out_when_the_hero_reaches_his_corner()
    {
        using var level = new LevelRun(level: 5);
        level.Continue();
        var thief = level.Run.Find("/Levels/Level05/Mission/ThiefGroup");
        var gang = level.Run.Find("/Levels/Level05/Group2");
        level.Run.Step(2);
        // The frames stepped above let the animator enter its state, which shows the scene is
        // playing before the hero arrives.
        Assert.Equal("AttackHit", level.Run.Find("/Levels/Level05/Mission/ThiefGroup/Thief").GetComponent<Animator>()!.CurrentState);
        Assert.False(gang.ActiveSelf);

        // One touch of the alarm zone does both halves of the swap: the thief's group goes
        // inactive and the gang active.
        Put(Hero(level), level.Run.Find("/Levels/Level05/Mission/AlarmZone").Transform.Position);
        level.Run.Step(3);
        Assert.False(thief.ActiveSelf);
        Assert.True(gang.ActiveSelf);
    }

    [Fact]
    public void The_police_trap_brings_out_the_police_when_the_hero_walks_in()
    {
        using var level = new LevelRun(level: 11);
        level.Continue();
        var police = level.Run.Find("/Levels/Level11/Group3");
        Assert.False(police.ActiveSelf);
        // The group was inactive just before, so its appearance can be put down to the hero
        // entering the trap.
        Put(Hero(level), level.Run.Find("/Levels/Level11/Mission/PoliceTrap").Transform.Position);
        level.Run.Step(3);
        Assert.True(police.ActiveSelf);
    }

    [Fact]
    public void A_bottle_brings_out_its_power_button_and_goes_a_fifth_of_a_second_later()
    {
        using var level = new LevelRun(level: 3);
        level.Continue();
        var bottle = level.Run.Find("/Levels/Level03/Mission/Bottle1");
        var button = level.Controller.power1!;
        // The button is hidden first, so that its turning active can only come from the bottle.
        button.SetActive(false);
        Put(Hero(level), bottle.Transform.Position + new Vector3(0.4f, 0, 0));
        level.Run.StepUntil(() => button.ActiveSelf, 30);
        var shownAt = level.Runtime.Time.Now;
        level.Run.StepUntil(() => bottle.IsDestroyed, 30);
        // The delay is 0.2 seconds; the range leaves room for the few hundredths that whole frames
        // add or take away.
        Assert.InRange(level.Runtime.Time.Now - shownAt, 0.18, 0.24);
    }

    [Fact]
    public void A_barrier_shows_its_sparks_only_when_something_tagged_planee_runs_into_it()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        var barrier = level.Run.Find("/Levels/Level02/Mission/Barrier");
        var sparks = level.Run.Find("/Levels/Level02/Mission/Barrier/Sparks");
        var at = barrier.Transform.Position + new Vector3(0, 0.5f, 0.3f);
        var other = Crate(level, at, GameTags.E_Plane);
        level.Run.Step(5);
        Assert.False(sparks.ActiveSelf);

        // The first crate is removed and a frame stepped before the next one takes its exact
        // place, which leaves the tag as the only difference between the two.
        level.Runtime.Destroy(other);
        level.Run.Step();
        Crate(level, at, GameTags.planee);
        level.Run.StepUntil(() => sparks.ActiveSelf, 10);
    }

    [Fact]
    public void A_thrown_car_copy_makes_a_barrier_spark()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        var barrier = level.Run.Find("/Levels/Level02/Mission/Barrier");
        var sparks = level.Run.Find("/Levels/Level02/Mission/Barrier/Sparks");
        var template = level.Run.Find("/CarTemplates/Car1");
        // Pins the template's own tag. A crate with this tag raises no sparks in the test above,
        // so that tag alone does not account for the sparks here.
        Assert.Equal(GameTags.E_Plane, template.Tag);

        var car = level.Runtime.Instantiate(template, barrier.Transform.Position + new Vector3(0, 0.2f, 0), Quaternion.Identity);
        // Activated explicitly, so the copy takes part whatever state the template was in.
        car.SetActive(true);
        level.Run.StepUntil(() => sparks.ActiveSelf, 30);
    }

    [Fact]
    public void A_beaten_enemy_is_removed_five_seconds_after_its_health_first_reached_zero()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        var enemy = level.ActiveEnemies()[0];
        var body = enemy.SceneObject;
        enemy.currentHealth = 100f;
        // Health goes 100, 50, 0 in two separate blows, and only the second one reaches zero and
        // starts the removal.
        enemy.currentHealth -= 50f;
        enemy.currentHealth -= 50f;
        Assert.Equal(0f, enemy.currentHealth);
        level.Run.Step();
        var firstAt = level.Runtime.Time.Now;
        level.Run.StepUntil(() => body.IsDestroyed, 400);
        // Time is counted from the first frame after zero, with 0.02 seconds allowed either way
        // for whole frames. The kill must have been counted once by the end, not again on removal.
        Assert.InRange(level.Runtime.Time.Now - firstAt, 4.98, 5.02);
        Assert.Equal(1, EnemyController.kill);
    }

    [Fact]
    public void The_rescue_ends_the_mission_once_with_the_clock_running_until_the_win_sound()
    {
        using var level = new LevelRun(level: 14);
        level.Continue();
        var hostage = level.Run.Find("/Levels/Level14/Mission/Hostage");
        var van = level.Run.Find("/Levels/Level14/Mission/RescueVan");
        var freed = level.Run.Find("/Levels/Level14/Mission/Freed");
        Assert.False(van.ActiveSelf);

        // Reaching the hostage removes it and brings out the van, its beam and the freed figure,
        // which the second half of the test depends on.
        Put(Hero(level), hostage.Transform.Position + new Vector3(0, 0, 0.5f));
        level.Run.StepUntil(() => hostage.IsDestroyed, 30);
        Assert.True(van.ActiveSelf);
        Assert.True(freed.ActiveSelf);
        Assert.True(level.Run.Find("/Levels/Level14/Mission/RescueVan/Beam").ActiveSelf);

        var goal = van.GetComponent<Rescue_Complete>()!;
        var win = level.Run.Find("/GameManager/WinSound").GetComponent<AudioSource>()!;
        Put(Hero(level), van.Transform.Position + new Vector3(0, 0, 2.45f));
        // The flag turning false marks the van's goal as reached; the waits below are measured
        // from that moment.
        level.Run.StepUntil(() => !goal.condition_checker, 30);
        Assert.False(freed.ActiveSelf);
        Assert.Single(level.Run.Lines.Lines, l => l.Contains("Mission Complete Level Set", StringComparison.Ordinal));

        // The countdown still runs until the win sound, 2 seconds on; the panel 2 seconds after that.
        var clock = level_setting.missiontime;
        // Stops just short of the 2 seconds: the clock must have lost more than 1.8 by then, and
        // the win sound must still be silent. The next wait allows 12 frames for it to start.
        level.Run.StepSeconds(1.9);
        Assert.True(GameController.time_run);
        Assert.True(level_setting.missiontime < clock - 1.8f);
        Assert.Equal(0, win.PlayCount);
        level.Run.StepUntil(() => win.PlayCount == 1, 12);
        Assert.False(GameController.time_run);
        level.Run.StepUntil(() => level.Controller.canvas_MC!.ActiveSelf, 130);
        Assert.False(level.Controller.mobile_control!.ActiveSelf);

        // A second touch starts nothing.
        Put(Hero(level), van.Transform.Position + new Vector3(0, 0, 6f));
        level.Run.Step(10);
        // The hero was moved out to 6 and comes back to 2.45, so this is a fresh entry. Five
        // seconds outlast the 2-second wait, so a second sequence would have played its sound by
        // now.
        Put(Hero(level), van.Transform.Position + new Vector3(0, 0, 2.45f));
        level.Run.StepSeconds(5);
        Assert.Equal(1, win.PlayCount);
        Assert.Single(level.Run.Lines.Lines, l => l.Contains("Mission Complete Level Set", StringComparison.Ordinal));
    }
}

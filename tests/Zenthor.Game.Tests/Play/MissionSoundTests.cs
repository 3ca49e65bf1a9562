/*
 * Checks when voices, clock ticks and footsteps sound, and how often. The voice tests start from
 * Fight, which hands over level 2 with its first active enemy, then find the playing sound among
 * the scene's root objects by its clip name. The clock and footstep tests compare running counters
 * instead, because a single sound may be over before it is looked for.
 */
using System.Numerics;
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Fight;

namespace Zenthor.Game.Tests.Play;

/// <summary>The sounds of a mission beyond the blows: the fighters' voices, the clock's last seconds, footsteps.</summary>
public class MissionSoundTests
{
    // Level 2 under way: its voices, the hero, its first enemy and that enemy's voice.
    private static (FightVoices Voices, SceneObject Hero, EnemyController Enemy, string Kind) Fight(LevelRun level)
    {
        level.Continue();
        level.Run.Step(10);
        // The enemy's voice kind is returned too, since clip names are built from it as voice_,
        // the kind and then the occasion.
        var enemy = level.ActiveEnemies()[0];
        return (level.Runtime.Objects.FindComponent<FightVoices>()!, level.Controller.currentPlayer!, enemy, enemy.GetComponent<CharacterVoice>()!.voice);
    }

    [Fact]
    public void A_struck_enemy_cries_in_its_own_voice_from_where_it_stands_and_falls_with_a_long_cry()
    {
        using var level = new LevelRun(level: 2);
        var (voices, hero, enemy, kind) = Fight(level);

        enemy.TakeDamage(new Damage(10f, hero, enemy.Transform.Position + new Vector3(0, 1.3f, 0)));
        level.Run.Step();
        // A cry plays from a root object of its own, not from the enemy, so the roots are
        // searched; First throws when no voice is playing.
        var cry = level.Runtime.Objects.Roots.Select(o => o.GetComponent<AudioSource>()).First(s => s is { IsPlaying: true, Clip: var c } && c.StartsWith("voice_", StringComparison.Ordinal))!;
        Assert.Equal($"voice_{kind}_hurt", cry.Clip);
        Assert.Equal(AudioBus.Voices, cry.PlaysOn);
        Assert.True(cry.Spatial);
        Assert.True(Vector3.Distance(cry.Transform.Position, enemy.Transform.Position) < 2.5f);

        // Far more damage than the enemy's health, so this blow surely beats it. Its cry comes on
        // top of the first, which makes at least two spoken lines.
        enemy.TakeDamage(new Damage(10_000f, hero));
        level.Run.Step();
        Assert.True(voices.Spoken >= 2);
        Assert.Contains(level.Runtime.Objects.Roots, o => o.GetComponent<AudioSource>() is { IsPlaying: true } s && s.Clip == $"voice_{kind}_beaten");
    }

    [Fact]
    public void An_enemy_that_spots_the_hero_barks_once_as_it_goes_for_him()
    {
        using var level = new LevelRun(level: 2);
        var (voices, hero, enemy, kind) = Fight(level);
        Assert.Equal(0, voices.Spoken);

        // Told where the hero is, as a shout from its crew would.
        enemy.Alert(hero.Transform.Position);
        level.Run.StepUntil(() => voices.Spoken > 0, 60 * 3);
        // Kept from the first frame with a voice, then compared 30 frames later to show that the
        // bark is not repeated.
        var barked = voices.Spoken;
        Assert.Contains(level.Runtime.Objects.Roots, o => o.GetComponent<AudioSource>() is { IsPlaying: true } s && s.Clip == $"voice_{kind}_bark");
        level.Run.Step(30);
        Assert.Equal(1, barked);
        Assert.Equal(barked, voices.Spoken);
    }

    [Fact]
    public void The_clock_ticks_once_for_each_of_its_last_ten_seconds_the_last_three_higher()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Step(10);
        var clock = level.Runtime.Objects.FindComponent<LastSecondsTick>()!;
        level_setting.missiontime = 14f;
        // 14 - 3.5 leaves 10.5 seconds, just before the first tick is due.
        level.Run.StepSeconds(3.5);
        Assert.Equal(0, clock.Ticks);

        level.Run.StepUntil(() => GameController.Mission, 60 * 14);
        // A further 60 frames after the mission ends would bring out any surplus tick. The ten
        // divide into seven ordinary and three higher ones.
        level.Run.Step(60);
        Assert.Equal(10, clock.Ticks);
        Assert.Equal(7, clock.tick!.PlayCount);
        Assert.Equal(3, clock.lastTick!.PlayCount);
    }

    [Fact]
    public void The_hero_walking_sounds_steps_on_the_pavement_and_they_end_when_the_walk_does()
    {
        using var h = new Zenthor.Game.Tests.Hero.HeroRun();
        var steps = h.Hero.GetComponent<Footsteps>()!;
        h.Step(30);
        var before = steps.Steps;
        h.Input.Hold(Key.W);
        h.Step(120);
        var walked = steps.Steps - before;
        h.Input.Release(Key.W);
        h.Step(10);
        // Counted 10 frames after the key is released, which leaves room for a last step as the
        // hero slows down.
        var stopped = steps.Steps;
        h.Step(25);

        Assert.InRange(walked, 2, 12);
        Assert.Equal("pavement", steps.LastSurface);
        Assert.Equal(stopped, steps.Steps);
    }
}

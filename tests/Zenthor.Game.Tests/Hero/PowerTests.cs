/*
 * Checks the hero's four powers, from which one a level offers to their timing, sounds, damage and
 * memory use, and then the autopilot's use of them. Most tests start a HeroRun, click a power's
 * button or press its key, and step frame by frame while watching the scene objects that
 * Power_Handler switches on and off. Times count from the frame of the press and are allowed one
 * frame of lateness. Where the lasers or blasts could finish off the enemies, their health is
 * raised first, because a beaten level would stop the test halfway.
 */
using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.Autoplay;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Hud;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Hero;

public class PowerTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    [InlineData(20, 1)]
    public void One_of_powers_one_and_two_is_offered_by_the_level_parity_and_used_once(int level, int offered)
    {
        using var h = new HeroRun(level);
        // Turns 1 into 2 and 2 into 1.
        var other = 3 - offered;
        var shownAtStart = (Offered: h.PowerButton(offered).SceneObject.ActiveSelf, Other: h.PowerButton(other).SceneObject.ActiveSelf);

        var first = h.PowerButton(offered).Click();
        // Four seconds pass before the second click, so its refusal means the power is used up and
        // not merely still firing.
        h.Step(240);
        var second = h.PowerButton(offered).Click();

        Assert.Equal((true, false), shownAtStart);
        Assert.True(first);
        Assert.False(second);
        Assert.False(h.PowerButton(offered).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_laser_is_on_from_one_second_to_two_and_a_half_and_the_cooldown_rearms_only_at_a_full_fill()
    {
        using var h = new HeroRun();
        h.Step(30);
        // The lasers find the enemy in front: beaten, they would end the level under the test.
        foreach (var e in h.Level.ActiveEnemies())
        {
            // Maximum and current health are raised together, keeping the enemy at full health.
            e.maxHealth = e.currentHealth = 1e6f;
        }

        var laser = h.Powers.particle_Laser_3!;
        var fill = h.Run.Find("/HUD/Controls/Power3/Cooldown").GetComponent<Image>()!;
        var sound = h.Powers.sound_power_3!;
        var hum = h.Powers.sound_laser_hum!;
        var humClip = h.Runtime.Audio.FindClip(hum.Clip)!;

        Assert.True(h.PowerButton(3).Click());
        var pressed = h.Runtime.Time.Now;
        double? on = null, off = null, sounded = null;
        // 200 frames are about 3.3 seconds, enough to pass the end of the beams at 2.5.
        for (var i = 0; i < 200; i++)
        {
            h.Step();
            var t = h.Runtime.Time.Now - pressed;
            // Each of these keeps the first time its condition held: while it fails the value
            // stays null and is tried again on the next frame.
            sounded ??= sound.PlayCount > 0 ? t : null;
            on ??= laser.ActiveSelf ? t : null;
            // Off counts only once the beams have been on; otherwise the second before they start
            // would be taken for their end.
            if (on is not null && off is null && !laser.ActiveSelf)
            {
                off = t;
            }

            // The hum sounds, in the mixer, exactly while the beams are on: longer than its clip, so it loops.
            Assert.True(hum.IsPlaying == laser.ActiveSelf, $"hum {(hum.IsPlaying ? "on" : "off")} with the beams {(laser.ActiveSelf ? "on" : "off")} at {t:0.000} s");
        }

        Assert.True(off - on > humClip.Length, "the beams were on no longer than one pass of the hum");

        var frame = 1.0 / 60.0;
        Assert.InRange(sounded!.Value, 0.5, 0.5 + frame + 1e-6);
        Assert.InRange(on!.Value, 1.0, 1.0 + frame + 1e-6);
        Assert.InRange(off!.Value, 2.5, 2.5 + frame + 1e-6);
        Assert.False(h.PowerButton(3).Interactable);

        // With its component disabled the fill stays where it is put. Half a second at 0.9999 must
        // not rearm the button; enabling it again lets the last bit fill up, and the button must
        // follow within two frames.
        fill.GetComponent<CooldownFill>()!.Enabled = false;
        fill.FillAmount = 0.9999f;
        h.Step(30);
        var shortOfFull = h.PowerButton(3).Interactable;
        fill.GetComponent<CooldownFill>()!.Enabled = true;
        h.Step(2);

        Assert.False(shortOfFull);
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(h.PowerButton(3).Interactable);
    }

    [Fact]
    public void The_lasers_hum_holds_its_peace_while_the_game_is_paused_mid_beam()
    {
        using var h = new HeroRun();
        foreach (var e in h.Level.ActiveEnemies())
        {
            e.maxHealth = e.currentHealth = 1e6f;
        }

        var hum = h.Powers.sound_laser_hum!;
        h.Powers.Power3();
        // Two tenths of a second into the beams, well before they go off, so that the pause falls
        // in the middle.
        h.Run.StepSeconds(Power_Handler.LaserOn + 0.2);
        Assert.True(hum.IsPlaying && !hum.Mute);

        h.Level.Controller.pause();
        h.Step(5);
        // The pause is checked through Mute, as the sound has to carry on once the game resumes.
        Assert.True(hum.Mute, "the hum sounds on over the pause");

        h.Level.Controller.resume();
        h.Step(2);
        Assert.True(hum.IsPlaying && !hum.Mute);
    }

    [Fact]
    public void Power_four_hides_its_button_for_exactly_one_second_with_the_gun_out()
    {
        using var h = new HeroRun();
        h.Step(30);
        var button = h.PowerButton(4).SceneObject;
        var gun = h.Powers.p4_gun!;

        h.Input.Hold(Key.Alpha4);
        h.Step();
        h.Input.Release(Key.Alpha4);
        // The frame that handled the key has already run, so this is the moment from which the
        // button's second counts.
        var pressed = h.Runtime.Time.Now;
        var gunOut = gun.ActiveSelf;
        // A click while the button is hidden must be refused, and must not lengthen the wait
        // measured next.
        var secondPress = h.PowerButton(4).Click();
        var frames = h.Run.StepUntil(() => button.ActiveSelf, 120);
        var hidden = h.Runtime.Time.Now - pressed;

        Assert.True(gunOut);
        Assert.False(secondPress);
        Assert.InRange(hidden, 1.0, 1.0 + (1.0 / 60.0) + 1e-6);
        Assert.False(gun.ActiveSelf);
        Assert.True(frames > 55);
    }

    [Fact]
    public void The_blast_shock_ring_bursts_bright_dies_away_and_bursts_bright_again_on_the_next_shot()
    {
        using var h = new HeroRun();
        h.Step(30);
        // Filled in the order first burst, its end, second burst, its end, which the asserts index
        // as 0 to 3.
        var strengths = new List<float>();
        for (var shot = 0; shot < 2; shot++)
        {
            h.Press(Key.Alpha4);
            h.Run.StepUntil(() => FreshShockWave(h) is not null, 60);
            var wave = FreshShockWave(h)!;
            strengths.Add(RimAlpha(wave));
            // Waits on the same wave object, not on a new search, because FreshShockWave no longer
            // finds a wave past a fifth of its progress.
            h.Run.StepUntil(() => wave.GetComponent<PowerEffect>()!.Progress >= 0.95f, 60);
            strengths.Add(RimAlpha(wave));
            // The button is hidden for a second after a shot, and a press before it returns would
            // fire nothing.
            h.Run.StepUntil(() => h.PowerButton(4).SceneObject.ActiveSelf, 120);
            h.Step(5);
        }

        Assert.True(strengths[0] > 0.6f, $"first burst {strengths[0]}");
        Assert.True(strengths[1] < 0.05f, $"first burst at its end {strengths[1]}");
        Assert.True(strengths[2] > 0.6f, $"second burst {strengths[2]}");
        Assert.True(strengths[3] < 0.05f, $"second burst at its end {strengths[3]}");
    }

    // A copy of the blast's shock wave that has just burst (the blasts are pooled, and an earlier
    // copy stays out, spent, for a while).
    private static SceneObject? FreshShockWave(HeroRun h)
    {
        var effects = new List<PowerEffect>();
        h.Runtime.Objects.FindComponents(effects);
        // The progress limit of 0.2 tells a new burst from a spent copy that is still active. Null
        // means that none has burst yet, which the callers use as the sign to keep stepping.
        return effects.FirstOrDefault(e => e.fade && e.SceneObject.Name.StartsWith("ShockWave", StringComparison.Ordinal)
            && e.SceneObject.ActiveInHierarchy && e.Progress < 0.2f)?.SceneObject;
    }

    // The ring's rim is drawn by the wave's children; the first of them stands for all.
    private static float RimAlpha(SceneObject wave)
    {
        var shapes = new List<PrimitiveRenderer>();
        wave.GetComponentsInChildren(shapes, includeInactive: true);
        return shapes.First(s => s.SceneObject.Name.StartsWith("Rim", StringComparison.Ordinal)).Color.A;
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(1, 2)]
    public void Each_power_takes_fifty_health_for_every_entry_into_an_enemy_hit_box(int power, int level)
    {
        // Power 1 is offered on even levels; powers 3 and 4 on every level.
        using var h = new HeroRun(level == 1 && power == 1 ? 2 : level);
        h.Step(30);
        // Power 1 is tried at closer range, 2.5 ahead instead of 4.
        var enemy = h.EnemyAhead(power == 1 ? 2.5f : 4f);
        var box = enemy.SceneObject.GetComponentInChildren<dec_health>()!;
        var start = enemy.currentHealth;

        Assert.True(h.PowerButton(power).Click());
        // The laser needs 160 frames, about 2.7 seconds, since its beams run from 1.0 to 2.5
        // seconds after the click. The others strike within 50 frames.
        h.Step(power == 3 ? 160 : 50);

        Assert.True(box.Hits >= 1, $"power {power} never reached the enemy");
        // The number of hits is left open and the loss tied to it: two entries into the box must
        // cost 100.
        Assert.Equal(start - (50f * box.Hits), enemy.currentHealth, 3);
    }

    [Fact]
    public void The_energy_ball_flies_ahead_explodes_on_what_it_hits_and_is_gone_three_seconds_after_it_appears()
    {
        // Level 1 is odd, so it offers power 2, the energy ball.
        using var h = new HeroRun(1);
        h.Step(30);
        var enemy = h.EnemyAhead(9f);
        var box = enemy.SceneObject.GetComponentInChildren<dec_health>()!;

        Assert.True(h.PowerButton(2).Click());
        h.Run.StepUntil(() => h.Runtime.Objects.FindComponent<move_ball>() is not null, 60);
        var ball = h.Runtime.Objects.FindComponent<move_ball>()!;
        var appeared = h.Runtime.Time.Now;
        var start = ball.Transform.Position;
        h.Run.StepUntil(() => ball.Collisions > 0, 120);
        // Measured on the frame of the first collision. The enemy was put 9 ahead, so a ball that
        // bursts in the hero's hands or flies past falls outside the range of 2 to 10.
        var travelled = System.Numerics.Vector3.Distance(start, ball.Transform.Position);
        var exploded = ball.explosion!.ActiveSelf;
        h.Step(2);
        var hits = box.Hits;
        h.Run.StepUntil(() => !ball.SceneObject.ActiveSelf, 200);

        Assert.True(exploded);
        Assert.InRange(travelled, 2f, 10f);
        Assert.True(hits >= 1, "the explosion did not reach the enemy it hit");
        Assert.Contains("lou", h.Run.Lines.Lines);
        Assert.InRange(h.Runtime.Time.Now - appeared, 3.0 - 1e-6, 3.0 + (1.0 / 60.0) + 1e-6);
    }

    [Fact]
    public void Firing_powers_again_and_again_allocates_nothing_after_the_first_use()
    {
        using var h = new HeroRun(2);
        h.Step(30);
        // Beaten enemies would end the level, whose end sequence is not the powers' business.
        foreach (var e in h.Level.ActiveEnemies())
        {
            e.maxHealth = e.currentHealth = 1e6f;
        }

        // The first use of each power may allocate, so all three are fired once and left to finish
        // before the measuring starts. Power 1 is spent here and takes no part in the loop.
        h.PowerButton(4).Click();
        h.PowerButton(1).Click();
        h.Step(200);
        h.PowerButton(3).Click();
        h.Step(400);
        var (blast, laser) = (h.PowerButton(4), h.PowerButton(3));
        var fired = (Blast: 0, Laser: 0);
        // Counts the bytes of this thread alone. Anything added between the two readings that
        // allocates, even a message string, would fail the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 8; i++)
        {
            fired.Blast += blast.Click() ? 1 : 0;
            fired.Laser += laser.Click() ? 1 : 0;
            // 70 frames outlast the 60 for which power 4 hides its button, so all eight blasts
            // must fire. The laser's cooldown is longer, so one shot in the whole stretch of 560
            // frames is enough.
            h.Step(70);
        }

        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, string.Create(CultureInfo.InvariantCulture, $"{used} bytes allocated"));
        Assert.Equal(8, fired.Blast);
        Assert.True(fired.Laser >= 1, "the laser never came back in the measured stretch");
    }
}

/// <summary>
/// Lets the autopilot play level 2 by itself, switched on through the game options, and checks that
/// it makes use of the powers.
/// </summary>
public class AutopilotAbilityTests
{
    [Fact]
    public void The_autopilot_fires_an_offered_power_when_three_enemies_are_close()
    {
        Play.LevelRun.ResetProcessValues();
        using var run = new Harness.GameRun(gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "2", [GameOptionNames.Autopilot] = "1" });
        var abilities = (AutopilotAbilities?)null;
        // Stops at the first power fired, when the game asks to quit, or after 90 seconds. The
        // last two leave the count at zero, which the assert below reports.
        run.StepUntil(() => (abilities = run.Runtime.Objects.FindComponent<AutopilotAbilities>()) is { PowersFired: > 0 } || run.Runtime.QuitRequested, 60 * 90);
        var powers = run.Runtime.Objects.FindComponent<Power_Handler>()!;

        Assert.True(abilities!.PowersFired > 0, "no power fired before the level ended");
        // Level 2 offers power 1, which works once; it may still be firing or already be used when
        // its state is read.
        Assert.Contains(powers.StateOf(1), new[] { "firing", "used" });
    }
}

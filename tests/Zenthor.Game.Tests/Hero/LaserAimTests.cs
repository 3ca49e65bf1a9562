using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Camera;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Hero;

/// <summary>The eye lasers run from the hero's eyes to where the player aims, and stop at what they strike.</summary>
public class LaserAimTests
{
    [Fact]
    public void The_lasers_run_from_the_eyes_to_the_enemy_in_front_and_no_farther()
    {
        var pad = new ScriptedInput();
        using var level = new LevelRun(level: 2, inputDevice: pad);
        level.Continue();
        level.Run.StepSeconds(1);
        // A push of the stick makes the pad the device in use.
        pad.LeftStick = new Vector2(0f, 0.9f);
        level.Run.Step();
        pad.LeftStick = Vector2.Zero;
        level.Run.StepSeconds(0.5);
        Assert.Equal(InputSource.Gamepad, level.Runtime.Input.LastSource);
        var hero = level.Controller.currentPlayer!;
        var powers = level.Runtime.Objects.FindComponent<Power_Handler>()!;
        var enemies = level.ActiveEnemies();
        var ahead = hero.Transform.Forward;
        ahead.Y = 0f;
        ahead = Vector3.Normalize(ahead);
        // One enemy 7 m ahead, the others out of the lasers' reach, all held still.
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].Agent!.Warp(hero.Transform.Position + (i == 0 ? ahead * 7f : new Vector3(60f + (3f * i), 0f, 60f)));
            enemies[i].Stun(10f);
        }

        level.Run.Step();
        var chest = enemies[0].Transform.Position + (Vector3.UnitY * 1.2f);

        powers.Power3();
        level.Run.StepSeconds(Power_Handler.LaserOn + 0.1);

        var laser = powers.particle_Laser_3!;
        Assert.True(laser.ActiveInHierarchy, "the lasers are not on");
        var aim = laser.GetComponent<LaserAim>()!;
        Assert.True(aim.Struck, "the lasers struck nothing");
        // On the enemy: its chest, or where the line meets its body.
        Assert.True(Vector3.Distance(aim.AimPoint, chest) < 0.7f, $"aimed at {aim.AimPoint}, the enemy's chest is at {chest}");
        var eyes = level.Run.Find(hero.Path + "/EyeAnchor").Transform.Position;
        foreach (var beam in level.Runtime.Objects.FindAllWithTag(GameTags.lazzer))
        {
            var shape = beam.GetComponent<PrimitiveRenderer>()!;
            var start = beam.Transform.Position;
            var end = start + (beam.Transform.Forward * shape.Size.Z);
            Assert.True(Vector3.Distance(start, eyes) < 0.2f, $"a beam starts at {start}, the eyes are at {eyes}");
            Assert.True(Vector3.Distance(end, aim.AimPoint) < 0.15f, $"a beam ends at {end}, the aim is {aim.AimPoint}");
        }

        // Off again, the scorch goes with them.
        level.Run.StepSeconds(Power_Handler.LaserOff - Power_Handler.LaserOn);
        Assert.False(laser.ActiveInHierarchy);
        Assert.DoesNotContain(level.Runtime.Objects.Roots, o => o.Name == "LaserScorch" && o.ActiveSelf);
    }
}

using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.Hud;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Hero;

namespace Zenthor.Game.Tests.Play;

/// <summary>The reticle shows where the powers strike while one is ready, on the keyboard and mouse only.</summary>
public class AimReticleTests
{
    [Theory]
    [InlineData(InputSource.KeyboardAndMouse, true)]
    [InlineData(InputSource.Gamepad, false)]
    public void The_reticle_sits_on_the_enemy_the_camera_looks_at_with_the_mouse_and_the_blast_turns_the_hero_to_it(InputSource source, bool shown)
    {
        using var h = new HeroRun();
        // The device in use first: a nudge of the mouse or the stick.
        if (source == InputSource.Gamepad)
        {
            h.Input.LeftStick = new Vector2(0f, 0.9f);
            h.Step();
            h.Input.LeftStick = Vector2.Zero;
        }
        else
        {
            h.Input.MouseDelta = new Vector2(0.5f, 0f);
            h.Step();
            h.Input.MouseDelta = Vector2.Zero;
        }

        h.Step(10);
        var camera = Zenthor.Engine.Camera.Main(h.Runtime)!;
        var look = camera.Transform.Forward;
        look.Y = 0f;
        look = Vector3.Normalize(look);
        // One enemy 8 m along the camera's look, held still; the others far off.
        var enemies = h.Level.ActiveEnemies();
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].Agent!.Warp(h.Hero.Transform.Position + (i == 0 ? look * 8f : new Vector3(60f + (3f * i), 0f, 60f)));
            enemies[i].Stun(10f);
        }

        h.Step(2);
        Assert.Equal(source, h.Runtime.Input.LastSource);
        var reticle = h.Run.Find("/HUD/AimReticle").GetComponent<AimReticle>()!;
        var image = reticle.GetComponent<RawImage>()!;
        Assert.Equal(shown, reticle.Showing);
        Assert.Equal(shown, image.Enabled);
        if (!shown)
        {
            return;
        }

        var aim = PowerAim.Of(h.Runtime);
        var chest = enemies[0].Transform.Position + (Vector3.UnitY * 1.2f);
        Assert.True(aim.OnTarget && Vector3.Distance(aim.Point, chest) < 0.7f, $"aimed at {aim.Point}, the enemy's chest is at {chest}");
        // On screen, where the enemy stands: the middle of the view across, as the camera looks at him.
        var area = h.Runtime.Ui.CanvasArea;
        Assert.InRange(reticle.CanvasPosition.X, area.X + (area.Width * 0.4f), area.X + (area.Width * 0.6f));

        // The blast with the mouse goes where the reticle is: a hero facing across it turns to it as he fires.
        h.Hero.Transform.Rotation = MathUtil.LookRotation(new Vector3(-look.Z, 0f, look.X), Vector3.UnitY);
        h.Press(Key.Alpha4);
        var facing = h.Hero.Transform.Forward;
        facing.Y = 0f;
        var toEnemy = enemies[0].Transform.Position - h.Hero.Transform.Position;
        toEnemy.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(toEnemy)) > 0.97f, $"the hero faces {facing}, the enemy stands along {toEnemy}");

        // Nothing ready while the blast is out and the lasers and the slam are spent: no reticle.
        h.Powers.Power3();
        h.Powers.Power1();
        h.Step(2);
        Assert.False(reticle.Showing);
    }
}

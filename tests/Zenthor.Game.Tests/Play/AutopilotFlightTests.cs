/*
 * Walls the hero in and checks that the autopilot flies out and lands near an enemy. The test
 * starts level 2 with the autopilot on, waits for the clock to run, builds the pen round the hero
 * and then steps up to 30 seconds, recording take-off, greatest height and landing place. The
 * asserts compare these with the pen's size and the nearest living enemy.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.Autoplay;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

public class AutopilotFlightTests
{
    private const float PenHalf = 2.5f;
    /// <summary>
    /// Height above the hero's start: each box is twice as tall and centred on it, so it reaches as
    /// far below.
    /// </summary>
    private const float WallHeight = 6f;

    [Fact]
    public void Penned_in_by_walls_it_cannot_walk_round_the_autopilot_takes_off_flies_over_and_lands_by_the_fight()
    {
        // Comes before the run is built, since statics such as GameController.time_run outlive a
        // run and the wait below reads it.
        LevelRun.ResetProcessValues();
        using var run = new GameRun(gameOptions: new Dictionary<string, string>
        {
            [GameOptionNames.Level] = "2",
            [GameOptionNames.Autopilot] = "1",
        });
        run.StepUntil(() => GameController.time_run, 60 * 20);
        run.Step(30);
        var hero = run.Runtime.Objects.FindComponent<GameController>()!.currentController as HeroController ?? throw new InvalidOperationException("no hero");
        var abilities = run.Runtime.Objects.FindComponent<AutopilotAbilities>()!;
        var start = hero.Transform.Position;
        Pen(run.Runtime, start);

        var flew = false;
        var top = start.Y;
        var framesAloft = 0;
        Vector3? landed = null;
        for (var frame = 0; frame < 60 * 30 && landed is null; frame++)
        {
            run.Step();
            var p = hero.Transform.Position;
            if (hero.isFlying)
            {
                flew = true;
                framesAloft++;
                top = MathF.Max(top, p.Y);
            }
            else if (flew && hero.IsGrounded)
            {
                // Being grounded counts as a landing only after a flight, or the hero standing at
                // the start would end the loop at once.
                landed = p;
            }
        }

        Assert.True(flew, $"no take-off in 30 s: stamina {hero.CurrentStamina}, at {hero.Transform.Position}");
        Assert.True(abilities.TakeOffs >= 1);
        Assert.True(top > start.Y + WallHeight, $"climbed to {top - start.Y:0.0} m over the start, the walls are {WallHeight} m");
        Assert.NotNull(landed);
        var out_ = Horizontal(landed.Value - start);
        // The walls' outer faces lie 2.5 + 0.2 = 2.7 m out, so the 3 m asked for is past them.
        Assert.True(out_ > PenHalf + 0.5f, $"landed {out_:0.0} m from the start, inside the pen");
        var enemy = NearestEnemy(run.Runtime, landed.Value);
        Assert.True(enemy < 9f, $"landed {enemy:0.0} m from the nearest enemy after {framesAloft / 60f:0.0} s aloft");
        Assert.Empty(run.Problems);
    }

    /// <summary>Four walls round the hero, taller than a jump, with no way round.</summary>
    private static void Pen(Runtime runtime, Vector3 centre)
    {
        var pen = new SceneObject(runtime, "Pen");
        pen.Transform.Position = centre;
        var thickness = 0.4f;
        // 5 + 0.4 = 5.4 m, which reaches the outer faces of the neighbouring walls and closes the
        // corners.
        var length = (PenHalf * 2f) + thickness;
        (Vector3 At, Vector3 Size)[] walls =
        [
            (new(PenHalf, 0, 0), new(thickness, WallHeight * 2f, length)),
            (new(-PenHalf, 0, 0), new(thickness, WallHeight * 2f, length)),
            (new(0, 0, PenHalf), new(length, WallHeight * 2f, thickness)),
            (new(0, 0, -PenHalf), new(length, WallHeight * 2f, thickness)),
        ];
        foreach (var (at, size) in walls)
        {
            var wall = new SceneObject(runtime, "Wall");
            // With keepWorld false the positions set next are offsets from the pen's centre.
            wall.Transform.SetParent(pen.Transform, keepWorld: false);
            wall.Transform.LocalPosition = at;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        runtime.AddRoot(pen);
    }

    private static float NearestEnemy(Runtime runtime, Vector3 from)
    {
        var enemies = new List<EnemyController>();
        runtime.Objects.FindComponents(enemies);
        // Min throws on an empty sequence, so at least one living, active enemy must remain at the
        // landing.
        return enemies.Where(e => !e.isDead && e.IsActiveAndEnabled).Min(e => Horizontal(e.Transform.Position - from));
    }

    /// <summary>
    /// Drops Y, so height differences do not count as distance.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}

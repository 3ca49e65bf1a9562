using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

/// <summary>
/// People are posed when something reads their pose (the renderer, or a blow's fist): a run
/// without a window poses almost no one (a caped figure every frame, for its cloth), and the fight
/// comes out the same whether every person is posed every frame, as if all were on screen, or none is.
/// </summary>
public sealed class PosingTests
{
    [Fact]
    public void A_fight_comes_out_the_same_whether_every_person_is_drawn_or_none()
    {
        var (unseen, unseenPoses, people, frames) = Fight(poseEveryone: false);
        var (seen, seenPoses, _, _) = Fight(poseEveryone: true);

        Assert.Equal(seen, unseen);
        Assert.True(seen.Kills >= 1, "the stretch holds blows that beat an enemy");
        Assert.True(people >= 10, $"{people} people without a cape in the fixture");
        // Once a frame at most, for those still about (the beaten leave).
        Assert.InRange(seenPoses, people * frames * 9 / 10, people * frames);
        // What the game itself reads (the fists of blows being thrown) poses a few; the walkers none.
        Assert.InRange(unseenPoses, 1, people * frames / 20);
    }

    private readonly record struct Outcome(int Kills, Vector3 Hero, float EnemyHealth, Vector3 EnemiesCentre, string Hits);

    private static (Outcome Outcome, int Poses, int People, int Frames) Fight(bool poseEveryone)
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun(gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "3", [GameOptionNames.Autopilot] = "1" });
        run.Step(30);
        var people = new List<HumanoidModel>();
        run.Runtime.Objects.FindComponents(people);
        // A caped figure is posed every frame, drawn or not.
        people.RemoveAll(p => p.Cape);
        var start = people.Sum(p => p.PoseCount);
        const int frames = 60 * 12;
        for (var i = 0; i < frames; i++)
        {
            run.Step();
            if (poseEveryone)
            {
                foreach (var person in people)
                {
                    person.PoseForDrawing(1);
                }
            }
        }

        var enemies = new List<EnemyController>();
        run.Runtime.Objects.FindComponents(enemies);
        var hero = run.Runtime.Objects.FindWithTag(GameTags.Player)!;
        var centre = enemies.Aggregate(Vector3.Zero, (sum, e) => sum + e.Transform.Position) / Math.Max(1, enemies.Count);
        var hits = string.Join(",", enemies.Select(e => e.GetComponent<MeleeCombat>()?.HitCount ?? 0));
        var outcome = new Outcome(EnemyController.kill, hero.Transform.Position, enemies.Sum(e => e.currentHealth), centre, hits);
        return (outcome, people.Sum(p => p.PoseCount) - start, people.Count, frames);
    }
}

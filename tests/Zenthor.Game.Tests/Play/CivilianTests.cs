/*
 * Checks the walkers of level 2 by stepping the real scene and watching position, animation state
 * and removal. Neither test presses Continue, so the walkers must move while the instruction panel
 * is still up. Walker finds a person by number; the tests then cut the wait short, one by moving a
 * waypoint beside him, the other by creating a car on top of him.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.Missions;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Play;

/// <summary>The city's walkers: they walk, a sequenced one goes home at its last point, a thrown car knocks one down.</summary>
public class CivilianTests
{
    /// <summary>
    /// D2 pads the number to match the scene path, so 4 becomes Walker04.
    /// </summary>
    private static Patrolligpoints Walker(LevelRun level, int n) =>
        level.Run.Find($"/Civilians/Walker{n:D2}/Person").GetComponent<Patrolligpoints>()!;

    [Fact]
    public void Walkers_walk_between_their_points_and_a_sequenced_one_stops_with_idle_at_its_last_and_goes()
    {
        using var level = new LevelRun(level: 2);
        var random = Walker(level, 1);
        var start = random.Transform.Position;
        level.Run.StepSeconds(4);
        Assert.True(Vector3.Distance(start, random.Transform.Position) > 2f, "a random walker stood still");

        var sequenced = Walker(level, 4);
        Assert.True(sequenced.sequenced);
        var person = sequenced.SceneObject;
        var animator = person.GetComponent<Animator>()!;
        // Skip the walk: it heads for its last point, which stands right next to it.
        sequenced.number = sequenced.waypoints.Length - 1;
        // Half a metre is close enough to arrive within the two frames stepped next, and on
        // arrival the index falls back to 0.
        sequenced.waypoints[^1].Transform.Position = person.Transform.Position + new Vector3(0.5f, 0, 0);
        level.Run.Step(2);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0, sequenced.number);
        level.Run.StepUntil(() => person.IsDestroyed, 12);
    }

    [Fact]
    public void A_walker_hit_by_a_thrown_car_is_knocked_down_and_gone_two_and_a_half_seconds_later()
    {
        using var level = new LevelRun(level: 2);
        var walker = Walker(level, 2);
        var person = walker.SceneObject;
        level.Run.Step(5);
        var car = level.Runtime.CreateObject("ThrownCar");
        car.Tag = GameTags.E_Plane;
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f) });
        car.AddComponent(new Rigidbody { UseGravity = false });
        car.Transform.Position = person.Transform.Position + new Vector3(0, 0.9f, 0.5f);
        level.Run.StepUntil(() => person.GetComponent<Animator>()!.CurrentState == "KB_HighKO_Air", 20);
        var hitAt = level.Runtime.Time.Now;
        level.Run.StepUntil(() => person.IsDestroyed, 200);
        // The hit time is read after the frame that showed the knockdown, so the range allows 0.05
        // s, three frames, either way.
        Assert.InRange(level.Runtime.Time.Now - hitAt, 2.45, 2.55);
    }
}

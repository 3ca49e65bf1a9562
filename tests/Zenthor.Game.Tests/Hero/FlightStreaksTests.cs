using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;

namespace Zenthor.Game.Tests.Hero;

public class FlightStreaksTests
{
    [Fact]
    public void Fast_flight_hangs_still_streaks_along_the_flight_round_the_hero_and_a_hover_or_the_ground_shows_none()
    {
        using var h = new HeroRun();
        var streaks = h.Hero.GetComponent<FlightStreaks>()!;

        h.TakeOff(30f);
        h.Step(30);
        var hovering = streaks.VisibleStreaks;
        h.Input.Hold(Key.W);
        h.Step(240);
        var speed = h.Hero.Body.Velocity.Length();
        var shown = streaks.VisibleStreaks;
        AssertInTube(h, streaks);
        var places = Enumerable.Range(0, streaks.count).Select(streaks.Place).ToArray();
        h.Step();
        // They hang still while the hero passes them; only those left behind are put ahead again.
        var still = Enumerable.Range(0, streaks.count).Count(i => streaks.Place(i) == places[i]);
        h.Step(120);
        AssertInTube(h, streaks);
        h.Input.Release(Key.W);
        h.Input.Hold(Key.LeftShift);
        h.Run.StepUntil(() => !h.Hero.isFlying, 600);
        h.Input.Release(Key.LeftShift);
        h.Step(5);

        Assert.Equal(0, hovering);
        Assert.True(speed > streaks.minSpeed, $"flying at {speed}");
        Assert.Equal(streaks.count, shown);
        Assert.InRange(still, streaks.count - 3, streaks.count - 0);
        Assert.Equal(0, streaks.VisibleStreaks);
    }

    // Every streak in the tube round the flight line, lying along the flight, a metre or more long.
    private static void AssertInTube(HeroRun h, FlightStreaks streaks)
    {
        var dir = Vector3.Normalize(h.Hero.Body.Velocity);
        var hero = h.Hero.Transform.Position;
        for (var i = 0; i < streaks.count; i++)
        {
            var rel = streaks.Place(i) - hero;
            var along = Vector3.Dot(rel, dir);
            var aside = (rel - (dir * along)).Length();
            Assert.InRange(along, -15f, streaks.reach * 1.5f);
            // Put round the flight line as it ran then: the line turns a little as the flight speeds up.
            Assert.InRange(aside, streaks.inner * 0.5f, streaks.outer * 1.5f);
            var axis = Vector3.Transform(Vector3.UnitZ, streaks.Streak(i).Rotation);
            Assert.True(MathF.Abs(Vector3.Dot(axis, dir)) > 0.99f, $"streak across the flight: {axis} against {dir}");
            Assert.True(streaks.Streak(i).LocalScale.Z > 1f);
        }
    }
}

/*
 * Checks the traffic lights at three levels: the lamp computed from time alone, the lamps drawn
 * for a block, and the way a car obeys them. The first needs no city; the other two build a
 * one-block city and leave its signals at their default, since they need lights to be there. The
 * driving test gathers its evidence in a callback during the run and asserts only afterwards.
 */
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

public sealed class TrafficSignalTests
{
    /// <summary>
    /// The rows describe a 22 s cycle in two halves of 11 s: X shows amber at 19.5 as Z does at
    /// 8.5. The last row lies a hundred cycles on, 2208.5 - 2200 = 8.5, so it must match the third
    /// row.
    /// </summary>
    public static TheoryData<double, SignalLamp, SignalLamp> Moments => new()
    {
        // seconds into the run, the lamp for traffic along Z, the lamp for traffic along X
        { 0.0, SignalLamp.Green, SignalLamp.Red },
        { 7.9, SignalLamp.Green, SignalLamp.Red },
        { 8.5, SignalLamp.Amber, SignalLamp.Red },
        { 10.5, SignalLamp.Red, SignalLamp.Red },
        { 11.2, SignalLamp.Red, SignalLamp.Green },
        { 19.5, SignalLamp.Red, SignalLamp.Amber },
        { 21.5, SignalLamp.Red, SignalLamp.Red },
        { 22.1, SignalLamp.Green, SignalLamp.Red },
        { (22.0 * 100) + 8.5, SignalLamp.Amber, SignalLamp.Red },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_lights_cycle_one_lamp_at_a_time_and_never_give_both_ways_green(double time, SignalLamp alongZ, SignalLamp alongX)
    {
        Assert.Equal(alongZ, TrafficSignal.LampAt(time, alongX: false));
        Assert.Equal(alongX, TrafficSignal.LampAt(time, alongX: true));
    }

    [Fact]
    public void A_block_lights_one_lamp_per_post_in_the_colour_of_its_direction()
    {
        using var city = new CityFixture(b =>
        {
            b.BlocksX = 1;
            b.BlocksZ = 1;
            b.MovingCarCount = 0;
        });
        var lights = city.Runtime.Objects.FindComponent<TrafficLights>()!;
        var parts = new ModelPart[lights.MaxParts];
        city.Run(1f);
        var n = lights.GetParts(parts);

        Assert.Equal(12, n);
        for (var post = 0; post < 4; post++)
        {
            var lit = 0;
            for (var lamp = 0; lamp < 3; lamp++)
            {
                // Red and green are summed so that a lit lamp of any of the three colours passes
                // the threshold, while a dark one must stay at or below 0.5.
                lit += parts[(post * 3) + lamp].Color.G + parts[(post * 3) + lamp].Color.R > 0.5f ? 1 : 0;
            }

            Assert.Equal(1, lit);
        }

        Assert.Contains(SignalLamp.Green, Enumerable.Range(0, 4).Select(lights.LampOf));
        Assert.Contains(SignalLamp.Red, Enumerable.Range(0, 4).Select(lights.LampOf));
    }

    [Fact]
    public void Traffic_stops_short_of_the_crossing_at_red_and_drives_on_at_green()
    {
        using var city = new CityFixture(b =>
        {
            b.BlocksX = 1;
            b.BlocksZ = 1;
            b.MovingCarCount = 1;
        });
        var car = city.Builder.TrafficCars[0];
        var stopped = 0;
        var movedAtGreenAfterRed = false;
        var ranRed = false;
        var last = car.Distance;
        var lastSpeed = car.CurrentSpeed;
        city.Run(3f * TrafficSignal.Cycle, () =>
        {
            var moved = car.Distance != last;
            // Both last values are overwritten only after being compared, so each comparison is
            // with the frame before.
            last = car.Distance;
            // Speeding up toward a red light would be running it.
            ranRed |= car.AtRed && car.CurrentSpeed > lastSpeed + 1e-4f;
            lastSpeed = car.CurrentSpeed;
            if (car.AtRed && car.CurrentSpeed == 0f)
            {
                stopped++;
            }

            // Counts only once a stop at red has been seen, so driving before the first red proves
            // nothing.
            movedAtGreenAfterRed |= stopped > 0 && moved && !car.AtRed;
        });

        Assert.True(stopped > 60, $"the car stood at a red light for only {stopped} frames");
        Assert.True(movedAtGreenAfterRed, "the car never drove on after the light changed");
        Assert.False(ranRed, "the car drove on toward a red light");
    }
}

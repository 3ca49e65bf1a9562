/*
 * Checks the indicators of moving cars: when they signal, that they do not alter the driving, and
 * that the level report counts them. The first two tests drive a lone car round one block through
 * OneCarRound, where neither a queue nor a red light can interrupt it. The blinking test records
 * every frame first and then searches the record, because it must look back from the start of a
 * turn. The last test uses a whole level instead.
 */
using System.Text.Json;
using Zenthor.Game.Play.City;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.City;

public sealed class TurnSignalsTests
{
    [Fact]
    public void A_car_blinks_right_from_before_each_turn_until_out_of_it_and_is_dark_on_the_straight_between()
    {
        using var city = OneCarRound();
        var car = city.Builder.TrafficCars[0];
        var signals = car.GetComponent<TurnSignals>()!;
        var model = car.GetComponent<CarModel>()!;
        var frames = new List<(float Yaw, TurnSide Side, bool Left, bool Right)>();
        city.Run(40f, () =>
        {
            var f = car.Transform.Forward;
            frames.Add((MathF.Atan2(f.X, f.Z), signals.Side, model.LeftIndicatorLit, model.RightIndicatorLit));
        });

        // The loop turns right at each corner: never a left signal.
        Assert.DoesNotContain(frames, f => f.Side == TurnSide.Left || f.Left);
        var turns = 0;
        var blinks = 0;
        // A frame counts as turning when the heading changed by more than a thousandth of a radian
        // since the frame before, so k must be at least 1.
        bool Turning(int k) => MathF.Abs(Wrap(frames[k].Yaw - frames[k - 1].Yaw)) > 1e-3f;
        // Starting at 60 leaves room for the 60 frames looked back on below, and stopping two
        // short of the end keeps Turning(k + 2) inside the list.
        for (var k = 60; k < frames.Count - 2; k++)
        {
            var starts = Turning(k) && !Turning(k - 1);
            // In the turn (it turned into this frame and turns on for two more), it signals the turn.
            if (Turning(k) && Turning(k + 1) && Turning(k + 2))
            {
                Assert.True(frames[k].Side == TurnSide.Right, $"frame {k}: {string.Join(" ", frames.Skip(k - 3).Take(6).Select(f => $"{f.Yaw:F4}:{f.Side}"))}");
            }

            if (starts)
            {
                turns++;
                // Signalled well before the wheel turns: a second at cruising speed.
                Assert.All(frames.Skip(k - 60).Take(60), f => Assert.Equal(TurnSide.Right, f.Side));
            }

            if (frames[k].Side == TurnSide.None)
            {
                Assert.False(frames[k].Right);
            }

            // Counts only the change from dark to lit, so a lamp that stays lit over many frames
            // is one blink.
            blinks += frames[k].Right && !frames[k - 1].Right ? 1 : 0;
        }

        Assert.InRange(turns, 4, 12);
        Assert.Contains(frames, f => f.Side == TurnSide.None);
        // It blinks, on and off, through each turn: at 0.7 s a blink, some three a turn.
        Assert.True(blinks >= turns * 2, $"{blinks} blinks over {turns} turns");
    }

    [Fact]
    public void The_signals_leave_the_driving_as_it_was()
    {
        using var signalling = OneCarRound();
        using var dark = OneCarRound();
        dark.Builder.TrafficCars[0].GetComponent<TurnSignals>()!.Enabled = false;
        var blinked = false;

        // Remembers whether the lamp was ever lit; without that, two cars that never signalled
        // would also match and the comparison would prove nothing.
        signalling.Run(20f, () => blinked |= signalling.Builder.TrafficCars[0].GetComponent<CarModel>()!.RightIndicatorLit);
        dark.Run(20f);

        Assert.True(blinked);
        // Exact equality, with no tolerance: both cities are built alike and run for the same
        // time, so any influence of the signals on the driving shows.
        Assert.Equal(dark.Builder.TrafficCars[0].Distance, signalling.Builder.TrafficCars[0].Distance);
        Assert.Equal(dark.Builder.TrafficCars[0].Transform.Position, signalling.Builder.TrafficCars[0].Transform.Position);
    }

    [Fact]
    public void A_level_mixes_every_style_and_the_report_counts_the_cars_signalling_a_turn()
    {
        using var run = new LevelRun(20);
        run.Run.StepSeconds(3);
        var city = run.Runtime.Objects.FindComponent<CityBuilder>()!;

        using var doc = JsonDocument.Parse(run.Runtime.Report.Write(run.Runtime, 0));
        var cars = doc.RootElement.GetProperty("cars");
        var styles = cars.GetProperty("styles");
        Assert.All(Enum.GetValues<CarStyle>(), s => Assert.True(styles.GetProperty(s.ToString()).GetInt32() > 0, $"no {s}"));
        Assert.Equal(city.ParkedCars.Count + city.TrafficCars.Count, styles.EnumerateObject().Sum(p => p.Value.GetInt32()));
        Assert.Equal(city.TrafficCars.Count(t => t.GetComponent<TurnSignals>()!.Side != TurnSide.None), cars.GetProperty("signalling_turn").GetInt32());
        // At least one car signals and at least one does not, so the count compared above can be
        // neither zero nor simply all the cars.
        Assert.InRange(cars.GetProperty("signalling_turn").GetInt32(), 1, city.TrafficCars.Count - 1);
    }

    private static CityFixture OneCarRound() => new(b =>
    {
        b.BlocksX = 1;
        b.BlocksZ = 1;
        b.MovingCarCount = 1;
        b.TrafficSignals = false;
    });

    /// <summary>
    /// Brings a difference of two Atan2 angles back to within half a turn. One correction is
    /// enough, as such a difference stays within a full turn: from 3.1 to -3.1 gives -6.2, which
    /// becomes about 0.08, a small turn and not a jump.
    /// </summary>
    private static float Wrap(float a) => a > MathF.PI ? a - (2f * MathF.PI) : a < -MathF.PI ? a + (2f * MathF.PI) : a;
}

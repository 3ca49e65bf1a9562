using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>Which way a car is about to turn.</summary>
public enum TurnSide
{
    None,
    Left,
    Right,
}

/// <summary>
/// Blinks a moving car's indicators on the side it turns next, from a little before the turn until
/// it has come out of it. The side is read from the driver's own road (which way the car will be
/// heading a few lengths on), so the indicators follow the driving and have no say in it.
/// </summary>
public sealed class TurnSignals : Component
{
    // A heading this far round (its sine, about a degree) counts as a turn.
    private const float TurnSine = 0.02f;

    // Where down the road the heading is looked at: a metre on (so the signal lasts to the end of
    // a turn) and at thirds of the signalling distance (so a short stretch is not skipped).
    private static readonly float[] Looks = [0f, 1f / 3f, 2f / 3f, 1f];

    private TrafficCar? _driver;
    private CarModel? _model;

    /// <summary>How far before a turn, along the road, the indicator starts.</summary>
    public float SignalAhead { get; set; } = 15f;

    /// <summary>One blink, on and off, in seconds.</summary>
    public float BlinkPeriod { get; set; } = 0.7f;

    /// <summary>The side signalled in the last frame (blinking or not at this moment).</summary>
    [RuntimeOnly]
    public TurnSide Side { get; private set; }

    protected override void Start()
    {
        _driver = GetComponent<TrafficCar>();
        _model = GetComponent<CarModel>();
    }

    protected override void Update()
    {
        if (_driver is null || _model is null)
        {
            return;
        }

        Side = SideAhead(_driver, SignalAhead);
        var period = MathF.Max(0.05f, BlinkPeriod);
        var lit = Side != TurnSide.None && Time.Now % period < period * 0.5f;
        _model.SetIndicators(lit && Side == TurnSide.Left, lit && Side == TurnSide.Right);
    }

    /// <summary>
    /// The side of the first turn on the driver's road within <paramref name="ahead"/> units of
    /// where it is now, or none.
    /// </summary>
    public static TurnSide SideAhead(TrafficCar driver, float ahead)
    {
        driver.Evaluate(driver.Distance, out _, out var now);
        foreach (var share in Looks)
        {
            driver.Evaluate(driver.Distance + MathF.Max(1f, ahead * share), out _, out var then);
            var turn = Turn(now, then);
            if (MathF.Abs(turn) > TurnSine)
            {
                return turn > 0f ? TurnSide.Right : TurnSide.Left;
            }
        }

        return TurnSide.None;
    }

    // The sine of the turn from one heading to the other on the ground, positive to the right: a
    // car facing f has its right hand at (−f.z, 0, f.x).
    private static float Turn(Vector3 from, Vector3 to) => (from.X * to.Z) - (from.Z * to.X);
}

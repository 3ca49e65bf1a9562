namespace Zenthor.Game.Play.City;

/// <summary>How often each style comes up among the city's parked and moving cars.</summary>
public static class CarMix
{
    // Running shares: a roll below the first bound is a sedan, and so on. The taxi and the police
    // car, whose colours are their own, keep the top fifth of the rolls: every other style draws a
    // colour, so the city's random numbers after each car stay where they were.
    private static readonly (double Upto, CarStyle Style)[] Shares =
    [
        (0.26, CarStyle.Sedan),
        (0.42, CarStyle.Hatchback),
        (0.52, CarStyle.Coupe),
        (0.62, CarStyle.Pickup),
        (0.72, CarStyle.Van),
        (0.8, CarStyle.DeliveryTruck),
        (0.92, CarStyle.Taxi),
        (1.0, CarStyle.Police),
    ];

    /// <summary>
    /// The style for a roll in [0, 1): one draw of the city's random numbers a car, whatever the
    /// style, so the rest of the city stays where the seed puts it.
    /// </summary>
    public static CarStyle StyleFor(double roll)
    {
        foreach (var (upto, style) in Shares)
        {
            if (roll < upto)
            {
                return style;
            }
        }

        return Shares[^1].Style;
    }
}

namespace Zenthor.Game.Play.City;

/// <summary>How often each style comes up among the city's parked and moving cars.</summary>
public static class CarMix
{
    // Running shares: a roll below the first bound is a sedan, and so on.
    private static readonly (double Upto, CarStyle Style)[] Shares =
    [
        (0.28, CarStyle.Sedan),
        (0.46, CarStyle.Hatchback),
        (0.56, CarStyle.Coupe),
        (0.67, CarStyle.Pickup),
        (0.77, CarStyle.Van),
        (0.84, CarStyle.DeliveryTruck),
        (0.93, CarStyle.Taxi),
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

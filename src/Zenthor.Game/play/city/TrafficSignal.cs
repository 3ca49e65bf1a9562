namespace Zenthor.Game.Play.City;

/// <summary>What a traffic light shows: one lamp at a time.</summary>
public enum SignalLamp
{
    Red,
    Amber,
    Green,
}

/// <summary>
/// The city's traffic-light cycle, the same at every crossing: traffic along Z has green, then
/// amber, then both ways stand at red for a moment; then traffic along X has its turn. A pure
/// function of game time, so every light and every driver agree without talking to each other.
/// </summary>
public static class TrafficSignal
{
    public const float Green = 8f;
    public const float Amber = 2f;
    public const float AllRed = 1f;

    /// <summary>Seconds of the whole cycle: both directions' green, amber and all-red.</summary>
    public const float Cycle = 2f * (Green + Amber + AllRed);

    /// <summary>The lamp lit for traffic along X (<paramref name="alongX"/>) or along Z at <paramref name="time"/> seconds.</summary>
    public static SignalLamp LampAt(double time, bool alongX)
    {
        var t = (float)(time % Cycle);
        if (t < 0f)
        {
            t += Cycle;
        }

        // X's turn is Z's, half a cycle later.
        if (alongX)
        {
            t = (t + (Cycle * 0.5f)) % Cycle;
        }

        return t < Green ? SignalLamp.Green : t < Green + Amber ? SignalLamp.Amber : SignalLamp.Red;
    }
}

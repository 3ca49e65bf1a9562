namespace Zenthor.Engine;

/// <summary>Waits a number of seconds of game time; ends at the first frame at or after its time.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private double _until;

    public float Seconds { get; } = seconds;

    public void Begin(GameTime time) => _until = time.Now + Seconds;

    // The tolerance keeps sums of frame times (1/60 + 1/60 + ...) from missing their frame by rounding.
    public bool IsOver(GameTime time) => time.Now + 1e-9 >= _until;
}

/// <summary>Waits until a condition holds; asked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public void Begin(GameTime time)
    {
    }

    public bool IsOver(GameTime time) => condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public void Begin(GameTime time)
    {
    }

    public bool IsOver(GameTime time) => !condition();
}

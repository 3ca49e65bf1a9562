namespace Zenthor.Engine;

/// <summary>Something a routine can wait for; asked once per frame whether it is over.</summary>
public interface IWait
{
    /// <summary>Called when the routine yields this wait.</summary>
    void Begin(GameTime time);

    bool IsOver(GameTime time);
}

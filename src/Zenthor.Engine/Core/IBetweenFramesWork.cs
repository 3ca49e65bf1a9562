namespace Zenthor.Engine;

/// <summary>
/// Work a background service does on the main thread once per frame, after the late updates,
/// where the notifications of background work are delivered (an ad network's, for one).
/// </summary>
public interface IBetweenFramesWork
{
    void RunBetweenFrames();
}

using System.Collections.Concurrent;

namespace Zenthor.Engine;

/// <summary>Work that background threads hand to the frame loop; run once per frame on the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void RunAll(Log log)
    {
        // Only what was queued before this pass runs now; later posts wait for the next frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Error($"background notification failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

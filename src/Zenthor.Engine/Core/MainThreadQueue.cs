using System.Collections.Concurrent;

namespace Zenthor.Engine;

/// <summary>Work that background threads hand to the frame loop; run once per frame on the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly List<IBetweenFramesWork> _work = new(4);

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Runs <paramref name="work"/> once per frame, after the posted notifications.</summary>
    public void Attach(IBetweenFramesWork work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!_work.Contains(work))
        {
            _work.Add(work);
        }
    }

    public void Detach(IBetweenFramesWork work) => _work.Remove(work);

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

        for (var i = 0; i < _work.Count; i++)
        {
            try
            {
                _work[i].RunBetweenFrames();
            }
            catch (Exception e)
            {
                log.Error($"{_work[i].GetType().Name} failed between frames: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

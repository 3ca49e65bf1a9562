using System.Runtime.ExceptionServices;

namespace Zenthor.Desktop;

/// <summary>
/// A thread of its own for one piece of each frame's work, started and waited for by the frame's
/// thread, so that two pieces that share nothing run side by side on a machine with cores to
/// spare. Nothing is allocated per frame; what the work throws is thrown again by
/// <see cref="Wait"/>, on the frame's thread. What the work allocates is counted in
/// <see cref="AllocatedBytes"/>, for the frame's figures.
/// </summary>
internal sealed class FrameHelper : IDisposable
{
    private readonly Action _work;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _go = new(false);
    private readonly ManualResetEventSlim _done = new(true);
    private ExceptionDispatchInfo? _failure;
    private long _allocated;
    private volatile bool _stopping;

    public FrameHelper(string name, Action work)
    {
        _work = work;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>All the helper's thread has allocated, as of the end of its last piece of work.</summary>
    public long AllocatedBytes => Volatile.Read(ref _allocated);

    /// <summary>Starts the work; the caller must not touch what it works on until <see cref="Wait"/>.</summary>
    public void Start()
    {
        _done.Wait();
        _done.Reset();
        _go.Set();
    }

    /// <summary>Waits for the work started last; throws what it threw.</summary>
    public void Wait()
    {
        _done.Wait();
        if (_failure is { } failure)
        {
            _failure = null;
            failure.Throw();
        }
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            _go.Reset();
            if (_stopping)
            {
                return;
            }

            try
            {
                _work();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }

            Volatile.Write(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
            _done.Set();
        }
    }

    public void Dispose()
    {
        _done.Wait();
        _stopping = true;
        _go.Set();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }
}

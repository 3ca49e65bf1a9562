using System.Collections;

namespace Zenthor.Engine;

/// <summary>Steps every running routine once per frame, after the per-frame updates.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new(64);
    private readonly Runtime _runtime;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled && owner.SceneObject.IsInWorld)
        {
            // A hidden object cannot run routines.
            routine.IsRunning = false;
            return routine;
        }

        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine) => routine.IsRunning = false;

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.SceneObject == obj)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StepAll()
    {
        var time = _runtime.Time;
        // Routines started during this pass have run their first part already; they wait for the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            var owner = routine.Owner;
            if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            {
                routine.IsRunning = false;
                continue;
            }

            if (routine.Wait is { } wait)
            {
                if (!wait.IsOver(time))
                {
                    continue;
                }
            }
            else if (routine.ResumeFrame > time.FrameCount)
            {
                continue;
            }

            Advance(routine);
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void Clear() => _routines.Clear();

    // The child is captured here, not in Advance: a lambda there would make its captured local's
    // holder on every step of every routine, whichever case the step takes.
    private static WaitUntil UntilDone(Routine child) => new(() => !child.IsRunning);

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A failing routine stops where it failed; the game goes on with the next frame.
            _runtime.Log.Error($"routine of {routine.Owner} stopped: {e.GetType().Name}: {e.Message}");
            routine.IsRunning = false;
            return;
        }

        if (!more)
        {
            routine.IsRunning = false;
            return;
        }

        switch (routine.Body.Current)
        {
            case IWait wait:
                routine.Wait = wait;
                wait.Begin(_runtime.Time);
                break;
            case IEnumerator nested:
                // A nested routine runs on its own; this one resumes when it has finished.
                routine.Wait = UntilDone(Start(routine.Owner, nested));
                break;
            default:
                routine.Wait = null;
                routine.ResumeFrame = _runtime.Time.FrameCount + 1;
                break;
        }
    }
}

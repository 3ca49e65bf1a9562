using System.Runtime.CompilerServices;
using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Identity numbers for engine objects: unique for the run and stable for an object's life. Hash
/// codes are not enough, since two transforms may share one. Each run keeps its own numbering on
/// its runtime, so two runs in one process (tests, tools) count alike.
/// </summary>
public sealed class InstanceIds
{
    private readonly ConditionalWeakTable<object, StrongBox<int>> _ids = new();
    private readonly ConditionalWeakTable<object, StrongBox<int>>.CreateValueCallback _next;
    private int _last;

    private InstanceIds() => _next = _ => new StrongBox<int>(++_last);

    public static int Of(Runtime runtime, object obj)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Extensions.Get<InstanceIds>() is not { } ids)
        {
            ids = new InstanceIds();
            runtime.Extensions.Set(ids);
        }

        return ids._ids.GetValue(obj, ids._next).Value;
    }
}

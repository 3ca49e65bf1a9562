using System.Runtime.CompilerServices;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Identity numbers for engine objects: unique for the run and stable for an object's life. Hash
/// codes are not enough, since two transforms may share one.
/// </summary>
public static class InstanceIds
{
    private static readonly ConditionalWeakTable<object, StrongBox<int>> Ids = new();
    private static int _last;

    public static int Of(object obj) => Ids.GetValue(obj, static _ => new StrongBox<int>(Interlocked.Increment(ref _last))).Value;
}

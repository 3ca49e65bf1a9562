using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zenthor.Engine;

/// <summary>
/// Gives Jitter's lazily made buffers their first size when a world or body is made, so that a
/// fight (bodies meeting for the first time, a deep overlap) does not allocate in the middle of a step.
/// </summary>
/// <remarks>
/// Jitter 2.13 has no capacity options. Its collision solver keeps per-thread buffers that it makes
/// on the thread's first deep-overlap test, and a body's contact set and connection list, the
/// arbiter table's shards and the island pool are made on their first use, inside the step. The
/// solver is warmed through the public narrow phase; the collections are reached by their field
/// names and given exactly the size their first insertion would give them, so hashing and iteration
/// order, and with them the simulation, stay as they were. If a later Jitter renames a field, that
/// part is skipped (the allocation tests then fail) and nothing else changes.
/// </remarks>
internal static class JitterCapacity
{
    // Sizes of a HashSet or Dictionary after its first insertion, of a List and a Stack after their first push.
    private const int FirstHashSize = 3;
    private const int FirstListSize = 4;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? BodyContacts = typeof(JBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? BodyConnections = typeof(JBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? WorldArbiters = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? WorldIslandPool = typeof(World).GetField("islandPool", Instance);
    private static readonly FieldInfo? WorldSleepingIslands = typeof(World).GetField("inactivateIslands", Instance);
    private static readonly FieldInfo? ShardDictionaries = WorldArbiters?.FieldType.GetField("dictionaries", Instance);

    /// <summary>Makes the calling thread's collision solver buffers with one deep overlap test.</summary>
    public static void WarmThread()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.1f, 0.05f, 0.02f);
        _ = NarrowPhase.MprEpa(in a, in b, in orientation, in offset, out _, out _, out _, out _);
    }

    /// <summary>The arbiter table's shards and the island pool, as their first use would make them.</summary>
    public static void Prepare(World world)
    {
        if (ShardDictionaries?.GetValue(WorldArbiters!.GetValue(world)) is Array shards)
        {
            foreach (var shard in shards)
            {
                (shard as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(FirstHashSize);
            }
        }

        (WorldIslandPool?.GetValue(world) as Stack<Island>)?.EnsureCapacity(FirstListSize);
    }

    /// <summary>A new body's contact set and connection list, as its first contact would make them.</summary>
    public static void Prepare(JBody body)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(FirstHashSize);
        if (BodyConnections?.GetValue(body) is List<JBody> { Capacity: < FirstListSize } connections)
        {
            connections.Capacity = FirstListSize;
        }
    }

    /// <summary>Room for every island of the world to fall asleep in one step.</summary>
    public static void PrepareSleep(World world)
    {
        if (WorldSleepingIslands?.GetValue(world) is Stack<(Island, bool)> stack)
        {
            stack.EnsureCapacity(world.RigidBodies.Count);
        }
    }
}
